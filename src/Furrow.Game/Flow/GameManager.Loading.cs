using System.Globalization;
using Furrow.Game.Screens;
using Furrow.Platform.Scenes;
using Furrow.Platform.Storage;

namespace Furrow.Game.Flow;

// The level catalogue, additive scene loading, the removal of previous levels and the world decoration.
public sealed partial class GameManager
{
    private const int MaxRemovalPasses = 7;

    /// <summary>Sub-levels per level scene: <see cref="SubLevelCount"/> when it is 2 or more, else 1.</summary>
    public int subLevelCount => SubLevelCount >= 2 ? SubLevelCount : 1;

    /// <summary>One level on; the largest level number that can be stored is followed by itself.</summary>
    public int NextLevelIndex => currentLevelIndex == int.MaxValue ? int.MaxValue : currentLevelIndex + 1;

    /// <summary>One level back, or the last catalogue position from level number 0.</summary>
    public int PreviewsLevelIndex => currentLevelIndex - 1 < 0 ? Levels.Count - 1 : currentLevelIndex - 1;

    public LevelInfo? _currentLevel => currentLevel;

    /// <summary>The scene of catalogue position <paramref name="index"/>: the stem, a space and index ÷ subLevelCount + 1.</summary>
    public string SceneNameFor(int index) =>
        levelSceneName + " " + ((index / subLevelCount) + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Chooses the entry for level number <paramref name="index"/> and loads it; false, changing nothing,
    /// while another load runs. Past the end of the catalogue a random looped entry is drawn on every call,
    /// or, with none looped, the entry at index mod count.
    /// </summary>
    public bool LoadLevel(int index, Action? finishLoading)
    {
        if (isLoading)
        {
            return false;
        }
        if (Levels.Count == 0)
        {
            World.Log.Warning("The level catalogue is empty: nothing to load.");
            return false;
        }
        UIManager.Instance?.reSetLevelIndex();
        var safeIndex = Math.Max(0, index);
        LevelInfo entry;
        if (safeIndex < Levels.Count)
        {
            entry = Levels[safeIndex];
        }
        else if (LoopedLevels.Count > 0)
        {
            entry = LoopedLevels[World.Random.Range(0, LoopedLevels.Count)];
        }
        else
        {
            entry = Levels[safeIndex % Levels.Count];
        }
        LoadEntry(entry, finishLoading);
        return true;
    }

    /// <summary>Makes <paramref name="entry"/> the current level and loads its scene (the steps after the choice).</summary>
    private void LoadEntry(LevelInfo entry, Action? finishLoading)
    {
        currentLevel = entry;
        entry.LoadLevel(Levels.IndexOf(entry), () => CompleteLevelLoad(finishLoading), false);
    }

    public void LoadNextLevel()
    {
        currentLevelIndex = NextLevelIndex;
        // Moving on from a replayed earlier level never stores a number below the one reached.
        if (currentLevelIndex >= _replayFloor)
        {
            _replayFloor = -1;
            StoreLevelIndex();
        }
        LoadLevel(currentLevelIndex, Reset);
    }

    /// <summary>The level select: loads level number <paramref name="index"/> to replay it; the stored level number stays as it is.</summary>
    public bool PlayLevel(int index)
    {
        if (isLoading || index < 0)
        {
            return false;
        }
        var stored = World.Services.Find<Preferences>()?.GetInt(LevelKEY, 0) ?? 0;
        _replayFloor = index < stored ? stored : -1;
        currentLevelIndex = index;
        IsGameStarted = false;
        return LoadLevel(index, Reset);
    }

    public void LoadPreviewsLevel()
    {
        currentLevelIndex = PreviewsLevelIndex;
        StoreLevelIndex();
        LoadLevel(currentLevelIndex, Reset);
    }

    /// <summary>Removes what remains of other levels: stray children of the container and other entries' roots.</summary>
    public void unloadLevels()
    {
        World.Log.Info("Unload");
        if (LevelContainer.Exists())
        {
            for (var pass = 0; pass < MaxRemovalPasses && LevelContainer.ChildCount > 0; pass++)
            {
                var first = LevelContainer.GetChild(0);
                if (first.GetComponent<Level>() is null)
                {
                    World.DestroyImmediate(first);
                }
            }
        }
        if (currentLevel is null)
        {
            return;
        }
        foreach (var entry in Levels)
        {
            if (entry != currentLevel && entry?.reference.Exists() == true)
            {
                World.DestroyImmediate(entry.reference.Owner);
            }
        }
    }

    public void CreateLevelWorld(bool preview)
    {
        if (currentLevel is not null)
        {
            CreateLevelWorld(currentLevel, preview);
        }
    }

    public void CreateLevelWorld(LevelInfo level, bool preview)
    {
        ArgumentNullException.ThrowIfNull(level);
        RemoveAllWorlds();
        var template = level.WorldSpawn ? level.levelTheme(preview)?.WorldPrefab : null;
        if (template.Exists() && WorldPrefabContainer.Exists())
        {
            World.Instantiate(template, WorldPrefabContainer);
        }
    }

    public void RemoveAllWorlds()
    {
        if (!WorldPrefabContainer.Exists())
        {
            return;
        }
        for (var pass = 0; pass < MaxRemovalPasses && WorldPrefabContainer.ChildCount > 0; pass++)
        {
            World.DestroyImmediate(WorldPrefabContainer.GetChild(0));
        }
    }

    /// <summary>The theme of a 1-based catalogue position, in bands of five; 26 and beyond share the last.</summary>
    public ThemeInfo? ThemeForPosition(int position) => position switch
    {
        <= 5 => levelTheme_From_1_To_5,
        <= 10 => levelTheme_From_6_To_10,
        <= 15 => levelTheme_From_11_To_15,
        <= 20 => levelTheme_From_16_To_20,
        <= 25 => levelTheme_From_21_To_25,
        _ => levelTheme_From_26_To_30,
    };

    /// <summary>The loading sequence of one entry (called by <see cref="LevelInfo.LoadLevel"/>).</summary>
    internal void LoadEntryScene(LevelInfo entry, int index, SceneObject? previous, Action? finishLoading)
    {
        World.Log.Info("Load");
        isLoading = true;
        var sceneName = SceneNameFor(index);
        World.LoadSceneAdditive(
            sceneName,
            scene => OnEntrySceneLoaded(entry, index, scene, previous, finishLoading),
            error => OnLevelLoadFailed(sceneName, error.Message));
    }

    private void OnEntrySceneLoaded(LevelInfo entry, int index, Scene scene, SceneObject? previous, Action? finishLoading)
    {
        Level? level = null;
        foreach (var root in scene.RootObjects)
        {
            level = root.GetComponent<Level>();
            if (level is not null)
            {
                break;
            }
        }
        var subLevel = index % subLevelCount;
        var problem = level is null ? "no root object carries a Level"
            : level.GetComponentsInChildren<SubLevel>(includeInactive: true).Length <= subLevel ? $"it holds fewer than {subLevel + 1} sub-level(s)"
            : null;
        if (problem is not null)
        {
            World.UnloadScene(scene);
            OnLevelLoadFailed(scene.Name, $"content/scenes/{scene.Name}.json: {problem}");
            return;
        }
        // The root loaded by an earlier, overlapping load of this entry (a restart during a load) goes too.
        var overtaken = entry.reference.Exists() ? entry.reference.Owner : null;
        entry.reference = level!;
        var levelRoot = level!.Owner;
        var main = World.FindScene(MainSceneName) ?? Owner.Scene!;
        World.MoveToScene(levelRoot, main);
        World.UnloadScene(scene);
        levelRoot.SetParent(LevelContainer, worldPositionStays: true);
        isLoading = false;
        levelRoot.SetActive(true);
        level.LoadLevel(entry, subLevel, false);
        LevelLoaded?.Invoke(level);
        foreach (var old in new[] { previous, overtaken })
        {
            if (old.Exists() && old != levelRoot)
            {
                World.Destroy(old);
            }
        }
        finishLoading?.Invoke();
    }

    private void CompleteLevelLoad(Action? finishLoading)
    {
        unloadLevels();
        if (currentLevel?.Tutorial is { } tutorial)
        {
            if (tutorial.Exists())
            {
                tutorial.SetActive(true);
            }
            currentLevel.Tutorial = null;
        }
        finishLoading?.Invoke();
    }

    /// <summary>
    /// A level scene that is missing, malformed or without a usable level root: the load ends, the wait
    /// screen says so, and restart and the development keys keep working. Nothing stored changes.
    /// </summary>
    private void OnLevelLoadFailed(string sceneName, string reason)
    {
        isLoading = false;
        onGame = false;
        StopTimer();
        World.Log.Warning($"Level scene '{sceneName}' could not be loaded: {reason}");
        UIManager.Instance?.ShowLoadFailed(sceneName);
    }
}

using Furrow.Game.Boot;
using Furrow.Platform;
using Furrow.Platform.Audio;

namespace Furrow.Game.Sound;

/// <summary>
/// The game's clip library as a world service: every registered recipe (<see cref="Recipes"/>), built on
/// first use. <see cref="SoundManager"/> fills its empty clip fields from here by their own names.
/// Clips are immutable, so every world of the process shares one library and synthesises each clip once.
/// </summary>
public sealed class GameClips
{
    private static readonly Lazy<GameClips> Shared = new(() => new GameClips());

    private GameClips()
    {
        // The recipes must be registered before the shared library is made from them.
        GameBoot.RegisterContent();
        Library = ClipLibrary.WithRecipes();
    }

    public ClipLibrary Library { get; }

    /// <summary>The world's game clips, made on first use.</summary>
    public static GameClips Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(() => Shared.Value);
    }

    public AudioClip Get(string name) => Library.Get(name);

    /// <summary>The clips named <paramref name="names"/>, in order.</summary>
    public List<AudioClip?> List(params ReadOnlySpan<string> names)
    {
        var list = new List<AudioClip?>(names.Length);
        foreach (var name in names)
        {
            list.Add(Library.Get(name));
        }
        return list;
    }
}

/*
 * Plays levels taller than the window in the headless harness and projects world points through
 * the main camera to check what a player would see. One test lets Autoplay run a level and samples
 * the crowd's centre; another digs the designed route stroke by stroke and checks the crowd, the
 * next marker and the nearest enemy group against the screen edges and the interface bars. A third
 * checks that a pressed finger freezes the camera's look-ahead. The levels for the last two are
 * found by reading the scene JSON, so a newly added long level joins without a change here.
 */
using System.Numerics;
using System.Text.Json;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Tools;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Platform.Ui;
using Furrow.Testing;

namespace Furrow.Game.Tests.Levels;

/// <summary>Levels longer than the screen: the camera follows the crowd up the level, and the crowd never leaves the view.</summary>
public sealed class LongLevelTests
{
    [Theory]
    [InlineData(22)]
    [InlineData(23)]
    public void The_camera_follows_the_crowd_up_a_long_level_and_keeps_it_in_view(int position)
    {
        // Autoplay and the watch are attached before the level has loaded, so the run is recorded
        // from its beginning. The camera is looked up only after loading, and its start height is
        // read two frames later.
        using var game = GameHarness.Start(seed: 1, runToStart: false, launchLevel: position);
        var autoplay = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);
        game.RunUntil(() => game.LevelRoot is not null && !game.Manager.isLoading, GameHarness.LoadFrames, "the level loaded");
        var camera = Camera.GetMain(game.World)!;
        game.Step(2);
        var startZ = camera.Transform.Position.Z;
        var frames = 0;
        var furthest = startZ;

        // The cap of 3600 steps, one minute at 60 frames a second, keeps a stuck run from hanging
        // the test; such a run then fails on the result line below.
        while (!watch.IsOver && frames++ < 60 * 60)
        {
            game.Step();
            furthest = MathF.Max(furthest, camera.Transform.Position.Z);
            var guys = Player.Instance!._guyController.Where(g => g.Exists()).ToList();
            // The camera's furthest point is updated each frame, but the crowd is projected only
            // on every tenth. An empty crowd is skipped because the centre is a division by its
            // count.
            if (frames % 10 != 0 || guys.Count == 0)
            {
                continue;
            }
            var centre = guys.Aggregate(Vector3.Zero, (sum, g) => sum + g.Transform.Position) / guys.Count;
            var p = camera.WorldToScreenPoint(centre);
            Assert.True(p.Z > 0 && p.X > 0 && p.X < game.World.Screen.Width && p.Y > 0 && p.Y < game.World.Screen.Height,
                $"frame {frames}: the crowd at {centre} shows at ({p.X:0}, {p.Y:0}), off the screen");
        }

        // The space after the number ends the match there, so position 22 cannot be satisfied by a
        // line for level 220.
        Assert.Matches(@"^result: won level=" + position + " ", watch.ResultLine);
        Assert.NotEqual(AutoplayPhase.Failed, autoplay.Phase);
        Assert.True(furthest - startZ > 8f, $"the camera moved only {furthest - startZ:0.0} up the level");
    }

    /// <summary>Every position of the shipped catalogue, read from the main scene's level list.</summary>
    public static IEnumerable<int> CataloguePositions()
    {
        using var game = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentLibrary.DefaultRootFolder, "scenes", "Game.json")), Options);
        // Only the length of the list is used: a list of 24 entries gives positions 0 to 23. The
        // test data fails to build if the scene has no "Levels" key.
        return Enumerable.Range(0, Find(game.RootElement, "Levels")!.Value.GetArrayLength()).ToList();
    }

    /// <summary>
    /// Lets the parser accept comments and trailing commas, on which the default options throw.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Catalogue positions whose variant frames a box instead of its whole slab: the levels longer than the window.</summary>
    public static TheoryData<int> LongPositions() => new(LongPositionList());

    /// <summary>
    /// Feeds both the theory data and the finger test, and reads the scene files from disk on each
    /// call.
    /// </summary>
    private static List<int> LongPositionList()
    {
        var scenes = Path.Combine(ContentLibrary.DefaultRootFolder, "scenes");
        var positions = new List<int>();
        foreach (var p in CataloguePositions())
        {
            // Two catalogue positions share one scene, one per variant: position 22 gives 22 / 2 +
            // 1 = "Level 12" with variant 0, and 23 gives the same file with variant 1.
            var file = Path.Combine(scenes, $"Level {(p / 2) + 1}.json");
            if (!File.Exists(file))
            {
                continue;
            }
            using var scene = JsonDocument.Parse(File.ReadAllText(file), Options);
            var variants = scene.RootElement.GetProperty("objects")[0].GetProperty("children").EnumerateArray().ToList();
            // The bounds check covers scenes with a single variant. The search runs over the
            // variant's raw JSON, quotes included, so the box may sit at any depth, but a longer
            // name that merely contains the word does not count.
            if (p % 2 < variants.Count && variants[p % 2].GetRawText().Contains("\"CameraFitBox\"", StringComparison.Ordinal))
            {
                positions.Add(p);
            }
        }
        return positions;
    }

    [Theory]
    [MemberData(nameof(LongPositions))]
    public void Along_the_designed_route_the_next_marker_and_the_group_ahead_show_clear_of_the_bars(int position)
    {
        // Landscape and portrait each get a fresh game, since a dug route cannot be replayed in
        // the same one.
        foreach (var (width, height) in new[] { (1280, 720), (720, 1280) })
        {
            using var game = GameHarness.Start(seed: 1, launchLevel: position);
            game.World.Screen.Resize(width, height);
            using var watch = new RunWatch(game.World);
            var root = game.LevelRoot!;
            var route = root.CurrentDesignedRoute();
            Assert.NotEmpty(route);
            var from = Autoplay.FindCrowdStart(root)!.Value;
            game.StepSeconds(1.5f);
            AssertAheadInView(game, route, 0, $"{width}x{height} at the start");
            for (var i = 0; i < route.Count && !watch.IsOver; i++)
            {
                // One stroke per stretch, lifted between, as a player digs who looks before digging on.
                var camera = Camera.GetMain(game.World)!;
                var to = route[i].Transform.Position;
                // The stroke moves at 8 world units a second: a stretch of 12 units takes 12 / 8 *
                // 60 = 90 frames. Very short stretches still get 10 frames.
                var frames = Math.Max(10, (int)(Vector3.Distance(from, to) / 8f * 60f));
                // Both ends are projected before another frame runs, so the whole stroke uses the
                // view as it stood when the finger went down, even if the camera moves during the
                // drag.
                game.Finger.Press(Autoplay.ScreenPointOver(game.World, camera, from))
                    .DragTo(Autoplay.ScreenPointOver(game.World, camera, to), frames).Release();
                game.RunUntil(() => game.Finger.IsIdle, frames + 10, "the stroke was dug");
                from = to;
                // What the player sees on lifting the finger, and again once the crowd has got there.
                game.StepSeconds(0.8f);
                if (!watch.IsOver)
                {
                    AssertAheadInView(game, route, i + 1, $"{width}x{height} on lifting at marker {i + 1} ({route[i].Name})");
                }
                // The wait ends when the first guy comes near the marker, not the whole crowd; the
                // 1.2 seconds after it give the others and the camera time to follow. The returned
                // value only goes into the failure message.
                var arrived = game.RunUntil(() => watch.IsOver || CrowdNear(to, 1.6f), 60 * 12);
                game.StepSeconds(1.2f);
                if (watch.IsOver)
                {
                    break;
                }
                AssertAheadInView(game, route, i + 1, $"{width}x{height} after marker {i + 1} ({route[i].Name}, frame {arrived})");
            }
            game.RunUntil(() => watch.IsOver, 60 * 30, "the run ended");
            Assert.True(watch.Outcome is { Won: true }, $"{width}x{height}: the route dug stretch by stretch ends '{watch.ResultLine}'");
        }
    }

    [Fact]
    public void A_finger_on_the_field_holds_the_look_ahead_where_it_was_and_lifting_it_lets_it_go_on()
    {
        // Any long level will do; First throws if the catalogue has none, so the test cannot pass
        // without checking something.
        var position = LongPositionList().First();
        using var game = GameHarness.Start(seed: 1, launchLevel: position);
        game.StepSeconds(1.5f);
        var manager = game.LevelRoot!.GetComponentInChildren<CameraManager>()!;
        var held = manager.leadZ;
        Assert.NotNull(held);
        // What lies ahead comes nearer: every marker and group moves down the level.
        var crowd = Autoplay.FindCrowdStart(game.LevelRoot)!.Value;
        var camera = Camera.GetMain(game.World)!;

        // The press is stepped once before the level is shifted, so the finger is already down
        // when the look-ahead would otherwise react to the nearer markers and groups.
        game.Finger.Press(Autoplay.ScreenPointOver(game.World, camera, crowd));
        game.Step();
        foreach (var thing in game.LevelRoot.Owner.GetComponentsInChildren<MarkerLight>().Select(m => m.Transform)
            .Concat(game.LevelRoot.Owner.GetComponentsInChildren<EnemeyCrowd>().Select(g => g.Transform)))
        {
            thing.Position -= new Vector3(0f, 0f, 3f);
        }
        game.Step(30);
        // After 30 frames the value must be exactly the same, not merely close; two frames after
        // the release it must have changed.
        Assert.Equal(held, manager.leadZ);

        game.Finger.Release();
        game.Step(2);
        Assert.NotEqual(held, manager.leadZ);
    }

    /// <summary>
    /// Measures on the ground plane only, leaving out Y, so a height difference between guy and
    /// marker does not matter.
    /// </summary>
    private static bool CrowdNear(Vector3 point, float distance)
    {
        var guys = Player.Instance!._guyController.Where(g => g.Exists()).ToList();
        return guys.Count > 0 && guys.Any(g => Vector2.Distance(new Vector2(g.Transform.Position.X, g.Transform.Position.Z), new Vector2(point.X, point.Z)) < distance);
    }

    /// <summary>
    /// Here next is the index of the first marker not yet dug, and may equal route.Count once the
    /// route is done. At least one guy must exist, because the crowd's centre is divided by their
    /// number.
    /// </summary>
    private static void AssertAheadInView(GameHarness game, List<SceneObject> route, int next, string when)
    {
        var camera = Camera.GetMain(game.World)!;
        var guys = Player.Instance!._guyController.Where(g => g.Exists()).ToList();
        var crowd = guys.Aggregate(Vector3.Zero, (sum, g) => sum + g.Transform.Position) / guys.Count;
        var bars = Bars(game);
        AssertClear(game, camera, crowd, bars, $"{when}: the crowd");
        // Limits which group has to show: with the next marker at Z 10, a group at 10.5 is checked
        // and one at 14 is not. With no marker left the limit stays infinite, so the nearest group
        // ahead is checked however far it is.
        var reach = float.PositiveInfinity;
        if (next < route.Count)
        {
            AssertClear(game, camera, route[next].Transform.Position, bars, $"{when}: the next marker {route[next].Name}");
            reach = route[next].Transform.Position.Z + 1f;
        }
        // The group ahead must show once it is the next step: no marker of the route left before it.
        var groups = game.LevelRoot!.Owner.GetComponentsInChildren<EnemeyCrowd>();
        if (ViewAhead.NearestGroupAhead(groups, crowd) is { } badge && badge.Z <= reach)
        {
            AssertClear(game, camera, badge, bars, $"{when}: the badge of the nearest group ahead");
        }
    }

    // What the interface draws over the top of the view while playing: the level, timer and wallet pills
    // (those of the in-game screen too before its first touch shows them).
    private static List<ScreenRect> Bars(GameHarness game)
    {
        var rects = new List<ScreenRect>();
        foreach (var panel in game.World.FindObjectsOfType<UiPanel>(includeInactive: true))
        {
            var rect = panel.GetComponent<UiRect>();
            if (rect is not null && panel.Owner.Name.EndsWith(" Pill", StringComparison.Ordinal) && panel.Owner.Parent is { Name: "Hud" or "InGame" })
            {
                rects.Add(rect.ScreenRect);
            }
        }
        // Bars are recognised by object names, so a renamed pill would drop out silently; this at
        // least stops the cover checks from passing against an empty list.
        Assert.NotEmpty(rects);
        return rects;
    }

    private static void AssertClear(GameHarness game, Camera camera, Vector3 point, List<ScreenRect> bars, string what)
    {
        var p = camera.WorldToScreenPoint(point);
        var w = game.World.Screen.Width;
        var h = game.World.Screen.Height;
        Assert.True(p.Z > 0 && p.X > 0 && p.X < w && p.Y > 0 && p.Y < h, $"{what} at {point} shows at ({p.X:0}, {p.Y:0}), off the {w}x{h} screen");
        // Screen Y grows downwards. For a bar from Y 10 to 60, a point at 75 counts as covered,
        // since 75 - 20 = 55 is still within it, while a point at 85 is clear.
        foreach (var bar in bars)
        {
            // A badge or a flag stands about 20 px above its point.
            var covered = p.X >= bar.X && p.X <= bar.Right && p.Y - 20f <= bar.Bottom && p.Y >= bar.Y;
            Assert.False(covered, $"{what} at ({p.X:0}, {p.Y:0}) is under a bar ({bar.X:0}, {bar.Y:0}, {bar.Right:0}, {bar.Bottom:0})");
        }
    }

    /// <summary>
    /// Searches depth first in document order and returns the first match, so a key nested inside
    /// an earlier property wins over a shallower one further on. The result is null when the key is
    /// absent, and is readable only while its JsonDocument is not disposed.
    /// </summary>
    private static JsonElement? Find(JsonElement e, string key)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var prop in e.EnumerateObject())
            {
                if (prop.Name == key)
                {
                    return prop.Value;
                }
                if (Find(prop.Value, key) is { } found)
                {
                    return found;
                }
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            {
                if (Find(item, key) is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }
}

/*
 * Checks the lesson cards against the shipped levels themselves. LessonCard.FirstPositions says
 * where each mechanic first appears; the tests start the game at that position, and Holds confirms
 * from the loaded objects that the mechanic is really there. The card's text, its pointer and its
 * place on the screen are then measured in window pixels. The other tests follow the card through
 * play, a failed try and a restart from the pause card, and check that a level without a new
 * mechanic shows none.
 */
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Lessons;
using Furrow.Game.Props;
using Furrow.Game.Tests.Fixtures;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;
using Furrow.Testing;

namespace Furrow.Game.Tests.Lessons;

/// <summary>Each mechanic is taught on the first level of the shipped catalogue that shows it, and again on every retry.</summary>
public sealed class LessonCardTests
{
    private static LessonCard Card(GameHarness game) => game.World.FindObjectOfType<LessonCard>()!;

    /// <summary>
    /// One case for each enum value, so a new mechanic is tested as soon as it is declared. Without
    /// its own arm in Holds it falls to the default, false, and the test fails.
    /// </summary>
    public static TheoryData<Mechanic> Mechanics() => new(Enum.GetValues<Mechanic>());

    // What the loaded level must hold for its lesson, looked up in the level itself rather than its file.
    private static bool Holds(Mechanic mechanic, SceneObject level) => mechanic switch
    {
        Mechanic.WaitingGuys => level.GetComponentsInChildren<GuyCrowd>().Length >= 2,
        Mechanic.EveryGroup => level.GetComponentsInChildren<EnemeyCrowd>().Count(g => g.GetComponent<CrowdUI>() is not null) >= 2,
        Mechanic.CountingDoor => level.GetComponentsInChildren<Door>().Any(d => !d.locker.Exists()),
        Mechanic.DoorPair => level.GetComponentInChildren<DoorGroups>() is not null,
        Mechanic.KeyAndLocker => level.GetComponentInChildren<Locker>() is not null && level.GetComponentInChildren<Key>() is not null,
        Mechanic.Bridge => level.GetComponentInChildren<Bridge>() is not null,
        Mechanic.Coins => Furrow.Game.Flow.GameManager.Instance!.currentLevel!.reference!.coinsCount > 0,
        Mechanic.PushBlock => level.GetComponentInChildren<PushBlock>() is not null,
        Mechanic.PairedGates => level.GetComponentsInChildren<Doublicator>().Any(d => d.other.Exists()),
        _ => false,
    };

    private static int FirstPosition(Mechanic mechanic)
    {
        // This harness serves only to read the map and is disposed on return, before the caller
        // starts its own game at the position found.
        using var game = GameHarness.Start();
        var first = Card(game).FirstPositions();
        Assert.True(first.ContainsKey(mechanic), $"no shipped level holds {mechanic}");
        return first[mechanic];
    }

    [Theory]
    [MemberData(nameof(Mechanics))]
    public void Each_mechanics_first_level_shows_its_card_with_a_pointer_over_the_thing(Mechanic mechanic)
    {
        var position = FirstPosition(mechanic);
        using var game = GameHarness.Start(launchLevel: position);
        // The card and its pointers are read only after two frames, which gives the level and the
        // layout time to settle.
        game.Step(2);
        var card = Card(game);
        var level = game.LevelRoot!.Owner;

        Assert.True(Holds(mechanic, level), $"position {position} is said to show {mechanic} first but does not hold it");
        Assert.True(card.IsShown, $"no lesson card on position {position}");
        Assert.Contains(mechanic, card.shown);
        Assert.Contains(card.TextFor(mechanic)!, card.t_Text!.Text, StringComparison.Ordinal);
        // The pointers run parallel to the shown list: the mechanic at index 1 of shown is pointed
        // at by t_Pointers[1].
        var pointer = card.t_Pointers[card.shown.IndexOf(mechanic)];
        Assert.True(pointer.Owner.ActiveInHierarchy, $"the {mechanic} pointer is not shown");
        var at = game.World.Ui.ComputeRect(pointer).Center;
        Assert.InRange(at.X, 0f, game.World.Screen.Width);
        Assert.InRange(at.Y, 0f, game.World.Screen.Height);
        // The card stands clear of the field, so it never hides what it talks about.
        var placement = game.World.FindObjectOfType<StartHintPlacement>()!;
        // FieldRect answers in canvas units and ComputeRect in window pixels, so the field is
        // multiplied by the canvas scale before the two are compared. At a scale of 1.5, a field
        // starting at X 100 starts at pixel 150.
        var scale = game.Ui.Owner.GetComponent<UiCanvas>()!.Scale;
        var field = placement.FieldRect()!.Value;
        var rect = game.World.Ui.ComputeRect(card.t_Card!.GetComponent<UiRect>()!);
        var fieldPx = new ScreenRect(field.X * scale, field.Y * scale, field.Width * scale, field.Height * scale);
        // Two rectangles overlap only if they do so on both axes. The comparisons are strict, so a
        // card that just touches the field's edge passes.
        Assert.False(rect.X < fieldPx.Right && fieldPx.X < rect.Right && rect.Y < fieldPx.Bottom && fieldPx.Y < rect.Bottom, $"the card {rect} covers the field {fieldPx}");
    }

    [Fact]
    public void The_lesson_goes_when_play_starts_and_comes_back_after_TRY_AGAIN_and_Restart()
    {
        var position = FirstPosition(Mechanic.Bridge);
        using var game = GameHarness.Start(launchLevel: position);
        game.Step(2);
        Assert.True(Card(game).IsShown);

        game.StartPlaying();
        game.Step();
        Assert.False(Card(game).IsShown);
        game.Manager.ForceOutcome(false, 3f);
        // The failed screen comes up with a delay, and its button can be clicked only once it is
        // there.
        game.StepSeconds(1.5f);
        game.Click(game.Button(game.Ui.fail_Panel, "Restart Button"));
        game.RunToStartScreen();
        game.Step(2);
        Assert.True(Card(game).IsShown, "the lesson is back after TRY AGAIN");
        // An exact list: on this level the bridge is the only thing taught, and the retry must
        // neither lose it nor add another.
        Assert.Equal([Mechanic.Bridge], Card(game).shown);

        game.StartPlaying();
        game.Step();
        Assert.False(Card(game).IsShown);
        // The second way back to the start screen, through the pause card while play is still
        // going on.
        game.Pause.Pause();
        game.Click(game.Button(game.Pause.t_Panel, "Restart Button"));
        game.RunToStartScreen();
        game.Step(2);
        Assert.True(Card(game).IsShown, "the lesson is back after Restart");
    }

    [Fact]
    public void A_level_with_nothing_new_shows_no_lesson()
    {
        using var game = GameHarness.Start(launchLevel: 0);
        game.Step(2);
        Assert.False(Card(game).IsShown);
        // The pointers are objects of their own, so a hidden card does not prove that they are
        // hidden too.
        Assert.All(Card(game).t_Pointers, p => Assert.False(p.Owner.ActiveInHierarchy));
    }
}

using Furrow.Game.Flow;
using Furrow.Game.Shop;
using Furrow.Platform.Input;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Screens;

/// <summary>
/// The pause card: P or Escape opens it over a dimmed scene while a level is on the screen and its outcome
/// is not decided, and so does the window losing the focus during play; P, Escape or Resume close it.
/// While it shows, the run is paused (<see cref="GameManager.SetPaused"/>). Escape on the settings opened
/// from here goes back to the card. On a result card the two keys press the card's button (CONTINUE after a
/// win, TRY AGAIN after a loss). Lives on an object that stays active, so it hears the keys while hidden.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The dimmed card with Resume, Restart level, Settings and Quit.</summary>
    public SceneObject? t_Panel;

    public SettingsScreen? Settings;

    /// <summary>The cards that open over this one; Escape closes them first.</summary>
    public LookShop? Shop;

    public LevelSelect? Levels;

    private bool _wasFocused = true;
    private bool _editing;

    public bool IsShown => t_Panel.Exists() && t_Panel.ActiveSelf;

    /// <summary>True when a level stands ready or in play, with no load running and no result decided.</summary>
    public static bool CanPause(GameManager? manager) =>
        manager is { isLoading: false, IsOutcomeDecided: false } && manager.currentLevel?.reference.Exists() == true;

    public void Pause()
    {
        var manager = GameManager.Instance;
        if (!CanPause(manager))
        {
            return;
        }
        manager!.SetPaused(true);
        t_Panel?.SetActive(true);
    }

    public void _ResumeButton()
    {
        Settings?.Close();
        t_Panel?.SetActive(false);
        GameManager.Instance?.SetPaused(false);
    }

    public void _RestartLevelButton()
    {
        _ResumeButton();
        UIManager.Instance?._RestartButton();
    }

    public void _SettingsButton()
    {
        t_Panel?.SetActive(false);
        Settings?.Open(returnTo: t_Panel);
    }

    public void _QuitButton() => World.Screen.RequestClose();

    protected override void Update()
    {
        var manager = GameManager.Instance;
        var focused = World.Screen.IsFocused;
        if (_wasFocused && !focused && manager is { IsGameStarted: true } && !manager.IsPaused)
        {
            Pause();
        }
        _wasFocused = focused;

        var paused = manager is { IsPaused: true };
        if (!paused && IsShown)
        {
            // A load (Restart, the development keys) resumed the run: the card goes with it.
            t_Panel!.SetActive(false);
        }
        // Keys go to the name field while it is edited, and the Escape that ends an edit does nothing more.
        var editing = _editing;
        _editing = UIManager.Instance is { isOnInputField: true };
        if (editing || _editing)
        {
            return;
        }
        var input = World.Input;
        var escape = input.IsKeyPressed(Key.Escape);
        if (!input.IsKeyPressed(Key.P) && !escape)
        {
            return;
        }
        if (Settings is { IsShown: true })
        {
            if (escape)
            {
                Settings.Close();
            }
            return;
        }
        if (Shop is { IsShown: true } shop)
        {
            if (escape)
            {
                shop._CloseButton();
            }
            return;
        }
        if (Levels is { IsShown: true } levels)
        {
            if (escape)
            {
                levels._CloseButton();
            }
            return;
        }
        if (manager is { IsOutcomeDecided: true })
        {
            // A result card has no run to pause: the keys press its one button.
            var ui = UIManager.Instance;
            if (ui is not null && ui.complete_Panel.Exists() && ui.complete_Panel.ActiveInHierarchy)
            {
                ui._ContinueButton();
            }
            else if (ui is not null && ui.fail_Panel.Exists() && ui.fail_Panel.ActiveInHierarchy)
            {
                ui._RestartButton();
            }
            return;
        }
        if (paused)
        {
            _ResumeButton();
        }
        else
        {
            Pause();
        }
    }
}

using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;

namespace Huntlands.Game.Frontend;

/// <summary>
/// The options card, opened from the menu's settings or the mission's pause panel and returning to it: a general page
/// (display mode, vertical sync, frame cap, master volume), a controls page (mouse sensitivity, invert-Y, camera turn
/// speed, on-screen controls) and a keys page (a key for every action, conflicts shown, reset to defaults).
/// </summary>
public sealed class OptionsPanel : Component
{
    public const string WaitingCaption = "PRESS A KEY";

    private static readonly Color32 KeyColor = new(92, 104, 120);
    private static readonly Color32 ConflictColor = new(186, 70, 52);
    private static readonly Color32 WaitingColor = new(232, 142, 44);

    /// <summary>The three pages, shown one at a time.</summary>
    public SceneObject[] Pages = [];

    public Label? FullScreenCaption;
    public Label? VSyncCaption;
    public Label? FrameCapCaption;
    public Label? MasterVolumeCaption;
    public Label? SensitivityCaption;
    public Label? InvertCaption;
    public Label? TurnSpeedCaption;
    public Label? TouchControlsCaption;

    /// <summary>One button per action, in <see cref="InputBindings.Actions"/> order.</summary>
    public Button[] KeyButtons = [];

    /// <summary>The line under the keys: which keys clash, or what a pending rebind waits for.</summary>
    public Label? KeyStatus;

    private SceneObject? _returnTo;
    private InputAction? _waitingFor;
    private bool _shownFullScreen;

    /// <summary>The card open now, if any; Escape and the gamepad's B reach it before the screen underneath.</summary>
    public static OptionsPanel? Instence { get => t_published; private set => t_published = value; }

    // Published per thread: a host runs its frames on the thread that made it, so hosts side by side never see each other's.
    [ThreadStatic]
    private static OptionsPanel? t_published;

    /// <summary>The action waiting for its new key, if any.</summary>
    public InputAction? Waiting => Pending;

    // While an action waits, the window leaves its own keys (F11, F12) to the wait.
    private InputAction? Pending
    {
        get => _waitingFor;
        set
        {
            _waitingFor = value;
            Host.Input.Bindings.Capturing = value is not null;
        }
    }

    public bool IsOpen => !IsDestroyed && SceneObject.ActiveSelf;

    /// <summary>Opens the card over <paramref name="from"/>, which it hides and shows again on the way back.</summary>
    public void Open(SceneObject from)
    {
        _returnTo = from;
        from.SetActive(false);
        SceneObject.SetActive(true);
        Instence = this;
        ShowPage(0);
    }

    /// <summary>Back to the screen it was opened from.</summary>
    public void back()
    {
        Pending = null;
        SceneObject.SetActive(false);
        if (Instence == this)
            Instence = null;
        if (_returnTo is { IsDestroyed: false } screen)
            screen.SetActive(true);
    }

    /// <summary>Escape or B: drops a pending rebind, or goes back.</summary>
    public void Cancel()
    {
        if (Pending is not null)
        {
            Pending = null;
            ShowCurrent();
            return;
        }
        back();
    }

    public void ShowPage(int page)
    {
        Pending = null;
        for (int i = 0; i < Pages.Length; i++)
            Pages[i].SetActive(i == page);
        ShowCurrent();
    }

    public void ToggleFullScreen()
    {
        DisplayOptions.ToggleFullScreen(Host);
        ShowCurrent();
    }

    public void ToggleVSync()
    {
        DisplayOptions.SetVSync(Host, Host.App.Quality.VSyncCount == 0);
        ShowCurrent();
    }

    public void NextFrameCap()
    {
        DisplayOptions.NextFrameCap(Host);
        ShowCurrent();
    }

    public void StepMasterVolume(int direction)
    {
        ControlOptions.StepMasterVolume(Host, direction);
        ShowCurrent();
    }

    public void StepSensitivity(int direction)
    {
        ControlOptions.StepLookSensitivity(Host, direction);
        ShowCurrent();
    }

    public void StepTurnSpeed(int direction)
    {
        ControlOptions.StepTurnSpeed(Host, direction);
        ShowCurrent();
    }

    public void ToggleInvertY()
    {
        ControlOptions.ToggleInvertLookY(Host);
        ShowCurrent();
    }

    public void NextTouchControls()
    {
        ControlOptions.NextTouchControls();
        ShowCurrent();
    }

    /// <summary>Waits for the next key press, which becomes the action's key (Escape gives up).</summary>
    public void Rebind(InputAction action)
    {
        Pending = action;
        ShowCurrent();
    }

    public void ResetKeys()
    {
        Pending = null;
        Host.Input.Bindings.ResetToDefaults();
        ShowCurrent();
    }

    protected override void OnEnabled()
    {
        Instence = this;
        ShowCurrent();
    }

    protected override void OnDisabled()
    {
        Pending = null;
        if (Instence == this)
            Instence = null;
    }

    protected override void OnDestroyed()
    {
        if (Instence == this)
            Instence = null;
    }

    internal static void ResetStatics() => Instence = null;

    protected override void OnFrame()
    {
        if (Pending is InputAction action)
        {
            var key = Host.Input.FirstKeyDown();
            // Escape is the way out, handled by Cancel; a key that cannot be bound leaves the wait as it is.
            if (key != Key.None && InputBindings.IsBindable(key))
            {
                Pending = null;
                Host.Input.Bindings.Bind(action, key);
                Host.Log.Info($"{Describe(action)}: {InputBindings.KeyName(key)}.");
                ShowCurrent();
            }
        }
        if (_shownFullScreen != Host.App.Display.FullScreen)
            ShowCurrent();
    }

    /// <summary>An action's name as the keys page shows it.</summary>
    public static string Describe(InputAction action) => action switch
    {
        InputAction.MoveForward => "Move forward",
        InputAction.MoveBack => "Move back",
        InputAction.MoveLeft => "Move left",
        InputAction.MoveRight => "Move right",
        InputAction.Run => "Run",
        InputAction.Jump => "Jump",
        InputAction.Attack => "Attack",
        InputAction.TurnLeft => "Turn camera left",
        InputAction.TurnRight => "Turn camera right",
        InputAction.Pause => "Pause",
        InputAction.FullScreen => "Full screen",
        InputAction.Screenshot => "Screenshot",
        InputAction.Overlay => "Population overlay",
        _ => action.ToString(),
    };

    private void ShowCurrent()
    {
        var app = Host.App;
        var input = Host.Input;
        _shownFullScreen = app.Display.FullScreen;
        Set(FullScreenCaption, app.Display.FullScreen ? "FULL SCREEN" : "WINDOWED");
        Set(VSyncCaption, app.Quality.VSyncCount > 0 ? "ON" : "OFF");
        int cap = DisplayOptions.FrameCap(Host);
        Set(FrameCapCaption, cap == 0 ? "UNLIMITED" : $"{cap} FPS");
        Set(MasterVolumeCaption, ControlOptions.Percent(Host.Audio.MasterVolume));
        Set(SensitivityCaption, ControlOptions.Times(input.LookSensitivity));
        Set(InvertCaption, input.InvertLookY ? "ON" : "OFF");
        Set(TurnSpeedCaption, ControlOptions.Times(input.TurnSpeedScale));
        Set(TouchControlsCaption, ControlOptions.TouchControls.ToString().ToUpperInvariant());

        string? clash = null;
        for (int i = 0; i < KeyButtons.Length && i < InputBindings.Actions.Length; i++)
        {
            var action = InputBindings.Actions[i];
            var button = KeyButtons[i];
            var other = input.Bindings.ConflictOf(action);
            bool waiting = Pending == action;
            button.Color = waiting ? WaitingColor : other is null ? KeyColor : ConflictColor;
            Set(button.SceneObject.GetComponentInChildren<Label>(), waiting ? WaitingCaption : InputBindings.KeyName(input.Bindings[action]));
            if (other is InputAction second && clash is null)
                clash = $"{InputBindings.KeyName(input.Bindings[action])} is the key of both {Describe(action)} and {Describe(second)}.";
        }
        Set(KeyStatus, Pending is InputAction pending
            ? $"Press the new key for {Describe(pending)}; Escape keeps the old one."
            : clash ?? "Click an action's key to change it.");
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}

using System.Globalization;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Game.Data;

namespace Huntlands.Game.Frontend;

/// <summary>When the mission's on-screen stick and buttons show.</summary>
public enum TouchControlsMode
{
    /// <summary>Hidden while the keyboard, mouse or a gamepad drives the hunter; back when the pointer presses where they are.</summary>
    Auto = 0,
    Always = 1,
    Never = 2,
}

/// <summary>
/// The player's control choices, kept in the preference store: master volume, mouse sensitivity and invert-Y, camera
/// turn speed, the key of every action and when the on-screen controls show. Loaded into the engine at start; each
/// change is applied and stored at once.
/// </summary>
public static class ControlOptions
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string LookSensitivityKey = "MouseSensitivity";
    public const string InvertLookYKey = "MouseInvertY";
    public const string TurnSpeedKey = "CameraTurnSpeed";
    public const string TouchControlsKey = "TouchControls";

    /// <summary>Prefix of each action's key entry; the action's name follows ("KeyJump").</summary>
    public const string KeyPrefix = "Key";

    /// <summary>Sensitivity and turn speed run from a quarter to three times the shipped feel, in quarter steps.</summary>
    public const float MinScale = 0.25f;

    public const float MaxScale = 3f;

    public const float ScaleStep = 0.25f;

    /// <summary>Master volume moves in tenths.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>The on-screen controls' mode now in effect.</summary>
    public static TouchControlsMode TouchControls { get => t_touchControls; private set => t_touchControls = value; }

    // Per thread, like the store it comes from: hosts side by side keep their own.
    [ThreadStatic]
    private static TouchControlsMode t_touchControls;

    /// <summary>Stored choices into the engine (anything damaged reads as its default), and key changes back into the store.</summary>
    public static void Load(GameHost host)
    {
        var store = GlobalValue.Store;
        var input = host.Input;
        host.Audio.MasterVolume = ReadFloat(MasterVolumeKey, 1f, 0f, 1f);
        input.LookSensitivity = ReadFloat(LookSensitivityKey, 1f, MinScale, MaxScale);
        input.TurnSpeedScale = ReadFloat(TurnSpeedKey, 1f, MinScale, MaxScale);
        input.InvertLookY = store.TryGet(InvertLookYKey, out var invert) && invert.IntValue != 0;
        TouchControls = store.TryGet(TouchControlsKey, out var touch) && Enum.IsDefined((TouchControlsMode)touch.IntValue)
            ? (TouchControlsMode)touch.IntValue : TouchControlsMode.Auto;
        foreach (var action in InputBindings.Actions)
        {
            if (store.TryGet(KeyName(action), out var key))
                input.Bindings.Bind(action, (Key)key.IntValue);
        }
        input.Bindings.Changed += () => SaveKeys(input.Bindings);
    }

    /// <summary>The store entry of an action's key.</summary>
    public static string KeyName(InputAction action) => KeyPrefix + action;

    public static float StepMasterVolume(GameHost host, int direction)
    {
        float volume = Step(host.Audio.MasterVolume, direction * VolumeStep, 0f, 1f);
        host.Audio.MasterVolume = volume;
        GlobalValue.Store.SetFloat(MasterVolumeKey, volume);
        return volume;
    }

    public static float StepLookSensitivity(GameHost host, int direction)
    {
        float value = Step(host.Input.LookSensitivity, direction * ScaleStep, MinScale, MaxScale);
        host.Input.LookSensitivity = value;
        GlobalValue.Store.SetFloat(LookSensitivityKey, value);
        return value;
    }

    public static float StepTurnSpeed(GameHost host, int direction)
    {
        float value = Step(host.Input.TurnSpeedScale, direction * ScaleStep, MinScale, MaxScale);
        host.Input.TurnSpeedScale = value;
        GlobalValue.Store.SetFloat(TurnSpeedKey, value);
        return value;
    }

    public static bool ToggleInvertLookY(GameHost host)
    {
        bool on = !host.Input.InvertLookY;
        host.Input.InvertLookY = on;
        GlobalValue.Store.SetInt(InvertLookYKey, on ? 1 : 0);
        return on;
    }

    /// <summary>Auto, always, never, then auto again.</summary>
    public static TouchControlsMode NextTouchControls()
    {
        TouchControls = (TouchControlsMode)(((int)TouchControls + 1) % 3);
        GlobalValue.Store.SetInt(TouchControlsKey, (int)TouchControls);
        return TouchControls;
    }

    /// <summary>A multiplier as the Settings rows show it: "1.25x".</summary>
    public static string Times(float scale) => scale.ToString("0.##", CultureInfo.InvariantCulture) + "x";

    /// <summary>A volume as a percentage: "80%".</summary>
    public static string Percent(float volume) => MathF.Round(volume * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    internal static void ResetStatics() => TouchControls = TouchControlsMode.Auto;

    // Rounded so that steps land on their grid rather than on float crumbs beside it.
    private static float Step(float value, float step, float min, float max) => Math.Clamp(MathF.Round((value + step) * 100f) / 100f, min, max);

    private static float ReadFloat(string key, float fallback, float min, float max) =>
        GlobalValue.Store.TryGet(key, out var value) && float.IsFinite(value.FloatValue) && value.Kind == Engine.Storage.PreferenceKind.Float
            ? Math.Clamp(value.FloatValue, min, max) : fallback;

    private static void SaveKeys(InputBindings bindings)
    {
        if (!GlobalValue.IsBound)
            return;
        foreach (var action in InputBindings.Actions)
            GlobalValue.Store.SetInt(KeyName(action), (int)bindings[action]);
    }
}

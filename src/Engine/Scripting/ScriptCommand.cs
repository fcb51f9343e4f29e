using Huntlands.Engine.Input;

namespace Huntlands.Engine.Scripting;

/// <summary>One parsed line of an input script; <see cref="Line"/> is its 1-based line number in the file.</summary>
public abstract record ScriptCommand(int Line)
{
    /// <summary>The line as written, without its comment, for failure messages.</summary>
    public string Source { get; init; } = "";
}

public sealed record WaitCommand(int Line, double Seconds) : ScriptCommand(Line);

/// <summary>What a <c>waitfor</c> or <c>expect</c> line checks.</summary>
public enum ConditionKind
{
    Scene,
    Active,
    Inactive,
    Text,
    Pref,
    Log,
    NoLog,
}

/// <summary>A check of the game's state; <see cref="Argument"/> is the scene index, object name, log text or preference key.</summary>
public sealed record Condition(ConditionKind Kind, string Argument, int Number = 0, string Value = "")
{
    public override string ToString() => Kind switch
    {
        ConditionKind.Scene => $"scene {Number}",
        ConditionKind.Active => $"active {Argument}",
        ConditionKind.Inactive => $"inactive {Argument}",
        ConditionKind.Text => $"text {Argument} \"{Value}\"",
        ConditionKind.Pref => $"pref {Argument} {Value}",
        ConditionKind.Log => $"log \"{Argument}\"",
        _ => $"nolog \"{Argument}\"",
    };
}

public sealed record WaitForCommand(int Line, Condition Condition, double TimeoutSeconds) : ScriptCommand(Line);

public sealed record ExpectCommand(int Line, Condition Condition) : ScriptCommand(Line);

/// <summary>Clicks the <see cref="Occurrence"/>-th active, visible UI element called <see cref="Name"/>.</summary>
public sealed record ClickCommand(int Line, string Name, int Occurrence) : ScriptCommand(Line);

/// <summary>
/// Holds <see cref="Keys"/> down together for <see cref="Seconds"/> of unscaled time; zero means a single frame.
/// </summary>
public sealed record KeyCommand(int Line, IReadOnlyList<Key> Keys, double Seconds) : ScriptCommand(Line)
{
    public KeyCommand(int line, Key key, double seconds)
        : this(line, [key], seconds)
    {
    }

    public bool Equals(KeyCommand? other) =>
        other is not null && base.Equals(other) && Seconds.Equals(other.Seconds) && Keys.SequenceEqual(other.Keys);

    public override int GetHashCode() => HashCode.Combine(base.GetHashCode(), Seconds, Keys.Count > 0 ? Keys[0] : Key.None);
}

/// <summary>
/// For up to <see cref="Seconds"/>, holds the movement keys (W, A, S, D) that point from the middle of the window
/// towards the on-screen element <see cref="Name"/>, with <see cref="Keys"/> held throughout; ends early once
/// <see cref="Until"/> holds, and fails if it never does.
/// </summary>
public sealed record SteerCommand(int Line, string Name, double Seconds, IReadOnlyList<Key> Keys, Condition? Until) : ScriptCommand(Line)
{
    public bool Equals(SteerCommand? other) =>
        other is not null && base.Equals(other) && Name == other.Name && Seconds.Equals(other.Seconds)
        && Keys.SequenceEqual(other.Keys) && Equals(Until, other.Until);

    public override int GetHashCode() => HashCode.Combine(base.GetHashCode(), Name, Seconds, Until);
}

public sealed record MouseCommand(int Line, float X, float Y) : ScriptCommand(Line);

public sealed record DragCommand(int Line, float X1, float Y1, float X2, float Y2, double Seconds) : ScriptCommand(Line);

public sealed record ScreenshotCommand(int Line, string Path) : ScriptCommand(Line);

public sealed record QuitCommand(int Line) : ScriptCommand(Line);

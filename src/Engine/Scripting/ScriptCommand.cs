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
    Count,
    Number,
}

/// <summary>How a counted number of objects, or a number a label shows, is compared.</summary>
public enum CountComparison
{
    /// <summary>Exactly <see cref="CountRule.Number"/>.</summary>
    Equal,

    /// <summary>More than <see cref="CountRule.Number"/>.</summary>
    More,

    /// <summary>Fewer than <see cref="CountRule.Number"/>.</summary>
    Fewer,

    /// <summary>The count an earlier check of the same objects found, plus <see cref="CountRule.Number"/> (which may be negative).</summary>
    Change,
}

/// <summary>
/// What a <c>count</c> check expects of the number of active objects called the condition's name, counting only those
/// within <see cref="Within"/> units of the object called <see cref="Of"/> when that is given.
/// </summary>
public sealed record CountRule(CountComparison Comparison, int Number, float Within = float.PositiveInfinity, string? Of = null)
{
    /// <summary>What a number check reads, so a later change can be measured against it: "number NAME".</summary>
    public static string NumberSubject(string name) => "number " + name;

    /// <summary>Identifies what is counted (the name and the neighbourhood), so a later change can be measured against it.</summary>
    public string Subject(string name) => name + Neighbourhood;

    /// <summary>" within DISTANCE of NAME" as a script writes it, or nothing when every such object counts.</summary>
    public string Neighbourhood => Of is null ? "" : $" within {Within.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} of {Of}";

    public string Expected => Comparison switch
    {
        CountComparison.More => $">{Number}",
        CountComparison.Fewer => $"<{Number}",
        CountComparison.Change => Number < 0 ? $"{Number}" : $"+{Number}",
        _ => $"{Number}",
    };
}

/// <summary>A check of the game's state; <see cref="Argument"/> is the scene index, object name, log text or preference key.</summary>
public sealed record Condition(ConditionKind Kind, string Argument, int Number = 0, string Value = "", CountRule? Count = null)
{
    public override string ToString() => Kind switch
    {
        ConditionKind.Scene => $"scene {Number}",
        ConditionKind.Active => $"active {Argument}",
        ConditionKind.Inactive => $"inactive {Argument}",
        ConditionKind.Text => $"text {Argument} \"{Value}\"",
        ConditionKind.Pref => $"pref {Argument} {Value}",
        ConditionKind.Log => $"log \"{Argument}\"",
        ConditionKind.Count => $"count {Argument} {Count!.Expected}{Count.Neighbourhood}",
        ConditionKind.Number => $"number {Argument} {Count!.Expected}",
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

/// <summary>
/// For up to <see cref="Seconds"/>, moves the mouse as a player turning to look at the nearest active object called
/// <see cref="Name"/> would, with <see cref="Keys"/> held throughout; ends once that object sits in the middle of the
/// view, or, with <see cref="Until"/>, once that check holds (still turning towards the object meanwhile).
/// </summary>
public sealed record AimCommand(int Line, string Name, double Seconds, IReadOnlyList<Key> Keys, Condition? Until) : ScriptCommand(Line)
{
    public bool Equals(AimCommand? other) =>
        other is not null && base.Equals(other) && Name == other.Name && Seconds.Equals(other.Seconds)
        && Keys.SequenceEqual(other.Keys) && Equals(Until, other.Until);

    public override int GetHashCode() => HashCode.Combine(base.GetHashCode(), Name, Seconds, Until);
}

/// <summary>Types <see cref="Text"/> as if each character were typed on the keyboard, all in one frame.</summary>
public sealed record TypeCommand(int Line, string Text) : ScriptCommand(Line);

/// <summary>Presses and releases the left mouse button wherever the pointer is.</summary>
public sealed record ClickHereCommand(int Line) : ScriptCommand(Line);

public sealed record MouseCommand(int Line, float X, float Y) : ScriptCommand(Line);

public sealed record DragCommand(int Line, float X1, float Y1, float X2, float Y2, double Seconds) : ScriptCommand(Line);

public sealed record ScreenshotCommand(int Line, string Path) : ScriptCommand(Line);

public sealed record QuitCommand(int Line) : ScriptCommand(Line);

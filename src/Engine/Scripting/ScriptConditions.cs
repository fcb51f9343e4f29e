using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.UI;

namespace Huntlands.Engine.Scripting;

/// <summary>
/// Evaluates a script's checks against the running game: the active scene, objects active or not, a label's text, a
/// stored preference, the log, and counts and numbers, including a change on what an earlier line found.
/// </summary>
internal sealed class ScriptConditions
{
    private readonly GameHost _host;
    private readonly ScriptRunner.ScriptLogSink _log;
    // What each counted subject came to when its line ended, and what the line playing now has found so far.
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _countsThisLine = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _named = [];

    internal ScriptConditions(GameHost host, ScriptRunner.ScriptLogSink log)
    {
        _host = host;
        _log = log;
    }

    /// <summary>Keeps what the line that just ended counted, for a later line that checks a change.</summary>
    internal void LineEnded()
    {
        foreach (var (subject, count) in _countsThisLine)
            _counts[subject] = count;
        _countsThisLine.Clear();
    }

    /// <summary>Evaluates a check; <paramref name="actual"/> says what was found instead when it does not hold.</summary>
    internal bool Holds(Condition condition, out string actual)
    {
        switch (condition.Kind)
        {
            case ConditionKind.Scene:
            {
                var scene = _host.Scenes.ActiveScene;
                actual = scene is null ? "no scene is loaded" : $"the active scene is {scene.BuildIndex} '{scene.Name}'";
                return scene is not null && scene.BuildIndex == condition.Number;
            }
            case ConditionKind.Active:
            {
                bool found = _host.Find(condition.Argument) is not null;
                actual = found ? "" : _host.Find(condition.Argument, includeInactive: true) is null
                    ? $"there is no object named '{condition.Argument}'"
                    : $"'{condition.Argument}' is inactive";
                return found;
            }
            case ConditionKind.Inactive:
            {
                if (_host.Find(condition.Argument, includeInactive: true) is null)
                {
                    actual = $"there is no object named '{condition.Argument}'";
                    return false;
                }
                bool active = _host.Find(condition.Argument) is not null;
                actual = active ? $"'{condition.Argument}' is active" : "";
                return !active;
            }
            case ConditionKind.Text:
                return TextHolds(condition.Argument, condition.Value, out actual);
            case ConditionKind.Pref:
            {
                bool match = PreferenceComparison.Matches(_host.Preferences, condition.Argument, condition.Value, out string stored);
                actual = $"preference '{condition.Argument}' is {stored}, expected {condition.Value}";
                return match;
            }
            case ConditionKind.Log:
                actual = $"no log line contains \"{condition.Argument}\"";
                return _log.ContainsFragment(condition.Argument);
            case ConditionKind.Count:
                return CountHolds(condition.Argument, condition.Count!, out actual);
            case ConditionKind.Number:
                return NumberHolds(condition.Argument, condition.Count!, out actual);
            default:
            {
                string? line = _log.FirstContaining(condition.Argument);
                actual = $"a log line contains \"{condition.Argument}\": {line}";
                return line is null;
            }
        }
    }

    private bool CountHolds(string name, CountRule rule, out string actual)
    {
        string subject = rule.Subject(name);
        int count = 0;
        _named.Clear();
        _host.FindAll(name, _named);
        SceneObject? centre = null;
        if (rule.Of is not null)
        {
            centre = _host.Find(rule.Of);
            if (centre is null)
            {
                actual = $"there is no active object named '{rule.Of}' to count round";
                return false;
            }
        }
        foreach (var obj in _named)
        {
            if (centre is null || Vector3.Distance(obj.Transform.Position, centre.Transform.Position) <= rule.Within)
                count++;
        }
        _countsThisLine[subject] = count;
        bool holds = Compare(count, rule, subject, out string wanted);
        actual = $"{count} active {(count == 1 ? "object is" : "objects are")} named '{name}'"
            + (rule.Of is null ? "" : $" within {rule.Within:0.###} of '{rule.Of}'") + $", expected {wanted}";
        return holds;
    }

    /// <summary>The first whole number in the text of the first active label called <paramref name="name"/>, checked as a count is.</summary>
    private bool NumberHolds(string name, CountRule rule, out string actual)
    {
        if (FirstLabel(name, out actual) is not { } label)
            return false;
        var match = System.Text.RegularExpressions.Regex.Match(label.Text, @"-?\d+");
        if (!match.Success || !int.TryParse(match.Value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int number))
        {
            actual = $"'{name}' shows \"{label.Text}\", which holds no whole number";
            return false;
        }
        string subject = CountRule.NumberSubject(name);
        _countsThisLine[subject] = number;
        bool holds = Compare(number, rule, subject, out string wanted);
        actual = $"'{name}' shows \"{label.Text}\", expected {wanted}";
        return holds;
    }

    /// <summary>Compares a count or number with the rule; a change is measured against what the last line checking <paramref name="subject"/> found.</summary>
    private bool Compare(int value, CountRule rule, string subject, out string wanted)
    {
        switch (rule.Comparison)
        {
            case CountComparison.More:
                wanted = $"more than {rule.Number}";
                return value > rule.Number;
            case CountComparison.Fewer:
                wanted = $"fewer than {rule.Number}";
                return value < rule.Number;
            case CountComparison.Change:
                if (!_counts.TryGetValue(subject, out int before))
                {
                    wanted = $"a change of {rule.Expected}, but no earlier line checked {subject}";
                    return false;
                }
                wanted = $"{before + rule.Number} ({rule.Expected} on the earlier {before})";
                return value == before + rule.Number;
            default:
                wanted = $"{rule.Number}";
                return value == rule.Number;
        }
    }

    private bool TextHolds(string name, string expected, out string actual)
    {
        if (FirstLabel(name, out actual) is not { } label)
            return false;
        actual = $"'{name}' shows \"{label.Text}\", expected \"{expected}\"";
        return label.Text == expected;
    }

    /// <summary>The label of the first active object called <paramref name="name"/> that has one; null, with <paramref name="missing"/> saying why, when none has.</summary>
    private Label? FirstLabel(string name, out string missing)
    {
        _named.Clear();
        _host.FindAll(name, _named);
        foreach (var obj in _named)
        {
            if (obj.GetComponent<Label>() is { } label)
            {
                missing = "";
                return label;
            }
        }
        missing = _named.Count == 0 ? $"there is no active object named '{name}'" : $"'{name}' has no label";
        return null;
    }
}

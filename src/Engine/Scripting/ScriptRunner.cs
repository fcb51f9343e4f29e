using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Input;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;

namespace Huntlands.Engine.Scripting;

/// <summary>Where a script stands.</summary>
public enum ScriptStatus
{
    Running,
    Passed,
    Failed,
}

/// <summary>Why a script stopped: the line and a reason a person can act on.</summary>
public sealed record ScriptFailure(int Line, string Reason)
{
    public override string ToString() => $"line {Line}: {Reason}";
}

/// <summary>What the runner needs from whoever owns the frame loop.</summary>
public sealed class ScriptRunnerOptions
{
    /// <summary>Relative screenshot paths are taken from here; defaults to the working folder.</summary>
    public string OutputFolder { get; init; } = ".";

    /// <summary>Writes a PNG of the window to the given full path; null when there is no window, and screenshots are skipped with a warning.</summary>
    public Action<string>? SaveScreenshot { get; init; }
}

/// <summary>
/// Plays a parsed input script against a host, one step before each frame: call <see cref="BeforeFrame"/> before every
/// <see cref="GameHost.Frame"/>. Input goes in through <see cref="GameHost.Input"/> like a player's, so the UI decides what a
/// click hits. No threads and no wall clock: waits count the host's unscaled game time.
/// </summary>
public sealed class ScriptRunner
{
    private readonly GameHost _host;
    private readonly Script _script;
    private readonly ScriptRunnerOptions _options;
    private readonly ScriptLogSink _log;
    private IEnumerator<Step>? _current;
    private Step _lastStep;
    private int _index;
    // What each counted subject came to when its line ended, and what the line playing now has found so far.
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _countsThisLine = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _named = [];

    public ScriptRunner(GameHost host, Script script, ScriptRunnerOptions? options = null)
    {
        _host = host;
        _script = script;
        _options = options ?? new ScriptRunnerOptions();
        // Listening from construction, so lines written while the first scene loads count for log checks.
        _log = new ScriptLogSink();
        host.Log.AddSink(_log);
        if (script.Commands.Count == 0)
            Finish(ScriptStatus.Passed);
    }

    public Script Script => _script;

    public ScriptStatus Status { get; private set; } = ScriptStatus.Running;

    public bool IsFinished => Status != ScriptStatus.Running;

    /// <summary>Set once the script has failed.</summary>
    public ScriptFailure? Failure { get; private set; }

    /// <summary>The line being played, or 0 once finished.</summary>
    public int CurrentLine => IsFinished || _index >= _script.Commands.Count ? 0 : _script.Commands[_index].Line;

    /// <summary>Runs commands until one needs a frame to pass, the script ends or a check fails.</summary>
    public void BeforeFrame()
    {
        while (!IsFinished)
        {
            if (_index >= _script.Commands.Count)
            {
                Finish(ScriptStatus.Passed);
                return;
            }
            var command = _script.Commands[_index];
            try
            {
                _current ??= Play(command).GetEnumerator();
                if (_current.MoveNext())
                {
                    _lastStep = _current.Current;
                    return;
                }
            }
            catch (StepFailedException e)
            {
                Fail(command.Line, $"{command.Source}: {e.Message}");
                return;
            }
            _current.Dispose();
            _current = null;
            _index++;
            foreach (var (subject, count) in _countsThisLine)
                _counts[subject] = count;
            _countsThisLine.Clear();
            if (command is QuitCommand)
            {
                _host.App.Quit();
                Finish(ScriptStatus.Passed);
                return;
            }
        }
    }

    /// <summary>
    /// Tells the runner the frame loop stopped before the script did (the game quit, the window closed, a frame limit).
    /// A script whose remaining work was done by the last frame (or was only <c>quit</c>) has passed; otherwise it fails
    /// at the first line that could not finish.
    /// </summary>
    public void HostEnded()
    {
        if (IsFinished)
            return;
        int next = _current is not null && _lastStep == Step.Last ? _index + 1 : _index;
        for (int i = next; i < _script.Commands.Count; i++)
        {
            if (_script.Commands[i] is not QuitCommand)
            {
                var command = _script.Commands[i];
                Fail(command.Line, $"{command.Source}: the run ended before this line finished");
                return;
            }
        }
        Finish(ScriptStatus.Passed);
    }

    /// <summary>Whether a step needs more frames, or is finished once the frame it fed has run.</summary>
    private enum Step
    {
        More,
        Last,
    }

    private IEnumerable<Step> Play(ScriptCommand command) => command switch
    {
        WaitCommand w => Wait(w.Seconds),
        WaitForCommand w => WaitFor(w),
        ExpectCommand e => Expect(e.Condition),
        ClickCommand c => Click(c),
        ClickHereCommand => ClickHere(),
        TypeCommand t => Type(t),
        AimCommand a => Aim(a),
        KeyCommand k => PressKey(k),
        SteerCommand s => Steer(s),
        MouseCommand m => MoveMouse(m),
        DragCommand d => Drag(d),
        ScreenshotCommand s => Screenshot(s),
        QuitCommand => [],
        _ => throw new StepFailedException($"no player for {command.GetType().Name}"),
    };

    private double Now => _host.Time.UnscaledTime;

    // Frame times are floats summed into a double; a hair of slack keeps "wait 1" at 60 frames of 1/60 s, not 61.
    private const double TimeSlack = 1e-6;

    private IEnumerable<Step> Wait(double seconds)
    {
        double end = Now + seconds - TimeSlack;
        while (Now < end)
            yield return Step.More;
    }

    private IEnumerable<Step> WaitFor(WaitForCommand command)
    {
        double end = Now + command.TimeoutSeconds - TimeSlack;
        while (!Holds(command.Condition, out string actual))
        {
            if (Now >= end)
                throw new StepFailedException(TimedOut(command.TimeoutSeconds, actual));
            yield return Step.More;
        }
    }

    private static string TimedOut(double seconds, string actual) => $"timed out after {seconds:0.###} s of game time; {actual}";

    private IEnumerable<Step> Expect(Condition condition)
    {
        if (!Holds(condition, out string actual))
            throw new StepFailedException(actual);
        return [];
    }

    private IEnumerable<Step> Click(ClickCommand command)
    {
        var target = FindUiElement(command.Name, command.Occurrence);
        var centre = _host.Ui.GetScreenRect(target.Graphic).Center;
        var top = _host.Ui.RaycastGraphic(centre);
        if (top is not null && !IsSelfOrChild(top.SceneObject, target.Object))
            Warn($"line {command.Line}: click {command.Name}: the pointer lands on '{top.Name}', which covers it");

        _host.Input.SetMousePosition(centre);
        yield return Step.More;
        foreach (var step in ClickHere())
            yield return step;
    }

    /// <summary>Presses the left button for one frame and releases it, wherever the pointer is.</summary>
    private IEnumerable<Step> ClickHere()
    {
        _host.Input.SetMouseButton(MouseButton.Left, true);
        yield return Step.More;
        _host.Input.SetMouseButton(MouseButton.Left, false);
        yield return Step.Last;
    }

    private IEnumerable<Step> Type(TypeCommand command)
    {
        _host.Input.TypeText(command.Text);
        yield return Step.Last;
    }

    // Mouse pixels per pixel the target is off the middle, each frame, and the most in one frame: about a fifth of the
    // way there a frame with the usual mouse look, which settles within half a second without overshooting far.
    private const float AimGain = 0.25f;
    private const float AimMaxStep = 30f;
    private const int AimSettledFrames = 3;

    private IEnumerable<Step> Aim(AimCommand command)
    {
        RequireObject(command.Name);
        double end = Now + command.Seconds - TimeSlack;
        SetKeys(command.Keys, true);
        try
        {
            int settled = 0;
            while (true)
            {
                string actual = "";
                if (command.Until is { } until && Holds(until, out actual))
                    yield break;
                var offset = AimOffset(command.Name, out string where);
                float tolerance = MathF.Max(2f, _host.Rendering.ScreenHeight * 0.01f);
                if (command.Until is null && offset is { } off && off.Length() <= tolerance)
                {
                    // Held for a few frames, so a view still swinging through the middle does not count.
                    if (++settled >= AimSettledFrames)
                        yield break;
                }
                else
                {
                    settled = 0;
                }
                if (Now >= end)
                {
                    throw new StepFailedException(command.Until is not null
                        ? TimedOut(command.Seconds, actual)
                        : $"'{command.Name}' did not come to the middle of the view in {command.Seconds:0.###} s of game time: {where}");
                }
                if (offset is { } d)
                    _host.Input.AddMouseDelta(Vector2.Clamp(d * AimGain, new Vector2(-AimMaxStep), new Vector2(AimMaxStep)));
                yield return Step.More;
            }
        }
        finally
        {
            SetKeys(command.Keys, false);
        }
    }

    /// <summary>
    /// How far, in window pixels, the nearest active object called <paramref name="name"/> is from the middle of the
    /// main camera's view (x right, y down); one behind the camera reads as far off to its side. Null when there is no
    /// camera or no such object, with <paramref name="where"/> saying which.
    /// </summary>
    private Vector2? AimOffset(string name, out string where)
    {
        var camera = _host.Rendering.MainCamera;
        if (camera is null)
        {
            where = "there is no camera";
            return null;
        }
        _named.Clear();
        _host.FindAll(name, _named);
        SceneObject? nearest = null;
        float best = float.PositiveInfinity;
        var eye = camera.Transform.Position;
        foreach (var obj in _named)
        {
            float d = Vector3.DistanceSquared(AimPoint(obj), eye);
            if (d < best)
            {
                best = d;
                nearest = obj;
            }
        }
        if (nearest is null)
        {
            where = $"no object named '{name}' is active";
            return null;
        }
        var rect = camera.PixelRect;
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        var point = AimPoint(nearest);
        var local = Vector3.Transform(point, camera.ViewMatrix);
        if (local.Z <= 0.01f * MathF.Max(1f, MathF.Abs(local.X)))
        {
            // Beside or behind the camera the projection says nothing useful; turn the short way round, right when straight behind.
            float side = local.X < 0f ? -1f : 1f;
            where = $"it is behind the camera, {MathF.Sqrt(best):0.#} m away";
            return new Vector2(side * rect.Width, 0f);
        }
        var screen = camera.WorldToScreenPoint(point);
        var offset = new Vector2(screen.X, screen.Y) - centre;
        where = $"it is {offset.X:0} px right and {offset.Y:0} px down of the middle, {MathF.Sqrt(best):0.#} m away";
        return offset;
    }

    /// <summary>The middle of an object's solid shape where it has one (what a look ray would hit), else its position.</summary>
    private static Vector3 AimPoint(SceneObject obj)
    {
        foreach (var component in obj.Components)
        {
            if (component is Collider { IsActiveAndEnabled: true, IsTrigger: false } collider)
                return collider.Bounds.Center;
        }
        return obj.Transform.Position;
    }

    /// <summary>Fails the line when no object, active or not, is called <paramref name="name"/>.</summary>
    private void RequireObject(string name)
    {
        if (_host.Find(name, includeInactive: true) is null)
            throw new StepFailedException($"there is no object named '{name}'");
    }

    private void SetKeys(IReadOnlyList<Key> keys, bool down)
    {
        for (int i = 0; i < keys.Count; i++)
            _host.Input.SetKey(keys[i], down);
    }

    private IEnumerable<Step> PressKey(KeyCommand command)
    {
        SetKeys(command.Keys, true);
        double end = Now + command.Seconds - TimeSlack;
        do
            yield return Step.More;
        while (Now < end);
        SetKeys(command.Keys, false);
        yield return Step.Last;
    }

    // Clockwise from straight up, one per 45 degrees.
    private static readonly Key[][] SteeringKeys =
    [
        [Key.W], [Key.W, Key.D], [Key.D], [Key.S, Key.D], [Key.S], [Key.S, Key.A], [Key.A], [Key.W, Key.A],
    ];

    private IEnumerable<Step> Steer(SteerCommand command)
    {
        RequireObject(command.Name);
        double end = Now + command.Seconds - TimeSlack;
        Key[] held = [];
        SetKeys(command.Keys, true);
        try
        {
            while (true)
            {
                string actual = "";
                if (command.Until is { } until && Holds(until, out actual))
                    yield break;
                if (Now >= end)
                {
                    if (command.Until is not null)
                        throw new StepFailedException(TimedOut(command.Seconds, actual));
                    yield break;
                }
                var keys = SteeringTowards(command.Name);
                if (keys != held)
                {
                    // Only the keys that change, so one held through a turn is not pressed anew.
                    foreach (var key in held)
                    {
                        if (Array.IndexOf(keys, key) < 0)
                            _host.Input.SetKey(key, false);
                    }
                    foreach (var key in keys)
                    {
                        if (Array.IndexOf(held, key) < 0)
                            _host.Input.SetKey(key, true);
                    }
                    held = keys;
                }
                yield return Step.More;
            }
        }
        finally
        {
            SetKeys(held, false);
            SetKeys(command.Keys, false);
        }
    }

    /// <summary>The keys that point from the middle of the window at the element; none while it is not on screen.</summary>
    private Key[] SteeringTowards(string name)
    {
        var obj = _host.Find(name);
        if (obj is null || !IsOnScreen(obj))
            return [];
        var offset = _host.Ui.GetScreenRect(obj.GetComponent<UiGraphic>()!).Center
            - new Vector2(_host.Ui.ScreenWidth * 0.5f, _host.Ui.ScreenHeight * 0.5f);
        if (offset.LengthSquared() < 1f)
            return [];
        // Screen y grows downwards, so up is -y; the angle runs clockwise from up.
        double angle = Math.Atan2(offset.X, -offset.Y);
        int sector = (int)Math.Round(angle / (Math.PI / 4));
        return SteeringKeys[((sector % 8) + 8) % 8];
    }

    private IEnumerable<Step> MoveMouse(MouseCommand command)
    {
        _host.Input.SetMousePosition(new Vector2(command.X, command.Y));
        yield return Step.Last;
    }

    private IEnumerable<Step> Drag(DragCommand command)
    {
        var from = new Vector2(command.X1, command.Y1);
        var to = new Vector2(command.X2, command.Y2);
        _host.Input.SetMousePosition(from);
        yield return Step.More;
        _host.Input.SetMouseButton(MouseButton.Left, true);
        yield return Step.More;
        double start = Now;
        while (true)
        {
            double t = command.Seconds <= 0 ? 1 : Math.Min(1, (Now - start) / command.Seconds);
            _host.Input.SetMousePosition(Vector2.Lerp(from, to, (float)t));
            yield return Step.More;
            if (t >= 1 - TimeSlack)
                break;
        }
        _host.Input.SetMouseButton(MouseButton.Left, false);
        yield return Step.Last;
    }

    private IEnumerable<Step> Screenshot(ScreenshotCommand command)
    {
        string path = Path.GetFullPath(Path.Combine(_options.OutputFolder, command.Path));
        if (_options.SaveScreenshot is null)
        {
            Warn($"line {command.Line}: screenshot {command.Path} not taken: there is no window (headless run)");
            // A window's screenshot takes a frame; so does this one, so the game is in the same state after it.
            yield return Step.More;
            yield break;
        }
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (File.Exists(path))
                File.Delete(path);
            _options.SaveScreenshot(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            throw new StepFailedException($"cannot write the screenshot {path}: {e.Message}");
        }
        // The window may write it once the coming frame is drawn.
        yield return Step.More;
        if (!File.Exists(path))
            throw new StepFailedException($"the window wrote no screenshot to {path}");
    }

    /// <summary>The <paramref name="occurrence"/>-th object called <paramref name="name"/> that is on screen: active, with a layout or graphic, under an active canvas.</summary>
    private (SceneObject Object, UiGraphic Graphic) FindUiElement(string name, int occurrence)
    {
        var named = new List<SceneObject>();
        _host.FindAll(name, named);
        var visible = named.FindAll(IsOnScreen);
        if (occurrence < visible.Count)
        {
            var obj = visible[occurrence];
            return (obj, obj.GetComponent<UiGraphic>()!);
        }

        var all = new List<SceneObject>();
        _host.FindAll(name, all, includeInactive: true);
        string label = occurrence == 0 ? name : $"{name}#{occurrence}";
        if (all.Count == 0)
            throw new StepFailedException($"there is no UI element named '{name}'");
        if (visible.Count == 0)
            throw new StepFailedException($"no active, visible UI element is named '{name}' ({all.Count} hidden or not on a canvas)");
        throw new StepFailedException($"{label} does not exist: only {visible.Count} active, visible UI element(s) are named '{name}'");
    }

    private static bool IsOnScreen(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.GetComponent<UiGraphic>() is not { IsActiveAndEnabled: true })
            return false;
        var canvas = obj.GetComponentInParent<Canvas>();
        return canvas is { IsActiveAndEnabled: true };
    }

    private static bool IsSelfOrChild(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>Evaluates a check; <paramref name="actual"/> says what was found instead when it does not hold.</summary>
    private bool Holds(Condition condition, out string actual)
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

    private void Warn(string text) => _log.WriteOwn(_host.Log, LogLevel.Warning, "Script " + text);

    private void Fail(int line, string reason)
    {
        Failure = new ScriptFailure(line, reason);
        Finish(ScriptStatus.Failed);
    }

    private void Finish(ScriptStatus status)
    {
        Status = status;
        _current?.Dispose();
        _current = null;
        _host.Log.RemoveSink(_log);
    }

    private sealed class StepFailedException(string message) : Exception(message);

    /// <summary>The log as the script sees it: every line since the runner started, except the runner's own warnings.</summary>
    private sealed class ScriptLogSink : ILogSink
    {
        private readonly List<string> _lines = [];
        [ThreadStatic]
        private static bool t_writingOwn;

        public void Write(in LogEntry entry)
        {
            if (t_writingOwn)
                return;
            lock (_lines)
                _lines.Add(entry.Text);
        }

        public void WriteOwn(Log log, LogLevel level, string text)
        {
            t_writingOwn = true;
            try
            {
                log.Write(level, text);
            }
            finally
            {
                t_writingOwn = false;
            }
        }

        public bool ContainsFragment(string fragment) => FirstContaining(fragment) is not null;

        public string? FirstContaining(string fragment)
        {
            lock (_lines)
                return _lines.Find(l => l.Contains(fragment, StringComparison.Ordinal));
        }
    }
}

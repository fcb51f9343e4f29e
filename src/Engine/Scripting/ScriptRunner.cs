using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;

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
    private readonly ScriptConditions _conditions;
    private readonly ScriptInput _input;
    private int _index;

    public ScriptRunner(GameHost host, Script script, ScriptRunnerOptions? options = null)
    {
        _host = host;
        _script = script;
        _options = options ?? new ScriptRunnerOptions();
        // Listening from construction, so lines written while the first scene loads count for log checks.
        _log = new ScriptLogSink();
        host.Log.AddSink(_log);
        _conditions = new ScriptConditions(host, _log);
        _input = new ScriptInput(host, _conditions, Warn);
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
            _conditions.LineEnded();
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
    internal enum Step
    {
        More,
        Last,
    }

    private IEnumerable<Step> Play(ScriptCommand command) => command switch
    {
        WaitCommand w => Wait(w.Seconds),
        WaitForCommand w => WaitFor(w),
        ExpectCommand e => Expect(e.Condition),
        ClickCommand c => _input.Click(c),
        ClickHereCommand => _input.ClickHere(),
        TypeCommand t => _input.Type(t),
        AimCommand a => _input.Aim(a),
        KeyCommand k => _input.PressKey(k),
        SteerCommand s => _input.Steer(s),
        MouseCommand m => _input.MoveMouse(m),
        DragCommand d => _input.Drag(d),
        ScreenshotCommand s => Screenshot(s),
        QuitCommand => [],
        _ => throw new StepFailedException($"no player for {command.GetType().Name}"),
    };

    private double Now => _host.Time.UnscaledTime;

    // Frame times are floats summed into a double; a hair of slack keeps "wait 1" at 60 frames of 1/60 s, not 61.
    internal const double TimeSlack = 1e-6;

    private IEnumerable<Step> Wait(double seconds)
    {
        double end = Now + seconds - TimeSlack;
        while (Now < end)
            yield return Step.More;
    }

    private IEnumerable<Step> WaitFor(WaitForCommand command)
    {
        double end = Now + command.TimeoutSeconds - TimeSlack;
        while (!_conditions.Holds(command.Condition, out string actual))
        {
            if (Now >= end)
                throw new StepFailedException(TimedOut(command.TimeoutSeconds, actual));
            yield return Step.More;
        }
    }

    internal static string TimedOut(double seconds, string actual) => $"timed out after {seconds:0.###} s of game time; {actual}";

    private IEnumerable<Step> Expect(Condition condition)
    {
        if (!_conditions.Holds(condition, out string actual))
            throw new StepFailedException(actual);
        return [];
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

    internal sealed class StepFailedException(string message) : Exception(message);

    /// <summary>
    /// The log as the script sees it: every line since the runner started, except the runner's own warnings. Each
    /// distinct line is kept once, in the order first written, so a long run that repeats itself does not grow it.
    /// </summary>
    internal sealed class ScriptLogSink : ILogSink
    {
        private readonly List<string> _lines = [];
        private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
        [ThreadStatic]
        private static bool t_writingOwn;

        public void Write(in LogEntry entry)
        {
            if (t_writingOwn)
                return;
            lock (_lines)
            {
                if (_seen.Add(entry.Text))
                    _lines.Add(entry.Text);
            }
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

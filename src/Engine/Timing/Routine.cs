using Huntlands.Engine.Core;
using Huntlands.Engine.Scenes;

namespace Huntlands.Engine.Timing;

/// <summary>What a resumable routine waits for before its next step; null means one frame.</summary>
public abstract class Wait
{
    internal abstract void Begin(GameTime time);

    internal abstract bool IsOver(GameTime time);

    /// <summary>Waits seconds of scaled game time.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Waits one frame.</summary>
    public static Wait? Frame => null;

    /// <summary>Waits until an asynchronous scene load is done.</summary>
    public static Wait ForLoad(SceneLoadOperation operation) => new ConditionWait(() => operation.IsDone);

    /// <summary>Waits until a condition holds, checked once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);

    /// <summary>Waits until another routine has finished.</summary>
    public static Wait For(Routine routine) => new ConditionWait(() => routine.IsFinished);

    private sealed class SecondsWait(float seconds) : Wait
    {
        private double _until;

        internal override void Begin(GameTime time) => _until = time.Time + seconds;

        internal override bool IsOver(GameTime time) => time.Time >= _until - 1e-9;
    }

    private sealed class ConditionWait(Func<bool> condition) : Wait
    {
        internal override void Begin(GameTime time) { }

        internal override bool IsOver(GameTime time) => condition();
    }
}

/// <summary>A step-by-step routine owned by a component, advanced once per frame.</summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait?> _steps;
    private Wait? _current;

    internal Routine(Component owner, IEnumerator<Wait?> steps)
    {
        Owner = owner;
        _steps = steps;
    }

    public Component Owner { get; }

    /// <summary>True when the routine ran to its end or was stopped.</summary>
    public bool IsFinished { get; private set; }

    public bool WasStopped { get; private set; }

    public void Stop()
    {
        if (IsFinished)
            return;
        IsFinished = true;
        WasStopped = true;
        Owner.ForgetRoutine(this);
    }

    /// <summary>Runs the routine's next step when its wait is over. Returns false once finished.</summary>
    internal bool Advance(GameTime time, bool firstStep)
    {
        if (IsFinished)
            return false;
        if (!firstStep && _current is not null && !_current.IsOver(time))
            return true;
        bool more;
        try
        {
            more = _steps.MoveNext();
        }
        catch (Exception ex)
        {
            Finish();
            Owner.Host.ReportHookException(ex, Owner, "routine");
            return false;
        }
        if (!more || IsFinished)
        {
            Finish();
            return false;
        }
        _current = _steps.Current;
        _current?.Begin(time);
        return true;
    }

    private void Finish()
    {
        if (IsFinished && !WasStopped)
            return;
        IsFinished = true;
        Owner.ForgetRoutine(this);
    }
}

/// <summary>Steps every running routine once per frame.</summary>
internal sealed class RoutineScheduler(GameTime time)
{
    private readonly List<Routine> _running = [];

    public int Count => _running.Count;

    public void Start(Routine routine)
    {
        if (routine.Advance(time, firstStep: true))
            _running.Add(routine);
    }

    public void Step()
    {
        // Routines started during this pass ran their first step already; they join from the next frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _running[i];
            if (!routine.IsFinished)
                routine.Advance(time, firstStep: false);
        }
        _running.RemoveAll(static r => r.IsFinished);
    }
}

/// <summary>Calls an action after a first delay and then at a fixed interval, in scaled time.</summary>
public sealed class RepeatingTimer
{
    private readonly Action _action;
    private double _nextAt;

    internal RepeatingTimer(Component owner, Action action, float firstDelay, float interval, double now)
    {
        Owner = owner;
        _nextAt = now + firstDelay;
        _action = action;
        FirstDelay = firstDelay;
        Interval = interval;
    }

    public Component Owner { get; }

    public float FirstDelay { get; }

    /// <summary>Seconds between calls; zero or less calls once.</summary>
    public float Interval { get; }

    public bool IsCancelled { get; private set; }

    public int Calls { get; private set; }

    public void Cancel()
    {
        if (IsCancelled)
            return;
        IsCancelled = true;
        Owner.ForgetTimer(this);
    }

    internal void Step(GameTime time)
    {
        if (IsCancelled)
            return;
        if (time.Time < _nextAt - 1e-9)
            return;
        Calls++;
        try
        {
            _action();
        }
        catch (Exception ex)
        {
            Owner.Host.ReportHookException(ex, Owner, "repeating timer");
        }
        if (Interval <= 0f)
        {
            Cancel();
            return;
        }
        _nextAt += Interval;
        // A long frame drops the calls it missed rather than firing them all at once.
        if (_nextAt <= time.Time)
            _nextAt = time.Time + Interval;
    }
}

internal sealed class TimerScheduler(GameTime time)
{
    private readonly List<RepeatingTimer> _timers = [];
    private readonly List<RepeatingTimer> _added = [];

    public void Add(RepeatingTimer timer) => _added.Add(timer);

    public void Step()
    {
        if (_added.Count > 0)
        {
            _timers.AddRange(_added);
            _added.Clear();
        }
        int count = _timers.Count;
        for (int i = 0; i < count; i++)
        {
            var timer = _timers[i];
            if (timer.Owner.IsDestroyed || !timer.Owner.SceneObject.ActiveInHierarchy)
                timer.Cancel();
            else
                timer.Step(time);
        }
        _timers.RemoveAll(static t => t.IsCancelled);
    }
}

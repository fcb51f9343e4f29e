using System.Diagnostics.CodeAnalysis;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Timing;

namespace Huntlands.Engine.Core;

/// <summary>Behaviour attached to a scene object; the engine calls its hooks at fixed moments of the frame.</summary>
/// <remarks>The attribute keeps every subclass's methods in trimmed and ahead-of-time builds, so the hook table can see
/// which hooks a subclass overrides.</remarks>
[DynamicallyAccessedMembers(ComponentHookTable.HookMembers)]
public abstract class Component
{
    private bool _enabled = true;
    private List<Routine>? _routines;
    private List<RepeatingTimer>? _timers;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => Guarded.Transform;

    /// <summary>The host whose services (time, input, random, log, scenes, store) this component uses.</summary>
    public GameHost Host => Guarded.Host;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool StartQueued { get; set; }

    internal bool IsEnabledCalled { get; set; }

    /// <summary>True once the component or its object has been destroyed (at the end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    internal ComponentHooks Hooks { get; set; }

    /// <summary>
    /// True while the component's frame hook is left to its owner, which steps it in its own loop (many of one kind
    /// in one pass): the frame loop skips it, and one set before the component starts never joins the per-frame list.
    /// Set back to false, the frame loop takes the hook over again from the next frame.
    /// </summary>
    public bool FrameByOwner
    {
        get => _frameByOwner;
        set
        {
            if (_frameByOwner == value)
                return;
            _frameByOwner = value;
            if (!value && IsStarted && !IsDestroyed)
                Host.World.FrameHandedBack(this);
        }
    }

    private bool _frameByOwner;

    internal bool InFrameList { get; set; }

    /// <summary>Whether the component takes part in frames; switching it raises the enabled and disabled hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            SceneObject?.Host.AssertMainThread();
            if (_enabled == value)
                return;
            _enabled = value;
            if (SceneObject is not null && SceneObject.ActiveInHierarchy && IsCreated && !IsDestroyed)
            {
                if (value)
                    Host.World.EnableComponent(this);
                else
                    Host.World.DisableComponent(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Runs once when the component is created (for templates and scenes, after the whole object tree exists).</summary>
    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    /// <summary>Runs once before the component's first frame.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Runs every frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Runs every frame after every component's frame hook and the routines.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Runs every fixed physics step.</summary>
    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Runs each physics step while a body of this object touches another, non-trigger collider.</summary>
    protected internal virtual void OnContactStay(Contact contact) { }

    /// <summary>The animator's inverse-kinematics pass on this object.</summary>
    protected internal virtual void OnIkPass(int layer) { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnDestroyed() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a resumable routine; it runs up to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> steps)
    {
        var routine = new Routine(this, steps);
        if (!IsActiveAndEnabled && !SceneObject.ActiveInHierarchy)
        {
            Host.Log.Warning($"Routine not started: '{SceneObject.Name}' is inactive.");
            routine.Stop();
            return routine;
        }
        (_routines ??= []).Add(routine);
        Host.World.Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (_routines is null)
            return;
        // Stopping a routine removes it from this list.
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            if (i < _routines.Count)
                _routines[i].Stop();
        }
        _routines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="firstDelay"/> seconds of scaled time, then every <paramref name="interval"/> seconds.</summary>
    public RepeatingTimer Repeat(Action action, float firstDelay, float interval)
    {
        var timer = new RepeatingTimer(this, action, firstDelay, interval, Host.Time.Time);
        (_timers ??= []).Add(timer);
        Host.World.Timers.Add(timer);
        return timer;
    }

    public void CancelAllTimers()
    {
        if (_timers is null)
            return;
        for (int i = _timers.Count - 1; i >= 0; i--)
        {
            if (i < _timers.Count)
                _timers[i].Cancel();
        }
        _timers.Clear();
    }

    // The object, checked for being used on the main thread.
    private SceneObject Guarded
    {
        get
        {
            var obj = SceneObject;
            obj.Host.AssertMainThread();
            return obj;
        }
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    internal void ForgetTimer(RepeatingTimer timer) => _timers?.Remove(timer);

    /// <summary>Asks for this component alone to be destroyed at the end of the frame.</summary>
    public void DestroySelf() => Host.World.DestroyComponent(this);

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}

/*
 * Drives components through their lifecycle with queues, lists and flags kept on each component.
 * An added or activated component is created and enabled at once, or held until the outermost
 * construction batch closes. Enabling queues it for RunStarts, which runs its start hook and
 * enters it in the per-frame lists its hook flags ask for. RunFrame, RunLateFrame and
 * RunPhysicsStep then walk those lists. Destroy and DestroyComponent only queue their target;
 * EndOfFrame tears it down and afterwards removes dead entries, so the lists do not shrink while
 * they are being walked.
 */
using Huntlands.Engine.Timing;

namespace Huntlands.Engine.Core;

/// <summary>Runs the component lifecycle: creation, enabling, starting, the per-frame lists and deferred destruction.</summary>
internal sealed class World
{
    private readonly GameHost _host;
    private readonly List<Component> _createQueue = [];
    private List<Component> _startQueue = [];
    /// <summary>
    /// Trades places with _startQueue in RunStarts and is empty between calls, so the two lists are
    /// reused rather than allocated anew.
    /// </summary>
    private List<Component> _startingNow = [];
    private readonly List<Component> _frame = [];
    private readonly List<Component> _lateFrame = [];
    private readonly List<Component> _physicsStep = [];
    private readonly List<Component> _pauseListeners = [];
    private readonly List<Component> _quitListeners = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    /// <summary>
    /// Number of open BeginConstruction calls; each needs its EndConstruction, or added components
    /// stay in _createQueue uncreated.
    /// </summary>
    private int _constructionDepth;
    private bool _needsCompaction;

    public World(GameHost host)
    {
        _host = host;
        Routines = new RoutineScheduler(host.Time);
        Timers = new TimerScheduler(host.Time);
    }

    public RoutineScheduler Routines { get; }

    public TimerScheduler Timers { get; }

    public int FrameListCount => _frame.Count;

    public void BeginConstruction() => _constructionDepth++;

    /// <summary>Closes a construction batch; the outermost one creates every component it collected, then enables them.</summary>
    public void EndConstruction()
    {
        // With two nested batches the inner close takes the depth from 2 to 1 and returns; the
        // outer one reaches 0 and does the work.
        if (--_constructionDepth > 0)
            return;
        // Components created by creation hooks join the same pass, in order.
        for (int i = 0; i < _createQueue.Count; i++)
        {
            // The loop reads Count each time because a creation hook may open and close a batch of
            // its own, which appends to this list and then clears it. Components on inactive
            // objects are passed over here and created by ActiveChanged once their object becomes
            // active.
            var c = _createQueue[i];
            if (!c.IsDestroyed && !c.IsCreated && c.SceneObject.ActiveInHierarchy)
                Create(c, enable: false);
        }
        for (int i = 0; i < _createQueue.Count; i++)
        {
            // Enabling is a second pass so that an enabled hook finds the batch's other active
            // components already created. The flags are tested again because a creation hook may
            // have destroyed, disabled or already enabled this one.
            var c = _createQueue[i];
            if (c.IsCreated && !c.IsDestroyed && c.IsActiveAndEnabled && !c.IsEnabledCalled)
                EnableComponent(c);
        }
        _createQueue.Clear();
    }

    public void ComponentAdded(Component c)
    {
        if (_constructionDepth > 0)
        {
            _createQueue.Add(c);
            return;
        }
        if (c.SceneObject.ActiveInHierarchy)
            Create(c, enable: true);
    }

    private void Create(Component c, bool enable)
    {
        // Set before the hook runs: if the hook activates or enables things and leads back here,
        // this component counts as created and is not created twice.
        c.IsCreated = true;
        if (c is UI.Canvas)
            _host.Ui.CanvasesReshaped();
        if ((c.Hooks & ComponentHooks.Pause) != 0)
            _pauseListeners.Add(c);
        if ((c.Hooks & ComponentHooks.Quit) != 0)
            _quitListeners.Add(c);
        Invoke(c, static x => x.OnCreated(), "created");
        if (enable && c.IsActiveAndEnabled && !c.IsEnabledCalled)
            EnableComponent(c);
    }

    public void EnableComponent(Component c)
    {
        // Told ahead of the guard below, so the UI hears of the switch even when no hook is due.
        if (c is UI.UiGraphic graphic)
            _host.Ui.GraphicSwitched(graphic);
        if (!c.IsCreated || c.IsDestroyed || c.IsEnabledCalled)
            return;
        // Set before the hook, so a component that disables itself inside OnEnabled still gets its
        // matching OnDisabled. It is queued for start all the same, and RunStarts passes over it
        // if it is still disabled then.
        c.IsEnabledCalled = true;
        Invoke(c, static x => x.OnEnabled(), "enabled");
        if (!c.IsStarted && !c.StartQueued && !c.IsDestroyed)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    public void DisableComponent(Component c)
    {
        if (c is UI.UiGraphic graphic)
            _host.Ui.GraphicSwitched(graphic);
        // OnDisabled runs only as the counterpart of an earlier OnEnabled. An entry left in the
        // start queue is not removed here; RunStarts filters it.
        if (!c.IsEnabledCalled)
            return;
        c.IsEnabledCalled = false;
        Invoke(c, static x => x.OnDisabled(), "disabled");
    }

    public void ActiveChanged(SceneObject obj, bool active)
    {
        var components = obj.Components;
        // A creation hook may add components to this object; those are handled by AddComponent.
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            if (active)
            {
                if (_constructionDepth > 0 && !c.IsCreated)
                {
                    // ComponentAdded may have queued it already in this batch, hence the search.
                    if (!_createQueue.Contains(c))
                        _createQueue.Add(c);
                    continue;
                }
                if (!c.IsCreated)
                    Create(c, enable: true);
                else if (c.Enabled)
                    EnableComponent(c);
            }
            else
            {
                // Deactivating the object also ends routines and timers; DisableComponent on its
                // own leaves them alone.
                DisableComponent(c);
                c.StopAllRoutines();
                c.CancelAllTimers();
            }
        }
    }

    /// <summary>Runs the start hook of every component that became active and enabled since the last frame.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0)
            return;
        (_startingNow, _startQueue) = (_startQueue, _startingNow);
        // The queues were swapped first, so a component enabled by a start hook lands in the other
        // list: this walk is not disturbed, and that component starts on the next call.
        foreach (var c in _startingNow)
        {
            // Cleared even when the component is skipped below, so that enabling it later can
            // queue it again.
            c.StartQueued = false;
            if (c.IsDestroyed || c.IsStarted || !c.IsActiveAndEnabled)
                continue;
            c.IsStarted = true;
            Invoke(c, static x => x.OnStart(), "start");
            // A component stepped by its owner stays out of the list until FrameHandedBack adds
            // it.
            if ((c.Hooks & ComponentHooks.Frame) != 0 && !c.FrameByOwner)
            {
                c.InFrameList = true;
                _frame.Add(c);
            }
            if ((c.Hooks & ComponentHooks.LateFrame) != 0)
                _lateFrame.Add(c);
            if ((c.Hooks & ComponentHooks.PhysicsStep) != 0)
                _physicsStep.Add(c);
        }
        _startingNow.Clear();
    }

    /// <summary>A started component whose owner stopped stepping it joins the per-frame list (once), at its end.</summary>
    public void FrameHandedBack(Component c)
    {
        // InFrameList stays set once the component is listed. If an owner takes the stepping over
        // again, the entry remains and RunList skips it while FrameByOwner holds.
        if ((c.Hooks & ComponentHooks.Frame) == 0 || c.InFrameList)
            return;
        c.InFrameList = true;
        _frame.Add(c);
    }

    public void RunFrame() => RunList(_frame, Phase.Frame);

    public void RunLateFrame() => RunList(_lateFrame, Phase.LateFrame);

    public void RunPhysicsStep() => RunList(_physicsStep, Phase.PhysicsStep);

    private enum Phase
    {
        Frame,
        LateFrame,
        PhysicsStep,
    }

    private void RunList(List<Component> list, Phase phase)
    {
        // Components that start during this pass are added at the next frame's start, so the count is stable.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            // The enabled hook has run and the disabled one not since: enabled, on an active object. Read off the
            // component alone, so a long list does not visit every object too.
            if (!c.IsEnabledCalled || c.IsDestroyed)
                continue;
            try
            {
                switch (phase)
                {
                    case Phase.Frame:
                        if (c.FrameByOwner)
                            continue;
                        c.OnFrame();
                        break;
                    case Phase.LateFrame:
                        c.OnLateFrame();
                        break;
                    default:
                        c.OnPhysicsStep();
                        break;
                }
            }
            catch (Exception ex)
            {
                _host.ReportHookException(ex, c, phase.ToString());
            }
        }
    }

    public void BroadcastPause(bool paused)
    {
        int count = _pauseListeners.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _pauseListeners[i];
            // Being disabled does not exclude a listener, only an inactive object does; the quit
            // broadcast below reaches inactive objects too.
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
                continue;
            try
            {
                c.OnApplicationPause(paused);
            }
            catch (Exception ex)
            {
                _host.ReportHookException(ex, c, "application pause");
            }
        }
    }

    public void BroadcastQuit()
    {
        int count = _quitListeners.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _quitListeners[i];
            if (!c.IsDestroyed)
                Invoke(c, static x => x.OnApplicationQuit(), "application quit");
        }
    }

    public void Destroy(SceneObject obj)
    {
        // The object stays live until EndOfFrame; the request flag keeps a second call from
        // queuing it twice.
        if (obj.IsDestroyed || obj.DestroyRequested)
            return;
        obj.DestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || c.DestroyRequested)
            return;
        c.DestroyRequested = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Carries out the destruction asked for during the frame, then drops dead entries from the lists.</summary>
    public void EndOfFrame()
    {
        // Destruction hooks may ask for more destruction; keep going until the queues are empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            // Count is read afresh, so requests made by hooks during the walk are handled in it. A
            // component queued while objects are being destroyed comes after this list was
            // cleared, and the outer loop goes round again for it.
            for (int i = 0; i < _componentDestroyQueue.Count; i++)
                DestroyComponentNow(_componentDestroyQueue[i]);
            _componentDestroyQueue.Clear();
            for (int i = 0; i < _destroyQueue.Count; i++)
                DestroyNow(_destroyQueue[i]);
            _destroyQueue.Clear();
        }
        if (_needsCompaction)
        {
            _needsCompaction = false;
            _frame.RemoveAll(static c => c.IsDestroyed);
            _lateFrame.RemoveAll(static c => c.IsDestroyed);
            _physicsStep.RemoveAll(static c => c.IsDestroyed);
            _pauseListeners.RemoveAll(static c => c.IsDestroyed);
            _quitListeners.RemoveAll(static c => c.IsDestroyed);
        }
    }

    /// <summary>Destroys objects at once (scene unloads).</summary>
    public void DestroyImmediately(IReadOnlyList<SceneObject> roots)
    {
        // DestroyNow removes each object from its scene's roots, which may be the very list passed
        // in, so a copy is walked.
        var copy = roots.ToArray();
        foreach (var obj in copy)
            DestroyNow(obj);
        _needsCompaction = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        FinishComponent(c);
        c.SceneObject.RemoveComponent(c);
        _needsCompaction = true;
    }

    private void FinishComponent(Component c)
    {
        // The order matters: disabled hook, then routines and timers, then the destroyed hook, and
        // only then IsDestroyed, since EnableComponent and the run lists ignore a component once
        // that is set. One that was never created gets no destroyed hook.
        DisableComponent(c);
        c.StopAllRoutines();
        c.CancelAllTimers();
        if (c.IsCreated)
            Invoke(c, static x => x.OnDestroyed(), "destroyed");
        c.IsDestroyed = true;
        if (c is UI.Canvas)
            _host.Ui.CanvasesReshaped();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!components[i].IsDestroyed)
                FinishComponent(components[i]);
        }
        var children = obj.Transform.Children;
        // Goes backwards because each child detaches itself from this list: with three children,
        // removing index 2 leaves 1 and 0 in place.
        for (int i = children.Count - 1; i >= 0; i--)
            DestroyNow(children[i].SceneObject);
        obj.Scene.RemoveRoot(obj);
        obj.Transform.DetachFromParentForDestroy();
        obj.IsDestroyed = true;
        _needsCompaction = true;
    }

    private void Invoke(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            // A throwing hook is reported rather than passed on, so the caller's remaining steps,
            // such as setting IsDestroyed, still follow once the report returns.
            _host.ReportHookException(ex, c, name);
        }
    }
}

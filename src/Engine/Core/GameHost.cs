using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Application;
using Huntlands.Engine.Audio;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Input;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Scenes;
using Huntlands.Engine.Storage;
using Huntlands.Engine.Terrain;
using Huntlands.Engine.Timing;
using Huntlands.Engine.UI;

namespace Huntlands.Engine.Core;

/// <summary>What a host is built from; every service has a default that suits tests.</summary>
public sealed class HostOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Defaults to a fresh in-memory store.</summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>Defaults to one that records URLs and opens nothing.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    public string PackageIdentifier { get; init; } = "com.huntlands.game";

    /// <summary>Device memory in megabytes; 0 reads the machine's.</summary>
    public int DeviceMemoryMb { get; init; }

    /// <summary>Rethrow exceptions raised inside component hooks instead of only logging them (tests want this).</summary>
    public bool RethrowHookExceptions { get; init; }

    public Log? Log { get; init; }
}

/// <summary>Thrown when a scene object or component is used from a thread that does not run the host's frames.</summary>
public sealed class WrongThreadException(string message) : InvalidOperationException(message);

/// <summary>
/// Something that takes the whole host while it is up, as a full-screen advert does on a phone: while a hold lasts
/// no game scene runs, and only the hold's own frame step and the UI under its root get anything.
/// </summary>
public interface IHostHold
{
    /// <summary>The only UI the pointer reaches while the hold lasts.</summary>
    Transform? InputRoot { get; }

    /// <summary>Runs once in each held frame, after input and the UI dispatch.</summary>
    void HeldFrame();
}

/// <summary>Owns the engine's services and steps frames: the one place a test or a window starts from.</summary>
public sealed class GameHost
{
    private readonly bool _rethrow;
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;
    private List<Action> _beforeNextFrame = [];
    private List<Action> _runningBeforeFrame = [];
    private IHostHold? _hold;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        _rethrow = options.RethrowHookExceptions;
        Log = options.Log ?? new Log();
        Time = new GameTime();
        Random = new GameRandom(options.Seed);
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Saving = new PreferenceSaver(Preferences, Log);
        App = new AppServices(Log, options.UrlOpener ?? new RecordingUrlOpener(), options.PackageIdentifier,
            options.DeviceMemoryMb > 0 ? options.DeviceMemoryMb : AppServices.ReadDeviceMemoryMb());
        Input = new InputState(Log);
        World = new World(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Physics = new PhysicsWorld(this);
        Terrains = new TerrainSystem();
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Rendering = new RenderWorld();
        Animation = new AnimationSystem();
        Services = new HostServices(this);
    }

    public Log Log { get; }

    public GameTime Time { get; }

    public GameRandom Random { get; }

    public IPreferenceStore Preferences { get; }

    /// <summary>Commits the store at the end of each frame that changed it, and says when saving fails.</summary>
    public PreferenceSaver Saving { get; }

    public AppServices App { get; }

    public InputState Input { get; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The enabled height-map terrains and the scene's active one.</summary>
    public TerrainSystem Terrains { get; }

    public UiSystem Ui { get; }

    public AudioSystem Audio { get; }

    public RenderWorld Rendering { get; }

    public AnimationSystem Animation { get; }

    /// <summary>What packages and the game keep for this host alone, one instance per type.</summary>
    public HostServices Services { get; }

    internal World World { get; }

    /// <summary>True while the application is paused (focus lost, minimised, a full-screen advert).</summary>
    public bool IsPaused { get; private set; }

    public bool IsShutDown { get; private set; }

    /// <summary>True while a hold (a full-screen advert) has the host: the game's scenes are frozen.</summary>
    public bool IsHeld => _hold is not null;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds; see docs/engine.md for the order.</summary>
    public void Frame(double unscaledDelta)
    {
        RunBeforeFrame();
        if (_hold is { } hold)
        {
            HeldFrame(hold, unscaledDelta);
            return;
        }
        Time.BeginFrame(unscaledDelta);
        Scenes.ProcessFrameBoundary();
        World.RunStarts();
        Input.BeginFrame();
        Ui.Dispatch();

        int steps = Time.TakePhysicsSteps();
        for (int i = 0; i < steps; i++)
        {
            Time.InPhysicsStep = true;
            World.RunPhysicsStep();
            Physics.Step(Time.FixedDeltaTime);
            Time.AdvanceFixed();
            Time.InPhysicsStep = false;
        }

        World.RunFrame();
        World.Routines.Step();
        World.Timers.Step();
        Animation.Step();
        World.RunLateFrame();
        RunLateSteps();
        Audio.Step();
        World.EndOfFrame();
        // Last, so everything the frame changed, destroy hooks included, lands in one durable write.
        Saving.EndOfFrame(Time.UnscaledTime);
    }

    private readonly List<Action> _lateSteps = [];

    /// <summary>
    /// Runs <paramref name="step"/> once a frame for as long as the host lives, after every late hook and before the
    /// audio step. For state kept per host that steps many components in one loop (components that leave it to
    /// their owner instead of hooking the frame); it runs while the host is not held, in the order steps were added.
    /// </summary>
    public void AddLateStep(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        AssertMainThread();
        _lateSteps.Add(step);
    }

    private void RunLateSteps()
    {
        for (int i = 0; i < _lateSteps.Count; i++)
        {
            try
            {
                _lateSteps[i]();
            }
            catch (Exception ex)
            {
                ReportException(ex, "Exception in a late step");
            }
        }
    }

    /// <summary>
    /// Freezes the game behind <paramref name="hold"/> from the next frame on: no scene boundary, starts, physics,
    /// frame hooks, routines, timers or animation run and game audio is held, until <see cref="Release"/>.
    /// </summary>
    public void Hold(IHostHold hold)
    {
        ArgumentNullException.ThrowIfNull(hold);
        AssertMainThread();
        if (_hold == hold)
            return;
        if (_hold is not null)
            throw new InvalidOperationException("The host is already held by another hold.");
        _hold = hold;
        Audio.Hold(true);
    }

    /// <summary>Ends <paramref name="hold"/>; the next frame carries on exactly where the game stopped.</summary>
    public void Release(IHostHold hold)
    {
        AssertMainThread();
        if (_hold is null || _hold != hold)
            return;
        _hold = null;
        Audio.Hold(false);
    }

    /// <summary>
    /// Runs <paramref name="wait"/> at the very start of the next frame, before anything of that frame; work handed to
    /// another thread during a frame joins the main thread here, so the frame that sees its results is fixed.
    /// </summary>
    public void WaitBeforeNextFrame(Action wait)
    {
        ArgumentNullException.ThrowIfNull(wait);
        AssertMainThread();
        _beforeNextFrame.Add(wait);
    }

    /// <summary>Throws <see cref="WrongThreadException"/> when called off the thread that made the host, in every build.</summary>
    /// <remarks>One integer comparison on the way through; the message is built only on the way out.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AssertMainThread()
    {
        if (Environment.CurrentManagedThreadId != _mainThreadId)
            ThrowWrongThread();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowWrongThread()
    {
        string message = $"A scene object or component was used from thread {Environment.CurrentManagedThreadId} "
            + $"({Thread.CurrentThread.Name ?? "unnamed"}), not the main thread {_mainThreadId}; queue the work to the main thread.";
        Log.Error(message);
        throw new WrongThreadException(message);
    }

    /// <summary>Logs an exception raised outside a component hook (say, by a callback on another thread); tests that rethrow hook exceptions see it thrown.</summary>
    public void ReportException(Exception ex, string where)
    {
        ArgumentNullException.ThrowIfNull(ex);
        Log.Error($"{where}: {ex.GetType().Name}: {ex.Message}");
        if (_rethrow)
            ExceptionDispatchInfo.Capture(ex).Throw();
    }

    /// <summary>Creates an empty object in the active scene, under <paramref name="parent"/> when given.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.SceneObject.Scene ?? Scenes.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");
        var obj = new SceneObject(this, name, scene);
        if (parent is null)
            scene.AddRoot(obj);
        else
            obj.Transform.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    /// <summary>Builds a copy of a template under a parent, keeping the template's local pose.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null) =>
        Instantiation.Run(this, template, parent, null, null);

    /// <summary>Builds a copy of a template at a world position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiation.Run(this, template, parent, position, rotation);

    /// <summary>Asks for an object and its children to be destroyed at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is not null)
            World.Destroy(obj);
    }

    public void Destroy(Component? component)
    {
        if (component is not null)
            World.DestroyComponent(component);
    }

    /// <summary>The first active object with this name in any loaded scene (survivors included).</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            var found = scene.Find(name, includeInactive);
            if (found is not null)
                return found;
        }
        return Scenes.Survivors.Find(name, includeInactive);
    }

    /// <summary>Every object with this name in hierarchy order, appended to <paramref name="results"/>.</summary>
    public void FindAll(string name, List<SceneObject> results, bool includeInactive = false)
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots)
                Collect(root, name, results, includeInactive);
        }
        foreach (var root in Scenes.Survivors.Roots)
            Collect(root, name, results, includeInactive);
    }

    /// <summary>The first active object carrying this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        SceneObject? found = null;
        Walk(obj =>
        {
            if (found is null && obj.ActiveInHierarchy && obj.Tag == tag)
                found = obj;
        });
        return found;
    }

    /// <summary>Every live component of type T on active objects, in hierarchy order.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots)
                root.GetComponentsInChildren(results, includeInactive);
        }
        foreach (var root in Scenes.Survivors.Roots)
            root.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Tells every component the application paused or resumed; repeated calls with the same state do nothing.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
            return;
        IsPaused = paused;
        World.BroadcastPause(paused);
    }

    /// <summary>Runs the quit hooks once and commits what is pending; the loop that owns the host stops afterwards.</summary>
    public void Shutdown()
    {
        if (IsShutDown)
            return;
        IsShutDown = true;
        World.BroadcastQuit();
        Saving.SaveNow();
    }

    private void RunBeforeFrame()
    {
        if (_beforeNextFrame.Count == 0)
            return;
        // Swapped first: a wait may hand new work off for the frame after this one.
        var waits = _beforeNextFrame;
        _beforeNextFrame = _runningBeforeFrame;
        _runningBeforeFrame = waits;
        try
        {
            for (int i = 0; i < waits.Count; i++)
                waits[i]();
        }
        finally
        {
            waits.Clear();
        }
    }

    /// <summary>A frame of the hold alone: unscaled time and its countdowns move, the game does not.</summary>
    private void HeldFrame(IHostHold hold, double unscaledDelta)
    {
        Time.BeginHeldFrame(unscaledDelta);
        Input.BeginFrame();
        Ui.Dispatch(hold.InputRoot);
        hold.HeldFrame();
        // What the hold itself asked to destroy (its own cover) goes now; the game asked for nothing.
        World.EndOfFrame();
    }

    internal void ReportHookException(Exception ex, Component component, string hook) =>
        ReportException(ex, $"Exception in {hook} of {component}");

    private void Walk(Action<SceneObject> visit)
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots)
                WalkFrom(root, visit);
        }
        foreach (var root in Scenes.Survivors.Roots)
            WalkFrom(root, visit);
    }

    private static void WalkFrom(SceneObject obj, Action<SceneObject> visit)
    {
        visit(obj);
        foreach (var child in obj.Transform.Children)
            WalkFrom(child.SceneObject, visit);
    }

    private static void Collect(SceneObject obj, string name, List<SceneObject> results, bool includeInactive)
    {
        if (!includeInactive && !obj.ActiveInHierarchy)
            return;
        if (obj.Name == name)
            results.Add(obj);
        foreach (var child in obj.Transform.Children)
            Collect(child.SceneObject, name, results, includeInactive);
    }
}

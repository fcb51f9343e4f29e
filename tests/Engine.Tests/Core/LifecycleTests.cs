/*
 * Pins down when the host calls component hooks: creation, enabling, start, the frame phases,
 * disabling and destruction. Most tests attach Recorder components that write to one shared
 * journal, run whole frames through the test runner, and compare the journal's order or counts. A
 * Recorder's callback lets a test act from inside a hook, for example to add a component, destroy
 * an object or throw. The later tests use smaller components to check overridden hooks, and hand a
 * frame hook to its owner and back.
 */
using Huntlands.Engine.Core;

namespace Huntlands.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>Writes every hook it receives into a shared journal.</summary>
    private class Recorder : Component
    {
        /// <summary>
        /// Each recorder starts with a list of its own; a test must assign one list to several
        /// recorders to see the order between them.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        public string Label { get; set; } = "";

        public Action<Recorder, string>? OnHook { get; set; }

        private void Note(string hook)
        {
            Journal.Add($"{Label}.{hook}");
            // Runs after the entry is written, so a hook whose callback throws is still in the
            // journal, and whatever the callback causes is listed after it.
            OnHook?.Invoke(this, hook);
        }

        protected internal override void OnCreated() => Note("created");

        protected internal override void OnEnabled() => Note("enabled");

        protected internal override void OnStart() => Note("start");

        protected internal override void OnFrame() => Note("frame");

        protected internal override void OnLateFrame() => Note("late");

        protected internal override void OnPhysicsStep() => Note("physics");

        protected internal override void OnDisabled() => Note("disabled");

        protected internal override void OnDestroyed() => Note("destroyed");
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_components_added_inside_hooks_start_next_frame()
    {
        var t = new TestHost();
        var journal = new List<string>();
        var obj = t.Create("A");
        var a = new Recorder { Label = "a", Journal = journal };
        a.OnHook = (self, hook) =>
        {
            // Adding from inside a frame hook: created and enabled at once, started on the next frame.
            if (hook == "frame" && self.Host.Time.FrameCount == 1)
                self.SceneObject.AddComponent(new Recorder { Label = "b", Journal = journal });
        };
        obj.AddComponent(a);

        // The expected journal has exactly one physics step in each frame, so it depends on this
        // step length.
        t.Host.Time.FixedDeltaTime = 1f / 60f;
        t.Runner.RunFrame();
        t.Runner.RunFrame();

        // In frame 1, b is created and enabled in the middle of a's frame hook but gets no late
        // hook, because it has not started. Frame 2 starts b before any physics, and from then on
        // each phase runs a, then b.
        Assert.Equal(
            [
                "a.created", "a.enabled",
                // frame 1
                "a.start", "a.physics", "a.frame", "b.created", "b.enabled", "a.late",
                // frame 2
                "b.start", "a.physics", "b.physics", "a.frame", "b.frame", "a.late", "b.late",
            ],
            journal);
    }

    [Fact]
    public void Template_creates_every_component_before_any_is_enabled_and_fields_are_set_first()
    {
        var t = new TestHost();
        var journal = new List<string>();
        var template = new Template("Wolf", root =>
        {
            // The label is set before the component is attached, so the created hook already sees
            // it; otherwise the journal would hold ".created".
            root.AddComponent(new Recorder { Label = "root", Journal = journal });
            var child = root.Host.CreateObject("Jaw", root.Transform);
            child.AddComponent(new Recorder { Label = "jaw", Journal = journal });
        });

        var copy = t.Host.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);

        // The whole tree is created before anything in it is enabled, so an enabled hook can rely
        // on components further down having been created.
        Assert.Equal(["root.created", "jaw.created", "root.enabled", "jaw.enabled"], journal);
        Assert.Equal("Wolf", copy.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_and_inactive_objects_get_no_calls()
    {
        var t = new TestHost();
        var journal = new List<string>();
        var killer = t.Create("Killer");
        var victim = t.Create("Victim");
        var child = t.Create("Child", victim.Transform);
        victim.AddComponent(new Recorder { Label = "v", Journal = journal });
        child.AddComponent(new Recorder { Label = "c", Journal = journal });
        var sleeper = t.Create("Sleeper");
        sleeper.AddComponent(new Recorder { Label = "s", Journal = journal });
        // The sleeper was active when its recorder was attached, so its early hooks are already in
        // the journal; clearing the journal after the first frame removes them.
        sleeper.SetActive(false);
        killer.AddComponent(new Recorder
        {
            Label = "k",
            Journal = journal,
            OnHook = (self, hook) =>
            {
                // Waits for the second frame, so that the victim has started and the journal has
                // been cleared before the destruction is asked for.
                if (hook == "frame" && self.Host.Time.FrameCount == 2)
                    self.Host.Destroy(self.Host.Find("Victim"));
            },
        });
        t.Runner.RunFrame();
        journal.Clear();

        t.Runner.RunFrame();

        // The victim still runs its hooks this frame, then is torn down with its child.
        int vFrame = journal.IndexOf("v.frame");
        int vDisabled = journal.IndexOf("v.disabled");
        // IndexOf gives -1 for a missing entry, so without the first check a frame hook that never
        // ran would pass as coming before the disabling.
        Assert.True(vFrame >= 0 && vDisabled > vFrame);
        Assert.Contains("c.destroyed", journal);
        Assert.True(victim.IsDestroyed && child.IsDestroyed);
        Assert.DoesNotContain(journal, e => e.StartsWith("s.", StringComparison.Ordinal));
        // Inactive objects are searched too, so null means the victim is gone and not merely
        // switched off.
        Assert.Null(t.Host.Find("Victim", includeInactive: true));

        journal.Clear();
        t.Runner.RunFrame();
        Assert.DoesNotContain(journal, e => e.StartsWith("v.", StringComparison.Ordinal));
    }

    [Fact]
    public void Deactivating_disables_and_reactivating_enables_without_a_second_start()
    {
        var t = new TestHost();
        var journal = new List<string>();
        var parent = t.Create("Parent");
        var child = t.Create("Child", parent.Transform);
        child.AddComponent(new Recorder { Label = "c", Journal = journal });
        t.Runner.RunFrame();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Only the parent was switched off: the child's own flag stays true, which is what lets it
        // come back with the parent.
        Assert.True(child.ActiveSelf);
        t.Runner.RunFrame();
        parent.SetActive(true);
        t.Runner.RunFrame();

        // Of the three frames run, the middle one was inactive, hence two frame hooks. The two
        // enabled hooks come from the first attachment and the reactivation.
        Assert.Equal(1, journal.Count(e => e == "c.start"));
        Assert.Equal(1, journal.Count(e => e == "c.disabled"));
        Assert.Equal(2, journal.Count(e => e == "c.enabled"));
        Assert.Equal(2, journal.Count(e => e == "c.frame"));
    }

    [Fact]
    public void Components_on_an_object_created_inactive_are_created_when_it_first_activates()
    {
        var t = new TestHost();
        var journal = new List<string>();
        var panel = t.Create("Panel");
        // Must come before the component is attached; on an active object the created and enabled
        // hooks would run at once.
        panel.SetActive(false);
        panel.AddComponent(new Recorder { Label = "p", Journal = journal });
        t.Runner.RunFrames(3);
        Assert.Empty(journal);

        panel.SetActive(true);
        t.Runner.RunFrame();
        // Physics steps are filtered out because this test does not set the step length, so their
        // number per frame is not its concern.
        Assert.Equal(["p.created", "p.enabled", "p.start", "p.frame", "p.late"], journal.Where(e => !e.EndsWith("physics", StringComparison.Ordinal)));
    }

    [Fact]
    public void Using_a_destroyed_object_logs_and_throws_naming_it()
    {
        var t = new TestHost();
        var obj = t.Create("Deer");
        t.Host.Destroy(obj);
        // Destroy only marks the object for the end of the frame, so a frame must pass before
        // using it counts as using a destroyed object.
        t.Runner.RunFrame();

        var ex = Assert.Throws<ObjectDestroyedException>(() => obj.GetComponent<Recorder>());
        Assert.Contains("'Deer'", ex.Message);
        Assert.True(t.Log.ContainsFragment("'Deer' has been destroyed"));
    }

    [Fact]
    public void Hook_exceptions_are_logged_and_the_frame_goes_on_when_not_rethrown()
    {
        // With rethrow on, the exception would leave RunFrame and end the test before the log
        // could be checked.
        var t = new TestHost(rethrow: false);
        var journal = new List<string>();
        t.Create("Bad").AddComponent(new Recorder
        {
            Label = "bad",
            Journal = journal,
            OnHook = (_, hook) =>
            {
                if (hook == "frame")
                    throw new InvalidOperationException("boom");
            },
        });
        // Added after the throwing component, so its frame hook shows that the loop went on past
        // the exception.
        t.Create("Good").AddComponent(new Recorder { Label = "good", Journal = journal });

        t.Runner.RunFrame();

        Assert.Contains("good.frame", journal);
        Assert.True(t.Log.ContainsFragment("boom"));
    }

    /// <summary>Overrides every hook the frame loop calls only where a component overrides it.</summary>
    private class EveryHook : Component
    {
        /// <summary>
        /// A set drops repeats: the test asks whether each hook was reached, not how often.
        /// </summary>
        public HashSet<string> Called { get; } = [];

        protected internal override void OnFrame() => Called.Add("frame");

        protected internal override void OnLateFrame() => Called.Add("late frame");

        protected internal override void OnPhysicsStep() => Called.Add("physics step");

        /// <summary>
        /// One hook serves both directions, so the flag is turned into two names and both calls can
        /// be told apart.
        /// </summary>
        protected internal override void OnApplicationPause(bool paused) => Called.Add(paused ? "pause" : "resume");

        protected internal override void OnApplicationQuit() => Called.Add("quit");
    }

    /// <summary>Inherits every override without declaring one itself.</summary>
    private sealed class InheritedHooks : EveryHook;

    /// <summary>Overrides one hook and calls the base one from it.</summary>
    private sealed class BaseCaller : Component
    {
        public int Frames { get; private set; }

        protected internal override void OnFrame()
        {
            // The count must still reach 3 after three frames, so calling the base hook must not
            // cost the component its later calls.
            base.OnFrame();
            Frames++;
        }
    }

    [Fact]
    public void Each_overridden_hook_is_called_whether_declared_or_inherited()
    {
        var t = new TestHost();
        var declared = t.Create("declared").AddComponent<EveryHook>();
        var inherited = t.Create("inherited").AddComponent<InheritedHooks>();
        var baseCaller = t.Create("baseCaller").AddComponent<BaseCaller>();

        t.Runner.RunFrames(3);
        t.Host.SetPaused(true);
        t.Host.SetPaused(false);
        // Shutdown comes last because it brings the quit hook, the only one of the six that
        // neither frames nor pausing reach.
        t.Host.Shutdown();

        string[] all = ["frame", "late frame", "physics step", "pause", "resume", "quit"];
        // Both sides are sorted because a HashSet promises no order.
        Assert.Equal(all.Order(), declared.Called.Order());
        Assert.Equal(all.Order(), inherited.Called.Order());
        Assert.Equal(3, baseCaller.Frames);
    }
    [Fact]
    public void A_frame_hook_left_to_its_owner_is_skipped_until_handed_back_and_late_steps_follow_the_late_hooks()
    {
        // The second late step throws on purpose, so exceptions have to be logged instead of
        // leaving RunFrame.
        var t = new TestHost(rethrow: false);
        var journal = new List<string>();
        var obj = t.Create("A");
        var owned = obj.AddComponent(new Recorder { Label = "owned", Journal = journal, FrameByOwner = true });
        var free = obj.AddComponent(new Recorder { Label = "free", Journal = journal });
        t.Host.AddLateStep(() => journal.Add("step"));
        t.Host.AddLateStep(() => throw new InvalidOperationException("a broken step"));
        // Registered after the throwing step, to show that one failure does not stop the steps
        // behind it.
        t.Host.AddLateStep(() => journal.Add("step 2"));

        t.Runner.RunFrame();
        Assert.DoesNotContain("owned.frame", journal);
        // The six skipped entries are created and enabled for each of the two components, then
        // their two starts. What remains is the frame itself, without physics.
        Assert.Equal(["free.frame", "owned.late", "free.late", "step", "step 2"], journal.Where(e => !e.EndsWith("physics", StringComparison.Ordinal)).Skip(6));
        Assert.True(t.Log.ContainsFragment("a broken step"));

        // Handed back, the frame loop runs it from the next frame on, once a frame; taken again, never.
        owned.FrameByOwner = false;
        owned.FrameByOwner = true;
        // Switching back and forth must not register the hook twice: two frames have to give two
        // calls, not four.
        owned.FrameByOwner = false;
        journal.Clear();
        t.Runner.RunFrames(2);
        Assert.Equal(2, journal.Count(e => e == "owned.frame"));
        owned.FrameByOwner = true;
        journal.Clear();
        t.Runner.RunFrame();
        Assert.DoesNotContain("owned.frame", journal);
        Assert.Contains("free.frame", journal);
    }
}

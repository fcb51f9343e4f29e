/*
 * Checks when routines, repeating timers and physics steps run as game time advances. The Owner
 * component supplies the routines and records when they ran, while the tests drive frames through
 * TestHost's runner. Scaled time decides when things are due and unscaled time measures how long
 * that took, so tests that change the time scale must keep the two apart.
 */
using Huntlands.Engine.Core;
using Huntlands.Engine.Timing;

namespace Huntlands.Engine.Tests.Timing;

public sealed class RoutineAndTimerTests
{
    private sealed class Owner : Component
    {
        public double? FinishedAt { get; private set; }

        public List<int> Steps { get; } = [];

        public IEnumerator<Wait?> WaitThenMark(float seconds)
        {
            yield return Wait.Seconds(seconds);
            // Recorded in unscaled time, so the test can see how far a scaled wait stretches: 3
            // seconds at a scale of 0.001 last 3000.
            FinishedAt = Host.Time.UnscaledTime;
        }

        public IEnumerator<Wait?> CountFrames(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Steps.Add(Host.Time.FrameCount);
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(1f, 3.0)]
    [InlineData(0.001f, 3000.0)]
    public void A_wait_counts_scaled_time(float timeScale, double expectedUnscaled)
    {
        var t = new TestHost();
        var owner = t.Create("Owner").AddComponent<Owner>();
        t.Host.Time.TimeScale = timeScale;
        double started = t.Host.Time.UnscaledTime;
        owner.StartRoutine(owner.WaitThenMark(3f));

        // The limit leaves 1% and one second to spare, so a wait that is slightly late fails the
        // tighter range check below instead of timing out here.
        t.Runner.RunUntil(() => owner.FinishedAt is not null, expectedUnscaled * 1.01 + 1, "the 3-second wait to end");

        Assert.InRange(owner.FinishedAt!.Value - started, expectedUnscaled - 1.0 / 60, expectedUnscaled + 1.0 / 60);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_once_per_frame()
    {
        var t = new TestHost();
        var owner = t.Create("Owner").AddComponent<Owner>();
        t.Runner.RunFrame();
        owner.StartRoutine(owner.CountFrames(3));
        // One frame has run, so the count is 1. The entry is there before another frame runs,
        // because starting a routine carries it to its first yield.
        Assert.Equal([1], owner.Steps);
        // The first two frames add 2 and 3; the third resumes the routine after its last yield and
        // lets it end.
        t.Runner.RunFrames(3);
        Assert.Equal([1, 2, 3], owner.Steps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Routines_and_timers_stop_when_their_object_is_deactivated_or_destroyed(bool destroy)
    {
        var t = new TestHost();
        var obj = t.Create("Owner");
        var owner = obj.AddComponent<Owner>();
        int calls = 0;
        var routine = owner.StartRoutine(owner.WaitThenMark(1f));
        // Due at 0.5 and again at 1.0, so 0.6 seconds allow exactly one call. The second call and
        // the end of the routine's wait both fall in the 2 seconds after the stop, where they
        // would show.
        var timer = owner.Repeat(() => calls++, 0.5f, 0.5f);
        t.Runner.RunSeconds(0.6);
        Assert.Equal(1, calls);

        if (destroy)
            t.Host.Destroy(obj);
        else
            obj.SetActive(false);
        t.Runner.RunSeconds(2);

        Assert.True(routine.IsFinished && routine.WasStopped);
        Assert.Null(owner.FinishedAt);
        Assert.True(timer.IsCancelled);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Repeating_timer_calls_after_the_first_delay_then_every_interval_in_scaled_time()
    {
        var t = new TestHost();
        var owner = t.Create("Owner").AddComponent<Owner>();
        var times = new List<double>();
        owner.Repeat(() => times.Add(t.Host.Time.Time), 1f, 0.5f);

        // Calls are due at 1, 1.5 and 2 seconds; the extra hundredth makes sure that the last one
        // is reached.
        t.Runner.RunSeconds(2.01);

        Assert.Equal(3, times.Count);
        // A call happens on a frame, so it may come up to one frame after it is due, but not
        // before.
        for (int i = 0; i < times.Count; i++)
            Assert.InRange(times[i], 1 + 0.5 * i - 1e-6, 1 + 0.5 * i + 1.0 / 60 + 1e-6);
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_carry_leftovers_and_cap_catch_up()
    {
        var t = new TestHost();
        var time = t.Host.Time;
        t.Runner.RunSeconds(1.0);
        // The lower bound allows the last 0.02 step to be still pending when rounding leaves the
        // total just short of it.
        Assert.InRange(time.FixedTime, 0.98, 1.0001);

        // A stalled frame is clamped and then capped at the catch-up limit.
        double before = time.FixedTime;
        t.Host.Frame(10.0);
        Assert.Equal(before + time.MaxPhysicsStepsPerFrame * time.FixedDeltaTime, time.FixedTime, 6);

        time.TimeScale = 0.001f;
        before = time.FixedTime;
        // 100 s at a thousandth is 0.1 s of game time: five steps, whatever was left over.
        t.Runner.RunSeconds(100);
        // A leftover smaller than one step cannot add a sixth: with 0.015 carried over, 0.115 /
        // 0.02 is 5.75, which still gives five whole steps.
        Assert.Equal(before + 5 * 0.02, time.FixedTime, 5);
    }
}

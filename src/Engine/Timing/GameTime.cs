namespace Huntlands.Engine.Timing;

/// <summary>Frame time, scaled and unscaled, the time scale and the fixed physics step.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Seconds of scaled time in the current frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : ScaledFrameDelta;

    /// <summary>Seconds of scaled time this frame, whatever phase is running.</summary>
    public float ScaledFrameDelta { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the host started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds simulated by physics steps so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Multiplies the flow of scaled time; 0.001 stretches every wait a thousandfold.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds per physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps one frame may catch up, so a stall cannot snowball.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Longest unscaled frame the clock accepts; longer frames are clamped.</summary>
    public float MaxFrameDelta { get; set; } = 0.25f;

    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Scaled time not yet consumed by physics steps.</summary>
    public double PhysicsAccumulator { get; private set; }

    internal void BeginFrame(double unscaledDelta)
    {
        unscaledDelta = Clamp(unscaledDelta);
        FrameCount++;
        UnscaledDeltaTime = (float)unscaledDelta;
        UnscaledTime += unscaledDelta;
        double scaled = unscaledDelta * _timeScale;
        ScaledFrameDelta = (float)scaled;
        Time += scaled;
        PhysicsAccumulator += scaled;
    }

    /// <summary>
    /// A frame in which the game is held (a full-screen advert): only unscaled time moves. The frame count, scaled
    /// time and the physics accumulator stay where they are, so the game resumes exactly where it stopped.
    /// </summary>
    internal void BeginHeldFrame(double unscaledDelta)
    {
        unscaledDelta = Clamp(unscaledDelta);
        UnscaledDeltaTime = (float)unscaledDelta;
        UnscaledTime += unscaledDelta;
        ScaledFrameDelta = 0f;
    }

    private double Clamp(double unscaledDelta)
    {
        if (double.IsNaN(unscaledDelta) || unscaledDelta < 0)
            return 0;
        return unscaledDelta > MaxFrameDelta ? MaxFrameDelta : unscaledDelta;
    }

    /// <summary>How many physics steps this frame runs; drops what exceeds the catch-up cap.</summary>
    internal int TakePhysicsSteps()
    {
        // The step is a float and the accumulator a double: allow a hair of rounding so a
        // frame exactly one step long runs exactly one step.
        double step = FixedDeltaTime;
        double slack = step * 1e-5;
        int steps = 0;
        while (PhysicsAccumulator + slack >= step && steps < MaxPhysicsStepsPerFrame)
        {
            PhysicsAccumulator = Math.Max(0, PhysicsAccumulator - step);
            steps++;
        }
        if (PhysicsAccumulator + slack >= step)
            PhysicsAccumulator %= step;
        return steps;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}

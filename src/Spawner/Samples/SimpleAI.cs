using System.Numerics;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;
using Huntlands.Engine.Navigation;
using Huntlands.Engine.Timing;

namespace Huntlands.Spawner.Samples;

/// <summary>
/// A minimal behaviour for a spawned creature: walks its navigation agent to a random point near where it first
/// appeared every <see cref="WanderCheck"/> seconds and drives the animator's "Idle" and "Move" flags.
/// </summary>
public sealed class SimpleAI : Component
{
    public const string IdleParameter = "Idle";
    public const string MoveParameter = "Move";

    /// <summary>Seconds between new wander targets; drawn from 8 to 15 before the first frame.</summary>
    public int WanderCheck = 10;

    /// <summary>Width of the square around the start from which targets are drawn, before a 2-unit margin on each side.</summary>
    public int wanderRange = 40;

    /// <summary>The agent's stopping distance, and how near the end of its path counts as arrived for the flags.</summary>
    public float StoppingDistance = 2f;

    public bool UseAnimations = true;

    public NavAgent? Agent;

    /// <summary>Where the creature stood before its first frame: the centre of every wander target.</summary>
    public Vector3 startPosition;

    /// <summary>The last target drawn.</summary>
    public Vector3 destination;

    public Animator? m_Animator;

    // Wider than the range by this much on each side.
    private const float Margin = 2f;
    private const float FirstCall = 1f;
    private const float AnimationInterval = 0.5f;

    private RepeatingTimer? _wanderTimer;
    private RepeatingTimer? _animationTimer;
    private bool _started;

    protected override void OnStart()
    {
        WanderCheck = Host.Random.Range(8, 16);
        StartTimers();
        m_Animator = GetComponent<Animator>();
        Agent = GetComponent<NavAgent>();
        startPosition = Transform.Position;
        _started = true;
        if (Agent is not null)
        {
            Agent.Acceleration = 50f;
            Agent.AngularSpeed = 1000f;
            Agent.StoppingDistance = StoppingDistance;
        }
        if (m_Animator is null)
            UseAnimations = false;
    }

    protected override void OnEnabled()
    {
        // Going back to the pool switches the object off, which ends its timers; a wanderer handed out again
        // carries on round its old start point.
        if (_started && (_wanderTimer is not { IsCancelled: false } || _animationTimer is not { IsCancelled: false }))
            StartTimers();
    }

    /// <summary>Draws a new target around the start and sends the agent there, unless its path has gone invalid.</summary>
    public void Wander()
    {
        float h = wanderRange * 0.5f;
        float dx = Host.Random.Range(-h - Margin, h + Margin);
        float dz = Host.Random.Range(-h - Margin, h + Margin);
        destination = new Vector3(startPosition.X + dx, startPosition.Y, startPosition.Z + dz);
        if (Agent is null)
            return;
        if (Agent.PathStatus != NavPathStatus.Invalid)
            Agent.SetDestination(destination);
    }

    /// <summary>"Idle" once the agent is within the stopping distance of its path's end, "Move" while it is farther or still moving.</summary>
    public void UpdateAnimations()
    {
        if (!UseAnimations || !SceneObject.ActiveInHierarchy || Agent is null || m_Animator is null)
            return;
        float remaining = Agent.RemainingDistance;
        if (remaining <= StoppingDistance)
        {
            m_Animator.SetBool(IdleParameter, true);
            m_Animator.SetBool(MoveParameter, false);
        }
        else if (remaining > StoppingDistance || Agent.Velocity != Vector3.Zero)
        {
            // The velocity only decides when the distance is not a number.
            m_Animator.SetBool(MoveParameter, true);
            m_Animator.SetBool(IdleParameter, false);
        }
    }

    private void StartTimers()
    {
        _wanderTimer?.Cancel();
        _animationTimer?.Cancel();
        _wanderTimer = Repeat(Wander, FirstCall, WanderCheck);
        _animationTimer = Repeat(UpdateAnimations, FirstCall, AnimationInterval);
    }
}

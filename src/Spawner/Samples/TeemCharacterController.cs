using System.Numerics;
using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Physics;

namespace Huntlands.Spawner.Samples;

/// <summary>
/// A keyboard first-person test player on a physics body: walks, runs with Left Shift, jumps, pulls itself down with
/// its own gravity and plays footsteps. It moves and jumps only while standing on ground.
/// </summary>
public sealed class TeemCharacterController : Component
{
    public float walkSpeed = 6f;

    /// <summary>Target speed while Left Shift is held.</summary>
    public float runSpeed = 12f;

    /// <summary>Downward acceleration the controller applies itself every physics step.</summary>
    public float gravity = 30f;

    /// <summary>Largest change of each horizontal velocity component in one physics step.</summary>
    public float maxVelocityChange = 10f;

    public bool canJump = true;

    /// <summary>How high a jump rises.</summary>
    public float jumpHeight = 2f;

    /// <summary>When true only untagged ground counts as something to stand on.</summary>
    public bool onlyJumpOnUntagged = true;

    public AudioClip? footStepSound;

    public float runFootStepSeconds;

    public float walkFootStepSeconds;

    /// <summary>Time gathered since the last footstep.</summary>
    public float footStepTimer;

    public AudioSource? audioSource;

    /// <summary>Set by ground contact, cleared at the end of each physics step.</summary>
    public bool grounded;

    public Rigidbody? rb;

    /// <summary>Body velocity read in the last movement step.</summary>
    public Vector3 velocity;

    /// <summary>Velocity change applied in the last movement step.</summary>
    public Vector3 velocityChange;

    protected override void OnCreated()
    {
        audioSource = GetComponent<AudioSource>();
        rb = GetComponent<Rigidbody>();
        if (rb is null)
            return;
        rb.FreezeRotation = true;
        // The controller pulls the body down itself, so a jump's height follows its own gravity.
        rb.UseGravity = false;
    }

    /// <summary>The take-off speed that reaches <see cref="jumpHeight"/> under <see cref="gravity"/>.</summary>
    public float CalculateJumpVerticalwalkSpeed() => MathF.Sqrt(2f * jumpHeight * gravity);

    protected override void OnPhysicsStep()
    {
        if (rb is null)
            return;
        var input = Host.Input;
        // Keys typed into a text entry (the spawn-ID console) are words, not steps.
        bool typing = Host.Ui.FocusedEntry is not null;
        if (grounded && typing)
        {
            Move(0f);
        }
        else if (grounded)
        {
            float dt = Host.Time.DeltaTime;
            if (input.GetKey(Key.LeftShift))
            {
                Move(runSpeed);
                if (input.GetKey(Key.W))
                    footStepTimer += dt;
                if (footStepTimer >= runFootStepSeconds && audioSource is not null)
                    FootStep();
            }
            else
            {
                Move(walkSpeed);
                if (input.GetKey(Key.W) || input.GetKey(Key.A) || input.GetKey(Key.S) || input.GetKey(Key.D))
                {
                    footStepTimer += dt;
                    if (footStepTimer >= walkFootStepSeconds && audioSource is not null)
                        FootStep();
                }
            }
            if (canJump && input.GetButton("Jump"))
                rb.Velocity = new Vector3(velocity.X, CalculateJumpVerticalwalkSpeed(), velocity.Z);
        }
        rb.AddForce(new Vector3(0f, -gravity * rb.Mass, 0f), ForceMode.Force);
        grounded = false;
    }

    protected override void OnContactStay(Contact contact)
    {
        if (!onlyJumpOnUntagged || contact.Other.SceneObject.Tag == SceneObject.Untagged)
            grounded = true;
    }

    private void Move(float speed)
    {
        var input = Host.Input;
        var target = Transform.TransformDirection(new Vector3(input.GetAxis("Horizontal"), 0f, input.GetAxis("Vertical"))) * speed;
        velocity = rb!.Velocity;
        var change = target - velocity;
        change.X = Math.Clamp(change.X, -maxVelocityChange, maxVelocityChange);
        change.Z = Math.Clamp(change.Z, -maxVelocityChange, maxVelocityChange);
        change.Y = 0f;
        velocityChange = change;
        rb.AddForce(change, ForceMode.VelocityChange);
    }

    private void FootStep()
    {
        audioSource!.Pitch = Host.Random.Range(0.9f, 1.1f);
        audioSource.PlayOneShot(footStepSound);
        footStepTimer = 0f;
    }
}

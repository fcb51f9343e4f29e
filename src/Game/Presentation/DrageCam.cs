using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;

namespace Huntlands.Game.Presentation;

/// <summary>
/// The menu's orbit camera around the character preview: it turns by itself a fixed step every frame, and while
/// dragging is enabled the player steers it with the mouse instead. The pitch stays within its limits.
/// </summary>
public sealed class DrageCam : Component
{
    // Drag input is scaled per frame, as the automatic turn is; neither follows the frame time.
    private const float DragFactor = 0.02f;

    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;

    /// <summary>Automatic turn per frame, in degrees of yaw.</summary>
    public float rotatespeed = 5f;

    private float x;
    private float y;
    private bool AutoRotate = true;

    /// <summary>The last orbit camera created.</summary>
    public static DrageCam? instence { get => t_published; private set => t_published = value; }

    // Published per thread: a host runs its frames on the thread that made it, so hosts side by side never see each other's.
    [ThreadStatic]
    private static DrageCam? t_published;

    /// <summary>Whether the player may drag the camera round.</summary>
    public bool canDrag;

    /// <summary>Current yaw in degrees.</summary>
    internal float Yaw => x;

    /// <summary>Current pitch in degrees.</summary>
    internal float Pitch => y;

    internal bool IsAutoRotating => AutoRotate;

    protected override void OnCreated() => instence = this;

    protected override void OnStart()
    {
        var angles = Transform.EulerAngles;
        x = angles.Y;
        // Euler angles read back in 0..360, so a camera tilted slightly upwards reads about 350; taken as it stands
        // that clamps to the highest pitch and flips the view to look steeply down.
        y = angles.X > 180f ? angles.X - 360f : angles.X;
        if (GetComponent<Rigidbody>() is { } body)
            body.FreezeRotation = true;
    }

    protected override void OnLateFrame()
    {
        if (target is not null && !target.SceneObject.IsDestroyed)
        {
            if (!AutoRotate && canDrag)
            {
                var input = Host.Input;
                x += input.GetAxis("Mouse X") * xSpeed * DragFactor;
                y -= input.GetAxis("Mouse Y") * ySpeed * DragFactor;
            }
            y = ClampAngle(y, yMinLimit, yMaxLimit);
            var rotation = Euler.FromDegrees(y, x, 0f);
            Transform.Rotation = rotation;
            Transform.Position = target.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        }
        if (!canDrag || AutoRotate)
            x += rotatespeed;
    }

    protected override void OnDestroyed()
    {
        if (instence == this)
            instence = null;
    }

    /// <summary>Back to a fresh process: no camera published.</summary>
    internal static void ResetStatics() => instence = null;

    /// <summary>Dragging on stops the automatic turn; dragging off resumes it from where the camera is.</summary>
    public void SetCanDrag(bool state)
    {
        canDrag = state;
        AutoRotate = !state;
    }

    private static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
            angle += 360f;
        if (angle > 360f)
            angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}

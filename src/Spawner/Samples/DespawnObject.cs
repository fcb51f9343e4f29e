using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;

namespace Huntlands.Spawner.Samples;

/// <summary>
/// Put on a camera: clicking while looking at a spawned creature (tag "AI") within reach despawns it through the
/// spawner, so the population counts stay right.
/// </summary>
public sealed class DespawnObject : Component
{
    public const string CreatureTag = "AI";

    /// <summary>How far ahead of the camera a creature can be clicked away.</summary>
    public const float Reach = 15f;

    private static readonly Vector3 ViewCentre = new(0.5f, 0.5f, 0f);

    public Camera? cam;

    protected override void OnStart() => cam = GetComponent<Camera>();

    protected override void OnFrame()
    {
        // The click is the rare part, so the ray is only cast for it.
        if (cam is null || cam.IsDestroyed || !Host.Input.GetMouseButtonDown(MouseButton.Left))
            return;
        // A click on a button or an entry belongs to the UI, not to whatever is behind the crosshair.
        if (Host.Ui.IsPointerOverUi || Host.Ui.FocusedEntry is not null)
            return;
        var ray = cam.ViewportPointToRay(ViewCentre);
        if (Host.Physics.Raycast(ray, out var hit, Reach, PhysicsWorld.DefaultRaycastLayers) && hit.Collider.SceneObject.Tag == CreatureTag)
            RemoveObject(hit.Collider.SceneObject);
    }

    /// <summary>Hands <paramref name="G"/> to the spawner for removal; the spawner warns about objects it did not make.</summary>
    public void RemoveObject(SceneObject G) => TeemSystem.Instance?.RemoveObject(G);
}

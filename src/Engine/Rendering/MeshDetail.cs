namespace Huntlands.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>Height in pixels of the view that detail distances are set for.</summary>
    /// <remarks>
    /// A far mesh takes over where its lost detail shrinks to a pixel or so, and that depends on the view as much as
    /// on the distance: the distances of a chain hold for a picture this many pixels high under
    /// <see cref="DetailFieldOfView"/>, and a camera that shows a metre larger or smaller scales them by
    /// <see cref="DetailScale"/>.
    /// </remarks>
    public const float DetailViewHeight = 720f;

    /// <summary>Vertical field of view, in degrees, that detail distances are set for.</summary>
    public const float DetailFieldOfView = 55f;

    /// <summary>How many pixels of the reference view a thing <paramref name="size"/> across covers at <paramref name="distance"/>.</summary>
    public static float DetailPixels(float size, float distance) =>
        size * DetailViewHeight / (2f * MathF.Tan(DetailFieldOfView * 0.5f * (MathF.PI / 180f)) * MathF.Max(distance, 1e-3f));

    /// <summary>
    /// How many times larger a thing shows in a view <paramref name="viewHeight"/> pixels high under
    /// <paramref name="fieldOfView"/> degrees than in the reference view: divide a distance by it before asking
    /// <see cref="ForDistance"/>, so each level takes over at the same size on screen.
    /// </summary>
    public static float DetailScale(float fieldOfView, float viewHeight)
    {
        float tan = MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179f) * 0.5f * (MathF.PI / 180f));
        float reference = MathF.Tan(DetailFieldOfView * 0.5f * (MathF.PI / 180f));
        return MathF.Max(viewHeight, 1f) / DetailViewHeight * reference / tan;
    }

    /// <summary>A cheaper mesh drawn in this one's place from <see cref="FarDistance"/> on; null when there is none.</summary>
    /// <remarks>Every renderer of this mesh takes it at that distance; the far mesh may have a farther one of its own.</remarks>
    public Mesh? Far { get; private set; }

    /// <summary>Distance from the camera at which <see cref="Far"/> takes over; infinity while there is none.</summary>
    public float FarDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>Beyond this distance from the camera the mesh is not drawn at all: a part too small to see out there.</summary>
    public float DrawDistance { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Has <paramref name="far"/> drawn in this mesh's place from <paramref name="distance"/> on; returns this mesh.
    /// </summary>
    /// <exception cref="ArgumentException">The far mesh is this one or leads back to it, or the distance is negative or not a number.</exception>
    public Mesh WithFar(Mesh far, float distance)
    {
        ArgumentNullException.ThrowIfNull(far);
        if (!(distance >= 0f))
            throw new ArgumentException($"A far mesh takes over at a distance of 0 or more, not {distance}.", nameof(distance));
        for (var m = far; m is not null; m = m.Far)
        {
            if (ReferenceEquals(m, this))
                throw new ArgumentException($"'{far.Name}' leads back to '{Name}': far meshes cannot form a loop.", nameof(far));
        }
        Far = far;
        FarDistance = distance;
        return this;
    }

    /// <summary>The mesh to draw at <paramref name="distance"/> from the camera: this one or a far one, or null when none is drawn there.</summary>
    public Mesh? ForDistance(float distance)
    {
        var mesh = this;
        while (mesh.Far is { } far && distance >= mesh.FarDistance)
            mesh = far;
        return distance >= mesh.DrawDistance ? null : mesh;
    }

    /// <summary>This mesh and its far meshes, nearest first.</summary>
    public int DetailLevels
    {
        get
        {
            int levels = 1;
            for (var m = Far; m is not null; m = m.Far)
                levels++;
            return levels;
        }
    }
}

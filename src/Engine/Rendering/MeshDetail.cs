namespace Huntlands.Engine.Rendering;

public sealed partial class Mesh
{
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

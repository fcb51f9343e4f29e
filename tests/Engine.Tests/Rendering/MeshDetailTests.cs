/*
 * Checks which mesh of a chain is drawn at a given distance, how the view scales those distances,
 * which chains are refused and where fog becomes complete. The tests work on Mesh and
 * RenderSettings values alone and need no host or window. A chain is linked from the far end back
 * to the near mesh, each link holding the distance at which the next mesh takes over, and a mesh's
 * DrawDistance ends its own drawing.
 */
using Huntlands.Engine.Rendering;

namespace Huntlands.Engine.Tests.Rendering;

/// <summary>Far meshes by distance, and the fog's full distance that bounds what is drawn at all.</summary>
public sealed class MeshDetailTests
{
    [Theory]
    [InlineData(0f, "near")]
    [InlineData(59.9f, "near")]
    [InlineData(60f, "middle")]
    [InlineData(149f, "middle")]
    [InlineData(150f, "far")]
    [InlineData(299f, "far")]
    [InlineData(300f, null)]
    public void Each_distance_takes_the_level_its_chain_names_and_none_beyond_the_last_draw_distance(float distance, string? expected)
    {
        // The chain is near, then middle from 60, then far from 150, then nothing from 300. A
        // limit belongs to the next level, so 59.9 is still near while 60 is middle.
        var far = Mesh.Box(1f, "far");
        far.DrawDistance = 300f;
        var middle = Mesh.Box(1f, "middle").WithFar(far, 150f);
        var near = Mesh.Box(1f, "near").WithFar(middle, 60f);

        Assert.Equal(expected, near.ForDistance(distance)?.Name);
        Assert.Equal(3, near.DetailLevels);
    }

    [Theory]
    // The view the distances are set for, then half its pixels, then a lens that shows things twice as large.
    [InlineData(Mesh.DetailFieldOfView, Mesh.DetailViewHeight, 1f)]
    [InlineData(Mesh.DetailFieldOfView, Mesh.DetailViewHeight / 2f, 0.5f)]
    [InlineData(29.1789f, Mesh.DetailViewHeight, 2f)]
    [InlineData(90f, 1080f, 0.7808f)]
    public void A_view_that_shows_things_larger_moves_every_level_as_much_farther(float fieldOfView, float height, float scale)
    {
        // The scale grows with the view's height and shrinks with the tangent of half its angle:
        // half the pixels give 0.5, and half the tangent gives 2.
        Assert.Equal(scale, Mesh.DetailScale(fieldOfView, height), 3);
        // What one metre 10 m off covers in that view, scaled back, is what the reference view shows of it.
        float shown = height / (2f * 10f * MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f));
        // At 90 degrees and 1080 pixels the tangent is 1, so one metre at 10 m covers 1080 / 20 =
        // 54 pixels; divided by 0.7808 that is about 69 in the reference view.
        Assert.Equal(Mesh.DetailPixels(1f, 10f), shown / Mesh.DetailScale(fieldOfView, height), 3);
    }

    [Fact]
    public void A_mesh_without_far_meshes_is_drawn_at_every_distance_short_of_its_own_draw_distance()
    {
        var mesh = Mesh.Box();
        Assert.Same(mesh, mesh.ForDistance(1e6f));
        Assert.Equal(1, mesh.DetailLevels);
        // The limit itself is already out of range, so a distance of exactly 40 draws nothing.
        mesh.DrawDistance = 40f;
        Assert.Null(mesh.ForDistance(40f));
    }

    [Fact]
    public void Far_meshes_refuse_loops_and_distances_that_are_negative_or_not_numbers()
    {
        var a = Mesh.Box(1f, "a");
        var b = Mesh.Box(1f, "b");
        a.WithFar(b, 10f);

        // With a already leading to b, linking b back to a would close a loop, and a walk along
        // the chain could then go on without end.
        Assert.Throws<ArgumentException>(() => b.WithFar(a, 20f));
        Assert.Throws<ArgumentException>(() => a.WithFar(a, 20f));
        Assert.Throws<ArgumentException>(() => b.WithFar(Mesh.Box(), -1f));
        // NaN fails every ordered comparison, so a plain test for less than zero would let it
        // through.
        Assert.Throws<ArgumentException>(() => b.WithFar(Mesh.Box(), float.NaN));
        // A refused far mesh leaves the chain as it was.
        Assert.Same(b, a.Far);
        Assert.Null(b.Far);
    }

    [Fact]
    public void Full_fog_lies_at_the_linear_end_or_where_exponential_fog_leaves_under_one_colour_step_and_nowhere_without_fog()
    {
        var settings = new RenderSettings { FogEnabled = true, FogMode = FogMode.Linear, FogStart = 140f, FogEnd = 470f };
        Assert.Equal(470f, settings.FullFogDistance);
        Assert.Equal(1f, settings.FogAmount(settings.FullFogDistance));

        settings.FogMode = FogMode.Exponential;
        settings.FogDensity = 0.02f;
        Assert.True(1f - settings.FogAmount(settings.FullFogDistance) <= 1f / 510f);
        // Bounds the distance from the other side: at nine tenths of it the fog must still leave
        // more than the limit, so a needlessly long distance fails too.
        Assert.True(1f - settings.FogAmount(settings.FullFogDistance * 0.9f) > 1f / 510f);

        settings.FogDensity = 0f;
        // Fog of zero density never builds up, so there is no distance at which it hides
        // everything.
        Assert.Equal(float.PositiveInfinity, settings.FullFogDistance);
        settings.FogEnabled = false;
        Assert.Equal(float.PositiveInfinity, settings.FullFogDistance);
    }
}

/*
 * Checks the floating damage numbers: where they appear, how they fade, which colour they take and
 * how the pool is reused. WithCamera supplies a world with a main camera, a test calls Show on the
 * host's CombatText, and Shown collects the number labels that are currently visible. Numbers age
 * as the runner advances, so a check made straight after Show sees them fresh.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Packages.Tests;

public class CombatTextTests
{
    private static (PackageWorld World, Camera Camera) WithCamera()
    {
        var world = new PackageWorld();
        var obj = world.Create("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        // With its default rotation the camera looks along +Z from z -10, so the hits at z 0 and 5
        // are in view and one at z -20 is behind it.
        obj.Transform.Position = new Vector3(0f, 1f, -10f);
        return (world, obj.AddComponent<Camera>());
    }

    private static List<Label> Shown(PackageWorld world)
    {
        var found = new List<Label>();
        world.Host.FindComponents(found);
        // Each number also draws a dark shadow copy; count the numbers themselves.
        found.RemoveAll(l => !l.IsActiveAndEnabled || l.SceneObject.Name != "Combat Number");
        return found;
    }

    [Fact]
    public void A_number_appears_where_the_camera_sees_the_hit_then_rises_fades_and_goes()
    {
        var (world, camera) = WithCamera();
        var text = CombatText.Get(world.Host);
        Assert.Same(text, CombatText.Get(world.Host));
        var hit = new Vector3(2f, 1.5f, 0f);
        text.Show(8, hit, false, false, false);

        var label = Assert.Single(Shown(world));
        Assert.Equal("8", label.Text);
        // Holds the number and its shadow from now on, so the check at the end can prove that
        // these same labels were switched off.
        var drawn = new List<Label>();
        text.SceneObject.GetComponentsInChildren(drawn);
        Assert.Equal(2, drawn.Count(l => l.IsActiveAndEnabled && l.Text == "8"));
        var start = world.Host.Ui.GetScreenRect(label).Center;
        var expected = camera.WorldToScreenPoint(hit);
        Assert.Equal(expected.X, start.X, 1);
        Assert.Equal(expected.Y, start.Y, 1);

        world.Runner.RunSeconds(text.Lifetime * 0.75);
        var later = world.Host.Ui.GetScreenRect(label).Center;
        // Screen Y grows downwards, so a smaller value means that the number has risen.
        Assert.True(later.Y < start.Y - 5f, $"{start} -> {later}");
        Assert.InRange(label.Color.A, 1, 254);

        // This brings the total to 1.25 lifetimes, past the end of the number.
        world.Runner.RunSeconds(text.Lifetime * 0.5);
        Assert.Empty(Shown(world));
        Assert.DoesNotContain(drawn, l => l.IsActiveAndEnabled);
        Assert.Equal(0, text.ActiveCount);
    }

    [Theory]
    [InlineData(true, false, false, 255, 210, 40)]
    [InlineData(false, true, false, 90, 230, 90)]
    [InlineData(false, false, true, 235, 50, 40)]
    [InlineData(false, false, false, 255, 255, 255)]
    public void The_flags_choose_the_colour(bool critical, bool healing, bool playerHurt, byte r, byte g, byte b)
    {
        var (world, _) = WithCamera();
        CombatText.Get(world.Host).Show(12, Vector3.Zero, critical, healing, playerHurt);
        var label = Assert.Single(Shown(world));
        // No frame runs between Show and this check, so fading has not yet touched the colour.
        Assert.Equal(new Color32(r, g, b), label.Color);
        Assert.Equal(healing ? "+12" : "12", label.Text);
    }

    [Fact]
    public void A_full_pool_reuses_its_oldest_number_and_points_behind_the_camera_are_not_drawn()
    {
        var (world, _) = WithCamera();
        var text = CombatText.Get(world.Host);
        // Shows 0 up to PoolSize + 3, four more than fit, so 0 to 3 are the ones replaced. The
        // frame after each call gives the numbers different ages, and the lifetime must outlast
        // the loop or the pool would not be full at the end.
        for (int i = 0; i < CombatText.PoolSize + 4; i++)
        {
            text.Show(i, new Vector3(0f, 1f, 5f), false, false, false);
            world.Runner.RunFrame();
        }
        Assert.Equal(CombatText.PoolSize, text.ActiveCount);
        var texts = Shown(world).Select(l => l.Text).ToHashSet();
        Assert.DoesNotContain("0", texts);
        Assert.Contains((CombatText.PoolSize + 3).ToString(), texts);

        // Waits for the pooled numbers to expire, otherwise they would still be found below.
        world.Runner.RunSeconds(2);
        text.Show(5, new Vector3(0f, 1f, -20f), false, false, false);
        Assert.Empty(Shown(world));
    }

    [Fact]
    public void A_second_combat_text_in_the_scene_passes_its_numbers_to_the_first()
    {
        var (world, _) = WithCamera();
        var first = world.Create("First").AddComponent<CombatText>();
        var second = world.Create("Second").AddComponent<CombatText>();
        Assert.Same(first, CombatText.Current(world.Host));
        Assert.True(world.Log.ContainsFragment("second CombatText"));
        // The call goes to the second instance, but the label turns up under the first, so callers
        // holding either one end up sharing a single pool.
        second.Show(3, Vector3.Zero, false, false, false);
        var label = Assert.Single(Shown(world));
        Assert.True(label.Transform.IsChildOf(first.Transform));
    }
}

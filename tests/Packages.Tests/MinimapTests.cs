/*
 * Runs the minimap headless for a few frames and checks what it drew: counts, screen rectangles of
 * the dots, and pixels of the terrain picture and the view. Most tests build a Scene, which lays a
 * flat terrain, puts a player at the origin and adds a map that finds its target through a
 * callback. They then place markers, run frames so the map can react, and read the result back
 * through the host by object name. Tests that need their own terrain or canvas stage a
 * PackageWorld directly and set the map's Target by hand. World changes reach the map only when
 * frames run, so each check follows a RunFrames call.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;
using Huntlands.Engine.UI;
using Huntlands.Packages.Minimap;
using Map = Huntlands.Packages.Minimap.Minimap;

namespace Huntlands.Packages.Tests;

public class MinimapTests
{
    /// <summary>
    /// Holds one world, its player and its map. The map's callbacks read Player and Finished when
    /// they are called, so a test can destroy the player or set Finished after construction and the
    /// next frame sees it.
    /// </summary>
    private sealed class Scene
    {
        public readonly PackageWorld World = new();
        public readonly SceneObject Player;
        public readonly Map Map;
        public bool Finished;

        public Scene(Action<Map>? tune = null)
        {
            World.Terrain(size: 256f);
            Player = World.Create("Player");
            var mapObject = World.Create("Minimap");
            Map = mapObject.AddComponent<Map>();
            // Once the player is destroyed the lookup answers null, so the map is not handed a
            // dead transform.
            Map.FindTarget = () => Player.IsDestroyed ? null : Player.Transform;
            Map.SkipUpdate = () => Finished;
            // Settings are applied before the first two frames, so the map starts with them.
            tune?.Invoke(Map);
            World.Runner.RunFrames(2);
        }

        /// <summary>
        /// The name is given to the object before the marker component is added, which lets a
        /// creation rule decide by name.
        /// </summary>
        public MinimapMarker Marker(Vector3 position, string name = "Creature")
        {
            var obj = World.Create(name);
            obj.Transform.Position = position;
            return obj.AddComponent<MinimapMarker>();
        }

        /// <summary>The window rectangles of the marker dots being drawn.</summary>
        public List<RectF> DrawnMarkers()
        {
            var found = new List<SceneObject>();
            World.Host.FindAll("Minimap Marker", found);
            var rects = new List<RectF>();
            foreach (var obj in found)
            {
                var image = obj.GetComponent<Image>()!;
                // A dot object can exist without being drawn, so disabled or inactive images are
                // left out; otherwise the list could not be compared with VisibleMarkerCount.
                if (image.IsActiveAndEnabled)
                    rects.Add(World.Host.Ui.GetScreenRect(image));
            }
            return rects;
        }
    }

    [Fact]
    public void The_marker_count_follows_the_marker_components_in_view()
    {
        // Four markers give a count of 2: those at (10, 0) and (-20, 15) are in view, the third
        // has its image switched off, and the fourth lies 30 units past the view radius.
        var s = new Scene();
        var near = s.Marker(new Vector3(10f, 0f, 0f));
        s.Marker(new Vector3(-20f, 0f, 15f));
        var hidden = s.Marker(new Vector3(0f, 0f, -10f));
        hidden.ImageEnabled = false;
        s.Marker(new Vector3(s.Map.ViewRadius + 30f, 0f, 0f));
        s.World.Runner.RunFrames(1);
        Assert.Equal(2, s.Map.VisibleMarkerCount);
        Assert.Equal(2, s.DrawnMarkers().Count);

        s.World.Host.Destroy(near.SceneObject);
        s.World.Runner.RunFrames(2);
        Assert.Equal(1, s.Map.VisibleMarkerCount);
        Assert.Single(s.DrawnMarkers());

        // The player walking away leaves the last marker behind the edge.
        s.Player.Transform.Position = new Vector3(0f, 0f, -100f);
        // The marker left over is at z = 15 and the player is now at z = -100, so they are 115
        // units apart.
        s.World.Runner.RunFrames(1);
        Assert.Equal(0, s.Map.VisibleMarkerCount);
        Assert.Empty(s.DrawnMarkers());
    }

    [Fact]
    public void With_far_markers_pinned_a_marker_beyond_the_reach_sits_on_the_rim_in_its_direction()
    {
        var s = new Scene(map => map.PinFarMarkers = true);
        s.Marker(new Vector3(s.Map.ViewRadius * 4f, 0f, s.Map.ViewRadius * 2f));
        s.World.Runner.RunFrames(1);
        var view = s.World.Host.Ui.GetScreenRect(s.World.Host.Find("Minimap View")!.GetComponent<Image>()!);

        var dot = Assert.Single(s.DrawnMarkers());
        // Twice as far east as north: on the right-hand rim, half way up from the centre, and whole inside the map.
        Assert.Equal(view.Right - dot.Width / 2f, dot.Center.X, 1);
        // The rim is a square one, reached along the longer axis. With a view 200 wide and a dot
        // 10 wide, the dot's centre goes 95 right (100 - 5) and half of that, 47.5, up. Up is a
        // subtraction because screen Y grows downwards.
        Assert.Equal(view.Center.Y - (view.Width / 2f - dot.Width / 2f) / 2f, dot.Center.Y, 1);
    }

    [Fact]
    public void Ground_below_the_water_level_is_painted_as_water()
    {
        // The height function takes world x and z in metres. With water at 4, the basin floor at 2
        // is 2 m under and the surrounding ground at 6 is 2 m above, so both outcomes appear in
        // one picture.
        var world = new PackageWorld();
        // A basin 4 m deep in the middle of flat ground 6 m up.
        world.Terrain(size: 200f, height: (x, z) => x * x + z * z < 30f * 30f ? 2f : 6f);
        var player = world.Create("Player");
        var map = world.Create("Minimap").AddComponent<Map>();
        map.Target = player.Transform;
        map.WaterLevel = 4f;
        world.Runner.RunFrames(2);

        var picture = map.TerrainPicture!;
        var middle = picture.Pixels[(picture.Height / 2) * picture.Width + picture.Width / 2];
        // Pixels are stored row by row, so the index is row * width + column. On a 200 m terrain
        // centred on the origin, a tenth of the width is x = -80, well outside the basin's radius
        // of 30.
        var edge = picture.Pixels[(picture.Height / 2) * picture.Width + picture.Width / 10];
        Assert.True(middle.B > middle.R + 60 && middle.B > middle.G, $"the basin is {middle}");
        Assert.True(edge.G > edge.B, $"the dry ground is {edge}");
    }

    [Fact]
    public void The_map_sits_in_its_corner_centred_on_the_target_with_north_up()
    {
        var s = new Scene();
        // The target stands away from the origin so that a map centred on the world instead of the
        // target would put the dot in the wrong place.
        s.Player.Transform.Position = new Vector3(30f, 0f, 40f);
        s.Marker(new Vector3(30f + s.Map.ViewRadius / 2f, 0f, 40f + s.Map.ViewRadius / 2f));
        s.World.Runner.RunFrames(1);
        var frame = s.World.Host.Ui.GetScreenRect(s.World.Host.Find("Minimap Frame")!.GetComponent<Image>()!);
        var view = s.World.Host.Ui.GetScreenRect(s.World.Host.Find("Minimap View")!.GetComponent<Image>()!);
        // Top-right corner of the 1280 x 720 window, inside the margin.
        Assert.Equal(1280f - s.Map.Margin, frame.Right, 2);
        // Screen Y starts at the top, so the frame's Y is its distance from the window's top edge.
        Assert.Equal(s.Map.Margin, frame.Y, 2);
        var dot = Assert.Single(s.DrawnMarkers());
        // Half the radius east and north: a quarter of the way from the centre to the right and the top edges.
        Assert.Equal(view.Center.X + view.Width / 4f, dot.Center.X, 1);
        Assert.Equal(view.Center.Y - view.Height / 4f, dot.Center.Y, 1);
    }

    [Fact]
    public void Placed_by_the_scene_it_fills_its_own_rectangle()
    {
        var world = new PackageWorld();
        world.Terrain();
        var canvas = world.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = world.Create("Minimap", canvas.Transform);
        // Y runs downwards here, so the anchor (0, 1) is the bottom-left corner. The offset -40
        // lifts the bottom edge to 720 - 40 = 680, and a height of 300 puts the top at 380, the Y
        // expected below.
        obj.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(300f, 300f));
        var map = obj.AddComponent<Map>();
        var player = world.Create("Player");
        map.Target = player.Transform;
        var marker = world.Create("Creature");
        marker.Transform.Position = new Vector3(map.ViewRadius / 2f, 0f, 0f);
        marker.AddComponent<MinimapMarker>();
        world.Runner.RunFrames(2);

        var frame = world.Host.Ui.GetScreenRect(world.Host.Find("Minimap Frame")!.GetComponent<Image>()!);
        Assert.Equal(new RectF(40f, 720f - 40f - 300f, 300f, 300f), frame);
        // The map already sits under a canvas, so it must not add one to its own object.
        Assert.Null(obj.GetComponent<Canvas>());
        var view = world.Host.Ui.GetScreenRect(world.Host.Find("Minimap View")!.GetComponent<Image>()!);
        var found = new List<SceneObject>();
        world.Host.FindAll("Minimap Marker", found);
        // Single also fails when a second dot object exists, even one that is not drawn.
        var dot = world.Host.Ui.GetScreenRect(found.Single().GetComponent<Image>()!);
        Assert.Equal(view.Center.X + view.Width / 4f, dot.Center.X, 1);
        Assert.Equal(view.Center.Y, dot.Center.Y, 1);
    }

    [Fact]
    public void It_skips_its_update_while_the_predicate_says_so()
    {
        var s = new Scene();
        s.Marker(new Vector3(5f, 0f, 5f));
        s.World.Runner.RunFrames(1);
        Assert.Equal(1, s.Map.VisibleMarkerCount);
        int updates = s.Map.UpdateCount;
        var before = s.DrawnMarkers();

        // Both a new marker and a moved player are waiting while updates are skipped, so an update
        // that slipped through would change the count or the rectangles.
        s.Finished = true;
        s.Marker(new Vector3(-5f, 0f, 5f));
        s.Player.Transform.Position = new Vector3(3f, 0f, 0f);
        s.World.Runner.RunFrames(5);
        Assert.Equal(updates, s.Map.UpdateCount);
        Assert.Equal(1, s.Map.VisibleMarkerCount);
        Assert.Equal(before, s.DrawnMarkers());

        s.Finished = false;
        s.World.Runner.RunFrames(1);
        Assert.Equal(2, s.Map.VisibleMarkerCount);
        // The player moved 3 east, so the offsets are now (2, 5) and (-8, 5) against (5, 5)
        // before. Whichever dot comes first in the list, its rectangle differs from the old one.
        Assert.NotEqual(before[0], s.DrawnMarkers()[0]);
    }

    [Fact]
    public void The_creation_rule_decides_each_marker_once_when_it_is_made()
    {
        var s = new Scene();
        var sprite = new Sprite("Wolf Marker", null, new RectF(0, 0, 1, 1));
        // The rule is registered before the markers are made, because it acts at their creation.
        // It turns a marker off by object name and gives a sprite only to those left on.
        MinimapMarker.SetCreationRule(s.World.Host, m =>
        {
            m.ImageEnabled = m.SceneObject.Name == "Wolf";
            if (m.ImageEnabled)
                m.Sprite = sprite;
        });
        var wolf = s.Marker(new Vector3(4f, 0f, 0f), "Wolf");
        var bear = s.Marker(new Vector3(-4f, 0f, 0f), "Bear");
        s.World.Runner.RunFrames(1);
        Assert.True(wolf.ImageEnabled);
        Assert.False(bear.ImageEnabled);
        Assert.Same(sprite, wolf.Sprite);
        Assert.Equal(1, s.Map.VisibleMarkerCount);

        // A marker of another host is not touched by this host's rule.
        var other = new Scene();
        // The second scene has its own host without a rule, so a marker named Bear, which the
        // first host would switch off, stays on.
        Assert.True(other.Marker(Vector3.Zero, "Bear").ImageEnabled);
    }

    [Fact]
    public void The_map_follows_a_new_target_when_the_old_one_is_gone()
    {
        var s = new Scene();
        s.Marker(new Vector3(100f, 0f, 0f));
        s.World.Runner.RunFrames(1);
        Assert.Equal(0, s.Map.VisibleMarkerCount);

        var second = s.World.Create("Second Player");
        second.Transform.Position = new Vector3(95f, 0f, 0f);
        // The callback is replaced before the player is destroyed, so the lookup that follows the
        // loss finds the second player. That one stands 5 units from the marker at x = 100, which
        // brings it into view.
        s.Map.FindTarget = () => second.Transform;
        s.World.Host.Destroy(s.Player);
        s.World.Runner.RunFrames(2);
        Assert.Same(second.Transform, s.Map.Target);
        Assert.Equal(1, s.Map.VisibleMarkerCount);
    }

    [Fact]
    public void The_terrain_is_drawn_from_its_splat_colours_and_the_view_shows_the_part_around_the_target()
    {
        var world = new PackageWorld();
        var terrain = world.Terrain(size: 200f);
        var data = terrain.Data!;
        data.SetLayers(
            new TerrainLayer { Name = "Grass", DiffuseTexture = Texture.Solid("green", new Color32(40, 200, 40)) },
            new TerrainLayer { Name = "Rock", DiffuseTexture = Texture.Solid("grey", new Color32(150, 150, 150)) });
        // Rock on the eastern half.
        var weights = new float[data.AlphamapWidth, data.AlphamapHeight, 2];
        for (int x = 0; x < data.AlphamapWidth; x++)
        {
            for (int z = 0; z < data.AlphamapHeight; z++)
            {
                bool rock = x >= data.AlphamapWidth / 2;
                weights[x, z, 0] = rock ? 0f : 1f;
                weights[x, z, 1] = rock ? 1f : 0f;
            }
        }
        data.SetAlphamaps(0, 0, weights);
        var player = world.Create("Player");
        player.Transform.Position = new Vector3(-60f, 0f, 0f);
        var map = world.Create("Minimap").AddComponent<Map>();
        map.Target = player.Transform;
        // A radius of 20 around x = -60 keeps the view between -80 and -40, entirely on grass.
        map.ViewRadius = 20f;
        world.Runner.RunFrames(2);

        var picture = map.TerrainPicture!;
        var west = picture.Pixels[(picture.Height / 2) * picture.Width + picture.Width / 4];
        var east = picture.Pixels[(picture.Height / 2) * picture.Width + picture.Width * 3 / 4];
        // The limits are looser than the source colours: grass has G - R = 160 where 80 is asked,
        // and rock has equal channels where a difference below 10 is allowed.
        Assert.True(west.G > west.R + 80, $"west {west}");
        Assert.True(MathF.Abs(east.G - east.R) < 10, $"east {east}");

        var view = (world.Host.Find("Minimap View")!.GetComponent<Image>()!.Sprite!).Texture!;
        var middle = view.Pixels[(view.Height / 2) * view.Width + view.Width / 2];
        Assert.Equal(west, middle);

        // Walking across to the rock repaints the view.
        player.Transform.Position = new Vector3(60f, 0f, 0f);
        // The version is read after the move but before the frame, so a rise can come only from
        // that frame. The same texture object is then read again, which requires the view to be
        // repainted in place.
        int version = view.Version;
        world.Runner.RunFrames(1);
        Assert.True(view.Version > version);
        Assert.Equal(east, view.Pixels[(view.Height / 2) * view.Width + view.Width / 2]);
    }
}

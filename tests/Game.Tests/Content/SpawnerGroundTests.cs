/*
 * Checks the spawner's development grounds, in node mode and in mesh mode, by loading one into a
 * fresh SpawnerGround and stepping its headless runner. The tests cover what is spawned and where
 * it is parented, placement on the canyon mesh, the biome records, the spawn-ID console's hold on
 * keyboard and mouse, and the canyon's shape. SpawnerGround's constructor loads the scene without
 * stepping the runner, so a test can still move the player or subscribe to spawn events before it
 * runs frames. Each test disposes its own ground, so changes made to one do not reach another.
 */
using System.Numerics;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Navigation;
using Huntlands.Engine.Physics;
using Huntlands.Game.Content;
using Huntlands.Game.Dev;
using Huntlands.Spawner;
using Huntlands.Spawner.Samples;
using static Huntlands.Spawner.TeemObject;

namespace Huntlands.Game.Tests.Content;

/// <summary>The spawner's development ground, as the launcher opens it with --scene 10 or 11.</summary>
public sealed class SpawnerGroundTests
{
    [Theory]
    [InlineData(SpawnerGroundScene.BuildIndex, TeemSystem.TerrainTypeEnum.KestoTerrain, TeemSystem.SpawnTypeEnum.Node)]
    [InlineData(SpawnerGroundScene.MeshModeBuildIndex, TeemSystem.TerrainTypeEnum.MeshTerrain, TeemSystem.SpawnTypeEnum.Stardard)]
    public void The_ground_fills_with_life_round_the_first_person_player(int scene, TeemSystem.TerrainTypeEnum terrain, TeemSystem.SpawnTypeEnum spawnType)
    {
        using var ground = new SpawnerGround(scene);
        ground.Runner.RunSeconds(20);
        var teem = ground.Teem;

        Assert.Equal((terrain, spawnType), (teem.TerrainType, teem.SpawnType));
        Assert.Equal((TeemSystem.UseSpawnIDsEnum.Yes, SpawnerGroundLife.ConsoleKey), (teem.UseSpawnIDs, teem.TeemSpawnIDKey));
        Assert.NotEqual(Engine.Input.Key.Escape, teem.TeemSpawnIDKey);
        Assert.Same(ground.Host.Find("Player")!.Transform, teem.m_PlayerObject);
        var spawned = teem.m_SpawnedObjects;
        // The count may pass m_MaxObjectsToSpawn by up to 4 and still be accepted; fewer than 5
        // after 20 s counts as a ground that did not fill.
        Assert.InRange(spawned.Count, 5, teem.m_MaxObjectsToSpawn + 4);
        // The spawner keeps its count apart from its list, so the two have to be compared to show
        // that they stay in step.
        Assert.Equal(spawned.Count, teem.m_CurrentSpawnedObjects);
        Assert.Contains(spawned, o => o.CompareTag(SpawnerGroundLife.AiTag));
        foreach (var obj in spawned.Where(o => o.CompareTag(SpawnerGroundLife.AiTag)))
        {
            Assert.NotNull(obj.GetComponent<SimpleAI>());
            Assert.NotNull(obj.GetComponent<NavAgent>());
            Assert.NotNull(obj.GetComponent<Animator>());
            Assert.NotNull(obj.GetComponent<BoxCollider>());
        }
        // The parent depends on the spawn type: in node mode each object sits under a holder
        // recognised by its name, otherwise directly under the spawner's own transform.
        if (spawnType == TeemSystem.SpawnTypeEnum.Node)
            Assert.All(spawned, o => Assert.Equal(TeemResources.ChildrenHolderName, o.Transform.Parent!.SceneObject.Name));
        else
            Assert.All(spawned, o => Assert.Same(teem.Transform, o.Transform.Parent));
        Assert.DoesNotContain(ground.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(SpawnerGroundScene.BuildIndex, false)]
    [InlineData(SpawnerGroundScene.MeshModeBuildIndex, true)]
    public void Only_the_spawner_in_mesh_mode_places_things_on_the_canyons_mesh(int scene, bool onMesh)
    {
        using var ground = new SpawnerGround(scene);
        // Start the player up the canyon, before the spawner's first frame.
        var head = SpawnerGroundTerrain.CanyonHead;
        ground.Host.Find("Player")!.Transform.Position = new Vector3(head.X, SpawnerGroundTerrain.CanyonFloor + 1f, head.Y);
        // Judged where each thing is put: wildlife and people move off once they are about.
        var canyon = ground.Host.Find("Canyon")!.GetComponent<MeshCollider>()!;
        int placedOnMesh = 0, placed = 0;
        // The handler has to be attached before the frames run, since it sees only objects spawned
        // after it is subscribed.
        ground.Teem.ObjectSpawned += (obj, record) =>
        {
            // Creatures and people carry the AI tag and are left out, as is anything whose record
            // is not meant for land, so both counters cover only still objects on land.
            if (obj.CompareTag(SpawnerGroundLife.AiTag) || record.HeightType != HeightTypeEnum.Land)
                return;
            placed++;
            var at = obj.Transform.Position;
            // The ray starts 50 m above the object and reaches 50 m below it. The object counts as
            // on the mesh only if the first layer 0 hit is the canyon's collider and lies within 5
            // cm of the object's own height, so one standing on the height map beneath the mesh is
            // not counted.
            if (ground.Host.Physics.Raycast(new Ray(at + new Vector3(0f, 50f, 0f), -Vector3.UnitY), out var hit, 100f, 1 << 0)
                && hit.Collider == canyon && MathF.Abs(hit.Point.Y - at.Y) < 0.05f)
                placedOnMesh++;
        };
        ground.Runner.RunSeconds(30);
        // Without this, the height map case would pass with nothing placed at all, since its
        // expected count on the mesh is zero.
        Assert.True(placed > 0);
        if (onMesh)
            Assert.True(placedOnMesh > 0, $"none of {placed} placed objects stands on the canyon");
        else
            Assert.Equal(0, placedOnMesh);
    }

    [Fact]
    public void Biomes_are_the_terrains_layers_and_the_records_cover_every_kind_and_rarity_in_groups_and_alone()
    {
        using var ground = new SpawnerGround(SpawnerGroundScene.BuildIndex);
        var teem = ground.Teem;
        var layers = SpawnerGroundScene.Terrain(ground.Host).Layers.Select(l => l.DiffuseTexture).ToList();
        Assert.True(layers.Count >= 3);
        // Assert.Single hands back the only element, so this line demands one texture per biome as
        // well as the same textures in the same order as the terrain's layers.
        Assert.Equal(layers, teem.Biome.Select(b => Assert.Single(b.TerrainTextures)));
        Assert.Equal(teem.Biome.Count, teem.BiomeList.Count);

        // The same record may serve several biomes, so each kind is gathered over the biomes and
        // made distinct. The order matters below, where index 1 means the creatures.
        var kinds = new[]
        {
            teem.BiomeList.SelectMany(b => b.WildlifeObjects).Distinct().ToList(),
            teem.BiomeList.SelectMany(b => b.CreatureObjects).Distinct().ToList(),
            teem.BiomeList.SelectMany(b => b.NPCObjects).Distinct().ToList(),
        };
        // Each kind on its own must have a record of every rarity; a rarity found only among
        // wildlife does not make up for its absence among people.
        foreach (var records in kinds)
            Assert.Equal(Enum.GetValues<RarityEnum>(), records.Select(r => r!.Rarity).Distinct().Order());
        var all = kinds.SelectMany(k => k).ToList();
        Assert.Contains(all, r => r!.GroupSpawning == YesNoEnum.Yes && r.MaxGroupAmount > 1);
        Assert.Contains(all, r => r!.GroupSpawning == YesNoEnum.No);
        // The tag is read from an instantiated copy, so this checks what a spawned creature would
        // carry and leaves the copies in this test's host.
        Assert.All(kinds[1], r => Assert.Equal(SpawnerGroundLife.AiTag, ground.Host.Instantiate(r!.ObjectToSpawn!).Tag));
        // The console finds creatures and people through the biomes' ID lists, which run parallel to their lists.
        Assert.All(teem.Biome, b => Assert.Equal(b.CreaturesToSpawn.Select(o => o!.SpawnID), b.CreaturesSpawnId));
        Assert.All(teem.Biome, b => Assert.Equal(b.NPCToSpawn.Select(o => o!.SpawnID), b.NPCSpawnId));
    }

    [Fact]
    public void Typing_in_the_console_neither_walks_nor_turns_the_player_and_its_button_despawns_nothing()
    {
        using var ground = new SpawnerGround(SpawnerGroundScene.BuildIndex);
        var host = ground.Host;
        var input = host.Input;
        ground.Runner.RunSeconds(3);
        var teem = ground.Teem;
        // The press and the release each get a frame of their own; set and cleared before one
        // frame, the key would already be up when the game read it.
        void Press(Engine.Input.Key key)
        {
            input.SetKey(key, true);
            ground.Runner.RunFrame();
            input.SetKey(key, false);
            ground.Runner.RunFrame();
        }
        // Aims at the middle of the element's screen rectangle, so it follows the layout and needs
        // no fixed coordinates. The button is held for one frame and released for the next.
        void Click(Engine.UI.UiGraphic target)
        {
            var r = host.Ui.GetScreenRect(target);
            input.SetMousePosition(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
            input.SetMouseButton(Engine.Input.MouseButton.Left, true);
            ground.Runner.RunFrame();
            input.SetMouseButton(Engine.Input.MouseButton.Left, false);
            ground.Runner.RunFrame();
        }
        Press(Engine.Input.Key.Escape);
        Press(SpawnerGroundLife.ConsoleKey);
        var menu = teem.SpawnIDMenu!;
        Assert.True(menu.ActiveSelf);
        // The click gives the text entry the focus, which the typed characters below depend on.
        Click(menu.GetComponentInChildren<Engine.UI.TextEntry>()!);

        var player = host.Find("Player")!.Transform;
        // The resting position and facing are read after half a second, so movement left over from
        // the earlier steps is not blamed on the typing.
        ground.Runner.RunSeconds(0.5);
        var (at, facing) = (player.Position, player.Rotation);
        foreach (var key in new[] { Engine.Input.Key.W, Engine.Input.Key.D, Engine.Input.Key.LeftShift, Engine.Input.Key.Space })
            input.SetKey(key, true);
        // The movement keys stay down through all 30 frames while text arrives and the mouse
        // sweeps 12 pixels a frame, from x = 300 to 648, so a leak of either into the player's
        // controls has time to show.
        for (int i = 0; i < 30; i++)
        {
            input.TypeText(i % 2 == 0 ? "w" : "d");
            input.SetMousePosition(new Vector2(300f + i * 12f, 300f));
            ground.Runner.RunFrame();
        }
        foreach (var key in new[] { Engine.Input.Key.W, Engine.Input.Key.D, Engine.Input.Key.LeftShift, Engine.Input.Key.Space })
            input.SetKey(key, false);
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(player.Position.X, player.Position.Z)) < 0.05f, $"{at} -> {player.Position}");
        Assert.InRange(player.Position.Y - at.Y, -0.05f, 0.05f);
        Assert.Equal(facing, player.Rotation);
        // The still player proves something only if the input arrived somewhere, so the
        // alternating letters must be found in the console's text.
        Assert.StartsWith("wdwd", teem.InputText!.Text);

        // A spawned creature right in the crosshair stays when the click is on the console's button.
        var button = menu.GetComponentInChildren<Engine.UI.Button>()!;
        var r = host.Ui.GetScreenRect(button);
        input.SetMousePosition(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        // The cursor rests on the button while these frames run, and only then is the eye read,
        // because the creature is placed relative to it.
        ground.Runner.RunFrames(30);
        var eye = host.Rendering.MainCamera!.Transform;
        var creature = teem.m_SpawnedObjects.First(o => o.CompareTag(SpawnerGroundLife.AiTag));
        // Out of its node, shown, as a click on it would find it.
        creature.Transform.SetParent(teem.Transform);
        creature.SetActive(true);
        // Held where it is put, in mid-air before the eye.
        creature.GetComponent<NavAgent>()!.Enabled = false;
        creature.GetComponent<SimpleAI>()!.Enabled = false;
        // Four metres along the view and 0.6 m lower, so that the ray from the eye meets the
        // creature's collider; the raycast below confirms it.
        creature.Transform.Position = eye.Position + eye.Forward * 4f - new Vector3(0f, 0.6f, 0f);
        Click(button);
        // Casts along the line of sight as far as DespawnObject.Reach after the click. If the
        // creature were out of line or too far off, its survival would say nothing about the
        // button.
        bool hitIt = host.Physics.Raycast(new Ray(eye.Position, eye.Forward), out var seen, DespawnObject.Reach);
        Assert.True(hitIt && seen.Collider.SceneObject == creature, $"{hitIt} {seen.Collider?.SceneObject.Name} creature at {creature.Transform.Position} eye {eye.Position} fwd {eye.Forward} active {creature.ActiveInHierarchy}");
        Assert.Contains(creature, teem.m_SpawnedObjects);
        // Being listed is not enough, as an object could be switched off and still be in the list.
        Assert.True(creature.ActiveSelf);
    }

    [Fact]
    public void The_canyon_is_a_drawn_mesh_with_walls_steeper_than_40_degrees_that_the_meadow_runs_onto()
    {
        using var ground = new SpawnerGround(SpawnerGroundScene.BuildIndex);
        var canyon = ground.Host.Find("Canyon")!;
        var collider = canyon.GetComponent<MeshCollider>()!;
        Assert.NotNull(canyon.GetComponent<Engine.Rendering.MeshRenderer>());
        var physics = ground.Host.Physics;
        var terrain = ground.Host.Terrains.Active!;

        // Casts from y = 200 down to y = -200 with no layer mask, so it returns the topmost
        // collider of whatever kind, and fails the test where there is none.
        RaycastHit Down(float x, float z)
        {
            Assert.True(physics.Raycast(new Ray(new Vector3(x, 200f, z), -Vector3.UnitY), out var hit, 400f));
            return hit;
        }

        // The angle between the surface normal and straight up, in degrees: a normal with Y =
        // 0.766 gives about 40. The clamp keeps a dot product rounded just past 1 from turning
        // into NaN.
        static float Slope(RaycastHit hit) => MathF.Acos(Math.Clamp(Vector3.Dot(hit.Normal, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;

        float middle = SpawnerGroundTerrain.CanyonMiddleX;
        // Halfway between the edge of the floor and the top of the wall, measured from the
        // canyon's middle line, so adding and subtracting it samples both walls midway.
        float wall = (SpawnerGroundTerrain.FloorHalfWidth + SpawnerGroundTerrain.WallTop) / 2f;
        float south = SpawnerGroundTerrain.CanyonCorner.Z;
        for (float z = south + 24f; z <= south + 72f; z += 3f)
        {
            foreach (float x in new[] { middle - wall, middle + wall })
            {
                var hit = Down(x, z);
                Assert.Same(collider, hit.Collider);
                Assert.True(Slope(hit) > 40f, $"wall at ({x}, {z}) slopes {Slope(hit):0.#} degrees");
            }
            var floor = Down(middle, z);
            Assert.Same(collider, floor.Collider);
            Assert.InRange(Slope(floor), 0f, 5f);
            Assert.Equal(SpawnerGroundTerrain.CanyonFloor, floor.Point.Y, 0.01f);
        }

        // Walking in from the mouth: the ground steps up by no more than the lip between meadow and mesh.
        float last = Down(middle, south - 20f).Point.Y;
        // Each height is compared with the one half a metre before it, so the limit is on single
        // steps and not on the total climb. The first pass compares the starting point with
        // itself.
        for (float z = south - 20f; z <= south + 40f; z += 0.5f)
        {
            float y = Down(middle, z).Point.Y;
            Assert.InRange(y - last, -0.3f, 0.3f);
            last = y;
        }

        // Everywhere on the patch the mesh lies on top, so the height map never shows through it.
        for (float x = SpawnerGroundTerrain.CanyonCorner.X + 0.3f; x < SpawnerGroundTerrain.CanyonCorner.X + SpawnerGroundTerrain.CanyonWidth; x += 1.7f)
        {
            for (float z = south + 0.3f; z < south + SpawnerGroundTerrain.CanyonLength; z += 1.7f)
            {
                var hit = Down(x, z);
                Assert.Same(collider, hit.Collider);
                // The slack of 1 mm allows for rounding where the mesh and the height map meet at
                // the same height.
                Assert.True(hit.Point.Y >= terrain.SurfaceY(hit.Point) - 1e-3f, $"the height map shows through at ({x}, {z})");
            }
        }
    }
}

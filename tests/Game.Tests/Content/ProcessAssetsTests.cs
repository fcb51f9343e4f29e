/*
 * Guards the textures and meshes that ProcessAssets shares between hosts: it fingerprints them,
 * plays a menu and then a mission, and fingerprints them again. Any write to a shared asset by
 * either host shows up as a difference between the two lists.
 */
using Huntlands.Engine.Rendering;
using Huntlands.Game.Content;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Tests.Frontend;
using Huntlands.Game.Tests.Mission;

namespace Huntlands.Game.Tests.Content;

public sealed class ProcessAssetsTests
{
    /// <summary>Every texture and mesh the hosts share, with what it holds now.</summary>
    private static List<(string Name, int Version, int Hash)> Snapshot()
    {
        // Assets are listed by hand here, so a new shared texture is watched only once it is
        // added.
        var textures = new List<Texture> { ProcessAssets.Grass, ProcessAssets.Dirt, ProcessAssets.Rock, ProcessAssets.Sand, ProcessAssets.Water };
        textures.AddRange(ProcessAssets.Coats);
        for (int i = 0; i < Roster.CharacterCount; i++)
        {
            textures.Add(ProcessAssets.Portrait(i, false).Texture!);
            textures.Add(ProcessAssets.Portrait(i, true).Texture!);
        }
        for (int i = 0; i < ProcessAssets.Coats.Length; i++)
            textures.Add(ProcessAssets.CoatPortrait(i, true).Texture!);
        textures.Add(ProcessAssets.Rounded(200, 60, 12f).Texture!);
        var meshes = new List<Mesh> { ProcessAssets.WaterMesh };
        foreach (var kind in Enum.GetValues<PropKind>())
            meshes.Add(ProcessAssets.Mesh(kind));

        var shot = new List<(string, int, int)>();
        foreach (var t in textures)
        {
            // HashCode is seeded at random per process, so these values can be compared within one
            // run but must not be stored or written into a test as constants.
            var hash = new HashCode();
            foreach (var p in t.Pixels)
                hash.Add(p);
            shot.Add((t.Name, t.Version, hash.ToHashCode()));
        }
        foreach (var m in meshes)
        {
            var hash = new HashCode();
            foreach (var v in m.Vertices)
                hash.Add(v);
            // Indices are hashed along with vertices, so rewired triangles over unchanged points
            // still count as a change.
            foreach (var i in m.Indices)
                hash.Add(i);
            shot.Add((m.Name, m.Version, hash.ToHashCode()));
        }
        return shot;
    }

    [Fact]
    public void Hosts_share_what_never_changes_and_a_menu_and_a_mission_played_leave_it_as_built()
    {
        // Must be taken before either host exists, or a change made while one is being built would
        // be part of the baseline.
        var before = Snapshot();
        using (var menu = new MenuGame(prepare: store => store.SetInt("Privacy_", 1)).Started())
        {
            // Browsing the hunters and their coats draws on the portraits and swaps the coat on the hunter's material.
            menu.Ui.BusSelection();
            menu.Runner.RunFrames(5);
            var characters = Huntlands.Game.Selection.BUSSelection.Instence!;
            characters.Activetexture(2);
            characters.next();
            menu.Runner.RunFrames(5);
            var assets = GameAssets.For(menu.Host);
            // Same compares references: the host must hand out the shared object itself, since a
            // copy would leave the snapshot unchanged and prove nothing.
            Assert.Same(ProcessAssets.Portrait(1, false), assets.Portrait(1, false));
            Assert.Same(ProcessAssets.Grass, assets.Grass);
        }
        using (var mission = new RealMission(seed: 4))
        {
            mission.Runner.RunSeconds(20);
            Assert.Same(ProcessAssets.Mesh(PropKind.Pine), GameAssets.For(mission.Host).Mesh(PropKind.Pine));
        }

        // The lists are compared entry by entry in order, each on name, version and content hash.
        Assert.Equal(before, Snapshot());
    }
}

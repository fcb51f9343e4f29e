/*
 * Drives a HuntGuide through a series of kills and reads back its tracker rows, kill message and
 * target pointer. Each test starts a mission whose list is wolf, deer, wolf, and has Guide put
 * together the labels and images the component writes to. Creatures are then spawned and killed
 * through the helpers at the end, with a frame run between a kill and its checks so that the guide
 * has caught up with the mission's entries.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.UI;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Tests.Mission;

public sealed class HuntGuideTests
{
    /// <summary>
    /// The wolf is listed twice with the deer between, so the tests can tell grouping by kind from
    /// plain list order: three entries make two rows, "0/2" and "0/1".
    /// </summary>
    private static readonly Animaltype[] WolfDeerWolf = [Animaltype.wolf, Animaltype.Deer, Animaltype.wolf];

    [Fact]
    public void The_tracker_counts_each_kind_as_the_kill_walk_closes_its_entries_and_says_so_once_per_kill()
    {
        using var game = new MissionGame(new MissionSetup { Targets = [WolfDeerWolf] }).Started();
        var guide = Guide(game.Host);
        game.Runner.RunFrame();
        var rows = guide.TrackerRows;
        Assert.Equal(("Wolf 0/2", "Deer 0/1"), (rows[0].Text, rows[1].Text));
        // The guide gets MaxRows labels, but only two kinds are on the list, so the remaining rows
        // must be switched off.
        Assert.All(rows.Skip(2), r => Assert.False(r.SceneObject.ActiveSelf));
        Assert.False(guide.KillMessagePanel!.ActiveSelf);

        // Wolf, deer, wolf, then a third wolf that the walk does not count.
        (Animaltype Kind, string Wolf, string Deer, string Message)[] walk =
        [
            (Animaltype.wolf, "Wolf 1/2", "Deer 0/1", "Wolf down! 1 of 2"),
            (Animaltype.Deer, "Wolf 1/2", "Deer 1/1", "Deer down! 1 of 1"),
            (Animaltype.wolf, "Wolf 2/2", "Deer 1/1", "Wolf down! Every target is down."),
        ];
        foreach (var step in walk)
        {
            Kill(Creature(game.Host, step.Kind, Vector3.Zero));
            game.Runner.RunFrame();
            Assert.Equal((step.Wolf, step.Deer), (rows[0].Text, rows[1].Text));
            Assert.Equal(step.Message, guide.KillMessage!.Text);
            Assert.True(guide.KillMessagePanel.ActiveSelf);
            // Running just past MessageSeconds lets the message expire, so the next step's message
            // can only come from its own kill.
            game.Runner.RunSeconds(guide.MessageSeconds + 0.1);
            Assert.False(guide.KillMessagePanel.ActiveSelf);
        }
        Assert.Equal(guide.DoneColor, rows[0].Color);

        // Both wolf entries are closed by now, so this kill must neither push the count to 3/2 nor
        // bring the message back.
        Kill(Creature(game.Host, Animaltype.wolf, Vector3.Zero));
        game.Runner.RunFrame();
        Assert.Equal("Wolf 2/2", rows[0].Text);
        Assert.False(guide.KillMessagePanel.ActiveSelf);
    }

    [Fact]
    public void The_pointer_points_at_the_nearest_creature_whose_kind_is_still_open_and_hides_when_none_is_left()
    {
        using var game = new MissionGame(new MissionSetup { Targets = [WolfDeerWolf] }).Started();
        var guide = Guide(game.Host);
        var deer = Creature(game.Host, Animaltype.Deer, new Vector3(20f, 0f, 0f));
        var ahead = Creature(game.Host, Animaltype.wolf, new Vector3(0f, 0f, 30f));
        var behind = Creature(game.Host, Animaltype.wolf, new Vector3(0f, 0f, -50f));
        // Nearer than all of them, but not on the list.
        Creature(game.Host, Animaltype.bear, new Vector3(3f, 0f, 3f));
        game.Runner.RunFrame();
        var pointer = guide.TargetPointer!;

        // No camera: the heading is north (+z), so east is to the right of the ring and south at its bottom.
        (CreatureAI? Dies, string Name, string Distance, Vector2 OnRing)[] steps =
        [
            (null, "Deer", "20 m", new Vector2(200f, 0f)),
            (deer, "Wolf", "30 m", new Vector2(0f, -200f)),
            (ahead, "Wolf", "50 m", new Vector2(0f, 200f)),
        ];
        foreach (var step in steps)
        {
            if (step.Dies is not null)
                Kill(step.Dies);
            // In the first step Dies is null and never equals the deer, so the decoy appears only
            // once the deer's entry is closed. At 5 m it would beat the wolf at 30 m if closed
            // kinds still counted.
            if (step.Dies == deer)
            {
                // The deer's entry is closed: another deer close by no longer counts.
                Creature(game.Host, Animaltype.Deer, new Vector3(-5f, 0f, 0f));
            }
            game.Runner.RunFrame();
            Assert.True(pointer.SceneObject.ActiveSelf);
            Assert.Equal((step.Name, step.Distance), (guide.TargetName!.Text, guide.TargetDistance!.Text));
            Assert.True(Vector2.Distance(step.OnRing, pointer.AnchoredPosition) < 0.01f, $"{step.Name}: pointer at {pointer.AnchoredPosition}");
        }
        // The last target lies due south, half a turn from the heading, which picks sprite 8 of
        // the 16.
        Assert.Same(guide.ArrowSprites[HuntGuideArrows / 2], guide.PointerArrow!.Sprite);

        // The second deer and the bear are still alive, so the pointer has to hide because no
        // entry is open, not because no creature is left.
        Kill(behind);
        game.Runner.RunFrame();
        Assert.False(pointer.SceneObject.ActiveSelf);
        Assert.Null(guide.CurrentTarget);
    }

    private const int HuntGuideArrows = 16;

    /// <summary>The guide as the mission scene builds it, with plain labels and numbered arrows.</summary>
    private static HuntGuide Guide(GameHost host)
    {
        var canvas = host.CreateObject("GuideCanvas");
        canvas.AddComponent<UiRect>().Fill();
        canvas.AddComponent<Canvas>();
        var guide = canvas.AddComponent<HuntGuide>();
        // One name per enum value, in value order. The wolf's enum name is lower case, so it is
        // spelt out to match the "Wolf" the tests expect.
        guide.KindNames = Enum.GetValues<Animaltype>().Select(k => k == Animaltype.wolf ? "Wolf" : k.ToString()).ToArray();
        guide.TrackerRows = Enumerable.Range(0, HuntGuide.MaxRows)
            .Select(i => host.CreateObject("TrackerRows", canvas.Transform).AddComponent<Label>()).ToArray();
        guide.KillMessagePanel = host.CreateObject("KillMessagePanel", canvas.Transform);
        guide.KillMessage = host.CreateObject("KillMessage", guide.KillMessagePanel.Transform).AddComponent<Label>();
        var pointer = host.CreateObject("TargetPointer", canvas.Transform);
        guide.TargetPointer = pointer.AddComponent<UiRect>();
        guide.PointerArrow = pointer.AddComponent<Image>();
        // The sprites have no texture; the tests compare them by reference, so being separate
        // objects is enough.
        guide.ArrowSprites = Enumerable.Range(0, HuntGuideArrows).Select(i => new Sprite($"Arrow {i}", null, default)).ToArray();
        guide.TargetName = host.CreateObject("TargetName", pointer.Transform).AddComponent<Label>();
        guide.TargetDistance = host.CreateObject("TargetDistance", pointer.Transform).AddComponent<Label>();
        return guide;
    }

    private static CreatureAI Creature(GameHost host, Animaltype kind, Vector3 position) => TargetCreatures.Spawn(host, kind, position);

    private static void Kill(CreatureAI creature) => TargetCreatures.Kill(creature);
}

/*
 * Checks how the real scene and its animal templates are put together, rather than how a mission
 * is played. Open loads a chosen mission and runs two frames, so that its targets and player have
 * been spawned; the tests then inspect components, tags, names and references on them. One test
 * runs once per animal kind and also kills a target, to show that the wiring leads from a death to
 * the mission's count.
 */
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Physics;
using Huntlands.Engine.UI;
using Huntlands.Game.Content;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Packages.CreatureAI;
using Huntlands.Packages.Minimap;

namespace Huntlands.Game.Tests.Mission;

/// <summary>The mission scene and the animal templates carry the mission-play parts, wired as the game needs them.</summary>
public sealed class MissionWiringTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added kind is tested without a change here, and fails
    /// if no mission asks for it.
    /// </summary>
    public static TheoryData<Animaltype> Kinds() => [.. Enum.GetValues<Animaltype>()];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_spawned_as_a_target_is_counted_when_it_dies_marked_and_carries_a_full_health_bar(Animaltype kind)
    {
        // The first mission that asks for this kind; a kind that none asks for gives -1, which is
        // no valid mission.
        int mission = Array.FindIndex(Catalogue.Missions, m => m.Targets.Contains(kind));
        using var scene = Open(mission);
        var play = GamePlay.Instence!;
        // Animaltype and CreatureKind share their numbers, so the cast finds the spawned creature
        // of the wanted kind even when the mission mixes several.
        var target = play.Location.SelectMany(l => l.Children).Select(c => c.SceneObject.GetComponent<CreatureAI>()!)
            .First(ai => ai.Kind == (CreatureKind)(int)kind);

        Assert.Equal(Attacktriggers.AcceptedTag, target.SceneObject.Tag);
        Assert.NotNull(target.GetComponent<Collider>());
        Assert.True(target.GetComponent<MinimapMarker>()!.ImageEnabled);
        var bar = target.GetComponent<AiHealthSystem>()!.HealthBAr!;
        Assert.Equal(nameof(AiHealthSystem.HealthBAr), bar.Name);
        // Maximum and value both equal the creature's own health, so the bar starts full whatever
        // the kind's health is.
        Assert.Equal(target.MaxHealth, bar.MaxValue);
        Assert.Equal(target.MaxHealth, bar.Value);

        // Far more damage than needed, so one blow kills and exactly one death should be counted
        // below.
        target.Damage(10_000, AttackerKind.Player, play.Spawnplayer!.Transform, 400f, false);

        Assert.Equal(1, play.NoOFAnimals);
        var list = GameManager.Instence!.levels[mission].animals;
        // The kill must also tick off the mission's list entry of this kind, not just raise the
        // count.
        Assert.True(list[Array.FindIndex(list, a => a.type == kind)].iskilled);
    }

    [Fact]
    public void A_creature_of_a_kind_the_mission_does_not_ask_for_is_left_off_the_minimap()
    {
        // The first mission asks for no bear, so a bear made here is an extra creature and its
        // marker must stay off.
        using var scene = Open(0);
        var bear = scene.Host.Instantiate(scene.Host.Templates.Load(BearTemplateName()));
        Assert.False(bear.GetComponent<MinimapMarker>()!.ImageEnabled);
    }

    [Fact]
    public void The_players_attack_volumes_carry_the_triggers_and_the_panels_their_screens_named_after_their_fields()
    {
        using var scene = Open(0);
        var host = scene.Host;
        var player = GamePlay.Instence!.Spawnplayer!;
        var volumes = new List<Collider>();
        player.GetComponentsInChildren(volumes, includeInactive: true);
        var attack = volumes.Where(v => v.IsTrigger).ToList();
        // Three trigger volumes, each reporting through Attacktriggers, while only one also
        // carries MAttackTrigger.
        Assert.Equal(3, attack.Count);
        Assert.All(attack, v => Assert.NotNull(v.GetComponent<Attacktriggers>()));
        Assert.Single(attack, v => v.GetComponent<MAttackTrigger>() is not null);

        var play = GamePlay.Instence;
        var touch = play.MObileCanvas!.GetComponent<UIhandler>()!;
        var finish = play.MissionCompletepanel!.GetComponent<GameFinishScript>()!;
        var failed = play.MissionFailedpanel!.GetComponent<GamePLayScriptHAndler>()!;
        Assert.NotNull(play.PausePanel!.GetComponent<GamePLayScriptHAndler>());
        // Pairs a field's name with the object it refers to, so a reference wired to the wrong
        // object shows up as a name mismatch.
        var named = new (string Field, object? Value)[]
        {
            (nameof(UIhandler.healthSlider), touch.healthSlider), (nameof(UIhandler.txtHealth), touch.txtHealth),
            (nameof(UIhandler.miniMap), touch.miniMap), (nameof(GameFinishScript.Cointxt), finish.Cointxt),
            (nameof(GameFinishScript.rewardedtxt), finish.rewardedtxt), (nameof(GameFinishScript.adspanel), finish.adspanel),
            (nameof(GamePLayScriptHAndler.coins), failed.coins),
        };
        // A reference that is missing yields null here and fails against the field's name, instead
        // of throwing.
        foreach (var (field, value) in named)
            Assert.Equal(field, value switch { Component c => c.Name, SceneObject o => o.Name, _ => null });
        // A search by name must reach the very object the field holds, so a second one with the
        // same name cannot be picked up instead.
        Assert.Same(touch.miniMap, host.Find(nameof(UIhandler.miniMap), includeInactive: true));
        Assert.NotNull(touch.miniMap!.GetComponent<Minimap>());

        // Inactive objects are searched too, because these buttons sit on panels that are closed
        // at this point.
        foreach (var button in new[] { "DoubleReward", "SkipReward", "newScene(1)", "newScene(2)", "RestartMission", "Mainmenu", "resume" })
            Assert.NotNull(host.Find(button, includeInactive: true)?.GetComponent<Button>());
        Assert.True(finish.adspanel!.Transform.FindDeep("DoubleReward") is not null && finish.adspanel.Transform.FindDeep("SkipReward") is not null);
    }

    /// <summary>
    /// The caller owns the returned scene and must dispose it.
    /// </summary>
    private static RealMission Open(int mission)
    {
        var scene = new RealMission(seed: 2, mission);
        scene.Runner.RunFrames(2);
        return scene;
    }

    /// <summary>
    /// Reads the live catalogue, so a scene must already be open; it throws if no mission there
    /// lists a bear.
    /// </summary>
    private static string BearTemplateName() =>
        GameManager.Instence!.levels.SelectMany(l => l.animals).First(a => a.type == Animaltype.bear).animals!.Name;
}

using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Game.Ads;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Game.Tests.Mission;
using Huntlands.Packages.Ads;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Tests.Ads;

/// <summary>The game behind a full-screen ad, and the networks' threads beside the frame.</summary>
public sealed class FullScreenHoldTests
{
    private static readonly int PredatorMission = Array.FindIndex(Huntlands.Game.Content.Catalogue.Missions,
        m => m.Targets.Any(t => t is Animaltype.wolf or Animaltype.DOg or Animaltype.bear or Animaltype.lion or Animaltype.cheetah));

    /// <summary>
    /// A predator is biting the player when a 2 s interstitial comes up: behind it no frame, physics step or scaled
    /// second passes, the music waits and a held key moves nobody; once it is closed the bites go on.
    /// </summary>
    [Fact]
    public void A_2_s_interstitial_during_a_mission_freezes_it_and_the_mission_goes_on_where_it_stopped()
    {
        using var mission = new RealMission(seed: 3, PredatorMission, prepare: () => GlobalValue.TotalCoins = 1500);
        var host = mission.Host;
        var runner = mission.Runner;
        AdNetworkHub.For(host).MobileSettings.InterstitialCountdownSeconds = 2;
        runner.RunFrames(2);
        var play = GamePlay.Instence!;
        var player = play.Spawnplayer!;
        var health = player.GetComponent<PlayerHealth>()!;
        var predator = play.Location.SelectMany(l => l.Children).Select(c => c.SceneObject.GetComponent<CreatureAI>())
            .First(c => c is { Temperament: CreatureTemperament.Predator })!;
        player.Transform.Position = predator.Transform.Position + new Vector3(4f, 0f, 0f);
        runner.RunUntil(() => health.CurrentHealth < 100, 30, "a predator's bite");
        runner.RunUntil(() => AdsManager.Instance!.interstitial!.IsLoaded(), 5, "a loaded interstitial");

        AdsManager.Instance!.ShowInterstitail();
        runner.RunFrame();
        Assert.True(host.IsHeld);
        var music = play.BGSource!;
        var frozen = (host.Time.FrameCount, host.Time.FixedTime, host.Time.Time, health.CurrentHealth,
            player.Transform.Position, predator.Transform.Position, host.Audio.Backend.GetTime(music));
        host.Input.SetKey(Key.W, true);
        runner.RunSeconds(2);
        host.Input.SetKey(Key.W, false);
        Assert.Equal(frozen, (host.Time.FrameCount, host.Time.FixedTime, host.Time.Time, health.CurrentHealth,
            player.Transform.Position, predator.Transform.Position, host.Audio.Backend.GetTime(music)));

        Click(mission, "AdClose");
        Assert.False(host.IsHeld);
        runner.RunUntil(() => health.CurrentHealth < frozen.CurrentHealth, 10, "the next bite");
        Assert.True(host.Time.FixedTime > frozen.FixedTime);
    }

    /// <summary>The pause shows an interstitial; closing it gives back the mission still paused at its thousandth of speed.</summary>
    [Fact]
    public void The_pause_interstitial_leaves_the_paused_mission_as_it_was_when_closed()
    {
        using var mission = new RealMission(seed: 3, 0);
        var host = mission.Host;
        mission.Runner.RunSeconds(2);
        var play = GamePlay.Instence!;

        Click(mission, "Pause");
        mission.Runner.RunFrame();
        Assert.True(host.IsHeld);
        mission.Runner.RunSeconds(3.2);
        Click(mission, "AdClose");

        Assert.False(host.IsHeld);
        Assert.Equal(GamePlay.PausedTimeScale, host.Time.TimeScale);
        Assert.True(play.PausePanel!.ActiveSelf);
        Click(mission, "resume");
        Assert.Equal(1f, host.Time.TimeScale);
    }

    /// <summary>A callback runs on the network's thread while the frame that raised it finishes; the next frame waits for it.</summary>
    [Fact]
    public void Callbacks_overlap_the_rest_of_the_frame_and_the_next_frame_waits_for_them()
    {
        using var game = new AdsGame(ads => ads.istest = true);
        game.RunFrames(1);
        using var release = new ManualResetEventSlim();
        int entered = 0, finished = 0;
        game.Ads.interstitial!.Loaded += (_, _) =>
        {
            Volatile.Write(ref entered, 1);
            release.Wait(TimeSpan.FromSeconds(5));
            Volatile.Write(ref finished, 1);
        };

        // Frame by frame until one has handed the callback over; after each, until what it handed over has begun the
        // callback or returned without it (a loaded machine may take a while to start the networks' thread).
        for (int frame = 0; frame < 60 && Volatile.Read(ref entered) == 0; frame++)
        {
            game.RunFrames(1);
            SpinWait.SpinUntil(() => Volatile.Read(ref entered) == 1 || !game.Hub.CallbacksRunning, TimeSpan.FromSeconds(5));
        }
        Assert.Equal(1, Volatile.Read(ref entered));
        // The frame that raised it has returned while the callback is still running.
        Assert.Equal(0, Volatile.Read(ref finished));
        release.Set();
        game.RunFrames(1);
        Assert.Equal(1, Volatile.Read(ref finished));
        Assert.True(game.Log.Contains("HandleAdLoaded event received"));
    }

    [Fact]
    public void A_handler_that_touches_a_component_on_the_networks_thread_fails_the_thread_check()
    {
        using var game = new AdsGame(ads => ads.istest = true);
        game.RunFrames(1);
        var ads = game.Ads;
        // Forgets the queue: switches the service's own component off from the callback.
        ads.interstitial!.Loaded += (_, _) => ads.Enabled = false;

        Assert.Throws<WrongThreadException>(() => game.RunSeconds(2));
        Assert.True(ads.Enabled);
    }

    private static void Click(RealMission mission, string name) => PlayerInput.Click(mission.Host, mission.Runner, name);
}

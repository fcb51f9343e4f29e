/*
 * Plays whole missions on a headless host and checks the start, kills, completion, failure,
 * pausing and the scene change. Each test describes its stored progress and catalogue in a
 * MissionSetup, builds a MissionGame from it and brings play up with Started or by running a
 * second of frames. It then calls GamePlay or the health component directly and steps the runner
 * so that waits and removals can take effect. Results are read from the panels, the log and
 * GlobalValue, whose static members hold mission progress and coins outside the scene.
 */
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Hosting;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Tests.Mission;

public sealed class GamePlayTests
{
    [Fact]
    public void Mission_start_spawns_the_chosen_character_fills_the_hud_and_switches_play_on()
    {
        // Every value differs from what a mission start would give by chance. The entries are
        // marked killed and time runs at half speed beforehand, so the checks below prove that the
        // start itself resets them.
        using var game = new MissionGame(new MissionSetup { PlayerCurrentLevel = 3, CurrentPlayer = 2, TotalCoins = 1234, BgVolume = 0.25f });
        foreach (var entry in game.Catalogue.Levels[3].animals)
            entry.iskilled = true;
        game.Host.Time.TimeScale = 0.5f;

        game.Started();

        var play = game.Play;
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.Equal("Character2", play.Spawnplayer!.Name);
        Assert.Same(play.playerPos, play.Spawnplayer.Transform.Parent);
        Assert.Equal("Mission 3 text", play.DailogText!.Text);
        Assert.Equal("Mission 3 text", play.DailogText1!.Text);
        Assert.Equal("100/100", play.txtHealth!.Text);
        Assert.Equal(100f, play.healthSlider!.Value);
        Assert.False(play.DailogCanvas!.ActiveSelf);
        Assert.True(play.TargetAiCanvas!.ActiveSelf);
        Assert.True(play.MObileCanvas!.ActiveSelf);
        Assert.True(play.Teem!.ActiveSelf);
        Assert.Equal("1234", play.CoinText!.Text);
        Assert.Equal(0.25f, play.BGSource!.Volume);
        Assert.All(game.Catalogue.Levels[3].animals, a => Assert.False(a.iskilled));
        // Counts over all spawn points together, since the draw decides which point each target
        // lands on.
        Assert.Equal(game.Catalogue.Levels[3].animals.Length, game.TargetsBySpawnPoint().Sum(t => t.Count));
        Assert.False(play.isfinish);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Each_target_goes_to_its_own_draw_of_the_spawn_points_so_points_repeat(int seed)
    {
        Animaltype[] kinds = [Animaltype.Deer, Animaltype.wolf, Animaltype.bear];
        // Three targets on two points means at least one point must be used twice, whatever the
        // seed.
        using var game = new MissionGame(new MissionSetup { Seed = seed, SpawnPoints = 2, Targets = [kinds] });
        game.Started();

        // The same seed drawn the same way: one integer draw in [0, 2) per target, in list order.
        var replay = new GameRandom(seed);
        // Any other draw taken from the game's generator before the targets, or a different draw
        // order, would put this replay out of step and fail the test.
        var expected = new[] { new List<string>(), new List<string>() };
        foreach (var kind in kinds)
            expected[replay.Range(0, 2)].Add($"Target {kind}");
        var spawned = game.TargetsBySpawnPoint();
        Assert.Equal(expected[0], spawned[0]);
        Assert.Equal(expected[1], spawned[1]);
    }

    [Fact]
    public void Calling_CloseDailoge_again_spawns_the_whole_list_again_and_reopens_its_entries()
    {
        using var game = new MissionGame(new MissionSetup { Targets = [[Animaltype.Deer, Animaltype.ibex]] }).Started();
        game.Catalogue.Levels[0].animals[0].iskilled = true;

        game.Play.CloseDailoge();

        // Two targets from the start plus two from the second call: the first pair is not removed.
        Assert.Equal(4, game.TargetsBySpawnPoint().Sum(t => t.Count));
        Assert.False(game.Catalogue.Levels[0].animals[0].iskilled);
    }

    /// <summary>With the entries reopened, the count of closed entries starts again too: one more kill must not complete the mission.</summary>
    [Fact]
    public void A_second_CloseDailoge_starts_the_kill_count_over_with_the_entries()
    {
        using var game = new MissionGame(new MissionSetup { Targets = [[Animaltype.Deer, Animaltype.ibex]] }).Started();
        // Closes one of two entries, so the count stands at 1 when the list is reopened.
        Reporter(game, Animaltype.Deer).AnimalDead();
        Assert.Equal(1, game.Play.NoOFAnimals);

        game.Play.CloseDailoge();
        Assert.Equal(0, game.Play.NoOFAnimals);
        Reporter(game, Animaltype.ibex).AnimalDead();

        Assert.Equal(1, game.Play.NoOFAnimals);
        // This log line marks the last open entry being closed. Had the count carried on from 1,
        // the ibex would have made it 2 and completed the mission with the deer still open.
        Assert.Equal(0, game.Log.CountOf("kILLED ENEMY333"));
        Assert.False(game.Catalogue.Levels[0].animals[0].iskilled);
        Reporter(game, Animaltype.Deer).AnimalDead();
        Assert.Equal(1, game.Log.CountOf("kILLED ENEMY333"));
    }

    // A creature's kill reporter, as a target template carries one.
    private static AiAnimalControler Reporter(MissionGame game, Animaltype kind)
    {
        // The kill is reported from a fresh object instead of a spawned target. Its kind must be
        // set before AnimalDead is called, because the kind decides which entry is closed.
        var reporter = game.Host.CreateObject("Target " + kind).AddComponent<AiAnimalControler>();
        reporter.animaltype = kind;
        return reporter;
    }

    // Missions pay 100, 150, ... 550: the payout is the reward of the mission that has just become current.
    [Theory]
    [InlineData(4, 4, 5, 5, 350)]
    [InlineData(2, 7, 3, 7, 250)]
    [InlineData(9, 9, 0, 9, 100)]
    [InlineData(9, 3, 0, 3, 100)]
    [InlineData(0, 0, 1, 1, 150)]
    public void Completion_advances_the_mission_raises_the_unlocked_range_and_pays_the_new_current_reward(
        int current, int unlocked, int nextCurrent, int nextUnlocked, int paid)
    {
        // The current mission moves up by one and wraps from 9 to 0, while the unlocked value only
        // rises: mission 2 with 7 unlocked gives 3 and 7. Rewards grow by 50, so completing
        // mission 4 pays for mission 5, 100 + 5 * 50 = 350. The wrap pays mission 0's 100.
        using var game = new MissionGame(new MissionSetup { PlayerCurrentLevel = current, TotalunlockLevel = unlocked, TotalCoins = 1000 }).Started();
        var player = game.Play.Spawnplayer!;

        game.Play.MissionComplete();
        // The player object counts as destroyed only once a frame has run after the completion.
        game.Runner.RunFrame();

        Assert.Equal(nextCurrent, GlobalValue.PlayerCurrentLevel);
        Assert.Equal(nextUnlocked, GlobalValue.TotalunlockLevel);
        Assert.Equal(1000 + paid, GlobalValue.TotalCoins);
        Assert.Equal((1000 + paid).ToString(), game.Play.CoinText!.Text);
        Assert.True(game.Play.MissionCompletepanel!.ActiveSelf);
        Assert.True(game.Play.isfinish);
        Assert.True(player.IsDestroyed);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(-1)]
    public void A_stored_mission_outside_the_catalogue_is_played_as_mission_0_with_a_warning(int stored)
    {
        // Valid missions are 0 to 9, so the two cases fall off either end.
        using var game = new MissionGame(new MissionSetup { PlayerCurrentLevel = stored, TotalunlockLevel = 0, TotalCoins = 0 }).Started();

        Assert.Equal("Mission 0 text", game.Play.DailogText!.Text);
        Assert.True(game.Log.Contains($"Stored \"PlayerCurrentLevel\" = {stored} is outside the catalogue (10 entries); using 0.", LogLevel.Warning));

        // Completion must count on from the replacement 0 and not from the stored number, which
        // gives mission 1 and its reward of 150.
        game.Play.MissionComplete();
        Assert.Equal(1, GlobalValue.PlayerCurrentLevel);
        Assert.Equal(1, GlobalValue.TotalunlockLevel);
        Assert.Equal(150, GlobalValue.TotalCoins);
    }

    [Fact]
    public void A_stored_character_outside_the_catalogue_spawns_character_0_with_a_warning()
    {
        // With three characters the valid indexes are 0 to 2, so 3 is the first one out of range.
        using var game = new MissionGame(new MissionSetup { CurrentPlayer = 3, Characters = 3 }).Started();

        Assert.Equal("Character0", game.Play.Spawnplayer!.Name);
        Assert.True(game.Log.Contains("Stored \"CurrentPlayer\" = 3 is outside the catalogue (3 entries); using 0.", LogLevel.Warning));
    }

    [Fact]
    public void Bites_show_on_the_health_display_and_the_one_that_takes_it_to_zero_fails_the_mission_and_stops_there()
    {
        using var game = new MissionGame().Started();
        var health = game.Health;
        var hook = health.GetComponent<PlayerDamageHook>()!;
        int damageEvents = 0, deathEvents = 0;
        health.DamageEvent.AddListener(() => damageEvents++);
        health.DeathEvent.AddListener(() => deathEvents++);

        hook.TakeHit(30);
        Assert.Equal("70/100", game.Play.txtHealth!.Text);
        Assert.Equal(70f, game.Play.healthSlider!.Value);
        Assert.Equal((1, 0), (damageEvents, deathEvents));
        Assert.False(game.Play.HasEnded);
        Assert.False(hook.IsDead);

        // 80 against the remaining 70 would give -10, but health stops at 0. The fatal hit raises
        // the damage event as well as the death event, hence the counts 2 and 1.
        hook.TakeHit(80);
        Assert.True(hook.IsDead);
        Assert.Equal(0, health.CurrentHealth);
        Assert.Equal("0/100", game.Play.txtHealth.Text);
        Assert.Equal((2, 1), (damageEvents, deathEvents));
        Assert.True(game.Play.HasEnded);

        // A bite on the fallen animal is no news: no event, no second failure, still 0.
        hook.TakeHit(5);
        Assert.Equal((0, "0/100", 2, 1), (health.CurrentHealth, game.Play.txtHealth.Text, damageEvents, deathEvents));
    }

    [Fact]
    public void The_display_total_is_100_whatever_the_starting_health_and_the_start_copy_keeps_it()
    {
        using var game = new MissionGame().Started();
        var health = game.Health;
        // Health is set directly, and the next frame copies it into StartingHealth. The display
        // still divides by a fixed 100, so 250 less 10 reads 240/100.
        health.CurrentHealth = 250;
        game.Runner.RunFrame();
        Assert.Equal(250, health.StartingHealth);

        health.DamagePlayer(10);

        Assert.Equal("240/100", game.Play.txtHealth!.Text);
    }

    [Fact]
    public void The_failed_panel_shows_two_tenths_of_game_time_after_the_fatal_hit_and_the_animal_goes()
    {
        using var game = new MissionGame(new MissionSetup { TotalCoins = 500, PlayerCurrentLevel = 4, TotalunlockLevel = 4 }).Started();
        var player = game.Play.Spawnplayer!;
        game.Runner.RunFrames(3);
        double hitAt = game.Host.Time.Time;

        game.Health.DamagePlayer(100);
        game.Runner.RunUntil(() => game.Play.MissionFailedpanel!.ActiveSelf, 2, "failed panel");

        double waited = game.Host.Time.Time - hitAt;
        // The wait can only end on a frame, so it may overrun by up to one frame time; the 1e-6
        // absorbs rounding.
        Assert.InRange(waited, 0.2 - 1e-6, 0.2 + game.Runner.FrameTime + 1e-6);
        Assert.True(game.Play.isfinish);
        game.Runner.RunFrame();
        Assert.True(player.IsDestroyed);
        // A failure neither unlocks nor pays: a restart replays the same mission.
        Assert.Equal((4, 4, 500), (GlobalValue.PlayerCurrentLevel, GlobalValue.TotalunlockLevel, GlobalValue.TotalCoins));
        Assert.False(game.Play.MissionCompletepanel!.ActiveSelf);
    }

    [Fact]
    public void A_pause_stretches_the_failure_wait_a_thousandfold_and_resume_restores_the_pace()
    {
        using var game = new MissionGame().Started();
        // A second runner on the same host with coarser steps of 0.1 s keeps the long wait to
        // about 2000 frames.
        var slow = new HeadlessRunner(game.Host, 0.1);

        game.Play.Pause();
        Assert.Equal(0.001f, game.Host.Time.TimeScale);
        Assert.True(game.Play.PausePanel!.ActiveSelf);
        game.Health.DamagePlayer(100);
        double hitAt = game.Host.Time.UnscaledTime;

        // 150 real seconds are only 0.15 s of game time at a scale of 0.001, short of the 0.2 s
        // wait. The panel is due at 0.2 / 0.001 = 200 real seconds.
        slow.RunSeconds(150);
        Assert.False(game.Play.MissionFailedpanel!.ActiveSelf);
        slow.RunUntil(() => game.Play.MissionFailedpanel!.ActiveSelf, 100, "failed panel while paused");
        Assert.InRange(game.Host.Time.UnscaledTime - hitAt, 199.9, 200.2);

        game.Play.resume();
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.False(game.Play.PausePanel.ActiveSelf);
    }

    [Fact]
    public void A_fatal_hit_during_the_completion_wait_wins_and_the_later_completion_does_nothing()
    {
        using var game = new MissionGame(new MissionSetup { WithAds = true, PlayerCurrentLevel = 2, TotalunlockLevel = 2, TotalCoins = 0 });
        game.Runner.RunSeconds(1);
        // Taken after the first second, so requests made while the mission starts are not counted
        // against the ending.
        int adsBefore = game.InterstitialRequests;

        // No frame runs between these three calls, so the failure is still waiting to show its
        // panel when the completion arrives. The first ending decides, and the later calls must
        // change neither progress nor coins.
        game.Health.DamagePlayer(100);
        game.Play.MissionComplete();
        game.Health.DamagePlayer(5);
        game.Runner.RunSeconds(1);

        Assert.True(game.Play.MissionFailedpanel!.ActiveSelf);
        Assert.False(game.Play.MissionCompletepanel!.ActiveSelf);
        Assert.Equal((2, 2, 0), (GlobalValue.PlayerCurrentLevel, GlobalValue.TotalunlockLevel, GlobalValue.TotalCoins));
        // One ending asks for one interstitial; the ignored calls ask for none.
        Assert.Equal(adsBefore + 1, game.InterstitialRequests);
    }

    [Fact]
    public void After_a_completion_fatal_hits_start_no_failure()
    {
        using var game = new MissionGame(new MissionSetup { WithAds = true, TotalCoins = 0 });
        game.Runner.RunSeconds(1);
        int adsBefore = game.InterstitialRequests;

        game.Play.MissionComplete();
        // A repeat that was not ignored would move on to mission 2 and pay a second reward on top
        // of the 150.
        game.Play.MissionComplete();
        game.Play.MissionFailed();
        game.Runner.RunSeconds(1);

        Assert.True(game.Play.MissionCompletepanel!.ActiveSelf);
        Assert.False(game.Play.MissionFailedpanel!.ActiveSelf);
        Assert.Equal((1, 150), (GlobalValue.PlayerCurrentLevel, GlobalValue.TotalCoins));
        Assert.Equal(adsBefore + 1, game.InterstitialRequests);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Pause_shows_both_banners_and_an_interstitial_and_resume_hides_the_banners()
    {
        using var game = new MissionGame(new MissionSetup { WithAds = true });
        game.Runner.RunSeconds(1);
        var ads = Huntlands.Game.Ads.AdsManager.Instance!;
        Assert.False(ads.bannerView!.Snapshot().Visible);
        int adsBefore = game.InterstitialRequests;

        game.Play.Pause();
        // Banner state is read after a frame has run, both here and after resuming.
        game.Runner.RunFrame();
        Assert.True(ads.bannerView.Snapshot().Visible);
        Assert.True(ads.rectanglebanner!.Snapshot().Visible);
        Assert.Equal(adsBefore + 1, game.InterstitialRequests);

        game.Play.resume();
        game.Runner.RunFrame();
        Assert.False(ads.bannerView.Snapshot().Visible);
        Assert.False(ads.rectanglebanner.Snapshot().Visible);
    }

    [Fact]
    public void The_loader_holds_the_new_scene_at_nine_tenths_until_it_lets_it_in_then_switches()
    {
        using var game = new MissionGame().Started();
        // Leaves time at the paused pace, so the check after newScene proves that it restores
        // normal speed before its wait begins.
        game.Host.Time.TimeScale = 0.001f;

        game.Play.newScene(MissionGame.MenuIndex);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        var play = game.Play;

        // One frame's wait, then the load starts with activation off and logs its progress.
        game.Runner.RunFrame();
        var op = play.PendingLoad!;
        Assert.True(game.Log.Contains("Pro :0", LogLevel.Info));
        Assert.False(op.AllowSceneActivation);
        game.Runner.RunFrames(2);
        // Progress grows by about 0.3 a frame, 0 then 0.6 after two more frames; the range allows
        // for float sums.
        Assert.InRange(op.Progress, 0.59f, 0.61f);
        Assert.False(op.AllowSceneActivation);
        game.Runner.RunFrame();
        Assert.Equal(0.9f, op.Progress);
        // Activation is allowed in the same frame that progress reaches 0.9, yet the mission scene
        // stays active until the next frame performs the switch.
        Assert.True(op.AllowSceneActivation);
        Assert.Equal(MissionGame.SceneIndex, game.Host.Scenes.ActiveScene!.BuildIndex);

        game.Runner.RunFrame();
        Assert.True(op.IsDone);
        Assert.Equal(MissionGame.MenuIndex, game.Host.Scenes.ActiveScene!.BuildIndex);
        // The static reference must be cleared with the old scene, or the menu would still reach a
        // mission that is gone.
        Assert.Null(GamePlay.Instence);
    }
}

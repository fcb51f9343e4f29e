/*
 * Runs two menu games on two threads at the same moment and checks that the static accessors (the
 * Instence and Instance properties and GlobalValue) lead each thread to its own host and store. A
 * two-party barrier lines up the rounds. Each thread puts its exception in its own slot of an
 * array, which the test thread reads after joining both.
 */
using Huntlands.Engine.Core;
using Huntlands.Game.Ads;
using Huntlands.Game.Data;
using Huntlands.Game.Frontend;
using Huntlands.Game.Presentation;

namespace Huntlands.Game.Tests.Frontend;

public sealed class HostsSideBySideTests
{
    [Fact]
    public void Two_games_on_two_threads_at_once_each_see_only_their_own_screens_services_and_progress()
    {
        const int Rounds = 6;
        using var step = new Barrier(2);
        var failures = new Exception?[2];

        void Play(int which)
        {
            try
            {
                // The games hold 1000 and 2000 coins, so a read from the other game's store shows
                // as a wrong number.
                int coins = 1000 * (which + 1);
                using var game = new MenuGame(prepare: store =>
                {
                    store.SetInt("FirstRun", 1);
                    store.SetInt("TotalCoins", coins);
                });
                for (int round = 0; round < Rounds; round++)
                {
                    // Both games step their frames in the same moments, so any state they shared would be seen.
                    step.SignalAndWait();
                    game.Runner.RunFrames(10);
                    var published = new Component?[]
                    {
                        GameManager.Instence, UIManager.Instence, TopPanelScript.Instence, Mainmenu.Instence,
                        SoundManager.Instence, AdsManager.Instance,
                    };
                    Assert.All(published, c => Assert.Same(game.Host, Assert.IsAssignableFrom<Component>(c).Host));
                    Assert.Same(game.Store, GlobalValue.Store);
                    Assert.Equal(coins, GlobalValue.TotalCoins);
                    Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), game.TopBar.Coins!.Text);
                }
            }
            catch (Exception ex)
            {
                // Kept for the test thread, because an exception that escapes a thread ends the
                // whole process.
                failures[which] = ex;
                // Without this the other thread would wait at the barrier forever and Join would
                // not return.
                step.RemoveParticipant();
            }
        }

        var threads = new[] { new Thread(() => Play(0)), new Thread(() => Play(1)) };
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            t.Join();

        Assert.All(failures, f => Assert.Null(f));
    }
}

using Huntlands.Engine.Input;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;

namespace Huntlands.Game.Tests.Mission;

/// <summary>How one scripted hunt ended, and after how many seconds of game time.</summary>
internal readonly record struct HuntResult(bool Won, bool Killed, double Seconds);

/// <summary>
/// A hunter played as the end-to-end script plays it: every frame it runs where the on-screen pointer points
/// (W, A, S, D by the pointer's bearing, in eighths of a turn) with Shift held, and, when it fights, the attack held
/// too. A passive hunter runs the same way and never attacks. A clicking hunter plays as a player at the mouse does:
/// it runs at the target until it is a couple of metres off, then stands and clicks the left button four times a
/// second, leaving the aim to the game.
/// </summary>
internal static class ScriptedHunt
{
    private static readonly Key[][] Sectors =
    [
        [Key.W], [Key.W, Key.D], [Key.D], [Key.S, Key.D], [Key.S], [Key.S, Key.A], [Key.A], [Key.W, Key.A],
    ];

    private static readonly Key[] MoveKeys = [Key.W, Key.A, Key.S, Key.D];

    public static HuntResult Play(int mission, int seed, int hunter, bool fights, double limitSeconds = 150, bool clicks = false)
    {
        using var game = new RealMission(seed, mission, prepare: () => GlobalValue.CurrentPlayer = hunter);
        var host = game.Host;
        var runner = game.Runner;
        runner.RunFrames(2);
        var play = GamePlay.Instence!;
        var guide = host.Find("TargetAiCanvas")!.GetComponent<HuntGuide>()!;
        var health = play.Spawnplayer!.GetComponent<PlayerHealth>()!;
        var input = host.Input;
        input.SetKey(Key.LeftShift, true);
        input.SetKey(Key.LeftControl, fights && !clicks);
        // Over open ground, below the middle of the view and clear of every panel.
        host.Ui.ScreenWidth = 1280;
        host.Ui.ScreenHeight = 720;
        input.SetMousePosition(new System.Numerics.Vector2(640f, 520f));
        double start = host.Time.Time;
        double nextClick = 0;
        while (!play.HasEnded && host.Time.Time - start < limitSeconds)
        {
            foreach (var key in MoveKeys)
                input.SetKey(key, false);
            bool close = guide.CurrentTarget is not null && guide.CurrentDistance <= 2.5f;
            if (clicks && fights)
            {
                bool press = close && host.Time.Time >= nextClick;
                input.SetMouseButton(MouseButton.Left, press);
                if (press)
                    nextClick = host.Time.Time + 0.25;
            }
            if (guide.CurrentTarget is not null && !(clicks && close))
            {
                int sector = (int)MathF.Round(guide.CurrentBearing / 45f);
                foreach (var key in Sectors[((sector % 8) + 8) % 8])
                    input.SetKey(key, true);
            }
            runner.RunFrame();
        }
        bool killed = health.CurrentHealth <= 0;
        return new HuntResult(play.HasEnded && !killed, killed, host.Time.Time - start);
    }
}

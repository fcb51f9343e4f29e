/*
 * Tests the PauseKeys component on the hand-made mission scene: it is added to the controller's
 * object after the start, given a frame, and then driven by key presses. One test pauses and
 * resumes, the other shows that keys are ignored after completion.
 */
using Huntlands.Engine.Input;
using Huntlands.Game.Mission;

namespace Huntlands.Game.Tests.Mission;

public sealed class PauseKeysTests
{
    /// <summary>
    /// Either key both pauses and resumes, and the third row mixes them, so resuming does not
    /// depend on which key paused.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, Key.Escape)]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.Escape, Key.P)]
    public void A_key_pauses_as_the_pause_button_does_and_a_key_resumes(Key pause, Key resume)
    {
        using var game = new MissionGame().Started();
        game.Play.SceneObject.AddComponent<PauseKeys>();
        // The new component gets a frame to start before the first press.
        game.Runner.RunFrame();

        Press(game, pause);
        Assert.True(game.Play.PausePanel!.ActiveSelf);
        Assert.Equal(GamePlay.PausedTimeScale, game.Host.Time.TimeScale);
        // Paused, the world creeps on at a thousandth of its speed; the key still answers.
        game.Runner.RunSeconds(1);
        Assert.True(game.Play.PausePanel.ActiveSelf);

        Press(game, resume);
        Assert.False(game.Play.PausePanel.ActiveSelf);
        Assert.Equal(1f, game.Host.Time.TimeScale);
    }

    [Fact]
    public void Keys_do_nothing_once_the_mission_has_ended()
    {
        using var game = new MissionGame().Started();
        game.Play.SceneObject.AddComponent<PauseKeys>();
        game.Play.MissionComplete();
        game.Runner.RunFrame();

        // Both keys are tried; neither may open the panel or slow time.
        Press(game, Key.Escape);
        Press(game, Key.P);
        Assert.False(game.Play.PausePanel!.ActiveSelf);
        Assert.Equal(1f, game.Host.Time.TimeScale);
    }

    private static void Press(MissionGame game, Key key) => PlayerInput.Press(game.Host, game.Runner, key);
}

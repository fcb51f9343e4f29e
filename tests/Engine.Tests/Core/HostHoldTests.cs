/*
 * Steps a host into a hold and out again, comparing a snapshot of clocks, counters, a falling ball
 * and a music position. Counter supplies the frame, physics, routine and timer counts, while Cover
 * is the hold's owner and names the UI subtree that may still take input. The snapshot is taken
 * right after Hold, compared after held frames and clicks, and used again after Release to show
 * that play resumes one frame further on. Shorter tests cover work queued for the next frame,
 * access from other threads and the instance root of a spawned object.
 */
using System.Numerics;
using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Timing;
using Huntlands.Engine.UI;

namespace Huntlands.Engine.Tests.Core;

/// <summary>A hold (a full-screen advert) freezes the game; work handed to other threads joins before the next frame; scene objects refuse other threads.</summary>
public sealed class HostHoldTests
{
    /// <summary>Counts everything the engine does for it: frames, physics steps, routine steps, timer calls.</summary>
    private sealed class Counter : Component
    {
        public int Frames;
        public int Steps;
        public int RoutineSteps;
        public int TimerCalls;

        protected internal override void OnStart()
        {
            StartRoutine(Count());
            Repeat(() => TimerCalls++, 0.1f, 0.1f);
        }

        protected internal override void OnFrame() => Frames++;

        protected internal override void OnPhysicsStep() => Steps++;

        /// <summary>
        /// Has no end, so the count grows for as long as the host steps it. The yield hands control
        /// back on each turn; without it the loop would hang the frame.
        /// </summary>
        private IEnumerator<Wait?> Count()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }
    }

    /// <summary>Steps what the hold owns and puts its button over the whole window.</summary>
    private sealed class Cover : IHostHold
    {
        public int HeldFrames;

        /// <summary>
        /// While the hold lasts, the button under this transform takes clicks and the one outside
        /// it does not.
        /// </summary>
        public Transform? InputRoot { get; set; }

        public void HeldFrame() => HeldFrames++;
    }

    [Fact]
    public void While_held_nothing_of_the_game_runs_and_afterwards_it_carries_on_exactly_where_it_stopped()
    {
        var game = new TestHost();
        var host = game.Host;
        game.Create("EventSystem").AddComponent<EventSystem>();
        var counter = game.Create("Counter").AddComponent<Counter>();
        var ball = game.Create("Ball");
        ball.Transform.Position = new Vector3(0f, 10f, 0f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        var music = game.Create("Music").AddComponent<AudioSource>();
        // 60,000 samples at 1000 a second are 60 s of sound, longer than the test runs, so the
        // position cannot reach the end and confuse the comparisons.
        music.Clip = new AudioClip("tune", 1000, 1, new float[60_000]);
        music.Play();
        int gameClicks = 0, coverClicks = 0;
        var canvas = game.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var gameButton = game.Create("GameButton", canvas.Transform);
        // Fills its canvas, so it lies under both points clicked below, whereas the cover's button
        // of 100 by 100 reaches only the first.
        gameButton.AddComponent<UiRect>().Fill();
        gameButton.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);
        var coverCanvas = game.Create("CoverCanvas");
        coverCanvas.AddComponent<Canvas>().SortOrder = 10;
        var coverButton = game.Create("CoverButton", coverCanvas.Transform);
        coverButton.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        coverButton.AddComponent<Button>().OnClick.AddListener(() => coverClicks++);
        game.Runner.RunSeconds(1);
        // Created after the last frame before the hold, so its start is still pending. It must
        // stay at zero frames throughout the hold and run in the first frame afterwards.
        var late = game.Create("Late").AddComponent<Counter>();

        var cover = new Cover { InputRoot = coverCanvas.Transform };
        host.Hold(cover);
        // Eight values take their names from the members read. The ninth comes from a method call
        // and has no name, so it is read later as Item9. Tuples compare by position, so the second
        // tuple must list the same values in the same order.
        var frozen = (host.Time.FrameCount, host.Time.Time, host.Time.FixedTime, counter.Frames, counter.Steps,
            counter.RoutineSteps, counter.TimerCalls, ball.Transform.Position, host.Audio.Backend.GetTime(music));
        double unscaled = host.Time.UnscaledTime;
        host.Input.SetKey(Key.W, true);
        game.Runner.RunSeconds(2);
        // The cover's button takes a click; the game's button, the same size under the pointer elsewhere, does not.
        Click(game, new Vector2(50f, 50f));
        Click(game, new Vector2(640f, 400f));

        Assert.Equal(frozen, (host.Time.FrameCount, host.Time.Time, host.Time.FixedTime, counter.Frames, counter.Steps,
            counter.RoutineSteps, counter.TimerCalls, ball.Transform.Position, host.Audio.Backend.GetTime(music)));
        Assert.Equal(0, late.Frames);
        Assert.Equal((1, 0), (coverClicks, gameClicks));
        // Unscaled time goes on during the hold: 2 s plus two clicks of three frames each, and six
        // frames at 60 a second add 0.1 s.
        Assert.InRange(host.Time.UnscaledTime - unscaled, 2.09, 2.11);
        // The same sum in frames: 120 for the two seconds and 6 for the clicks.
        Assert.True(cover.HeldFrames >= 126);
        Assert.True(host.IsHeld);

        host.Release(cover);
        game.Runner.RunFrame();
        Assert.Equal(frozen.FrameCount + 1, host.Time.FrameCount);
        Assert.Equal(frozen.Frames + 1, counter.Frames);
        // Game time moves on by one frame's length only, so the held seconds are not caught up.
        Assert.Equal(frozen.Time + game.Runner.FrameTime, host.Time.Time, 9);
        Assert.Equal(1, late.Frames);
        game.Runner.RunSeconds(0.5);
        Assert.True(ball.Transform.Position.Y < frozen.Position.Y);
        Assert.True(host.Audio.Backend.GetTime(music) > frozen.Item9);
        // The same point was ignored during the hold; now the game's button takes the click.
        Click(game, new Vector2(640f, 400f));
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void Work_left_for_the_next_frame_runs_before_anything_of_it_once()
    {
        var game = new TestHost();
        var journal = new List<string>();
        var counter = game.Create("Counter").AddComponent<Counter>();
        game.Runner.RunFrame();
        // The text is built when the callback runs, so it shows the moment: the frame count is
        // still 1 and one frame has been run. Three more frames yield a single entry, so the work
        // is not repeated.
        game.Host.WaitBeforeNextFrame(() => journal.Add($"wait at frame {game.Host.Time.FrameCount}, {counter.Frames} frames run"));

        game.Runner.RunFrames(3);

        Assert.Equal(["wait at frame 1, 1 frames run"], journal);
    }

    [Fact]
    public void A_scene_object_or_component_used_off_the_main_thread_throws()
    {
        var game = new TestHost();
        var obj = game.Create("Thing");
        var label = obj.AddComponent<Label>();
        // Reads are listed as well as writes, since both must throw. The discards are needed
        // because a bare property read is not a valid statement in C#.
        Action[] touches =
        [
            () => obj.SetActive(false),
            () => _ = obj.GetComponent<Label>(),
            () => obj.Transform.Position = Vector3.One,
            () => _ = obj.Transform.Position,
            () => label.Text = "from elsewhere",
            () => label.Enabled = false,
            () => _ = label.Host,
        ];

        foreach (var touch in touches)
        {
            Exception? caught = null;
            var thread = new Thread(() =>
            {
                // Caught inside the thread, because an exception left unhandled there would end
                // the whole test process. The captured variable carries it out, and Join ensures
                // it is written before it is read.
                try
                {
                    touch();
                }
                catch (Exception e)
                {
                    caught = e;
                }
            });
            thread.Start();
            thread.Join();
            // Also fails if nothing was thrown, as null is not of the expected type.
            Assert.IsType<WrongThreadException>(caught);
        }

        // The same touches from the main thread are fine.
        foreach (var touch in touches)
            touch();
        Assert.Equal("from elsewhere", label.Text);
    }

    [Fact]
    public void The_instance_root_is_the_object_its_template_made_not_what_it_was_spawned_under()
    {
        var game = new TestHost();
        // The template makes a head under the root and a jaw under the head, so the search for the
        // instance root has to climb two levels.
        var template = new Template("Character", root => root.Host.CreateObject("Jaw", root.Host.CreateObject("Head", root.Transform).Transform));
        var spawnPoint = game.Create("playerPos");
        var character = game.Host.Instantiate(template, spawnPoint.Transform);

        var jaw = character.Transform.FindDeep("Jaw")!;
        Assert.Same(character.Transform, jaw.InstanceRoot);
        Assert.Same(spawnPoint.Transform, jaw.Root);
        // Without a template anywhere above, it is the top of the hierarchy.
        Assert.Same(spawnPoint.Transform, game.Create("Loose", spawnPoint.Transform).Transform.InstanceRoot);
    }

    /// <summary>
    /// Moves, presses and releases in three separate frames, so the press and the release are each
    /// seen by a frame of their own. The held-time sums above rely on this count of three.
    /// </summary>
    private static void Click(TestHost game, Vector2 at)
    {
        game.Host.Input.SetMousePosition(at);
        game.Runner.RunFrame();
        game.Host.Input.SetMouseButton(MouseButton.Left, true);
        game.Runner.RunFrame();
        game.Host.Input.SetMouseButton(MouseButton.Left, false);
        game.Runner.RunFrame();
    }
}

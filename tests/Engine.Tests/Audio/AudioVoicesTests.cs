/*
 * Exercises AudioVoices against a fake device, then the silent backend against a running host. The
 * constructor gives each test a fresh host, two sources, a device and a voice table. Tests start
 * sounds through the table, move time on with Run, and then compare what the table reports with
 * what the device still has out. The table and the device are driven directly, without the host's
 * frame loop; only the silent backend test runs frames.
 */
using Huntlands.Engine.Audio;

namespace Huntlands.Engine.Tests.Audio;

public sealed class AudioVoicesTests
{
    /// <summary>A device that hands out numbered sounds, remembers which are out, and plays each for a fixed number of updates.</summary>
    private sealed class CountingDevice : IVoiceDevice<int>
    {
        private int _next;

        public HashSet<int> Out { get; } = [];

        public HashSet<int> Paused { get; } = [];

        /// <summary>When set, the device says when a sound ended rather than the frame clock.</summary>
        public HashSet<int>? StillPlaying { get; set; }

        public int Restarts { get; private set; }

        public int Start(AudioClip clip, float volume, float pitch)
        {
            // Ids count up from 1 in the order of starting, which is why tests can name sounds 1
            // and 2 outright.
            Out.Add(++_next);
            return _next;
        }

        public void Release(AudioClip clip, int sound)
        {
            // Remove returns false for an id that is not out, so a double release fails at the
            // call that made it, not at the end of the test.
            Assert.True(Out.Remove(sound), $"sound {sound} released twice or never started");
            Paused.Remove(sound);
        }

        public void Pause(int sound) => Paused.Add(sound);

        public void Resume(int sound) => Paused.Remove(sound);

        public void Restart(int sound)
        {
            Restarts++;
            // With the device keeping time, a restarted sound counts as sounding again; without
            // this the next update would find it finished once more.
            StillPlaying?.Add(sound);
        }

        public void SetVolume(int sound, float volume) { }

        public void SetVolumeAndPitch(int sound, float volume, float pitch) { }

        /// <summary>
        /// A null set passes the clock's answer through. An empty set is different: it says every
        /// sound has ended, whatever the clock thinks.
        /// </summary>
        public bool IsSounding(int sound, bool byClock) => StillPlaying?.Contains(sound) ?? byClock;
    }

    private readonly TestHost _test = new();
    private readonly CountingDevice _device = new();
    private readonly AudioVoices<int> _voices;
    private readonly AudioSource _a;
    private readonly AudioSource _b;
    private int _frame = 1;

    public AudioVoicesTests()
    {
        _voices = new AudioVoices<int>(_device);
        _a = _test.Create("A").AddComponent<AudioSource>();
        _b = _test.Create("B").AddComponent<AudioSource>();
    }

    private static AudioClip Clip(float seconds) => AudioClip.Tone("tone", 300f, seconds);

    /// <summary>Updates the table once for each tenth of a second.</summary>
    private void Run(double seconds)
    {
        // Rounding keeps a product that lands just under a whole number from losing an update: 0.7
        // seconds gives 7 updates. The frame number goes up before each update, so an update never
        // shares a frame with the Play before it.
        for (int i = (int)Math.Round(seconds * 10); i > 0; i--)
            _voices.Update(0.1f, ++_frame);
    }

    [Theory]
    [InlineData("play, stop")]
    [InlineData("play, play again, stop")]
    [InlineData("play, run out")]
    [InlineData("one-shots, run out")]
    [InlineData("one-shots, stop")]
    [InlineData("play, pause, stop")]
    [InlineData("play, hold, clear")]
    [InlineData("loop, clear")]
    public void Every_sound_the_device_started_is_given_back_and_the_table_ends_empty(string steps)
    {
        foreach (var step in steps.Split(", "))
        {
            // Steps are matched by their text, and anything unmatched, such as "clear", falls to
            // the default and clears the table.
            switch (step)
            {
                case "play":
                    _voices.Play(_a, Clip(0.5f), _frame);
                    _voices.Play(_b, Clip(0.5f), _frame);
                    break;
                case "play again":
                    _voices.Play(_a, Clip(0.5f), _frame);
                    break;
                case "loop":
                    _a.Loop = true;
                    _voices.Play(_a, Clip(0.3f), _frame);
                    // One second is more than three lengths of the 0.3 s clip, so only looping can
                    // keep the source playing.
                    Run(1);
                    Assert.True(_voices.IsPlaying(_a));
                    break;
                case "one-shots":
                    // Five overlapping one-shots of 0.2 to 0.6 s: A gets the first, third and
                    // fifth, B the other two. All end within the one second of "run out".
                    for (int i = 0; i < 5; i++)
                        _voices.PlayOneShot(i % 2 == 0 ? _a : _b, Clip(0.2f + 0.1f * i), 1f, _frame);
                    break;
                case "stop":
                    _voices.Stop(_a);
                    _voices.Stop(_b);
                    break;
                case "pause":
                    _voices.Pause(_a);
                    Run(1);
                    // B's 0.5 s clip ended during that second and gave its voice back, while the
                    // paused A kept its own.
                    Assert.Equal(1, _voices.MainVoiceCount);
                    break;
                case "hold":
                    _voices.HoldAll(true);
                    Run(1);
                    // Both clips are shorter than the second just run, so two remaining voices
                    // show that held time does not count towards their end.
                    Assert.Equal(2, _voices.MainVoiceCount);
                    Assert.Equal(2, _device.Paused.Count);
                    break;
                case "run out":
                    Run(1);
                    break;
                default:
                    _voices.Clear();
                    break;
            }
        }

        Assert.Empty(_device.Out);
        Assert.Equal(0, _voices.MainVoiceCount + _voices.OneShotCount);
        Assert.False(_voices.IsPlaying(_a) || _voices.IsPlaying(_b));
    }

    [Fact]
    public void A_device_that_keeps_its_own_time_decides_when_a_sound_ends_and_a_finished_loop_is_started_again()
    {
        _device.StillPlaying = [];
        _voices.Play(_a, Clip(1f), _frame);
        // This is the sound Play just started. It must be listed before the first update, or the
        // device would report it as ended.
        _device.StillPlaying.Add(1);
        Run(1.5);
        // Past the clip's length by the clock, but the device is still playing it: not finished yet.
        Assert.True(_voices.IsPlaying(_a));

        _device.StillPlaying.Clear();
        Run(0.1);
        Assert.False(_voices.IsPlaying(_a));
        Assert.Empty(_device.Out);

        // A loop wraps by the clock while the device still plays it, and is started again once the device has finished it.
        _b.Loop = true;
        _voices.Play(_b, Clip(0.5f), _frame);
        // The second sound started on this device, hence id 2.
        _device.StillPlaying.Add(2);
        Run(0.7);
        Assert.Equal(0, _device.Restarts);
        // After 0.7 s a 0.5 s loop stands at 0.2 s; the range leaves room for float error in the
        // summed steps.
        Assert.InRange(_voices.GetTime(_b), 0.15f, 0.25f);
        _device.StillPlaying.Clear();
        Run(0.1);
        // The device no longer lists the sound, so one update restarts it, and Restart lists it
        // again.
        Assert.Equal(1, _device.Restarts);
        Assert.True(_voices.IsPlaying(_b));
    }

    [Fact]
    public void The_silent_backend_keeps_no_voice_of_a_destroyed_source_and_records_only_when_asked()
    {
        // The cast also checks that the test host runs on the silent backend.
        var silent = (SilentAudioBackend)_test.Host.Audio.Backend;
        _test.Runner.RunFrame();
        for (int i = 0; i < 50; i++)
        {
            var source = _test.Create("Short-lived").AddComponent<AudioSource>();
            source.Clip = Clip(5f);
            source.Loop = true;
            source.Play();
            source.PlayOneShot(Clip(5f));
            // Destruction waits for the end of a frame, so the frame below is what carries it out.
            // Neither the loop nor the 5 s one-shot could end by itself in that time.
            _test.Host.Destroy(source.SceneObject);
            _test.Runner.RunFrame();
        }

        Assert.Equal(0, silent.HeldVoiceCount);
        Assert.Empty(silent.Played);

        // The 50 sources above left Played empty, so the single entry expected below can only come
        // from the Play after this call.
        silent.StartRecording();
        _a.Clip = Clip(0.1f);
        _a.Play();
        Assert.Equal("A", Assert.Single(silent.Played).SourceName);
    }
}

/*
 * Checks how an audio source plays, pauses, stops and reports its settings, without any sound
 * device. Each test gets a fresh host with one source named Speaker, and the silent backend stands
 * in for real output: it keeps a record of what was played and counts the active voices. Tests set
 * up the source, advance simulated time through the runner, and then compare the source's state
 * with the backend's records. One test swaps in a counting backend to see how often the audio
 * system updates it.
 */
using Huntlands.Engine.Audio;
using Huntlands.Engine.Diagnostics;

namespace Huntlands.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so neither the host nor its
    /// recordings carry over.
    /// </summary>
    private readonly TestHost _test = new();
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        _source = _test.Create("Speaker").AddComponent<AudioSource>();
        // Started before any test body runs, so that Played covers the sounds of the whole test.
        Silent.StartRecording();
    }

    /// <summary>
    /// The cast holds only while the host keeps its silent backend; after UseBackend with another
    /// type this property would throw.
    /// </summary>
    private SilentAudioBackend Silent => (SilentAudioBackend)_test.Host.Audio.Backend;

    [Theory]
    [InlineData(1.0f, 1f, false)]
    [InlineData(1.0f, 2f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.5f, 1f, true)]
    public void Playing_ends_after_the_clip_length_over_the_pitch_unless_it_loops(float seconds, float pitch, bool loop)
    {
        _source.Clip = AudioClip.Tone("beep", 440f, seconds);
        _source.Pitch = pitch;
        _source.Loop = loop;
        _test.Runner.RunFrame();
        _source.Play();
        // A higher pitch uses up the clip faster: 1 second at pitch 2 lasts 0.5 seconds.
        double duration = seconds / pitch;

        _test.Runner.RunSeconds(duration - 0.1);
        Assert.True(_source.IsPlaying);
        // Time is a position in the clip, not elapsed time, hence the factor of pitch. At pitch 2,
        // 0.4 seconds of running should read about 0.8, and 0.7 to 0.9 is accepted to allow for
        // whole frames.
        Assert.InRange(_source.Time, (float)(duration - 0.15) * pitch, (float)(duration - 0.05) * pitch);

        // Goes from 0.1 seconds before the end to 0.1 after it. A looping source has wrapped by
        // then and reads about 0.1, so its time must be small again.
        _test.Runner.RunSeconds(0.2);
        Assert.Equal(loop, _source.IsPlaying);
        if (loop)
            Assert.InRange(_source.Time, 0f, 0.15f * pitch);
    }

    [Fact]
    public void Playback_runs_on_unscaled_time_so_a_paused_game_keeps_its_music()
    {
        _source.Clip = AudioClip.Tone("music", 220f, 1f);
        _source.PlayOnStart = true;
        // At this scale 1.1 seconds come to about a millisecond of game time. The one-second clip
        // can only have ended if playback ignores the scale.
        _test.Host.Time.TimeScale = 0.001f;

        _test.Runner.RunSeconds(1.1);

        Assert.False(_source.IsPlaying);
        Assert.Single(Silent.Played);
    }

    [Fact]
    public void The_silent_backend_records_each_sound_with_its_settings_and_frame()
    {
        var click = AudioClip.Tone("click", 880f, 0.1f);
        var step = AudioClip.Tone("step", 100f, 0.2f);
        _source.Clip = click;
        _source.Volume = 0.5f;
        _source.Loop = true;
        _test.Runner.RunFrames(3);
        _source.Play();
        // Changed after Play, so the click's record keeps pitch 1 while both steps are recorded at
        // 1.1.
        _source.Pitch = 1.1f;
        // The scale multiplies the source's volume, 0.5 × 0.5 = 0.25, and a one-shot is recorded
        // as not looping although the source loops.
        _source.PlayOneShot(step, 0.5f);
        _source.Mute = true;
        // A muted sound is still played and recorded, at volume 0, and takes up a voice: that is
        // why three are active at the end.
        _source.PlayOneShot(step);

        int frame = _test.Host.Time.FrameCount;
        Assert.Equal(
            [
                new AudioPlayRecord("Speaker", "click", 0.5f, 1f, true, false, frame),
                new AudioPlayRecord("Speaker", "step", 0.25f, 1.1f, false, true, frame),
                new AudioPlayRecord("Speaker", "step", 0f, 1.1f, false, true, frame),
            ],
            Silent.Played);
        Assert.True(_source.IsPlaying);
        Assert.Equal(3, Silent.ActiveVoiceCount);
    }

    [Fact]
    public void Play_restarts_the_clip_while_one_shots_run_on_and_stop_ends_them_all()
    {
        _source.Clip = AudioClip.Tone("long", 300f, 2f);
        _test.Runner.RunFrame();
        _source.Play();
        _source.PlayOneShot(AudioClip.Tone("short", 300f, 0.5f));
        _test.Runner.RunSeconds(1);

        // After one second the half-second one-shot has ended and the two-second clip is halfway.
        // Restarting must replace its voice rather than add another, so one voice is left.
        _source.Play();
        Assert.Equal(0f, _source.Time);
        Assert.Equal(1, Silent.ActiveVoiceCount);

        // Makes a second voice, so that Stop is seen to end one-shots as well as the main clip.
        _source.PlayOneShot(AudioClip.Tone("short", 300f, 0.5f));
        _source.Stop();
        Assert.False(_source.IsPlaying);
        Assert.Equal(0, Silent.ActiveVoiceCount);
    }

    [Fact]
    public void Pause_holds_the_position_until_unpaused()
    {
        _source.Clip = AudioClip.Tone("tone", 300f, 1f);
        _test.Runner.RunFrame();
        _source.Play();
        _test.Runner.RunSeconds(0.5);
        _source.Pause();
        float held = _source.Time;
        _test.Runner.RunSeconds(1);

        Assert.False(_source.IsPlaying);
        Assert.Equal(held, _source.Time);

        _source.UnPause();
        // Resumes from about 0.5: this step reaches 0.8, still inside the one-second clip, and the
        // next reaches 1.1 and ends it. Had the paused second counted, the clip would be over
        // already.
        _test.Runner.RunSeconds(0.3);
        Assert.True(_source.IsPlaying);
        _test.Runner.RunSeconds(0.3);
        Assert.False(_source.IsPlaying);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_clamped_to_zero_to_one(float set, float expected)
    {
        // NaN fails every comparison, so a plain clamp would let it through; it must come out as
        // 0.
        _source.Volume = set;
        Assert.Equal(expected, _source.Volume);
    }

    [Fact]
    public void Playing_without_a_clip_warns_once_and_plays_nothing()
    {
        _test.Runner.RunFrame();
        _source.Play();
        _source.Play();
        // A null one-shot is accepted without throwing, and all three calls together leave a
        // single warning about the clip.
        _source.PlayOneShot(null);

        Assert.Empty(Silent.Played);
        Assert.False(_source.IsPlaying);
        Assert.Equal(1, _test.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("no clip")));
    }

    [Fact]
    public void Hiding_the_source_stops_it_and_a_hidden_source_does_not_play()
    {
        _source.Clip = AudioClip.Tone("loop", 300f, 1f);
        _source.Loop = true;
        _test.Runner.RunFrame();
        _source.Play();
        _source.SceneObject.SetActive(false);

        Assert.False(_source.IsPlaying);
        // Deactivating the object also takes the source off the audio system's list, not just
        // silences it.
        Assert.Empty(_test.Host.Audio.Sources);

        _source.Play();
        // Still the one record from the first Play: the call on the hidden source adds a warning
        // and no sound.
        Assert.Single(Silent.Played);
        Assert.Contains(_test.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("inactive"));
    }

    [Fact]
    public void Play_on_start_plays_before_the_first_frame()
    {
        var music = _test.Create("Music").AddComponent<AudioSource>();
        music.Clip = AudioClip.Tone("theme", 200f, 3f);
        music.Loop = true;
        // Set after the component was added, which is early enough because the start comes with
        // the first frame.
        music.PlayOnStart = true;

        _test.Runner.RunFrame();

        Assert.True(music.IsPlaying);
        // The last value is the frame, so the sound belongs to frame 1. Speaker has no clip and
        // adds no record.
        Assert.Equal(new AudioPlayRecord("Music", "theme", 1f, 1f, true, false, 1), Assert.Single(Silent.Played));
    }

    [Fact]
    public void A_replacement_backend_is_updated_once_per_frame_however_many_sources_exist()
    {
        var backend = new CountingBackend();
        // Together with Speaker this makes two sources; a backend updated once per source would
        // list each frame twice.
        _test.Create("Second").AddComponent<AudioSource>();
        _test.Host.Audio.UseBackend(backend);

        _test.Runner.RunFrames(5);

        Assert.Equal([1, 2, 3, 4, 5], backend.UpdatedFrames);
    }

    [Fact]
    public void Tone_clip_has_the_asked_length_and_stays_within_range()
    {
        var clip = AudioClip.Tone("a", 440f, 0.25f, 8000);

        // Length times sample rate: 0.25 × 8000 = 2000 samples.
        Assert.Equal(2000, clip.Samples.Length);
        Assert.Equal(0.25f, clip.Length, 5);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // Silence would pass the range check above, so at least one sample has to be clearly loud.
        Assert.Contains(clip.Samples, s => s > 0.4f);
    }

    /// <summary>
    /// Notes the frame number of each update and ignores everything else, so its list shows both
    /// how often and in which frames it was called.
    /// </summary>
    private sealed class CountingBackend : IAudioBackend
    {
        public List<int> UpdatedFrames { get; } = [];

        public void Play(AudioSource source, AudioClip clip) { }

        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }

        public void Stop(AudioSource source) { }

        public void Pause(AudioSource source) { }

        public void Resume(AudioSource source) { }

        public void HoldAll(bool held) { }

        public void SourceChanged(AudioSource source) { }

        public bool IsPlaying(AudioSource source) => false;

        public float GetTime(AudioSource source) => 0f;

        public void Update(float unscaledDeltaTime, int frame) => UpdatedFrames.Add(frame);

        public void Shutdown() { }
    }
}

/*
 * Checks the sound and music player in a headless game whose audio backend records the clips it is
 * asked to play. The constructor builds a one-scene game by hand, loads it and runs one frame; a
 * test then calls Audioclick or Background and reads the recorded clips, the source volumes or the
 * captured log. The saved volumes and the manager's statics are process-wide, so the constructor
 * resets and binds them first and Dispose undoes both.
 */
using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Hosting;
using Huntlands.Game.Data;
using Huntlands.Game.Presentation;
using static Huntlands.Game.Presentation.SoundManager;

namespace Huntlands.Game.Tests.Presentation;

public sealed class SoundManagerTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Seed = 1, RethrowHookExceptions = true });
    private readonly CapturingLogSink _log = new();
    private readonly HeadlessRunner _runner;
    /// <summary>
    /// Assigned inside the scene builder below, so it is null until the constructor has loaded
    /// scene 1.
    /// </summary>
    private SoundManager _sound = null!;

    public SoundManagerTests()
    {
        SoundManager.ResetStatics();
        GlobalValue.Bind(_host.Preferences);
        // Both volumes need the bound store and are written before the scene loads, because the
        // first test expects the sources to carry them before any sound has played.
        GlobalValue.SoundVolume = 0.8f;
        GlobalValue.BgVolume = 0.3f;
        _host.Log.AddSink(_log);
        Backend.StartRecording();
        _host.Scenes.Register(1, "Sounds", (h, _) =>
        {
            var obj = h.CreateObject("SoundManager");
            _sound = obj.AddComponent<SoundManager>();
            _sound.audiosource = h.CreateObject("audiosource", obj.Transform).AddComponent<AudioSource>();
            _sound.Music = h.CreateObject("Music", obj.Transform).AddComponent<AudioSource>();
            // Three button entries against two background ones make Sound3 valid in one table and
            // past the end of the other.
            _sound.ButtonSounds = [Entry(Audio.Sound1, "A"), Entry(Audio.Sound2, "B"), Entry(Audio.Sound3, "C")];
            _sound.BackGroundSounds = [Entry(Audio.Sound1, "Theme"), Entry(Audio.Sound2, "Other theme")];
        });
        _host.Scenes.LoadSceneNow(1);
        _runner = new HeadlessRunner(_host);
        _runner.RunFrame();
    }

    private SilentAudioBackend Backend => (SilentAudioBackend)_host.Audio.Backend;

    public void Dispose()
    {
        _host.Shutdown();
        SoundManager.ResetStatics();
        GlobalValue.Unbind();
    }

    [Fact]
    public void A_button_sound_plays_its_table_entry_at_the_saved_volume_and_cuts_off_the_one_before()
    {
        Assert.Equal((0.3f, 0.8f), (_sound.Music!.Volume, _sound.audiosource!.Volume));

        _sound.Audioclick(Audio.Sound3);
        _sound.Audioclick(Audio.Sound1);
        GlobalValue.SoundVolume = 0f;
        // The saved volume changed after two clicks, so the 0 expected on the source shows that it
        // is read again at each click.
        _sound.Audioclick(Audio.Sound2);
        _runner.RunFrame();

        Assert.Equal(["C", "A", "B"], Backend.Played.Select(p => p.ClipName));
        Assert.Equal(1, Backend.ActiveVoiceCount);
        // A saved volume of 0 still plays the sound, silently.
        Assert.True(_sound.audiosource.IsPlaying);
        Assert.Equal(0f, _sound.audiosource.Volume);
    }

    [Fact]
    public void The_music_switches_to_another_entry_of_its_own_table()
    {
        _sound.Background(Audio.Sound2);

        Assert.Equal("Other theme", Backend.Played.Single().ClipName);
        Assert.Equal(0.3f, _sound.Music!.Volume);
    }

    [Theory]
    [InlineData(Audio.Sound4, "ButtonSounds")]
    [InlineData(Audio.femaledeath, "ButtonSounds")]
    [InlineData((Audio)(-1), "ButtonSounds")]
    [InlineData(Audio.Sound3, "BackGroundSounds")]
    public void An_id_past_the_end_of_its_table_warns_naming_the_id_and_plays_nothing(Audio voice, string table)
    {
        if (table == "ButtonSounds")
            _sound.Audioclick(voice);
        else
            _sound.Background(voice);

        Assert.Empty(Backend.Played);
        var warning = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains($"Sound id {voice} ({(int)voice})", warning.Text);
        Assert.Contains(table, warning.Text);
    }

    /// <summary>
    /// The clip name given here is the one the backend reports in Played, which is how tests tell
    /// the entries apart.
    /// </summary>
    private static Sounds Entry(Audio id, string clip) => new() { SoundsType = id, audio = AudioClip.Tone(clip, 440f, 0.5f) };
}

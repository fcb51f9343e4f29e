/*
 * Checks the music in two ways: the generated tracks are examined sample by sample for length,
 * inner repeats and loudness, and the ThreatMusic component is run in a small scene with one wolf.
 * In the scene the wolf is first kept far off, then warped close, then removed in one of three
 * ways, while the recording backend notes which clip starts. The final check reads that record as
 * a whole, so the steps must stay in this order.
 */
using System.Numerics;
using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Terrain;
using Huntlands.Game.Content;
using Huntlands.Game.Presentation;
using Huntlands.Packages.CreatureAI;
using Creature = Huntlands.Packages.CreatureAI.CreatureAI;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Game.Tests.Presentation;

public sealed class MusicTests
{
    public static TheoryData<string> Tracks => ["Menu music", "Mission music", "Mission threat music"];

    /// <summary>
    /// Any name not listed falls through to the threat music; the name check at the start of the
    /// test catches such a mistake.
    /// </summary>
    private static AudioClip Track(string name) => name switch
    {
        "Menu music" => MenuSounds.Music(),
        "Mission music" => ProcessAssets.Music,
        _ => ProcessAssets.ThreatMusic,
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_plays_a_minute_or_more_before_any_of_it_comes_round_again(string name)
    {
        var clip = Track(name);
        Assert.Equal(name, clip.Name);
        Assert.True(clip.Length >= 60f, $"{name} is {clip.Length:F1} s long");

        // Looped, the track repeats with a period of its length; nothing shorter may reproduce it. A shift shorter
        // than 60 s under which every overlapping sample matches would be an inner loop.
        var s = clip.Samples;
        int minute = clip.SampleRate * 60;
        // Tries each offset below a minute. The length check above guarantees that some samples
        // still overlap even at the largest offset.
        for (int shift = 1; shift < minute; shift++)
        {
            int i = 0;
            int overlap = s.Length - shift;
            // Stops at the first pair that differs, so most offsets cost little. Only a true
            // repeat reaches the end: for 1, 2, 1, 2 an offset of 2 matches both pairs and fails
            // the test, while an offset of 1 stops at once.
            while (i < overlap && MathF.Abs(s[i] - s[i + shift]) <= 1e-6f)
                i++;
            Assert.True(i < overlap, $"{name} repeats itself every {shift / (float)clip.SampleRate:F2} s");
        }
    }

    [Fact]
    public void The_threat_music_is_the_mission_music_with_a_heavier_layer_bar_for_bar()
    {
        var calm = ProcessAssets.Music;
        var tense = ProcessAssets.ThreatMusic;
        // Equal length lets one track stand in for the other bar for bar; the energy check then
        // asks for at least a tenth more power in the tense one.
        Assert.Equal(calm.FrameCount, tense.FrameCount);
        Assert.True(Energy(tense.Samples) > Energy(calm.Samples) * 1.1, "the tense layer adds little");
    }

    /// <summary>
    /// Mean of the squared samples, so positive and negative halves do not cancel: 0.5 and -0.5
    /// give 0.25. Dividing by the count makes the result independent of length.
    /// </summary>
    private static double Energy(float[] samples)
    {
        double sum = 0;
        foreach (float x in samples)
            sum += x * x;
        return sum / samples.Length;
    }

    [Theory]
    [InlineData("killed")]
    [InlineData("despawned")]
    [InlineData("left")]
    public void The_mission_music_turns_tense_while_a_predator_closes_in_and_calm_once_it_is_gone(string how)
    {
        var host = new GameHost(new HostOptions { Seed = 3, RethrowHookExceptions = true });
        var backend = (SilentAudioBackend)host.Audio.Backend;
        backend.StartRecording();
        ThreatMusic music = null!;
        Creature wolf = null!;
        host.Scenes.Register(1, "Threat", (h, _) =>
        {
            Terrain(h);
            var player = h.CreateObject("Player");
            var hook = player.AddComponent<PlayerDamageHook>();
            // The player takes no harm and always reports 100 health, so the threat ends only
            // through what the test does to the wolf.
            hook.DamagePlayer = _ => { };
            hook.ReadHealth = () => 100;
            hook.ShowCombatText = false;
            wolf = Wolf(h, new Vector3(50f, 0f, 0f));
            var source = h.CreateObject("BGSource").AddComponent<AudioSource>();
            source.Clip = AudioClip.Tone("Calm", 220f, 1f);
            source.Loop = true;
            source.PlayOnStart = true;
            music = source.SceneObject.AddComponent<ThreatMusic>();
            music.Source = source;
            music.Calm = source.Clip;
            music.Tense = AudioClip.Tone("Tense", 110f, 1f);
        });
        host.Scenes.LoadSceneNow(1);
        var runner = new HeadlessRunner(host);
        try
        {
            // Three seconds with the wolf wandering within 3 of its starting point show that
            // distance keeps the music calm, not a late start.
            runner.RunSeconds(3);
            Assert.False(music.IsTense, "a wolf 50 m off counts as a threat");

            wolf.Agent!.Warp(new Vector3(12f, 0f, 0f));
            runner.RunSeconds(1);
            Assert.True(music.IsTense, $"a wolf 12 m off ({wolf.State}) leaves the music calm");
            Assert.Equal("Tense", backend.Played[^1].ClipName);

            switch (how)
            {
                case "killed":
                    wolf.Damage(10_000, AttackerKind.Player, null, 0f, false);
                    break;
                case "despawned":
                    // Switching the object off is no death, so the music has to notice a predator
                    // that just disappears.
                    wolf.SceneObject.SetActive(false);
                    break;
                default:
                    // Back to the pool and out again far off, as the spawner moves its animals.
                    wolf.SceneObject.SetActive(false);
                    // Moved while inactive, to about 78 from the player but still on the ground,
                    // which reaches 80 each way.
                    wolf.Transform.Position = new Vector3(-55f, 0f, -55f);
                    wolf.SceneObject.SetActive(true);
                    break;
            }
            // The tense music holds a moment after the threat ends, so a prowler at the edge does not flip it.
            runner.RunSeconds(1.5);
            // Still tense 1.5 s after the threat ended and calm by 4.5 s, so the hold must run out
            // between the two.
            Assert.True(music.IsTense);
            runner.RunSeconds(3);
            Assert.False(music.IsTense, $"the wolf {how} ({wolf.State}) and the music is still tense");
            Assert.Equal("Calm", backend.Played[^1].ClipName);
            // Only the music source is counted, since the backend records other sounds as well.
            // Exactly three starts also rule out a restart or a brief flip in between.
            Assert.Equal(["Calm", "Tense", "Calm"], backend.Played.Where(p => p.SourceName == "BGSource").Select(p => p.ClipName));
        }
        finally
        {
            // Runs after a failed assertion too, so no row leaves its host open.
            host.Shutdown();
        }
    }

    private static void Terrain(GameHost host)
    {
        // Half the size is subtracted from the position because the terrain extends from its
        // corner; this puts the origin, where the player stands, in the middle.
        const float size = 160f;
        var obj = host.CreateObject("Terrain");
        obj.Transform.Position = new Vector3(-size / 2f, 0f, -size / 2f);
        obj.AddComponent<HeightTerrain>().Data = new TerrainData(129, new Vector3(size, 20f, size));
        obj.AddComponent<TerrainCollider>();
    }

    private static Creature Wolf(GameHost host, Vector3 at)
    {
        var obj = host.CreateObject("Wolf");
        obj.Tag = "Animals";
        obj.Transform.Position = at;
        var ai = obj.AddComponent<Creature>();
        ai.Kind = CreatureKind.Wolf;
        ai.WanderRadius = 3f;
        ai.NotifySpawnerOnDeath = false;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.2f, 1.4f);
        return ai;
    }
}

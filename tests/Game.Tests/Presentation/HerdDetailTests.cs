/*
 * Builds small herds on a headless host and counts what happens over a run of frames: how often a
 * leg swing changes, or how often a roar is played. Animal makes a bare four-legged figure whose
 * pose is driven by the animator's move flag and by shifting its position each frame. The counts
 * are exact or nearly so, which makes a skipped update or an extra sound visible. The roar test
 * uses a full creature instead, with terrain, a stub player and a recording audio backend.
 */
using System.Numerics;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;
using Huntlands.Game.Presentation;
using Huntlands.Packages.CreatureAI;
using Creature = Huntlands.Packages.CreatureAI.CreatureAI;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Game.Tests.Presentation;

/// <summary>What a herd leaves out to stay cheap, and what it must not: far poses move less often, voices on cue.</summary>
public sealed class HerdDetailTests
{
    private sealed class Walker
    {
        public required AnimalPose Pose;
        public required Animator Animator;
        /// <summary>
        /// One front-left swing value per frame, in order, so that neighbouring entries can be
        /// compared.
        /// </summary>
        public readonly List<float> Swings = [];
    }

    private static Walker Animal(GameHost host, string name, Vector3 at)
    {
        var root = host.CreateObject(name);
        root.Transform.Position = at;
        var legs = new Transform[4];
        for (int i = 0; i < legs.Length; i++)
        {
            legs[i] = host.CreateObject($"Leg{i}", root.Transform).Transform;
            // Even indexes go left and the first two go to the front: leg 0 is front left at
            // (-0.2, 0.6, 0.4), leg 3 back right at (0.2, 0.6, -0.4). The assignment to the pose
            // below relies on this order.
            legs[i].LocalPosition = new Vector3(i % 2 == 0 ? -0.2f : 0.2f, 0.6f, i < 2 ? 0.4f : -0.4f);
        }
        var body = host.CreateObject("Body", root.Transform).Transform;
        var animator = root.AddComponent<Animator>();
        var pose = root.AddComponent<AnimalPose>();
        (pose.FrontLeftLeg, pose.FrontRightLeg, pose.BackLeftLeg, pose.BackRightLeg, pose.Body) = (legs[0], legs[1], legs[2], legs[3], body);
        return new Walker { Pose = pose, Animator = animator };
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pose_far_behind_the_camera_moves_every_eighth_frame_and_keeps_up_with_the_near_one(bool camera)
    {
        var host = new GameHost(new HostOptions { RethrowHookExceptions = true });
        Walker near = null!, far = null!;
        host.Scenes.Register(1, "Herd", (h, _) =>
        {
            // Without a main camera there is nothing to judge distance from, and the far pose must
            // then move every frame like the near one.
            if (camera)
            {
                var eye = h.CreateObject("MainCamera");
                eye.Tag = Camera.MainCameraTag;
                eye.AddComponent<Camera>();
            }
            near = Animal(h, "Near", new Vector3(0f, 0f, 10f));
            far = Animal(h, "Far", new Vector3(0f, 0f, -200f));
        });
        host.Scenes.LoadSceneNow(1);
        var runner = new HeadlessRunner(host);
        runner.RunFrame();
        foreach (var walker in (Walker[])[near, far])
            walker.Animator.SetBool(AnimalPose.MoveFlag, true);
        for (int frame = 0; frame < 120; frame++)
        {
            // Both walk at the same speed, 0.03 per frame or 1.8 per second at 60 frames, so any
            // difference comes from the update rate alone.
            foreach (var walker in (Walker[])[near, far])
                walker.Pose.Transform.Position += new Vector3(0.03f, 0f, 0f);
            runner.RunFrame();
            near.Swings.Add(near.Pose.FrontLeftSwing);
            far.Swings.Add(far.Pose.FrontLeftSwing);
        }

        // Compares each value with the next, so 120 samples give 119 pairs and a pose moved every
        // frame scores 119. One moved every eighth frame gets 15 updates, of which 14 or 15 show,
        // depending on whether one falls on the first sample.
        static int Changes(List<float> swings) => swings.Zip(swings.Skip(1)).Count(p => p.First != p.Second);
        Assert.Equal(119, Changes(near.Swings));
        Assert.InRange(Changes(far.Swings), camera ? 14 : 119, camera ? 15 : 119);
        // Two seconds of walking by either clock: both are fully into the stride.
        Assert.InRange(far.Pose.WalkWeight, 0.99f, 1f);
        // The far pose has to take in the time of the frames it skipped. If each of its 15 updates
        // counted as a single frame, it would have walked only a quarter of a second and lag
        // behind.
        Assert.Equal(near.Pose.WalkWeight, far.Pose.WalkWeight, 2);
        host.Shutdown();
    }

    [Fact]
    public void A_pose_switched_off_rests_and_moves_again_when_back_and_one_destroyed_leaves_its_turn()
    {
        var host = new GameHost(new HostOptions { RethrowHookExceptions = true });
        Walker walker = null!, gone = null!;
        host.Scenes.Register(1, "Herd", (h, _) =>
        {
            walker = Animal(h, "Walker", new Vector3(0f, 0f, 10f));
            gone = Animal(h, "Gone", new Vector3(0f, 0f, 12f));
        });
        host.Scenes.LoadSceneNow(1);
        var runner = new HeadlessRunner(host);
        runner.RunFrame();
        walker.Animator.SetBool(AnimalPose.MoveFlag, true);
        // Moves the walker for the given frames and returns in how many of them its swing changed.
        // The starting value is read before the first step, so that frame counts too and a full
        // score equals the number of frames.
        float Walk(int frames)
        {
            float before = walker.Pose.FrontLeftSwing;
            int changes = 0;
            for (int i = 0; i < frames; i++)
            {
                walker.Pose.Transform.Position += new Vector3(0.03f, 0f, 0f);
                runner.RunFrame();
                if (walker.Pose.FrontLeftSwing != before)
                    changes++;
                before = walker.Pose.FrontLeftSwing;
            }
            return changes;
        }

        Assert.Equal(30, Walk(30));
        // The neighbour goes while the walker is also switched off; the full score after
        // re-enabling shows that its removal costs the walker no frame.
        host.Destroy(gone.Pose.SceneObject);
        walker.Pose.Enabled = false;
        Assert.Equal(0, Walk(20));
        walker.Pose.Enabled = true;
        Assert.Equal(30, Walk(30));
        // Off and on again within one frame: still in turn, moved once a frame.
        walker.Pose.SceneObject.SetActive(false);
        walker.Pose.SceneObject.SetActive(true);
        Assert.Equal(10, Walk(10));
        host.Shutdown();
    }

    [Fact]
    public void A_creature_roars_as_each_chase_begins_and_is_silent_while_it_wanders()
    {
        var host = new GameHost(new HostOptions { Seed = 3, RethrowHookExceptions = true });
        var backend = (SilentAudioBackend)host.Audio.Backend;
        backend.StartRecording();
        Creature wolf = null!;
        host.Scenes.Register(1, "Chase", (h, _) =>
        {
            var ground = h.CreateObject("Terrain");
            // Centres the 160 by 160 ground on the origin, so the player at 0 and the wolf at 50
            // both stand on it.
            ground.Transform.Position = new Vector3(-80f, 0f, -80f);
            ground.AddComponent<HeightTerrain>().Data = new TerrainData(129, new Vector3(160f, 20f, 160f));
            ground.AddComponent<TerrainCollider>();
            var player = h.CreateObject("Player");
            var hook = player.AddComponent<PlayerDamageHook>();
            // Bites are swallowed and health always reads 100, so the player cannot die and cut a
            // chase short.
            hook.DamagePlayer = _ => { };
            hook.ReadHealth = () => 100;
            hook.ShowCombatText = false;
            var obj = h.CreateObject("Wolf");
            obj.Transform.Position = new Vector3(50f, 0f, 0f);
            wolf = obj.AddComponent<Creature>();
            wolf.Kind = CreatureKind.Wolf;
            // A small radius keeps the wandering wolf close to its 50 m starting point, too far
            // off to start a chase in the silent first part.
            wolf.WanderRadius = 3f;
            wolf.NotifySpawnerOnDeath = false;
            obj.AddComponent<AudioSource>();
            obj.AddComponent<AnimalVoice>().ChaseClip = AudioClip.Tone("Roar", 90f, 0.5f);
        });
        host.Scenes.LoadSceneNow(1);
        var runner = new HeadlessRunner(host);
        int Roars() => backend.Played.Count(p => p.ClipName == "Roar");

        runner.RunSeconds(3);
        Assert.Equal(0, Roars());

        int chases = 0;
        // Counting starts only now, which is sound because no roar has been played so far: from
        // here on the total number of roars must equal the number of chases.
        wolf.ChaseEvent.AddListener(() => chases++);
        wolf.Agent!.Warp(new Vector3(12f, 0f, 0f));
        runner.RunSeconds(2);
        Assert.True(chases >= 1, $"the wolf 12 m off is {wolf.State}");
        // Compared with the chase count and not with 1, because the wolf may break off and start
        // again within the two seconds.
        Assert.Equal(chases, Roars());
        host.Shutdown();
    }
}

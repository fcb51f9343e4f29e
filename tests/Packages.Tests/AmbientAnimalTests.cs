/*
 * Checks how ambient animals react to an approaching player and how they wander when left alone,
 * in a simulated world stepped frame by frame. Ground builds the lake and the dry land, Put adds
 * an animal with a profile, and Approach walks the player up to it while a callback samples the
 * animal after each frame. The tests then compare states, animator flags and positions with what
 * the profile asks for. Profiles, blocking layers and the map border are set before the first
 * frame runs, so an animal's first update already sees them.
 */
using System.Numerics;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Packages.Tests;

public sealed class AmbientAnimalTests
{
    /// <summary>A flat 128 m ground with a lake (surface at 2 m) over its western third, whose floor lies at 0.</summary>
    private static PackageWorld Ground()
    {
        var world = new PackageWorld();
        var terrain = world.Terrain(height: (x, _) => x < -25f ? 0f : 4f);
        terrain.Data!.WaterHeight = 2f;
        return world;
    }

    private static AmbientAnimal Put(PackageWorld world, AmbientProfile profile, Vector3 at)
    {
        var obj = world.Create(profile.Reaction.ToString());
        obj.Transform.Position = at;
        obj.AddComponent<Animator>();
        var animal = obj.AddComponent<AmbientAnimal>();
        animal.Profile = profile;
        return animal;
    }

    /// <summary>Walks the player at <paramref name="speed"/> towards <paramref name="animal"/> from 25 m until it is 2 m off or 10 s pass.</summary>
    private static void Approach(PackageWorld world, PlayerStandIn player, AmbientAnimal animal, float speed, Action watch)
    {
        // The start height is fixed at the dry ground's 4 m whatever the animal's own height, and
        // only X and Z are moved below, so the player crosses the lake at 4 m when it goes after
        // the duck.
        var start = animal.Transform.Position + new Vector3(25f, 0f, 0f);
        player.Transform.Position = start with { Y = 4f };
        for (int frame = 0; frame < 600; frame++)
        {
            var to = animal.Transform.Position - player.Transform.Position;
            // Distance is taken flat, so a bird 12 m up still counts as reached at 2 m. Stopping
            // there also keeps Normalize away from a zero vector.
            to.Y = 0f;
            if (to.Length() < 2f)
                break;
            // A frame is 1/60 s: at 6 m/s the player moves 0.1 m a frame and covers the 23 m to a
            // still animal in 230 frames, but at 1 m/s the 600 frames bring it only 10 m closer.
            player.Transform.Position += Vector3.Normalize(to) * speed / 60f;
            world.Runner.RunFrame();
            watch();
            if (animal.State == AmbientState.Fleeing)
                break;
        }
    }

    /// <summary>
    /// Kind, approach speed in m/s and whether it should flee. The hare is tried at two speeds,
    /// since its answer depends on pace, while the fox goes off even at a stroll.
    /// </summary>
    public static TheoryData<string, float, bool> Reactions => new()
    {
        { "hare", 6f, true },
        { "hare", 1f, false },
        { "fox", 1f, true },
        { "bird", 6f, true },
        { "duck", 6f, true },
        { "person", 6f, false },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void The_hunter_coming_close_sends_each_kind_off_as_its_kind_goes(string kind, float speed, bool flees)
    {
        var world = Ground();
        var player = world.Player(new Vector3(40f, 4f, 0f));
        var (profile, at) = kind switch
        {
            "hare" => (AmbientProfile.Hare(), new Vector3(10f, 4f, 0f)),
            "fox" => (AmbientProfile.Fox(), new Vector3(10f, 4f, 0f)),
            "bird" => (AmbientProfile.Bird(), new Vector3(10f, 16f, 0f)),
            "duck" => (AmbientProfile.Duck(), new Vector3(-45f, 2f, 0f)),
            _ => (AmbientProfile.Person(), new Vector3(10f, 4f, 0f)),
        };
        var animal = Put(world, profile, at);
        world.Runner.RunFrames(2);
        bool fled = false, rose = false;
        var start = animal.Transform.Position;
        // Both flags latch, because the animal may have stopped fleeing or come down again by the
        // time they are asserted.
        void Watch()
        {
            fled |= animal.State == AmbientState.Fleeing;
            rose |= animal.Transform.Position.Y > start.Y + 2f;
        }
        Approach(world, player, animal, speed, Watch);
        for (int i = 0; i < 60 && !fled; i++)
        {
            world.Runner.RunFrame();
            Watch();
        }
        Assert.Equal(flees, fled);
        if (!flees)
            return;
        for (int i = 0; i < 90; i++)
        {
            world.Runner.RunFrame();
            Watch();
        }
        var away = animal.Transform.Position - player.Transform.Position;
        away.Y = 0f;
        Assert.True(away.Length() > 8f, $"{kind} only {away.Length():0.0} m off");
        Assert.Equal(profile.Reaction == AmbientReaction.TakeOff, rose);
        // Once it has settled, a swimmer is on the water and a walker on the ground.
        world.Runner.RunSeconds(profile.FleeSeconds + 2f);
        // Height is compared to one decimal on water and to two on land; an animal of another
        // medium gets no height check here.
        var end = animal.Transform.Position;
        if (profile.Medium == AmbientMedium.Water)
            Assert.Equal(2f, end.Y, 1);
        else if (profile.Medium == AmbientMedium.Land)
            Assert.Equal(world.Host.Terrains.Active!.SurfaceY(end), end.Y, 2);
    }

    [Fact]
    public void A_bird_that_took_off_glides_back_down_to_circle_at_its_own_height()
    {
        var world = Ground();
        var player = world.Player(new Vector3(40f, 4f, 0f));
        // 12 m over the dry ground.
        var bird = Put(world, AmbientProfile.Bird(), new Vector3(10f, 16f, 0f));
        world.Runner.RunFrames(2);
        float peak = 0f;
        Approach(world, player, bird, 6f, () => { });
        Assert.Equal(AmbientState.Fleeing, bird.State);
        // Height over the ground right below the bird, not altitude: at Y = 16 it is 12 m over dry
        // land but 16 m over the lake floor, and both fit the range checked at the end.
        float Above() => bird.Transform.Position.Y - world.Host.Terrains.Active!.SurfaceY(bird.Transform.Position);
        for (int i = 0; i < 60 * 5; i++)
        {
            world.Runner.RunFrame();
            peak = MathF.Max(peak, Above());
        }
        Assert.True(peak > 17f, $"it only climbed to {peak:0.0} m");
        // Away from the hunter, which stays where it was.
        world.Runner.RunSeconds(15);
        Assert.NotEqual(AmbientState.Fleeing, bird.State);
        Assert.InRange(Above(), 10f, 16.5f);
    }

    [Theory]
    [InlineData("hare")]
    [InlineData("person")]
    [InlineData("duck")]
    public void Left_alone_it_rests_and_wanders_round_home_on_its_own_ground_and_its_legs_follow(string kind)
    {
        var world = Ground();
        var (profile, at) = kind switch
        {
            "hare" => (AmbientProfile.Hare(), new Vector3(-20f, 4f, 0f)),
            "duck" => (AmbientProfile.Duck(), new Vector3(-40f, 2f, 0f)),
            _ => (AmbientProfile.Person(), new Vector3(-10f, 4f, 0f)),
        };
        var animal = Put(world, profile, at);
        var animator = animal.SceneObject.GetComponent<Animator>()!;
        bool walked = false, rested = false;
        var positions = new List<Vector3>();
        for (int i = 0; i < 60 * 40; i++)
        {
            world.Runner.RunFrame();
            // State and animator flag must agree in the same frame, so a walk without its
            // animation flag does not count.
            walked |= animal.State == AmbientState.Walking && animator.GetBool(AmbientAnimal.MoveFlag);
            rested |= animal.State == AmbientState.Resting && animator.GetBool(AmbientAnimal.IdleFlag);
            positions.Add(animal.Transform.Position);
        }
        Assert.True(walked && rested);
        Assert.True(positions.Max(p => Vector2.Distance(new(p.X, p.Z), new(at.X, at.Z))) > 1f);
        foreach (var p in positions)
        {
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(at.X, at.Z)) <= profile.WanderRadius + 0.5f, $"{kind} strayed to {p}");
            // Walkers stay out of the lake west of -25 m; swimmers stay in it.
            Assert.True(profile.Medium == AmbientMedium.Water ? p.X < -25f : p.X > -25f, $"{kind} at {p}");
        }
    }

    [Fact]
    public void A_walker_never_steps_into_what_blocks_it_wandering_or_running_and_stays_inside_the_map()
    {
        var world = Ground();
        var terrain = world.Host.Terrains.Active!;
        // On 128 m of ground the edge lies 64 m from the middle, so a 40 m border brings the limit
        // in to x = 24, 4 m east of the hare's home.
        terrain.Data!.Border = 40f;
        // A close ring of posts round the hare's home, on a layer it is told is in its way; the map's edge lies just east.
        const int posts = 1 << 8;
        var home = new Vector3(20f, 4f, 0f);
        for (int i = 0; i < 10; i++)
        {
            float angle = i * MathF.Tau / 10f;
            var post = world.Create("Post");
            // Layer 8 is the bit that the mask 1 << 8 selects, so the two numbers must change
            // together or the hare would no longer be told of the posts.
            post.Layer = 8;
            // Ten posts on a 3.5 m circle stand about 2.2 m apart centre to centre and their boxes
            // are 1.2 m wide, so narrow gaps are left between them.
            post.Transform.Position = home + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 3.5f;
            var box = post.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 1f, 0f);
            box.Size = new Vector3(1.2f, 2f, 1.2f);
        }
        var hare = Put(world, AmbientProfile.Hare(), home);
        hare.BlockingLayers = posts;
        var player = world.Player(new Vector3(-10f, 4f, 0f));
        for (int i = 0; i < 60 * 30; i++)
        {
            // Every few seconds the hunter darts in from the west and the hare bolts east, at the posts and the edge.
            if (i % 300 == 0)
                player.Transform.Position = hare.Transform.Position - new Vector3(3f, 0f, 0f);
            world.Runner.RunFrame();
            var p = hare.Transform.Position;
            // The probe is a 0.25 m sphere centred 0.3 m up, and its mask holds only the posts'
            // layer, so the ground cannot trip it.
            Assert.False(world.Host.Physics.CheckSphere(p + new Vector3(0f, 0.3f, 0f), 0.25f, posts), $"the hare ran into a post at {p}");
            Assert.True(terrain.WithinBorder(p), $"the hare left the map at {p}");
        }
    }
}

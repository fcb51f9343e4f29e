using System.Numerics;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Game.Presentation;
using Huntlands.Packages.AnimalController;
using Huntlands.Packages.CreatureAI;
using Huntlands.Packages.Minimap;

namespace Huntlands.Game.Content;

/// <summary>
/// The stored object descriptions of the game's animals: one per hunted kind (the mission's targets) and one per
/// playable character. Copies are named after their template.
/// </summary>
public static class Templates
{
    /// <summary>The collider tag the player's attack triggers accept.</summary>
    public const string AnimalsTag = "Animals";

    public const string PlayerTag = "Player";

    /// <summary>Named after the creature AI's field that refers to it.</summary>
    public const string HitPointName = "HitPoint";

    public const string JawName = "Jaw";
    public const string LeftPawName = "LeftPaw";
    public const string RightPawName = "RightPaw";

    /// <summary>The creature's own canvas that carries its health bar.</summary>
    public const string HealthCanvasName = "HealthCanvas";

    private static readonly Color32 PredatorMarker = new(232, 64, 48);
    private static readonly Color32 GrazerMarker = new(250, 210, 70);

    /// <summary>A hunted animal of one kind: its model, the creature AI with that kind, a hit point and an "Animals" collider.</summary>
    public static Template Creature(GameAssets assets, Animaltype kind)
    {
        var model = assets.Creature(kind);
        return new Template(Roster.KindName(kind), root =>
        {
            root.Tag = AnimalsTag;
            var ai = root.AddComponent<CreatureAI>();
            ai.Kind = (CreatureKind)(int)kind;
            var stats = Tuning.Target(kind);
            ai.MaxHealth = stats.Health;
            ai.CurrentHealth = stats.Health;
            ai.BiteDamageMin = stats.BiteMin;
            ai.BiteDamageMax = stats.BiteMax;
            ai.BiteInterval = stats.BiteInterval;
            var box = root.AddComponent<BoxCollider>();
            box.Center = model.Extent.Center;
            box.Size = model.Extent.Size;
            ai.HitPoint = Rig(root, model);
            var reporter = root.AddComponent<AiAnimalControler>();
            reporter.animaltype = kind;
            ai.DeathEvent.AddListener(reporter.AnimalDead);
            var marker = root.AddComponent<MinimapMarker>();
            marker.Color = ai.Temperament == CreatureTemperament.Grazer ? GrazerMarker : PredatorMarker;
            root.AddComponent<MinimapMarkerRule>();
            HealthBar(root, model.Extent.Max.Y + 0.45f);
            root.AddComponent<AudioSource>();
            root.AddComponent<AnimalVoice>().ChaseClip = assets.Roar;
        });
    }

    /// <summary>
    /// A playable character: the animal controller on a capsule body, the player-damage hook with the player's
    /// health, and attack trigger volumes at the jaw and both front paws that stay off until a lunge.
    /// </summary>
    public static Template Character(GameAssets assets, int index)
    {
        var model = assets.Character(index);
        return new Template(Roster.CharacterNames[index], root =>
        {
            root.Tag = PlayerTag;
            var extent = model.Extent;
            var body = root.AddComponent<Rigidbody>();
            body.Mass = 60f;
            body.FreezeRotation = true;
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.Direction = CapsuleAxis.Z;
            capsule.Radius = MathF.Min(extent.Extents.Y, 0.5f);
            capsule.Height = extent.Size.Z;
            capsule.Center = new Vector3(0f, capsule.Radius, extent.Center.Z);
            // Rocks and logs up to about half the animal's height are stepped over.
            var stats = Tuning.Hunter(index);
            var controller = root.AddComponent<AnimalController>();
            controller.StepHeight = extent.Size.Y * 0.5f;
            controller.WalkSpeed *= stats.Speed;
            controller.SprintSpeed *= stats.Speed;
            // It wades in the shallows up to most of its legs and goes no deeper; were it ever in deep water,
            // its back and head would stay above the surface.
            controller.WadeDepth = model.Layout.FrontLeftHip.Y * 0.75f;
            controller.SwimDepth = extent.Size.Y * 0.55f;
            // A jump clears about the animal's own shoulder height, whatever its size.
            controller.JumpSpeed = MathF.Sqrt(2f * 9.81f * ShoulderHeight(extent.Size.Y));
            var hook = root.AddComponent<PlayerDamageHook>();
            hook.TextHeight = extent.Max.Y + 0.3f;
            root.AddComponent<PlayerHealth>().CurrentHealth = stats.Health;
            root.AddComponent<AudioSource>();
            root.AddComponent<AnimalVoice>().AttackClip = assets.Bite;
            Rig(root, model);

            // Volumes sized to the animal, so a big cat's swipe reaches as far as its body suggests.
            var layout = model.Layout;
            float height = extent.Size.Y;
            var head = root.Transform.FindDeep(ModelRigNames.Head)!;
            var jaw = root.Host.CreateObject(JawName, head);
            jaw.Transform.LocalPosition = new Vector3(0f, -0.05f, FrontOf(layout.Head) + 0.15f);
            AddTrigger(jaw, 0.3f * height, stats);
            // The jaw also answers to the other tag, so either kind of quarry can be bitten.
            // A strike turns to what is in reach: about as far as the jaw's volume and the lunge carry it.
            var aim = root.AddComponent<StrikeAim>();
            aim.Reach = 0.3f * height + controller.LungeSpeed * controller.AttackDuration;
            aim.DamageMin = stats.DamageMin;
            aim.DamageMax = stats.DamageMax;
            var other = jaw.AddComponent<MAttackTrigger>();
            other.DamageAmountMin = stats.DamageMin;
            other.DamageAmountMax = stats.DamageMax;
            foreach (var (legName, pawName) in (ReadOnlySpan<(string, string)>)[(ModelRigNames.FrontLeftLeg, LeftPawName), (ModelRigNames.FrontRightLeg, RightPawName)])
            {
                var leg = root.Transform.FindDeep(legName)!;
                var paw = root.Host.CreateObject(pawName, leg);
                paw.Transform.LocalPosition = new Vector3(0f, -layout.FrontLeftHip.Y + 0.12f, 0.12f);
                AddTrigger(paw, 0.15f * height, stats);
            }
        });
    }

    /// <summary>Every hunted kind's template, by kind value.</summary>
    public static Template[] Creatures(GameAssets assets)
    {
        var kinds = Enum.GetValues<Animaltype>();
        var templates = new Template[kinds.Length];
        foreach (var kind in kinds)
            templates[(int)kind] = Creature(assets, kind);
        return templates;
    }

    public static Template[] Characters(GameAssets assets)
    {
        var templates = new Template[Roster.CharacterCount];
        for (int i = 0; i < templates.Length; i++)
            templates[i] = Character(assets, i);
        return templates;
    }

    /// <summary>Puts every animal template in the host's resources, where loading by name finds them.</summary>
    public static void Register(GameHost host, Template[] creatures, Template[] characters)
    {
        foreach (var t in creatures)
            host.Templates.Register(t);
        foreach (var t in characters)
            host.Templates.Register(t);
    }

    /// <summary>
    /// Builds the model's parts under the root: the body with the head on it, four legs hung from their hips, an
    /// animator and the pose that reads it, and the hit point; returns the hit point.
    /// </summary>
    internal static Transform Rig(SceneObject root, ModelAssets model)
    {
        var host = root.Host;
        var layout = model.Layout;
        var body = Part(host, root.Transform, ModelRigNames.Body, Vector3.Zero, model.BodyMesh, model.Material);
        var head = Part(host, body, ModelRigNames.Head, layout.HeadPivot, model.HeadMesh, model.Material);
        var frontLeft = Part(host, root.Transform, ModelRigNames.FrontLeftLeg, layout.FrontLeftHip, model.LegMesh, model.Material);
        var frontRight = Part(host, root.Transform, ModelRigNames.FrontRightLeg, layout.FrontRightHip, model.LegMesh, model.Material);
        var backLeft = Part(host, root.Transform, ModelRigNames.BackLeftLeg, layout.BackLeftHip, model.LegMesh, model.Material);
        var backRight = Part(host, root.Transform, ModelRigNames.BackRightLeg, layout.BackRightHip, model.LegMesh, model.Material);
        var hitPoint = host.CreateObject(HitPointName, root.Transform);
        hitPoint.Transform.LocalPosition = layout.HitPoint;

        root.AddComponent<Animator>();
        var pose = root.AddComponent<AnimalPose>();
        pose.Body = body;
        pose.Head = head;
        pose.FrontLeftLeg = frontLeft;
        pose.FrontRightLeg = frontRight;
        pose.BackLeftLeg = backLeft;
        pose.BackRightLeg = backRight;
        pose.Stride = layout.Stride;
        return hitPoint.Transform;
    }

    private static Transform Part(GameHost host, Transform parent, string name, Vector3 localPosition, Mesh mesh, Material material)
    {
        var obj = host.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return obj.Transform;
    }

    private static void AddTrigger(SceneObject obj, float radius, HunterStats stats)
    {
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        var trigger = obj.AddComponent<Attacktriggers>();
        trigger.DamageAmountMin = stats.DamageMin;
        trigger.DamageAmountMax = stats.DamageMax;
    }

    /// <summary>A small bar over the creature, on its own canvas beneath the heads-up display, that empties as it is hurt.</summary>
    internal static void HealthBar(SceneObject root, float height)
    {
        var host = root.Host;
        var canvas = host.CreateObject(HealthCanvasName, root.Transform);
        canvas.AddComponent<Canvas>().SortOrder = -1;
        var bar = host.CreateObject(nameof(AiHealthSystem.HealthBAr), canvas.Transform);
        bar.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 18f));
        var slider = bar.AddComponent<Slider>();
        slider.Color = new Color32(24, 20, 18, 190);
        slider.FillColor = new Color32(214, 52, 40);
        slider.RaycastTarget = false;
        var health = root.AddComponent<AiHealthSystem>();
        health.HealthBAr = slider;
        health.BarHeight = height;
    }

    /// <summary>About where an animal's shoulders are, for its height to the top of its head.</summary>
    internal static float ShoulderHeight(float height) => height * 0.75f;

    private static float FrontOf(Block[] blocks)
    {
        float front = 0f;
        foreach (var b in blocks)
            front = MathF.Max(front, b.Center.Z + b.Size.Z * 0.5f);
        return front;
    }
}

/// <summary>The names of a model's parts: each after the pose field that refers to it.</summary>
public static class ModelRigNames
{
    public const string Body = nameof(AnimalPose.Body);
    public const string Head = nameof(AnimalPose.Head);
    public const string FrontLeftLeg = nameof(AnimalPose.FrontLeftLeg);
    public const string FrontRightLeg = nameof(AnimalPose.FrontRightLeg);
    public const string BackLeftLeg = nameof(AnimalPose.BackLeftLeg);
    public const string BackRightLeg = nameof(AnimalPose.BackRightLeg);
}

/*
 * Builds animal models as lists of coloured boxes, worked out from a scale and a few proportions
 * per family. Each family method sizes legs and body, puts them in a Frame that gives the body's
 * height, fills a body list and a head list, and lets the Frame gather them with one leg into a
 * new ModelLayout. Rod adds long boxes to those lists and returns their far ends, where the next
 * rod, tip or head starts, so chained calls must keep their order. Body blocks are measured from
 * the ground under the animal, head blocks from the head pivot and leg blocks from the hip.
 */
using System.Numerics;
using Huntlands.Engine.Rendering;

namespace Huntlands.Game.Content.Models;

/// <summary>
/// The block layouts of the game's animals, by family. Sizes are in metres with a scale factor per animal;
/// the model's root sits on the ground under the middle of the body, facing +Z.
/// </summary>
public static class Layouts
{
    /// <summary>
    /// Shared by the hoofed animals and bears, and the default for cats; dogs and crocodiles bring
    /// their own eye colours.
    /// </summary>
    private static readonly Color32 Eye = new(24, 22, 18);
    private static readonly Color32 Nose = new(38, 30, 28);
    /// <summary>
    /// Colours both the cats' fangs and the crocodile's tooth strips, so a change here shows on
    /// both.
    /// </summary>
    private static readonly Color32 Ivory = new(236, 228, 204);
    /// <summary>
    /// Besides hooves this paints the tuft of the bull's tail, the tips of its horns and the beard
    /// under a curved-horned head.
    /// </summary>
    private static readonly Color32 Hoof = new(46, 38, 32);

    /// <summary>What sets one big cat apart from another.</summary>
    public sealed record CatLook(Color32 Coat, Color32 Belly, Color32 Paws)
    {
        /// <summary>
        /// Null leaves out the mane on neck and head as well as the tuft at the tail's tip. With
        /// ShortTail set the tuft is left out even when there is a mane.
        /// </summary>
        public Color32? Mane { get; init; }
        public bool Fangs { get; init; }
        /// <summary>
        /// Switches to longer, thinner legs, a narrower, shallower and shorter body, and a stride
        /// of 1.6 instead of 1.3 times the scale.
        /// </summary>
        public bool Slender { get; init; }
        public bool ShortTail { get; init; }
        public Color32 EyeColor { get; init; } = Eye;
        /// <summary>
        /// Null draws no lines; a colour adds one thin upright strip below each eye.
        /// </summary>
        public Color32? TearLines { get; init; }
    }

    /// <summary>
    /// The coat texture is optional: it is handed on to the layout, and its presence also turns the
    /// belly colour white.
    /// </summary>
    public static ModelLayout Cat(string name, float s, CatLook look, Texture? coat = null)
    {
        bool slender = look.Slender;
        float legLen = (slender ? 0.64f : 0.56f) * s;
        float legW = (slender ? 0.11f : 0.15f) * s;
        float bodyW = (slender ? 0.38f : 0.5f) * s;
        float bodyH = (slender ? 0.4f : 0.5f) * s;
        float bodyL = (slender ? 1.3f : 1.45f) * s;
        // The lengths go in already multiplied by s, but Sag does not, because the frame scales it
        // itself. At s = 1 a stocky cat's body centre is 0.56 + 0.25 - 0.08 = 0.73 m up, so the
        // body's underside, at 0.48 m, overlaps the top 0.08 m of the 0.56 m legs and no gap shows
        // at the hips.
        var frame = new Frame(s, legLen, legW, bodyW, bodyH, bodyL, Sag: 0.08f);
        float cy = frame.Cy;
        var fur = look.Coat;
        // With a coat texture the look's belly colour is not used at all; the belly, muzzle and
        // cheeks are white instead.
        var belly = coat is null ? look.Belly : Color32.White;

        // Trunk, belly, shoulders and hips, in that order. The belly's underside is 0.3 + 0.2 =
        // 0.5 body heights plus 0.03 m (times s) below the centre, so it shows 0.03 m beneath the
        // trunk whatever the build. Shoulders and hips are a little wider than the trunk, which
        // keeps their side faces from lying in the same plane as its own.
        var body = new List<Block>
        {
            new(new(0, cy, 0), new(bodyW, bodyH, bodyL), fur, Fur: true),
            new(new(0, cy - bodyH * 0.3f - 0.03f * s, -0.02f * s), new(bodyW * 0.88f, bodyH * 0.4f, bodyL * 0.8f), belly),
            new(new(0, cy + 0.03f * s, bodyL * 0.3f), new(bodyW * 1.08f, bodyH * 1.06f, bodyL * 0.36f), fur, Fur: true),
            new(new(0, cy - 0.04f * s, -bodyL * 0.36f), new(bodyW * 1.04f, bodyH * 0.96f, bodyL * 0.28f), fur, Fur: true),
        };
        var neckStart = new Vector3(0, cy + bodyH * 0.2f, bodyL * 0.45f);
        // A negative pitch climbs: 28 degrees over 0.36 m lifts the neck's end by about 0.17 m and
        // carries it 0.32 m forward. That end becomes the head pivot below, so changing the neck
        // moves the whole head with it.
        var neckEnd = Rod(body, neckStart, -28f, 0f, 0.36f * s, bodyW * 0.62f, fur, fur: true);
        if (look.Mane is { } maneColor)
            body.Add(new(new(0, cy + bodyH * 0.22f, bodyL * 0.44f), new(bodyW * 1.2f, bodyH * 1.15f, bodyL * 0.34f), maneColor));
        var tailStart = new Vector3(0, cy + bodyH * 0.32f, -bodyL * 0.5f);
        if (look.ShortTail)
        {
            Rod(body, tailStart, 30f, 180f, 0.16f * s, 0.08f * s, fur, fur: true);
        }
        else
        {
            // Yaw 180 sends the tail backwards and the positive pitch lets it droop: this first
            // piece drops about 0.27 m and reaches 0.32 m back at s = 1. The second piece starts
            // where it ends and hangs more steeply, which makes the bend.
            var bend = Rod(body, tailStart, 40f, 180f, 0.42f * s, 0.08f * s, fur, fur: true);
            var tip = Rod(body, bend, 70f, 180f, 0.4f * s, 0.07f * s, fur, fur: true);
            if (look.Mane is { } tuft)
                body.Add(new(tip, new Vector3(0.12f, 0.14f, 0.12f) * s, tuft));
        }

        // Positions are relative to the neck's end, not the ground. Features are set to stand
        // proud of the face behind them: the skull's front is at 0.12 + 0.17 = 0.29, and the eyes,
        // centred there and 0.02 deep, stick out by 0.01. Moving the skull or the muzzle means
        // moving eyes and nose too, or they sink out of sight.
        var head = new List<Block>
        {
            new(new(0, 0.05f * s, 0.12f * s), new Vector3(0.36f, 0.32f, 0.34f) * s, fur, Fur: true),
            new(new(0, -0.04f * s, 0.33f * s), new Vector3(0.24f, 0.17f, 0.16f) * s, belly),
            new(new(0, 0.035f * s, 0.415f * s), new Vector3(0.1f, 0.06f, 0.03f) * s, Nose),
            new(new(-0.1f * s, 0.1f * s, 0.29f * s), new Vector3(0.07f, 0.045f, 0.02f) * s, look.EyeColor),
            new(new(0.1f * s, 0.1f * s, 0.29f * s), new Vector3(0.07f, 0.045f, 0.02f) * s, look.EyeColor),
            new(new(-0.13f * s, 0.25f * s, 0.06f * s), new Vector3(0.1f, 0.1f, 0.05f) * s, fur, Fur: true),
            new(new(0.13f * s, 0.25f * s, 0.06f * s), new Vector3(0.1f, 0.1f, 0.05f) * s, fur, Fur: true),
            new(new(-0.17f * s, -0.03f * s, 0.12f * s), new Vector3(0.06f, 0.2f, 0.22f) * s, belly),
            new(new(0.17f * s, -0.03f * s, 0.12f * s), new Vector3(0.06f, 0.2f, 0.22f) * s, belly),
        };
        if (look.Mane is { } mane)
        {
            // The ruff reaches forward only to 0.13, well short of the skull's front at 0.29, so
            // it frames the face without covering the eyes.
            head.Add(new(new(0, 0.02f * s, 0.0f), new Vector3(0.62f, 0.62f, 0.26f) * s, mane));
            head.Add(new(new(0, -0.2f * s, 0.08f * s), new Vector3(0.4f, 0.3f, 0.22f) * s, mane));
        }
        // Each fang runs from -0.07 down to -0.27 and the muzzle's underside is at -0.125, so the
        // top 0.055 is sunk in the muzzle and the rest hangs below it.
        if (look.Fangs)
        {
            head.Add(new(new(-0.06f * s, -0.17f * s, 0.38f * s), new Vector3(0.035f, 0.2f, 0.035f) * s, Ivory));
            head.Add(new(new(0.06f * s, -0.17f * s, 0.38f * s), new Vector3(0.035f, 0.2f, 0.035f) * s, Ivory));
        }
        // The strips reach 0.305 forward and the eyes only 0.30, so where the two overlap at the
        // eye's lower rim the strip lies in front.
        if (look.TearLines is { } tear)
        {
            head.Add(new(new(-0.085f * s, 0.02f * s, 0.295f * s), new Vector3(0.025f, 0.12f, 0.02f) * s, tear));
            head.Add(new(new(0.085f * s, 0.02f * s, 0.295f * s), new Vector3(0.025f, 0.12f, 0.02f) * s, tear));
        }

        // The foot's lift is half its height, here 0.04 of 0.08, which puts the sole exactly at
        // the bottom of the leg and so on the ground; keep the two in step when resizing a foot.
        var leg = frame.Leg(1.1f, fur, true, new Foot(0.04f, 0.03f, new(1.25f, 0.08f, 1.6f)), look.Paws);
        // The stride goes in unscaled, since the frame multiplies it by the scale, but the coat
        // tile is taken as it is and so is scaled here.
        return frame.Layout(name, body, head, leg, neckEnd, new Hips(0.6f, 0.32f, 0.36f), new HitPoint(0.3f, 0.2f),
            slender ? 1.6f : 1.3f, coat, 0.9f * s);
    }

    /// <summary>What sets one dog-like animal apart from another.</summary>
    public sealed record DogLook(Color32 Coat, Color32 Belly)
    {
        public bool FloppyEars { get; init; }
        public bool TailUp { get; init; }
        public Color32 EyeColor { get; init; } = new(196, 150, 52);
    }

    /// <summary>
    /// Builds wolves, foxes and the like from one set of proportions; the look changes only
    /// colours, ears and tail. No coat texture is passed and no block is marked as fur.
    /// </summary>
    public static ModelLayout Dog(string name, float s, DogLook look)
    {
        float legLen = 0.5f * s;
        float legW = 0.1f * s;
        float bodyW = 0.32f * s;
        float bodyH = 0.36f * s;
        float bodyL = 0.95f * s;
        // At a scale of 0.95 the body's centre comes to 0.475 + 0.171 - 0.057 = 0.589 m above the
        // ground.
        var frame = new Frame(s, legLen, legW, bodyW, bodyH, bodyL, Sag: 0.06f);
        float cy = frame.Cy;
        var fur = look.Coat;
        var belly = look.Belly;

        var body = new List<Block>
        {
            new(new(0, cy, 0), new(bodyW, bodyH, bodyL), fur),
            new(new(0, cy - bodyH * 0.32f, bodyL * 0.05f), new(bodyW * 0.86f, bodyH * 0.4f, bodyL * 0.7f), belly),
            new(new(0, cy + 0.02f * s, bodyL * 0.28f), new(bodyW * 1.12f, bodyH * 1.16f, bodyL * 0.4f), fur),
            new(new(0, cy - bodyH * 0.25f, bodyL * 0.42f), new(bodyW * 0.8f, bodyH * 0.6f, bodyL * 0.2f), belly),
        };
        var neckEnd = Rod(body, new Vector3(0, cy + bodyH * 0.2f, bodyL * 0.42f), -40f, 0f, 0.3f * s, 0.22f * s, fur);
        // Both tails leave the rump from this point with yaw 180, that is backwards: the raised
        // one climbs at 35 degrees, and the other is longer and thicker and droops at 42.
        var tailStart = new Vector3(0, cy + bodyH * 0.3f, -bodyL * 0.5f);
        var tailEnd = look.TailUp
            ? Rod(body, tailStart, -35f, 180f, 0.32f * s, 0.08f * s, fur)
            : Rod(body, tailStart, 42f, 180f, 0.46f * s, 0.13f * s, fur);
        // Rod returns the far end in either case, so the pale tip follows whichever tail was
        // chosen.
        body.Add(new(tailEnd, new Vector3(0.1f, 0.1f, 0.1f) * s, belly));

        var head = new List<Block>
        {
            new(new(0, 0.03f * s, 0.06f * s), new Vector3(0.26f, 0.24f, 0.26f) * s, fur),
            new(new(0, -0.03f * s, 0.26f * s), new Vector3(0.13f, 0.12f, 0.24f) * s, fur),
            new(new(0, -0.07f * s, 0.24f * s), new Vector3(0.12f, 0.05f, 0.2f) * s, belly),
            new(new(0, 0.015f * s, 0.385f * s), new Vector3(0.07f, 0.05f, 0.03f) * s, Nose),
            new(new(-0.075f * s, 0.07f * s, 0.19f * s), new Vector3(0.045f, 0.03f, 0.02f) * s, look.EyeColor),
            new(new(0.075f * s, 0.07f * s, 0.19f * s), new Vector3(0.045f, 0.03f, 0.02f) * s, look.EyeColor),
            new(new(0, -0.08f * s, 0.0f), new Vector3(0.3f, 0.18f, 0.2f) * s, belly),
        };
        if (look.FloppyEars)
        {
            // The ears are 70 % of the coat's brightness, and the cast drops the fraction: a
            // channel of 84 gives 58.8 and becomes 58. Upright ears keep the plain coat colour.
            var ear = new Color32((byte)(fur.R * 0.7f), (byte)(fur.G * 0.7f), (byte)(fur.B * 0.7f));
            head.Add(new(new(-0.14f * s, 0.05f * s, 0.03f * s), new Vector3(0.04f, 0.17f, 0.1f) * s, ear, new(0, 0, -8f)));
            head.Add(new(new(0.14f * s, 0.05f * s, 0.03f * s), new Vector3(0.04f, 0.17f, 0.1f) * s, ear, new(0, 0, 8f)));
        }
        else
        {
            head.Add(new(new(-0.08f * s, 0.2f * s, 0.02f * s), new Vector3(0.07f, 0.15f, 0.04f) * s, fur, new(0, 0, 12f)));
            head.Add(new(new(0.08f * s, 0.2f * s, 0.02f * s), new Vector3(0.07f, 0.15f, 0.04f) * s, fur, new(0, 0, -12f)));
        }

        var leg = frame.Leg(1.1f, fur, false, new Foot(0.03f, 0.03f, new(1.2f, 0.06f, 1.5f)), belly);
        return frame.Layout(name, body, head, leg, neckEnd, new Hips(0.6f, 0.32f, 0.36f), new HitPoint(0.3f, 0.2f), 1.1f);
    }

    /// <summary>Head ornament of a hoofed animal.</summary>
    public enum Horns
    {
        Antlers,
        Curved,
        Bull,
    }

    /// <summary>What sets one hoofed animal apart from another.</summary>
    public sealed record HoofLook(Color32 Coat, Color32 Belly, Color32 Horn, Horns Horns);

    /// <summary>
    /// One builder for three quite different builds. The horns choose the build: Bull and Antlers
    /// are tested for, and every other value gets the curved-horned one, so a new enum member would
    /// come out as a goat until it has a case of its own.
    /// </summary>
    public static ModelLayout Hoofed(string name, float s, HoofLook look)
    {
        bool bull = look.Horns == Horns.Bull;
        bool deer = look.Horns == Horns.Antlers;
        // The same three-way choice runs through all five measures, in the order bull, deer,
        // curved. A curved-horned animal at scale 0.85 gets legs of 0.4675 m, a body 0.425 m high
        // and, after the sag, a body centre at 0.629 m.
        float legLen = (bull ? 0.62f : deer ? 0.78f : 0.55f) * s;
        float legW = (bull ? 0.2f : deer ? 0.085f : 0.1f) * s;
        float bodyW = (bull ? 0.8f : deer ? 0.36f : 0.42f) * s;
        float bodyH = (bull ? 0.82f : deer ? 0.46f : 0.5f) * s;
        float bodyL = (bull ? 1.8f : deer ? 1.05f : 0.92f) * s;
        var frame = new Frame(s, legLen, legW, bodyW, bodyH, bodyL, Sag: 0.06f);
        float cy = frame.Cy;
        var fur = look.Coat;
        var belly = look.Belly;

        var body = new List<Block>
        {
            new(new(0, cy, 0), new(bodyW, bodyH, bodyL), fur),
            new(new(0, cy - bodyH * 0.32f, 0), new(bodyW * 0.9f, bodyH * 0.4f, bodyL * 0.76f), belly),
            new(new(0, cy + bodyH * 0.25f, -bodyL * 0.5f), new Vector3(0.18f, 0.16f, 0.05f) * s, deer ? Color32.White : belly),
        };
        // Set in both branches: the bull's head is placed by hand because it has no neck rod,
        // while the others hang theirs on the end of the neck.
        Vector3 headPivot;
        if (bull)
        {
            body.Add(new(new(0, cy + bodyH * 0.35f, bodyL * 0.24f), new(bodyW * 0.86f, bodyH * 0.46f, bodyL * 0.32f), fur));
            body.Add(new(new(0, cy - bodyH * 0.4f, bodyL * 0.42f), new(bodyW * 0.36f, bodyH * 0.4f, bodyL * 0.2f), fur));
            body.Add(new(new(0, cy + bodyH * 0.05f, bodyL * 0.5f), new(bodyW * 0.7f, bodyH * 0.7f, 0.3f * s), fur));
            // At s = 1 this is 1.008 m forward, just inside the neck block that ends at 0.9 + 0.15
            // = 1.05 m, so the head joins it without a gap.
            headPivot = new Vector3(0, cy + bodyH * 0.08f, bodyL * 0.56f);
            var bend = Rod(body, new Vector3(0, cy + bodyH * 0.36f, -bodyL * 0.5f), 78f, 180f, 0.6f * s, 0.05f * s, fur);
            body.Add(new(bend, new Vector3(0.09f, 0.16f, 0.09f) * s, Hoof));
        }
        else
        {
            // The deer's neck is longer and steeper: 0.5 m at 58 degrees raises the head by about
            // 0.42 m, against 0.24 m for 0.34 m at 45 degrees.
            headPivot = Rod(body, new Vector3(0, cy + bodyH * 0.22f, bodyL * 0.42f), deer ? -58f : -45f, 0f,
                (deer ? 0.5f : 0.34f) * s, (deer ? 0.17f : 0.22f) * s, fur);
        }

        var head = new List<Block>();
        if (bull)
        {
            head.Add(new(new(0, 0, 0.15f * s), new Vector3(0.42f, 0.4f, 0.36f) * s, fur));
            head.Add(new(new(0, -0.12f * s, 0.37f * s), new Vector3(0.34f, 0.24f, 0.14f) * s, belly));
            head.Add(new(new(0, -0.1f * s, 0.445f * s), new Vector3(0.2f, 0.08f, 0.02f) * s, Nose));
            head.Add(new(new(-0.19f * s, 0.06f * s, 0.3f * s), new Vector3(0.05f, 0.05f, 0.04f) * s, Eye));
            head.Add(new(new(0.19f * s, 0.06f * s, 0.3f * s), new Vector3(0.05f, 0.05f, 0.04f) * s, Eye));
            head.Add(new(new(-0.27f * s, 0.05f * s, 0.08f * s), new Vector3(0.14f, 0.07f, 0.09f) * s, fur));
            head.Add(new(new(0.27f * s, 0.05f * s, 0.08f * s), new Vector3(0.14f, 0.07f, 0.09f) * s, fur));
            // Runs for side -1 and then 1. Multiplying x and yaw by the side mirrors the horn,
            // because flipping the yaw flips a rod's x and leaves its height and depth alone.
            for (int side = -1; side <= 1; side += 2)
            {
                var root = new Vector3(side * 0.18f * s, 0.16f * s, 0.16f * s);
                // The horn first goes almost straight out and then turns up and forward. On the
                // right at s = 1 it starts at x = 0.18, bends at about 0.49 and ends near 0.59 out
                // and 0.45 up.
                var elbow = Rod(head, root, -10f, side * 85f, 0.32f * s, 0.11f * s, look.Horn);
                var tip = Rod(head, elbow, -50f, side * 30f, 0.3f * s, 0.08f * s, look.Horn);
                head.Add(new(tip, new Vector3(0.06f, 0.06f, 0.06f) * s, Hoof));
            }
        }
        else
        {
            head.Add(new(new(0, 0.02f * s, 0.05f * s), new Vector3(0.2f, 0.2f, 0.22f) * s, fur));
            head.Add(new(new(0, -0.04f * s, 0.22f * s), new Vector3(0.14f, 0.13f, 0.2f) * s, fur));
            head.Add(new(new(0, -0.08f * s, 0.2f * s), new Vector3(0.13f, 0.05f, 0.18f) * s, belly));
            head.Add(new(new(0, -0.02f * s, 0.325f * s), new Vector3(0.08f, 0.06f, 0.02f) * s, Nose));
            head.Add(new(new(-0.1f * s, 0.06f * s, 0.1f * s), new Vector3(0.02f, 0.045f, 0.045f) * s, Eye));
            head.Add(new(new(0.1f * s, 0.06f * s, 0.1f * s), new Vector3(0.02f, 0.045f, 0.045f) * s, Eye));
            head.Add(new(new(-0.13f * s, 0.1f * s, -0.03f * s), new Vector3(0.15f, 0.06f, 0.04f) * s, fur, new(0, 0, -20f)));
            head.Add(new(new(0.13f * s, 0.1f * s, -0.03f * s), new Vector3(0.15f, 0.06f, 0.04f) * s, fur, new(0, 0, 20f)));
            if (deer)
            {
                for (int side = -1; side <= 1; side += 2)
                {
                    var root = new Vector3(side * 0.06f * s, 0.12f * s, 0.0f);
                    var beam = Rod(head, root, -68f, side * 24f, 0.34f * s, 0.04f * s, look.Horn);
                    // The yaw of 150 degrees turns the upper beam backwards while it still leans
                    // outwards, which gives the antler its sweep.
                    var top = Rod(head, beam, -38f, side * 150f, 0.3f * s, 0.035f * s, look.Horn);
                    // The side tines start at points along the two beams rather than at their
                    // ends, and nothing is chained to them, so their returned ends are dropped.
                    var midBeam = Vector3.Lerp(root, beam, 0.55f);
                    Rod(head, midBeam, -30f, side * 10f, 0.16f * s, 0.028f * s, look.Horn);
                    Rod(head, Vector3.Lerp(beam, top, 0.5f), -70f, side * 40f, 0.15f * s, 0.025f * s, look.Horn);
                    Rod(head, top, -80f, side * 160f, 0.12f * s, 0.025f * s, look.Horn);
                }
            }
            else
            {
                head.Add(new(new(0, -0.15f * s, 0.16f * s), new Vector3(0.05f, 0.12f, 0.05f) * s, Hoof));
                for (int side = -1; side <= 1; side += 2)
                {
                    var at = new Vector3(side * 0.06f * s, 0.13f * s, 0.05f * s);
                    float thick = 0.075f;
                    // Six short rods make the curl: the pitch goes from a steep climb to an
                    // equally steep fall while the yaw leads backwards and slightly outwards. The
                    // pitches cancel in pairs, so the tip ends level with the root, about 0.46 m
                    // behind it at s = 1.
                    float[] pitches = [-75f, -45f, -15f, 15f, 45f, 75f];
                    foreach (float pitch in pitches)
                    {
                        at = Rod(head, at, pitch, 180f - side * 10f, 0.12f * s, thick * s, look.Horn);
                        // Applied after each rod, so the first is 0.075 thick and the sixth 0.075
                        // * 0.86^5, about 0.035.
                        thick *= 0.86f;
                    }
                }
            }
        }

        var leg = frame.Leg(1.1f, fur, false, new Foot(0.05f, 0f, new(1.15f, 0.1f, 1.25f)), Hoof);
        return frame.Layout(name, body, head, leg, headPivot, new Hips(0.6f, 0.34f, 0.36f), new HitPoint(0.3f, 0.2f),
            bull ? 1.4f : deer ? 1.7f : 1.2f);
    }

    /// <summary>
    /// Builds a heavy animal with a shoulder hump and a stub tail, coloured from one coat and one
    /// muzzle colour; the feet take a darkened coat.
    /// </summary>
    public static ModelLayout Bear(string name, float s, Color32 coat, Color32 muzzle)
    {
        float legLen = 0.52f * s;
        float legW = 0.24f * s;
        float bodyW = 0.76f * s;
        float bodyH = 0.74f * s;
        float bodyL = 1.5f * s;
        var frame = new Frame(s, legLen, legW, bodyW, bodyH, bodyL, Sag: 0.08f);
        float cy = frame.Cy;
        var body = new List<Block>
        {
            new(new(0, cy, 0), new(bodyW, bodyH, bodyL), coat),
            new(new(0, cy + bodyH * 0.4f, bodyL * 0.2f), new(bodyW * 0.84f, bodyH * 0.36f, bodyL * 0.4f), coat),
            new(new(0, cy + 0.03f * s, bodyL * 0.52f), new(bodyW * 0.66f, bodyH * 0.66f, 0.3f * s), coat),
            new(new(0, cy + bodyH * 0.2f, -bodyL * 0.52f), new Vector3(0.14f, 0.12f, 0.1f) * s, coat),
        };
        var head = new List<Block>
        {
            new(new(0, 0.02f * s, 0.12f * s), new Vector3(0.44f, 0.4f, 0.36f) * s, coat),
            new(new(0, -0.06f * s, 0.36f * s), new Vector3(0.22f, 0.18f, 0.18f) * s, muzzle),
            new(new(0, -0.01f * s, 0.455f * s), new Vector3(0.1f, 0.07f, 0.03f) * s, Nose),
            new(new(-0.11f * s, 0.09f * s, 0.305f * s), new Vector3(0.05f, 0.04f, 0.02f) * s, Eye),
            new(new(0.11f * s, 0.09f * s, 0.305f * s), new Vector3(0.05f, 0.04f, 0.02f) * s, Eye),
            new(new(-0.17f * s, 0.25f * s, 0.04f * s), new Vector3(0.12f, 0.12f, 0.06f) * s, coat),
            new(new(0.17f * s, 0.25f * s, 0.04f * s), new Vector3(0.12f, 0.12f, 0.06f) * s, coat),
        };
        // The feet are 60 % of the coat's brightness with fractions cut off, so a coat of (44, 40,
        // 38) gives (26, 24, 22).
        var leg = frame.Leg(1.05f, coat, false, new Foot(0.045f, 0.05f, new(1.15f, 0.09f, 1.4f)), new Color32(
            (byte)(coat.R * 0.6f), (byte)(coat.G * 0.6f), (byte)(coat.B * 0.6f)));
        // The pivot, 0.9 m forward at s = 1, lies inside the neck block, which ends at 0.93 m, so
        // the head stays joined to the body.
        return frame.Layout(name, body, head, leg, new(0, cy + 0.08f * s, bodyL * 0.6f), new Hips(0.55f, 0.32f, 0.34f),
            new HitPoint(0.35f, 0.2f), 1.3f);
    }

    /// <summary>
    /// Builds a long, low animal whose tail is made of three level blocks rather than rods. A scale
    /// texture, when given, turns the underside white in place of the belly colour.
    /// </summary>
    public static ModelLayout Crocodile(string name, float s, Color32 skin, Color32 belly, Texture? scales)
    {
        float legLen = 0.24f * s;
        float legW = 0.12f * s;
        float bodyW = 0.62f * s;
        float bodyH = 0.3f * s;
        float bodyL = 1.6f * s;
        var frame = new Frame(s, legLen, legW, bodyW, bodyH, bodyL, Sag: 0.04f);
        float cy = frame.Cy;
        var under = scales is null ? belly : Color32.White;
        var scute = new Color32((byte)(skin.R * 0.6f), (byte)(skin.G * 0.6f), (byte)(skin.B * 0.6f));
        // The last three blocks are the tail, each smaller and lower than the one before. They
        // overlap slightly: at s = 1 they span -0.79 to -1.51, -1.48 to -2.12 and -2.09 to -2.61,
        // behind a body that ends at -0.8. Changing one length means moving its neighbours, or the
        // tail breaks apart.
        var body = new List<Block>
        {
            new(new(0, cy, 0), new(bodyW, bodyH, bodyL), skin, Fur: true),
            new(new(0, cy - bodyH * 0.42f, 0), new(bodyW * 0.92f, bodyH * 0.2f, bodyL * 0.92f), under),
            new(new(0, cy - 0.01f * s, -bodyL * 0.5f - 0.35f * s), new Vector3(0.44f, 0.24f, 0.72f) * s, skin, Fur: true),
            new(new(0, cy - 0.04f * s, -bodyL * 0.5f - 1.0f * s), new Vector3(0.3f, 0.18f, 0.64f) * s, skin, Fur: true),
            new(new(0, cy - 0.07f * s, -bodyL * 0.5f - 1.55f * s), new Vector3(0.16f, 0.12f, 0.52f) * s, skin, Fur: true),
        };
        // Lays pairs of back plates from near the shoulders to near the tail's tip. Start, end and
        // step all grow with s, so a larger animal gets larger gaps rather than more plates.
        for (float z = bodyL * 0.45f; z > -bodyL * 0.5f - 1.6f * s; z -= 0.24f * s)
        {
            // Zero along the body, then growing from the rump towards the tail's tip. It draws the
            // two rows together and lowers them with the tail: at s = 1 and z = -1.68 it is 0.88 /
            // 1.8, about 0.49, so the plates sit 0.051 m from the middle instead of 0.1 m. It
            // stays below 1, so the rows never quite meet.
            float tailward = Math.Clamp((-z - bodyL * 0.5f) / (1.8f * s), 0f, 1f);
            float y = z > -bodyL * 0.5f ? cy + bodyH * 0.5f : cy + bodyH * 0.5f - 0.03f * s - tailward * 0.12f * s;
            body.Add(new(new(-0.1f * s * (1f - tailward), y + 0.02f * s, z), new Vector3(0.07f, 0.06f, 0.1f) * s, scute));
            body.Add(new(new(0.1f * s * (1f - tailward), y + 0.02f * s, z), new Vector3(0.07f, 0.06f, 0.1f) * s, scute));
        }
        var head = new List<Block>
        {
            new(new(0, 0.03f * s, 0.14f * s), new Vector3(0.42f, 0.2f, 0.32f) * s, skin, Fur: true),
            new(new(0, -0.01f * s, 0.6f * s), new Vector3(0.28f, 0.13f, 0.64f) * s, skin, Fur: true),
            new(new(0, -0.075f * s, 0.52f * s), new Vector3(0.27f, 0.04f, 0.7f) * s, under),
            new(new(-0.135f * s, -0.05f * s, 0.56f * s), new Vector3(0.02f, 0.04f, 0.56f) * s, Ivory),
            new(new(0.135f * s, -0.05f * s, 0.56f * s), new Vector3(0.02f, 0.04f, 0.56f) * s, Ivory),
            new(new(-0.12f * s, 0.15f * s, 0.18f * s), new Vector3(0.09f, 0.07f, 0.09f) * s, new Color32(206, 184, 64)),
            new(new(0.12f * s, 0.15f * s, 0.18f * s), new Vector3(0.09f, 0.07f, 0.09f) * s, new Color32(206, 184, 64)),
            new(new(0, 0.065f * s, 0.88f * s), new Vector3(0.1f, 0.03f, 0.05f) * s, scute),
        };
        var leg = frame.Leg(1.2f, skin, true, new Foot(0.025f, 0.05f, new(1.7f, 0.05f, 1.9f)), scute);
        // The legs splay out from the flanks rather than standing under the body.
        return frame.Layout(name, body, head, leg, new(0, cy + 0.02f * s, bodyL * 0.5f), new Hips(-0.3f, 0.3f, 0.32f),
            new HitPoint(0.35f, 0.25f), 0.7f, scales, 0.7f * s);
    }

    /// <summary>
    /// Where a leg's foot block sits and how big it is: lifted <paramref name="Lift"/> and pushed forward
    /// <paramref name="Forward"/> (times the scale) from the bottom of the leg; <paramref name="Size"/> is its width and
    /// depth in leg widths and its height times the scale.
    /// </summary>
    private readonly record struct Foot(float Lift, float Forward, Vector3 Size);

    /// <summary>
    /// Where the hips sit: the front left one <paramref name="Inset"/> leg widths in from the body's side (negative
    /// puts it outside) and <paramref name="FrontZ"/> body lengths forward; the back ones <paramref name="BackZ"/> body lengths back.
    /// </summary>
    private readonly record struct Hips(float Inset, float FrontZ, float BackZ);

    /// <summary>Where hits land: <paramref name="Lift"/> (times the scale) above the back, <paramref name="Forward"/> body lengths forward.</summary>
    private readonly record struct HitPoint(float Lift, float Forward);

    /// <summary>
    /// The proportions every family is built on: legs of a length and width under a body of a width, height and
    /// length, its centre <paramref name="Sag"/> (times the scale <paramref name="S"/>) lower than the legs alone would put it.
    /// </summary>
    private readonly record struct Frame(float S, float LegLen, float LegW, float BodyW, float BodyH, float BodyL, float Sag)
    {
        /// <summary>Height of the body's centre above the ground.</summary>
        public float Cy => LegLen + BodyH * 0.5f - Sag * S;

        /// <summary>One leg hanging from its hip: the limb, <paramref name="depth"/> leg widths deep, and its foot.</summary>
        public Block[] Leg(float depth, Color32 limb, bool fur, Foot foot, Color32 footColor) =>
        [
            new(new(0, -LegLen * 0.5f, 0), new(LegW, LegLen, LegW * depth), limb, Fur: fur),
            new(new(0, -LegLen + foot.Lift * S, foot.Forward * S), new(LegW * foot.Size.X, foot.Size.Y * S, LegW * foot.Size.Z), footColor),
        ];

        /// <summary>The finished layout; the stride is <paramref name="stride"/> times the scale.</summary>
        public ModelLayout Layout(string name, List<Block> body, List<Block> head, Block[] leg, Vector3 headPivot, Hips hips, HitPoint hit,
            float stride, Texture? coat = null, float coatTile = ModelLayout.DefaultCoatTile) => new()
            {
                Name = name,
                Body = [.. body],
                Head = [.. head],
                Leg = leg,
                HeadPivot = headPivot,
                FrontLeftHip = new(-(BodyW * 0.5f - LegW * hips.Inset), LegLen, BodyL * hips.FrontZ),
                BackLegZ = -BodyL * hips.BackZ,
                HitPoint = new(0, Cy + BodyH * 0.5f + hit.Lift * S, BodyL * hit.Forward),
                Coat = coat,
                CoatTile = coatTile,
                Stride = stride * S,
            };
    }

    /// <summary>
    /// Adds a rod that leaves <paramref name="start"/> at a pitch below the horizontal (negative climbs) and a yaw
    /// from +Z, and returns where it ends, so rods can be chained into tails, necks and horns.
    /// </summary>
    private static Vector3 Rod(List<Block> blocks, Vector3 start, float pitch, float yaw, float length, float thickness, Color32 color, bool fur = false)
    {
        // Degrees become radians for the trigonometry only; the block below is given its rotation
        // in degrees.
        float p = pitch * MathF.PI / 180f;
        float y = yaw * MathF.PI / 180f;
        // A unit vector, so the rod's reach is exactly its length. Height is minus the sine
        // because positive pitch points down; yaw 0 leads to +Z and 180 to -Z.
        var direction = new Vector3(MathF.Cos(p) * MathF.Sin(y), -MathF.Sin(p), MathF.Cos(p) * MathF.Cos(y));
        var center = start + direction * (length * 0.5f);
        // The block is long on its own z axis and placed by its middle, hence the half length
        // above. Its rotation must use the same pitch and yaw as the direction, or the drawn rod
        // would no longer meet the returned end.
        blocks.Add(new Block(center, new Vector3(thickness, thickness, length), color, new Vector3(pitch, yaw, 0f), fur));
        return start + direction * length;
    }
}

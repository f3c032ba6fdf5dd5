/*
 * Builds the named models as data: each is a ModelDef holding ModelParts, and each part holds
 * primitive Pieces placed in that part's own frame. BuildAll runs one builder per model, or
 * BuildScenery for the simple props, and passes the results to Add. The builders share small
 * factories: Seg and Cone stretch a shape between two points, Ball places an ellipsoid, and Part
 * makes the empty part that pieces are then added to. Paired limbs come from loops over s = -1
 * (left) and +1 (right), which multiplies x to mirror them. A piece is given either white with a
 * shade, to follow the model's body colour, or a colour of its own with shade 0.
 */
using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Rendering;

// The shapes of the named models. Units: an ant is about one unit long, +Z forward, feet on y = 0.
public static partial class Models
{
    /// <summary>
    /// Besides eyes, this near-black fills the turret's muzzle and the anthill's crater and side
    /// doors, so changing it for eyes changes those openings too.
    /// </summary>
    static readonly Rgba Eye = new(12, 12, 16);
    static readonly Rgba Soil = new(112, 82, 56);

    /// <summary>A capsule from a to b (in the part's frame).</summary>
    static Piece Seg(Vector3 a, Vector3 b, float diameter, Rgba color, float shade = 0f)
    {
        // The shape's long axis is Y, so it is turned from up to the direction of b - a and
        // centred halfway between the points. The floor under len keeps coinciding points from
        // dividing zero by zero.
        var d = b - a;
        float len = d.Length();
        var rot = MathX.FromToRotation(MathX.Up, d / MathF.Max(len, 1e-6f));
        // The height is len + diameter because the round ends count in a capsule's full size:
        // their centres land on a and b and the caps reach half a diameter beyond. Two segments
        // sharing a point, such as thigh and shin at a knee, therefore join without a gap.
        return new Piece(Shape.Capsule, new Vector3(diameter, len + diameter, diameter), (a + b) * 0.5f, MathX.ToEuler(rot), color, shade);
    }

    /// <summary>
    /// The type of the third argument picks between the two Ball overloads: a number is a shade of
    /// the body colour, an Rgba is a fixed colour. Writing 1 for a colour by mistake compiles and
    /// gives a body-coloured ball.
    /// </summary>
    static Piece Ball(Vector3 at, Vector3 size, float shade, Vector3 euler = default) =>
        new(Shape.Sphere, size, at, euler, Rgba.White, shade);

    /// <summary>
    /// The default gloss of -1 lies outside the 0 to 1 range that callers pass, so it marks a piece
    /// that sets no gloss of its own.
    /// </summary>
    static Piece Ball(Vector3 at, Vector3 size, Rgba color, Vector3 euler = default, float gloss = -1f) =>
        new(Shape.Sphere, size, at, euler, color, 0f, gloss);

    /// <summary>
    /// Piece positions added later are relative to at, which is also where a moving part joins its
    /// body: limbs start their first segment at zero. Foot has no parameter here, so parts made
    /// this way leave it unset.
    /// </summary>
    static ModelPart Part(string name, Vector3 at, PartMotion motion = PartMotion.None, float phase = 0f, float side = 1f, Vector3 euler = default) =>
        new() { Name = name, Position = at, Motion = motion, Phase = phase, Side = side, Euler = euler };

    /// <summary>The ant body plan shared by workers, guards, the queen and enemy ants.</summary>
    static ModelDef Ant(string name, Rgba body, float abdomen = 1f, float head = 1f, float jaws = 1f, bool queen = false, bool spikes = false)
    {
        // The shadow widens only once abdomen passes 1.25. The guard's 1.1 gives 0.88, which is
        // raised to 1 and leaves 0.9, while the queen's 1.5 gives 1.2 and so 1.08.
        var m = new ModelDef { Name = name, Body = body, Gloss = 0.75f, Shadow = 0.9f * MathF.Max(1f, abdomen * 0.8f) };
        float ab = abdomen;
        var abd = Part("abdomen", new Vector3(0, 0.24f, -0.12f));
        if (queen)
        {
            // A queen's gaster is long and heavy, banded where its plates overlap, and rests low behind her.
            var size = new Vector3(0.36f, 0.3f, 0.78f) * ab;
            // The centre lies 0.38 behind the joint and half the length is 0.39, both scaled by
            // ab, so the front end stays at the joint at any size. Height is the limit: at 1.5 the
            // half height is 0.225 under a joint at 0.24, so a larger queen would sink into the
            // ground.
            var centre = new Vector3(0, 0.0f, -0.38f * ab);
            abd.Pieces.Add(Ball(centre, size, 1f, new Vector3(-4, 0, 0)));
            for (int i = 0; i < 3; i++)
            {
                // t is the band's place as a fraction of the full length, 0 in the middle and 0.5
                // at the ends, and f is the ellipsoid's relative width there. For t = 0.22 that is
                // sqrt(1 - 0.0484 / 0.25), about 0.90. A t beyond 0.5 either way would make the
                // root NaN.
                float t = 0.22f - i * 0.2f, f = MathF.Sqrt(1f - t * t / 0.25f);
                // The added 0.02 lifts each band 0.01 clear of the surface all round; at the exact
                // width it would coincide with the gaster.
                abd.Pieces.Add(Ball(centre + new Vector3(0, 0, t * size.Z), new Vector3(size.X * f + 0.02f, size.Y * f + 0.02f, 0.05f * ab), 0.72f, new Vector3(-4, 0, 0)));
            }
        }
        else abd.Pieces.Add(Ball(new Vector3(0, 0.03f * ab, -0.26f * ab), new Vector3(0.36f, 0.32f, 0.5f) * ab, 1f, new Vector3(-8, 0, 0)));
        // Not scaled by ab, since the thorax it joins has a fixed size and place. It spans z from
        // -0.07 to 0.03, and the gaster's front end stays close to zero, so the two overlap
        // whatever the abdomen scale.
        abd.Pieces.Add(Ball(new Vector3(0, 0.02f, -0.02f), new Vector3(0.09f, 0.09f, 0.1f), 0.85f)); // petiole
        if (spikes)
        {
            // A raider's gaster ends in a point and carries two hooked spines: a silhouette no clan ant has.
            abd.Pieces.Add(new Piece(Shape.Cone, new Vector3(0.05f, 0.14f, 0.05f), new Vector3(0.08f, 0.2f * ab, -0.22f * ab), new Vector3(0, 0, -25), Rgba.White, 0.6f));
            abd.Pieces.Add(new Piece(Shape.Cone, new Vector3(0.05f, 0.14f, 0.05f), new Vector3(-0.08f, 0.2f * ab, -0.22f * ab), new Vector3(0, 0, 25), Rgba.White, 0.6f));
            // The base sits at -0.46 ab, inside the gaster whose rear end is at -0.51 ab, so the
            // cone's flat end is hidden and only the point shows.
            abd.Pieces.Add(Cone(new Vector3(0, 0.02f * ab, -0.46f * ab), new Vector3(0, -0.02f, -0.62f * ab), new Vector2(0.12f, 0.1f), Rgba.White, 0.8f));
        }
        m.Parts.Add(abd);

        var thorax = Part("thorax", new Vector3(0, 0.24f, 0.06f));
        thorax.Pieces.Add(Ball(new Vector3(0, 0, 0), new Vector3(0.18f, 0.16f, 0.3f), 0.95f, new Vector3(-10, 0, 0)));
        thorax.Pieces.Add(Ball(new Vector3(0, 0.05f, 0.06f), new Vector3(0.14f, 0.12f, 0.14f), 0.95f));
        if (spikes)
            for (int s = -1; s <= 1; s += 2)
                thorax.Pieces.Add(Cone(new Vector3(0.035f * s, 0.06f, -0.08f), new Vector3(0.07f * s, 0.17f, -0.16f), new Vector2(0.04f, 0.04f), Rgba.White, 0.7f));
        m.Parts.Add(thorax);
        if (queen)
        {
            // Where her wings broke off after the mating flight: two short amber stubs on her back.
            var stub = new Rgba(120, 84, 46);
            // The stubs use PartMotion.None, so they keep still, unlike the wasp's wings, which
            // use PartMotion.Wing.
            var wl = Part("wing_l", new Vector3(-0.05f, 0.33f, 0.06f), PartMotion.None, 0, -1);
            wl.Pieces.Add(new Piece(Shape.Sphere, new Vector3(0.09f, 0.025f, 0.16f), new Vector3(-0.04f, 0, -0.07f), new Vector3(-8, -25, 0), stub, 0f, 0.8f));
            m.Parts.Add(wl);
            var wr = Part("wing_r", new Vector3(0.05f, 0.33f, 0.06f));
            wr.Pieces.Add(new Piece(Shape.Sphere, new Vector3(0.09f, 0.025f, 0.16f), new Vector3(0.04f, 0, -0.07f), new Vector3(-8, 25, 0), stub, 0f, 0.8f));
            m.Parts.Add(wr);
        }

        float h = head;
        // The pieces below scale about this neck joint. The skull's centre moves forward by 0.1 h
        // while its half depth is 0.125 h, so a bigger head grows ahead of the thorax and still
        // overlaps the joint.
        var hd = Part("head", new Vector3(0, 0.28f, 0.28f));
        hd.Pieces.Add(Ball(new Vector3(0, 0, 0.1f * h), new Vector3(0.27f, 0.22f, 0.25f) * h, 1f));
        hd.Pieces.Add(Ball(new Vector3(-0.12f * h, 0.03f * h, 0.14f * h), new Vector3(0.07f, 0.08f, 0.08f) * h, Eye, default, 1f));
        hd.Pieces.Add(Ball(new Vector3(0.12f * h, 0.03f * h, 0.14f * h), new Vector3(0.07f, 0.08f, 0.08f) * h, Eye, default, 1f));
        m.Parts.Add(hd);

        for (int s = -1; s <= 1; s += 2)
        {
            string side = s < 0 ? "l" : "r";
            // The (h - 1) terms shift the base up and forward with a larger head and vanish at h =
            // 1; the guard's 1.3 puts it at y 0.358 and z 0.384. The right antenna's phase of 0.3
            // keeps the pair from moving in unison.
            var ant = Part("antenna_" + side, new Vector3(0.06f * s * h, 0.34f + 0.06f * (h - 1), 0.36f + 0.08f * (h - 1)), PartMotion.Antenna, s < 0 ? 0f : 0.3f, s);
            ant.Pieces.Add(Seg(Vector3.Zero, new Vector3(0.05f * s, 0.14f, 0.06f), 0.025f, Rgba.White, 0.8f));
            ant.Pieces.Add(Seg(new Vector3(0.05f * s, 0.14f, 0.06f), new Vector3(0.1f * s, 0.16f, 0.24f), 0.022f, Rgba.White, 0.8f));
            m.Parts.Add(ant);

            // The base moves outward with the head while the tip turns inward with jaws, so the
            // two scales need to match. The guard's base is at 0.06 * 1.3 = 0.078 and its tip
            // comes in by 0.05 * 1.6 = 0.08, which brings the tips together at the midline. Larger
            // jaws on the same head would cross.
            var jaw = Part("mandible_" + side, new Vector3(0.06f * s * h, 0.25f, 0.4f + 0.1f * (h - 1)), PartMotion.Mandible, 0f, s);
            jaw.Pieces.Add(Seg(Vector3.Zero, new Vector3(-0.05f * s * jaws, -0.02f, 0.1f * jaws), 0.04f * jaws, Rgba.White, 0.7f));
            m.Parts.Add(jaw);

            for (int i = 0; i < 3; i++)
            {
                float z = 0.13f - i * 0.08f;
                // The foot's z from the leg's root: the front leg reaches forward, the middle one
                // nearly straight out and the hind one back. The knee takes half of it.
                float reach = i == 0 ? 0.16f : i == 1 ? 0.02f : -0.2f;
                // Tripod gait: front and back legs of one side step with the middle leg of the other.
                float phase = ((i % 2 == 0) == (s < 0)) ? 0f : 0.5f;
                var knee = new Vector3(0.2f * s, 0.12f, reach * 0.5f);
                // The root is at y 0.21, so a foot at -0.21 ends the shin's axis at ground level.
                // Changing either height means changing the other.
                var foot = new Vector3(0.34f * s, -0.21f, reach);
                // Built with an initialiser rather than Part because it also sets Foot, the lowest
                // point of the leg in the part's frame. The 0.015 taken off there is half the
                // shin's diameter of 0.03 and must follow it.
                var leg = new ModelPart
                {
                    Name = $"leg_{side}{i + 1}",
                    Position = new Vector3(0.06f * s, 0.21f, z),
                    Motion = PartMotion.Leg,
                    Phase = phase,
                    Side = s,
                    Foot = foot - new Vector3(0, 0.015f, 0), // the tip of the shin's capsule
                };
                leg.Pieces.Add(Seg(Vector3.Zero, knee, 0.04f, Rgba.White, 0.8f));
                leg.Pieces.Add(Seg(knee, foot, 0.03f, Rgba.White, 0.7f));
                m.Parts.Add(leg);
            }
        }
        return m;
    }

    static void BuildAll()
    {
        Add(Ant(WorkerAnt, new Rgba(52, 36, 30)));
        Add(Ant(GuardAnt, new Rgba(92, 48, 26), abdomen: 1.1f, head: 1.3f, jaws: 1.6f));
        Add(Ant(QueenAnt, new Rgba(70, 42, 28), abdomen: 1.5f, head: 1.1f, queen: true));
        Add(Ant(EnemyAnt, new Rgba(150, 38, 28), abdomen: 1.05f, head: 1.15f, jaws: 1.4f, spikes: true));
        Add(BuildPredator());
        Add(BuildFlyer());
        Add(BuildTurret());
        // BuildScenery is lazy, so each prop is built as this loop asks for it and is added before
        // the next one is begun.
        foreach (var m in BuildScenery()) Add(m);
    }

    // A lizard: a long low body slung between four splayed legs (elbows and knees out), a flat wedge head
    // with eyes on its sides, and a long tail tapering to a point near the ground.
    static ModelDef BuildPredator()
    {
        var body = new Rgba(96, 112, 58);
        var belly = new Rgba(190, 180, 120);
        var m = new ModelDef { Name = Predator, Body = body, Gloss = 0.35f, Shadow = 2.6f };

        var b = Part("body", new Vector3(0, 0.26f, 0));
        var torso = new Vector3(0.64f, 0.3f, 1.5f);
        b.Pieces.Add(Ball(Vector3.Zero, torso, 1f));
        b.Pieces.Add(Ball(new Vector3(0, 0, 0.55f), new Vector3(0.5f, 0.3f, 0.6f), 1f)); // shoulders
        b.Pieces.Add(Ball(new Vector3(0, 0, -0.55f), new Vector3(0.5f, 0.3f, 0.6f), 1f)); // hips
        b.Pieces.Add(Ball(new Vector3(0, 0.03f, 0.85f), new Vector3(0.34f, 0.24f, 0.45f), 1f)); // neck
        // The belly is narrower than the torso but set lower: its underside is at -0.18 against
        // the torso's -0.15, so the pale colour shows only from below.
        b.Pieces.Add(Ball(new Vector3(0, -0.07f, 0), new Vector3(0.54f, 0.22f, 1.4f), belly));
        // Two rows of dark blotches down the back, sitting on the torso's curve.
        for (int i = 0; i < 4; i++)
        {
            float z = 0.4f - i * 0.27f, x = 0.13f;
            // The height of the torso's ellipsoid above (x, z), from the half sizes 0.32, 0.15 and
            // 0.75. At z = 0.4 and x = 0.13 it is 0.15 * sqrt(1 - 0.284 - 0.165), about 0.111. The
            // value under the root must stay positive, so marks placed outside the torso's outline
            // would get NaN.
            float top = torso.Y * 0.5f * MathF.Sqrt(1f - Sq(z / (torso.Z * 0.5f)) - Sq(x / (torso.X * 0.5f)));
            // Flat discs: a paint mark needs no facets of its own.
            b.Pieces.Add(Ball(new Vector3(-x, top + 0.002f, z), new Vector3(0.13f, 0.01f, 0.15f), 0.6f));
            b.Pieces.Add(Ball(new Vector3(x, top + 0.002f, z - 0.12f), new Vector3(0.13f, 0.01f, 0.15f), 0.6f));
        }
        m.Parts.Add(b);

        var head = Part("head", new Vector3(0, 0.32f, 0.95f));
        head.Pieces.Add(Ball(new Vector3(0, 0.01f, 0.14f), new Vector3(0.46f, 0.22f, 0.44f), 1f)); // skull
        head.Pieces.Add(Ball(new Vector3(0, -0.03f, 0.08f), new Vector3(0.46f, 0.15f, 0.3f), 0.92f)); // jowls
        head.Pieces.Add(Ball(new Vector3(0, -0.02f, 0.37f), new Vector3(0.32f, 0.15f, 0.4f), 1f, new Vector3(5, 0, 0))); // snout
        for (int s = -1; s <= 1; s += 2)
        {
            head.Pieces.Add(Ball(new Vector3(0.14f * s, 0.08f, 0.17f), new Vector3(0.12f, 0.05f, 0.15f), 1.05f)); // brow
            head.Pieces.Add(Ball(new Vector3(0.175f * s, 0.045f, 0.17f), new Vector3(0.09f, 0.09f, 0.1f), new Rgba(220, 170, 40), default, 1f));
            // The pupil's outer side reaches x = 0.2275 and the eyeball's 0.22, so it stands out
            // by less than 0.01. Moving or resizing the eye without the pupil would bury it.
            head.Pieces.Add(Ball(new Vector3(0.215f * s, 0.045f, 0.175f), new Vector3(0.025f, 0.065f, 0.04f), Eye, default, 1f)); // slit pupil
        }
        m.Parts.Add(head);

        // A part of its own, so it can open while the skull stays still. Its origin is near the
        // back end and the pieces run forward from there, which makes it swing like a hinge.
        var jaw = Part("jaw", new Vector3(0, 0.23f, 0.98f), PartMotion.Mandible);
        jaw.Pieces.Add(Ball(new Vector3(0, 0, 0.2f), new Vector3(0.36f, 0.09f, 0.46f), belly));
        jaw.Pieces.Add(Ball(new Vector3(0, 0.035f, 0.2f), new Vector3(0.3f, 0.03f, 0.4f), new Rgba(170, 80, 70))); // inside of the mouth
        m.Parts.Add(jaw);

        var tail = Part("tail", new Vector3(0, 0.25f, -0.7f), PartMotion.Tail);
        tail.Pieces.Add(Ball(new Vector3(0, 0, -0.05f), new Vector3(0.4f, 0.27f, 0.5f), 1f));
        // The cone's flat base at z = -0.1 is hidden inside the root ball above. Its point drops
        // by 0.21 from a joint at 0.25, ending 0.04 above the ground.
        tail.Pieces.Add(Cone(new Vector3(0, 0, -0.1f), new Vector3(0, -0.21f, -2.1f), new Vector2(0.34f, 0.25f), Rgba.White, 1f));
        tail.Pieces.Add(Cone(new Vector3(0, -0.06f, -0.1f), new Vector3(0, -0.22f, -1.6f), new Vector2(0.28f, 0.16f), belly));
        m.Parts.Add(tail);

        // Diagonal pairs step together: front left with hind right.
        for (int i = 0; i < 4; i++)
        {
            // Even i is the left side and the first two are the front pair, so 0 to 3 give leg_l1,
            // leg_r1, leg_l2 and leg_r2.
            float s = i % 2 == 0 ? -1f : 1f;
            bool front = i < 2;
            var leg = Part($"leg_{(s < 0 ? "l" : "r")}{i / 2 + 1}", new Vector3(0.25f * s, 0.27f, front ? 0.5f : -0.5f),
                PartMotion.Leg, (i == 0 || i == 3) ? 0f : 0.5f, s);
            // Upper limb out and up above the flank, lower limb down and out to the foot: the sprawl.
            var elbow = new Vector3(0.2f * s, 0.06f, front ? -0.07f : 0.06f);
            // The root is at 0.27, so the wrist is 0.05 above the ground. The flat foot centred
            // 0.015 below it, with a half height of 0.025, then ends just over y = 0.
            var wrist = new Vector3(0.32f * s, -0.22f, front ? 0.07f : -0.12f);
            leg.Pieces.Add(Seg(Vector3.Zero, elbow, front ? 0.15f : 0.17f, Rgba.White, 0.95f));
            leg.Pieces.Add(Seg(elbow, wrist, front ? 0.11f : 0.12f, Rgba.White, 0.9f));
            leg.Pieces.Add(Ball(wrist + new Vector3(0, -0.015f, 0), new Vector3(0.11f, 0.05f, 0.11f), 0.9f));
            // Toes fan out flat on the ground: forward and out in front, out and back behind.
            int toes = front ? 3 : 4;
            for (int k = 0; k < toes; k++)
            {
                // The angle is measured from straight ahead, with s turning positive angles
                // outward. The front toes lie at -20, 25 and 70 degrees, the hind ones at 45, 80,
                // 115 and 150, of which the last two point backward.
                float a = (front ? -20f + k * 45f : 45f + k * 35f) * MathX.Deg2Rad;
                // Only the third hind toe is longer, 0.22 against 0.17.
                float len = front ? 0.15f : 0.17f + (k == 2 ? 0.05f : 0f);
                var tip = wrist + new Vector3(MathF.Sin(a) * s * len, -0.04f, MathF.Cos(a) * len);
                leg.Pieces.Add(Seg(wrist + new Vector3(0, -0.02f, 0), tip, 0.04f, Rgba.White, 0.8f));
            }
            m.Parts.Add(leg);
        }
        return m;
    }

    static float Sq(float v) => v * v;

    /// <summary>A cone from a base of the given width and height at a to its point at b.</summary>
    static Piece Cone(Vector3 a, Vector3 b, Vector2 baseSize, Rgba color, float shade = 0f)
    {
        var d = b - a;
        float len = d.Length();
        var rot = MathX.FromToRotation(MathX.Up, d / MathF.Max(len, 1e-6f));
        // The height is len alone, without the extra that Seg adds, because a cone has no round
        // ends: the base is exactly at a and the point at b. Swapping a and b turns the cone
        // round.
        return new Piece(Shape.Cone, new Vector3(baseSize.X, len, baseSize.Y), (a + b) * 0.5f, MathX.ToEuler(rot), color, shade);
    }

    // A wasp: black-banded yellow abdomen on a thin waist, two pairs of glassy wings that beat all the
    // time, and legs that dangle in flight.
    static ModelDef BuildFlyer()
    {
        var m = new ModelDef { Name = FlyingInsect, Body = new Rgba(225, 170, 30), Gloss = 0.7f, Shadow = 0.9f };
        var black = new Rgba(30, 24, 20);

        var abd = Part("abdomen", new Vector3(0, -0.02f, -0.15f));
        abd.Pieces.Add(Seg(Vector3.Zero, new Vector3(0, -0.015f, -0.08f), 0.05f, black)); // the waist
        // The gaster hangs a little, tip down; its bands follow its own axis.
        var tilt = MathX.Euler(14, 0, 0);
        var gaster = new Vector3(0.26f, 0.24f, 0.46f);
        var centre = new Vector3(0, -0.04f, -0.32f);
        abd.Pieces.Add(Ball(centre, gaster, 1f, new Vector3(14, 0, 0)));
        // Here t is a distance along the gaster's axis in model units, not a fraction of its
        // length as in the queen's bands.
        foreach (float t in new[] { 0.12f, 0.02f, -0.08f, -0.17f })
        {
            // The relative width at t, with a half length of 0.23: t = 0.12 gives about 0.85, and
            // so a band 0.237 wide. A t beyond 0.23 either way would give NaN.
            float f = MathF.Sqrt(1f - Sq(t / (gaster.Z * 0.5f)));
            // The offset is turned by the same 14 degrees as the gaster, otherwise the outer bands
            // would slide off its sloping axis.
            var at = centre + Vector3.Transform(new Vector3(0, 0, t), tilt);
            abd.Pieces.Add(Ball(at, new Vector3(gaster.X * f + 0.015f, gaster.Y * f + 0.015f, 0.05f), black, new Vector3(14, 0, 0)));
        }
        var tip = centre + Vector3.Transform(new Vector3(0, 0, -gaster.Z * 0.5f), tilt);
        // The sting starts 0.02 inside the gaster's rear end to hide its flat base and reaches 0.1
        // behind it, both along the tilted axis.
        abd.Pieces.Add(Cone(tip + Vector3.Transform(new Vector3(0, 0, 0.02f), tilt), tip + Vector3.Transform(new Vector3(0, -0.02f, -0.1f), tilt), new Vector2(0.05f, 0.05f), black));
        m.Parts.Add(abd);

        var th = Part("thorax", Vector3.Zero);
        th.Pieces.Add(Ball(Vector3.Zero, new Vector3(0.22f, 0.22f, 0.3f), black));
        th.Pieces.Add(Ball(new Vector3(0, 0.085f, -0.07f), new Vector3(0.1f, 0.05f, 0.08f), 1f)); // yellow back spot
        for (int s = -1; s <= 1; s += 2)
            th.Pieces.Add(Ball(new Vector3(0.09f * s, 0.02f, 0.06f), new Vector3(0.05f, 0.08f, 0.1f), 1f)); // shoulder flash
        m.Parts.Add(th);

        var hd = Part("head", new Vector3(0, 0.02f, 0.19f));
        hd.Pieces.Add(Ball(new Vector3(0, 0, 0.05f), new Vector3(0.22f, 0.2f, 0.14f), 1f)); // yellow face
        hd.Pieces.Add(Ball(new Vector3(0, 0.05f, 0.03f), new Vector3(0.17f, 0.09f, 0.12f), black)); // crown
        for (int s = -1; s <= 1; s += 2)
        {
            hd.Pieces.Add(Ball(new Vector3(0.085f * s, 0.02f, 0.06f), new Vector3(0.07f, 0.15f, 0.1f), Eye, new Vector3(0, 0, -12 * s), 1f));
        }
        m.Parts.Add(hd);

        var glass = new Rgba(170, 235, 255); // the red enemy tint turns this glassy grey
        var vein = new Rgba(60, 50, 40);
        for (int s = -1; s <= 1; s += 2)
        {
            string side = s < 0 ? "l" : "r";
            var ant = Part("antenna_" + side, new Vector3(0.03f * s, 0.08f, 0.28f), PartMotion.Antenna, s < 0 ? 0f : 0.3f, s);
            ant.Pieces.Add(Seg(Vector3.Zero, new Vector3(0.02f * s, 0.07f, 0.04f), 0.02f, black));
            ant.Pieces.Add(Seg(new Vector3(0.02f * s, 0.07f, 0.04f), new Vector3(0.07f * s, 0.08f, 0.16f), 0.018f, black));
            m.Parts.Add(ant);

            // Forewings and the smaller hind wings behind them, swept back.
            foreach (var (name, z, span, chord, sweep) in new[] { ("wing_" + side, 0.05f, 0.5f, 0.18f, 22f), ("hindwing_" + side, -0.04f, 0.36f, 0.13f, 34f) })
            {
                var w = Part(name, new Vector3(0.05f * s, 0.1f, z), PartMotion.Wing, 0f, s);
                // Multiplying the sweep by s turns the left wing the opposite way, so both sides
                // lean back by the same angle.
                var dir = Vector3.Transform(new Vector3(s, 0, 0), MathX.Euler(0, sweep * s, 0));
                // Centred half a span along dir and turned by the same angle, so the wing's inner
                // end lies at the part's origin and it beats from its root. A change of sweep has
                // to reach both dir and this rotation.
                w.Pieces.Add(new Piece(Shape.Sphere, new Vector3(span, 0.012f, chord), dir * span * 0.5f, new Vector3(0, sweep * s, 0), glass, 0f, 1f));
                w.Pieces.Add(Seg(new Vector3(0, 0.004f, chord * 0.3f), dir * span * 0.85f + new Vector3(0, 0.004f, chord * 0.2f), 0.014f, vein)); // leading edge
                m.Parts.Add(w);
            }

            // Legs hang from the thorax: thigh out and down, shin straight down, the hind pair trailing.
            for (int i = 0; i < 3; i++)
            {
                var leg = Part($"leg_{side}{i + 1}", new Vector3(0.05f * s, -0.08f, 0.07f - i * 0.07f), PartMotion.None, 0, s);
                var knee = new Vector3(0.1f * s, -0.07f, 0.02f - i * 0.03f);
                // Each pair further back has a longer and more slanted shin: the first drops 0.16
                // and trails 0.04, the third drops 0.22 and trails 0.14.
                var foot = knee + new Vector3(0.02f * s, -0.16f - i * 0.03f, -0.04f - i * 0.05f);
                leg.Pieces.Add(Seg(Vector3.Zero, knee, 0.03f, black));
                leg.Pieces.Add(Seg(knee, foot, 0.022f, new Rgba(200, 150, 30)));
                m.Parts.Add(leg);
            }
        }
        return m;
    }

    // A dirt mound with a tube on top that aims ("barrel").
    static ModelDef BuildTurret()
    {
        var m = new ModelDef { Name = TurretMound, Body = Soil, Gloss = 0.05f, Shadow = 2.6f };
        var mound = Part("mound", Vector3.Zero);
        // Half the height is 0.65 around a centre at 0.3, so the mound goes 0.35 below ground and
        // tops out at 0.95, just above the barrel's pivot at 0.9.
        mound.Pieces.Add(Ball(new Vector3(0, 0.3f, 0), new Vector3(2.2f, 1.3f, 2.2f), 1f));
        mound.Pieces.Add(Ball(new Vector3(0.5f, 0.25f, 0.4f), new Vector3(1.1f, 0.8f, 1.1f), 0.9f));
        mound.Pieces.Add(Ball(new Vector3(-0.6f, 0.2f, -0.3f), new Vector3(1.0f, 0.7f, 1.0f), 0.85f));
        m.Parts.Add(mound);
        var barrel = Part("barrel", new Vector3(0, 0.9f, 0), PartMotion.Barrel);
        barrel.Pieces.Add(Ball(Vector3.Zero, new Vector3(0.6f, 0.5f, 0.6f), 0.7f));
        barrel.Pieces.Add(new Piece(Shape.Cylinder, new Vector3(0.3f, 0.8f, 0.3f), new Vector3(0, 0.1f, 0.4f), new Vector3(70, 0, 0), new Rgba(80, 60, 44)));
        // The dark disc that reads as the muzzle. The tube's axis, pitched 70 degrees, ends near
        // (0, 0.237, 0.776), and the disc sits just past that with the same pitch. Changing the
        // tube's length, place or angle means working this point out again.
        barrel.Pieces.Add(new Piece(Shape.Cylinder, new Vector3(0.2f, 0.02f, 0.2f), new Vector3(0, 0.24f, 0.79f), new Vector3(70, 0, 0), Eye));
        m.Parts.Add(barrel);
        return m;
    }

    /// <summary>
    /// Wraps loose pieces into a model with one unmoving part at the origin, so their positions are
    /// also model positions. It is an iterator: nothing is built until the caller's foreach runs,
    /// and it yields exactly one model.
    /// </summary>
    static IEnumerable<ModelDef> Single(string name, Rgba body, float gloss, float shadow, params Piece[] pieces)
    {
        var m = new ModelDef { Name = name, Body = body, Gloss = gloss, Shadow = shadow };
        var p = Part("body", Vector3.Zero);
        p.Pieces.AddRange(pieces);
        m.Parts.Add(p);
        yield return m;
    }

    static IEnumerable<ModelDef> BuildScenery()
    {
        var leafGreen = new Rgba(96, 150, 50);
        foreach (var m in Single(Seed, new Rgba(196, 156, 92), 0.45f, 0.35f,
            Ball(new Vector3(0, 0.1f, 0), new Vector3(0.22f, 0.18f, 0.34f), 1f),
            Ball(new Vector3(0, 0.15f, 0.02f), new Vector3(0.1f, 0.06f, 0.26f), 1.15f))) yield return m;
        foreach (var m in Single(Berry, new Rgba(196, 30, 48), 0.9f, 0.4f,
            Ball(new Vector3(0, 0.17f, 0), new Vector3(0.34f, 0.32f, 0.34f), 1f),
            new Piece(Shape.Cone, new Vector3(0.16f, 0.06f, 0.16f), new Vector3(0, 0.34f, 0), Vector3.Zero, leafGreen),
            Seg(new Vector3(0, 0.34f, 0), new Vector3(0.03f, 0.44f, 0), 0.025f, new Rgba(90, 70, 40)))) yield return m;
        foreach (var m in Single(Leaf, new Rgba(214, 140, 40), 0.3f, 0.6f,
            new Piece(Shape.Sphere, new Vector3(0.45f, 0.03f, 0.8f), new Vector3(0, 0.03f, 0), new Vector3(0, 0, 6), Rgba.White, 1f),
            Seg(new Vector3(0, 0.05f, -0.5f), new Vector3(0, 0.05f, 0.38f), 0.025f, new Rgba(150, 100, 40)))) yield return m;
        // The crust box shares the crumb's rotation but is 0.01 wider and deeper and rises 0.01
        // above its top, so no two faces coincide.
        foreach (var m in Single(Crumb, new Rgba(222, 186, 120), 0.1f, 0.35f,
            new Piece(Shape.Box, new Vector3(0.26f, 0.18f, 0.22f), new Vector3(0, 0.09f, 0), new Vector3(0, 20, 4), Rgba.White, 1f),
            new Piece(Shape.Box, new Vector3(0.27f, 0.04f, 0.23f), new Vector3(0, 0.17f, 0), new Vector3(0, 20, 4), new Rgba(176, 112, 52)))) yield return m;
        // The two lower stones have centres below their half heights, 0.3 against 0.45 and 0.2
        // against 0.35, so the rock is sunk into the ground instead of balancing on a curved
        // underside.
        foreach (var m in Single(Rock, new Rgba(132, 128, 120), 0.2f, 0f,
            Ball(new Vector3(0, 0.3f, 0), new Vector3(1.4f, 0.9f, 1.1f), 1f, new Vector3(0, 20, 8)),
            Ball(new Vector3(0.35f, 0.2f, 0.2f), new Vector3(0.9f, 0.7f, 0.8f), 0.9f, new Vector3(10, 50, 0)),
            Ball(new Vector3(-0.3f, 0.5f, -0.1f), new Vector3(0.8f, 0.6f, 0.7f), 1.08f, new Vector3(0, -30, 12)))) yield return m;
        var grass = new List<Piece>();
        for (int i = 0; i < 7; i++)
        {
            // Arithmetic on i stands in for random numbers, so the tuft is the same in each run. A
            // step of 2.4 radians, about 137 degrees, spreads the blades without lining them up; r
            // cycles through 0.08, 0.13 and 0.18, and the heights run 0.6, 0.84, 1.08, 0.72, 0.96,
            // 0.6, 0.84.
            float a = i * 2.4f, r = 0.08f + (i % 3) * 0.05f, hgt = 0.6f + (i * 37 % 5) * 0.12f;
            // Centring at half the height puts the base at ground level. The factor 57 roughly
            // turns radians into the degrees that a piece's rotation takes.
            grass.Add(new Piece(Shape.Cone, new Vector3(0.07f, hgt, 0.05f), new Vector3(MathF.Cos(a) * r, hgt * 0.5f, MathF.Sin(a) * r),
                new Vector3(MathF.Sin(a) * 14f, a * 57f, MathF.Cos(a) * 14f), Rgba.White, 0.8f + (i % 3) * 0.12f));
        }
        foreach (var m in Single(GrassTuft, new Rgba(88, 146, 58), 0.1f, 0f, grass.ToArray())) yield return m;
        var bark = new Rgba(104, 76, 50);
        foreach (var m in Single(Twig, bark, 0.1f, 0f,
            Seg(new Vector3(0, 0.06f, -1.1f), new Vector3(0, 0.06f, 1.1f), 0.12f, Rgba.White, 1f),
            Seg(new Vector3(0, 0.06f, 0.2f), new Vector3(0.45f, 0.08f, 0.65f), 0.07f, Rgba.White, 0.9f),
            Seg(new Vector3(0, 0.06f, -0.5f), new Vector3(-0.35f, 0.07f, -0.8f), 0.06f, Rgba.White, 0.95f))) yield return m;
        // A heap of carried-up soil: a lumpy dome, a crater with the way in at the top, two side doors and
        // the needles and crumbs the workers piled on it.
        var hill = new List<Piece>
        {
            Ball(new Vector3(0, 0.4f, 0), new Vector3(8f, 1.4f, 8f), 0.9f),
            Ball(new Vector3(0, 1.1f, 0), new Vector3(6.6f, 3.4f, 6.4f), 1f),
            Ball(new Vector3(0.1f, 2.5f, 0.05f), new Vector3(3.2f, 1.6f, 3.1f), 1.04f),
            Ball(new Vector3(0, 3.05f, 0.05f), new Vector3(1.5f, 0.45f, 1.5f), 0.92f), // crater rim
            Ball(new Vector3(0, 3.2f, 0.05f), new Vector3(0.75f, 0.2f, 0.75f), Eye),
            Ball(new Vector3(2.35f, 0.75f, 1.55f), new Vector3(0.8f, 0.6f, 0.35f), Eye, new Vector3(0, 56, 0)),
            Ball(new Vector3(-2.6f, 0.7f, -1.1f), new Vector3(0.7f, 0.5f, 0.3f), Eye, new Vector3(0, -67, 0)),
        };
        for (int i = 0; i < 7; i++)
        {
            // Seven steps of 0.9 come to 6.3 radians, about one full turn, so the lumps ring the
            // dome evenly. Another count needs another step.
            float a = i * 0.9f + 0.3f, r = 2.2f + (i % 3) * 0.5f;
            hill.Add(Ball(new Vector3(MathF.Cos(a) * r, 0.9f + (i % 2) * 0.5f, MathF.Sin(a) * r), new Vector3(2.1f, 1.3f, 1.8f) * (0.8f + (i % 3) * 0.15f), 0.94f + (i % 3) * 0.05f, new Vector3(0, a * 57f, 0)));
        }
        for (int i = 0; i < 9; i++)
        {
            // The height falls by 0.55 per unit of radius to follow the dome's slope: 2.24 at r =
            // 1.2 and about 1.33 at r = 2.85. The needle's far end is 0.5 further out and 0.25
            // lower, nearly the same slope, so it lies along the surface.
            float a = i * 2.3f, r = 1.2f + (i % 4) * 0.55f, y = 2.9f - r * 0.55f;
            hill.Add(Seg(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), new Vector3(MathF.Cos(a + 0.5f) * (r + 0.5f), y - 0.25f, MathF.Sin(a + 0.5f) * (r + 0.5f)), 0.06f, new Rgba(120, 86, 52)));
        }
        foreach (var m in Single(Anthill, new Rgba(150, 108, 68), 0.05f, 0f, hill.ToArray())) yield return m;
    }
}

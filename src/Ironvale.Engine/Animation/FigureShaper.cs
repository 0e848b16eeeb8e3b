/*
 * Builds one soldier's mesh from a SoldierLook, writing geometry bound to bones into two builders,
 * one for cloth and one for skin and kit. The constructor turns bulk and shoulder width into
 * clamped factors; Build then runs the body parts in turn and adds the gear the look asks for.
 * Soft parts are tubes through rings, with influence shared between bones around the joints, while
 * hard parts are boxes and a ball fixed to one bone. Parts pass no results to each other and fit
 * because their numbers agree, so changing a body ring means checking the gear over it.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using static Ironvale.Engine.Animation.SoldierBody;

namespace Ironvale.Engine.Animation;

// Shapes one soldier from a look: the cloth body lofted along the bones, then face, gloves, boots and the gear.
// Distances are metres in each bone's own frame: the torso and head stand with +Y up and +Z forward; hanging limbs
// and feet run down their +Y with -Z forward.
internal sealed class FigureShaper
{
    /// <summary>
    /// Short names for the pose's bone indices, which follow the order of HumanoidBones.All; a new
    /// order there has to reach HumanoidPose and so these.
    /// </summary>
    private const int Hips = HumanoidPose.Hips, Spine = HumanoidPose.Spine, Chest = HumanoidPose.Chest, Neck = HumanoidPose.Neck, Head = HumanoidPose.Head;
    private const int LeftUpperArm = HumanoidPose.LeftUpperArm, LeftLowerArm = HumanoidPose.LeftLowerArm, LeftHand = HumanoidPose.LeftHand;
    private const int RightUpperArm = HumanoidPose.RightUpperArm, RightLowerArm = HumanoidPose.RightLowerArm, RightHand = HumanoidPose.RightHand;
    private const int LeftUpperLeg = HumanoidPose.LeftUpperLeg, LeftLowerLeg = HumanoidPose.LeftLowerLeg, LeftFoot = HumanoidPose.LeftFoot;
    private const int RightUpperLeg = HumanoidPose.RightUpperLeg, RightLowerLeg = HumanoidPose.RightLowerLeg, RightFoot = HumanoidPose.RightFoot;

    /// <summary>
    /// Steps around a tube. The belt uses the torso's count, the headgear the head's and the boot
    /// shaft the limb's, so a sleeve has as many sides as the part it wraps.
    /// </summary>
    private const int TorsoSegments = 12, LimbSegments = 8, HeadSegments = 12;

    /// <summary>
    /// One metre on a side, so the size given as its scale reads directly as metres.
    /// </summary>
    private static readonly Mesh Cube = Primitives.Box(1f);
    /// <summary>
    /// Radius 0.5 makes the diameter one, so its scale is likewise the full width, height and
    /// depth.
    /// </summary>
    private static readonly Mesh Ball = Primitives.Sphere(0.5f, 12, 7);

    private readonly SoldierLook _look;
    /// <summary>
    /// All that goes into the cloth builder is written white, so the look's colours reach only the
    /// skin and gear vertices.
    /// </summary>
    private readonly SkinBuilder _cloth, _skin, _gear;
    private readonly float _b, _sh;

    // Skin and gear share one submesh (and so one draw); they are named apart only to read as what they are.
    public FigureShaper(SoldierLook look, SkinBuilder cloth, SkinBuilder kit)
    {
        _look = look;
        _cloth = cloth;
        _skin = kit;
        _gear = kit;
        // The finite test has to come first, since Math.Clamp hands NaN back and one NaN would
        // spread to every ring scaled by it. NaN and infinity give the neutral 1; a finite 2 gives
        // 1.4.
        _b = float.IsFinite(look.Bulk) ? Math.Clamp(look.Bulk, 0.7f, 1.4f) : 1f;
        _sh = float.IsFinite(look.Shoulders) ? Math.Clamp(look.Shoulders, 0.7f, 1.4f) : 1f;
    }

    // Front of the chest and of the hips, where vest and belt sit.
    private float ChestDepth => 0.128f * _b;
    /// <summary>
    /// Follows bulk but not shoulder width, so the buckle and the rear pouch move out as the hips
    /// thicken.
    /// </summary>
    private float HipDepth => 0.121f * _b;

    /// <summary>
    /// Call it once per pair of builders: nothing here clears them, so a second call would add a
    /// second body on top of the first. No part reads what another made, so the order of the calls
    /// does not change the shape.
    /// </summary>
    public void Build()
    {
        Torso();
        Arm(LeftUpperArm, LeftLowerArm, LeftHand, -1f);
        Arm(RightUpperArm, RightLowerArm, RightHand, 1f);
        Leg(LeftUpperLeg, LeftLowerLeg, LeftFoot);
        Leg(RightUpperLeg, RightLowerLeg, RightFoot);
        NeckAndHead();
        HeadgearPieces();
        Vest();
        Belt();
        if (_look.KneePads)
        {
            KneePad(LeftLowerLeg);
            KneePad(RightLowerLeg);
        }
        Pack();
    }

    /// <summary>
    /// Scales the three colour channels and keeps alpha. Factors above 1 lighten, and the result is
    /// not clamped here: 0.4 at 1.15 gives 0.46.
    /// </summary>
    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>
    /// The unit cube is stretched to the size and bound whole to one bone, so a box moves with that
    /// bone and does not bend. The position is the box's centre in the bone's frame, so half its
    /// depth lies on either side.
    /// </summary>
    private void Box(SkinBuilder to, int bone, Vector3 size, Vector3 position, Color colour, Quaternion? rotation = null) =>
        to.Rigid(Cube, bone, position, colour, rotation, size);

    // ---- Cloth ----------------------------------------------------------------------------------

    private void Torso()
    {
        // The square root gives the ring at the chest joint part of the shoulder change, so the
        // trunk widens gradually. With shoulders at 1.4 that ring grows by about 1.18 and the one
        // above it by the full 1.4.
        float b = _b, sh = _sh, shs = MathF.Sqrt(_sh);
        // Rings run from crotch to neck, each with a centre in its bone's frame, a half-width, a
        // half-depth and an influence. Those near the spine and chest joints are shared between
        // two bones, so the cloth bends there instead of creasing at one ring. The last ring
        // ignores bulk and closes the shoulders in around the neck.
        var rings = new[]
        {
            new Ring(Hips, new Vector3(0f, -0.13f, -0.005f), 0.11f * b, 0.085f * b, Influence.Of(Hips)),
            new Ring(Hips, new Vector3(0f, -0.07f, -0.005f), 0.165f * b, 0.115f * b, Influence.Of(Hips)),
            new Ring(Hips, new Vector3(0f, 0.02f, 0f), 0.170f * b, 0.118f * b, Influence.Of(Hips)),
            new Ring(Spine, new Vector3(0f, 0f, 0f), 0.158f * b, 0.112f * b, Influence.Blend(Hips, Spine, 0.5f)),
            new Ring(Spine, new Vector3(0f, 0.10f, 0.003f), 0.163f * b, 0.115f * b, Influence.Blend(Spine, Chest, 0.15f)),
            new Ring(Chest, new Vector3(0f, 0f, 0.006f), 0.175f * b * shs, 0.122f * b, Influence.Blend(Spine, Chest, 0.6f)),
            new Ring(Chest, new Vector3(0f, 0.10f, 0.01f), 0.19f * b * sh, 0.128f * b, Influence.Of(Chest)),
            new Ring(Chest, new Vector3(0f, 0.19f, 0f), 0.20f * b * sh, 0.12f * b, Influence.Of(Chest)),
            new Ring(Chest, new Vector3(0f, 0.245f, -0.008f), 0.15f * b * sh, 0.092f * b, Influence.Of(Chest)),
            new Ring(Chest, new Vector3(0f, 0.27f, -0.008f), 0.068f, 0.066f, Influence.Blend(Chest, Neck, 0.2f)),
        };
        _cloth.Tube(rings, TorsoSegments, (_, _) => Color.White, capStart: true, capEnd: true);
        // The collar needs no caps: its lower end starts at 0.23, inside the shoulders that close
        // at 0.27, and the neck passes through its upper end. That upper ring has the same chest
        // and neck blend as the neck's second ring, so the two turn together, and its 0.07 leaves
        // room for the neck's 0.062.
        var collar = new[]
        {
            new Ring(Chest, new Vector3(0f, 0.23f, -0.01f), 0.09f * b, 0.085f * b, Influence.Of(Chest)),
            new Ring(Neck, new Vector3(0f, 0.03f, -0.008f), 0.07f * b, 0.072f * b, Influence.Blend(Chest, Neck, 0.6f)),
        };
        _cloth.Tube(collar, TorsoSegments, (_, _) => Color.White, capStart: false, capEnd: false);
    }

    /// <summary>
    /// Both arms use the same numbers, since a hanging limb's X still points the same way as the
    /// torso's; side, -1 for left and 1 for right, serves only to place the thumb.
    /// </summary>
    private void Arm(int upper, int lower, int hand, float side)
    {
        float b = _b;
        // Since +Y runs down the arm, the first ring at -0.035 lies above the shoulder joint; its
        // half share of the chest keeps the sleeve joined to the torso when the arm swings. The
        // wrist ring leaves bulk out because the glove has a fixed size.
        var rings = new[]
        {
            new Ring(upper, new Vector3(0.0f, -0.035f, 0f), 0.05f * b, 0.055f * b, Influence.Blend(Chest, upper, 0.5f)),
            new Ring(upper, new Vector3(0f, 0.01f, 0f), 0.066f * b, 0.066f * b, Influence.Blend(Chest, upper, 0.8f)),
            new Ring(upper, new Vector3(0f, 0.10f, 0f), 0.065f * b, 0.061f * b, Influence.Of(upper)),
            new Ring(upper, new Vector3(0f, 0.22f, 0f), 0.056f * b, 0.054f * b, Influence.Blend(upper, lower, 0.12f)),
            new Ring(lower, new Vector3(0f, 0f, 0f), 0.051f * b, 0.051f * b, Influence.Blend(upper, lower, 0.5f)),
            new Ring(lower, new Vector3(0f, 0.06f, 0f), 0.053f * b, 0.05f * b, Influence.Blend(upper, lower, 0.85f)),
            new Ring(lower, new Vector3(0f, 0.16f, 0f), 0.047f * b, 0.043f * b, Influence.Of(lower)),
            new Ring(lower, new Vector3(0f, 0.24f, 0f), 0.042f, 0.039f, Influence.Blend(lower, hand, 0.2f)),
        };
        _cloth.Tube(rings, LimbSegments, (_, _) => Color.White, capStart: true, capEnd: true);

        // The glove: a padded mitt whose thumb wraps forward, as a hand round a grip.
        var glove = _look.Gloves;
        Box(_skin, hand, new Vector3(0.048f, 0.10f, 0.086f), new Vector3(0f, 0.045f, 0.003f), glove);
        // The cuff is 2 mm wider and 4 mm deeper than the mitt it overlaps, so its faces stand
        // proud and do not coincide with the mitt's.
        Box(_skin, hand, new Vector3(0.05f, 0.03f, 0.09f), new Vector3(0f, -0.005f, 0.003f), Shade(glove, 0.8f));
        // The minus sign brings the thumb to the body's side of the hand: x is 0.012 on the left
        // hand and -0.012 on the right. Negative Z is forward here, so -0.048 sets it at the
        // mitt's front face.
        Box(_skin, hand, new Vector3(0.026f, 0.055f, 0.026f), new Vector3(-side * 0.012f, 0.03f, -0.048f), glove,
            MathUtil.AngleAxis(-20f, Vector3.UnitX));
    }

    private void Leg(int upper, int lower, int foot)
    {
        float b = _b;
        // The two rings above the hip joint lean partly on the hips, so the trouser top stays
        // within the pelvis as the thigh swings. The calf ring's z of 0.01 moves it backward, as
        // forward is -Z. The hem ignores bulk like the boot does, so its 0.047 ends inside a shaft
        // of about 0.06 on any soldier.
        var rings = new[]
        {
            new Ring(upper, new Vector3(0f, -0.10f, 0f), 0.085f * b, 0.09f * b, Influence.Blend(Hips, upper, 0.3f)),
            new Ring(upper, new Vector3(0f, -0.02f, 0f), 0.098f * b, 0.1f * b, Influence.Blend(Hips, upper, 0.6f)),
            new Ring(upper, new Vector3(0f, 0.10f, 0f), 0.093f * b, 0.093f * b, Influence.Of(upper)),
            new Ring(upper, new Vector3(0f, 0.25f, 0f), 0.08f * b, 0.08f * b, Influence.Of(upper)),
            new Ring(upper, new Vector3(0f, 0.37f, 0f), 0.068f * b, 0.068f * b, Influence.Blend(upper, lower, 0.15f)),
            new Ring(lower, new Vector3(0f, 0f, 0f), 0.064f * b, 0.066f * b, Influence.Blend(upper, lower, 0.5f)),
            new Ring(lower, new Vector3(0f, 0.07f, 0f), 0.063f * b, 0.066f * b, Influence.Blend(upper, lower, 0.85f)),
            new Ring(lower, new Vector3(0f, 0.18f, 0.01f), 0.062f * b, 0.066f * b, Influence.Of(lower)),
            new Ring(lower, new Vector3(0f, 0.30f, 0f), 0.052f * b, 0.052f * b, Influence.Of(lower)),
            new Ring(lower, new Vector3(0f, 0.38f, 0f), 0.047f, 0.047f, Influence.Of(lower)),
        };
        _cloth.Tube(rings, LimbSegments, (_, _) => Color.White, capStart: true, capEnd: true);

        // The boot: a laced shaft over the trouser hem, bending at the ankle, on a foot with a heavy sole.
        var boot = _look.Boots;
        var shaft = new[]
        {
            new Ring(lower, new Vector3(0f, 0.29f, 0f), 0.058f, 0.058f, Influence.Of(lower)),
            new Ring(foot, new Vector3(0f, -0.03f, 0f), 0.061f, 0.063f, Influence.Blend(lower, foot, 0.5f)),
            new Ring(foot, new Vector3(0f, 0.03f, 0.005f), 0.062f, 0.066f, Influence.Of(foot)),
        };
        // Ring 0 is the top edge, darkened as a rim and capped to close the gap around the shin.
        // The lower end can stay open because it stops at 0.03, within the height of the foot
        // block, which spans 0.005 to 0.075.
        _skin.Tube(shaft, LimbSegments, (r, _) => r == 0 ? Shade(boot, 0.8f) : boot, capStart: true, capEnd: false);
        // Centred at -0.055, the block reaches 0.18 ahead of the ankle and 0.07 behind it.
        Box(_skin, foot, new Vector3(0.104f, 0.07f, 0.25f), new Vector3(0f, 0.04f, -0.055f), boot);
        Box(_skin, foot, new Vector3(0.096f, 0.05f, 0.07f), new Vector3(0f, 0.045f, -0.16f), Shade(boot, 0.9f),
            MathUtil.AngleAxis(18f, Vector3.UnitX));
        // A larger y is lower in the foot's frame, so this is the underside. It overlaps the block
        // by 15 mm and stands out 4 mm on either side as a welt.
        Box(_skin, foot, new Vector3(0.112f, 0.022f, 0.27f), new Vector3(0f, 0.071f, -0.06f), Shade(boot, 0.55f));
    }

    // ---- Head -----------------------------------------------------------------------------------

    private void NeckAndHead()
    {
        var skin = _look.Skin;
        bool masked = _look.Headgear == Headgear.Balaclava;
        var neckColour = masked ? _look.Headwear : skin;
        // Both ends are open because they are buried, the lower in the shoulders and the upper in
        // the skull. The two head rings leave bulk out, since the skull has one size for every
        // soldier.
        var neck = new[]
        {
            new Ring(Chest, new Vector3(0f, 0.235f, -0.01f), 0.07f * _b, 0.07f * _b, Influence.Of(Chest)),
            new Ring(Neck, new Vector3(0f, 0.02f, -0.005f), 0.062f * _b, 0.064f * _b, Influence.Blend(Chest, Neck, 0.6f)),
            new Ring(Head, new Vector3(0f, 0.02f, 0f), 0.062f, 0.066f, Influence.Blend(Neck, Head, 0.7f)),
            new Ring(Head, new Vector3(0f, 0.06f, 0.005f), 0.064f, 0.07f, Influence.Of(Head)),
        };
        _skin.Tube(neck, LimbSegments, (_, _) => neckColour, capStart: false, capEnd: false);

        // The skull: an egg a little deeper than wide, its lower rings narrowing into the jaw.
        var centre = new Vector3(0f, 0.115f, 0.012f);
        float rx = 0.088f, ry = 0.115f, rz = 0.102f;
        // Angles in radians down from the crown, giving heights from about 0.226 to 0.011. They
        // stop short of 0 and pi, where the sine would shrink a ring to a point, and the caps
        // close what is left. The eye slot below picks its ring by position in this list, so
        // adding or moving an angle moves the slot.
        var angles = new[] { 0.28f, 0.6f, 0.92f, 1.22f, 1.5f, 1.78f, 2.06f, 2.36f, 2.7f };
        var rings = new Ring[angles.Length];
        for (int i = 0; i < angles.Length; i++)
        {
            float phi = angles[i];
            float s = MathF.Sin(phi);
            // Past 1.9 come the last three rings, made narrower but not shallower and set 6 mm
            // forward as the chin. At 2.06 the half-width falls from about 0.078 to 0.067.
            float jaw = phi > 1.9f ? 0.86f : 1f;
            var c = centre + new Vector3(0f, ry * MathF.Cos(phi), phi > 1.9f ? 0.006f : 0f);
            rings[i] = new Ring(Head, c, rx * s * jaw, rz * s, Influence.Of(Head));
        }
        var mask = _look.Headwear;
        _skin.Tube(rings, HeadSegments, (r, a) =>
        {
            if (!masked) return skin;
            // The mask leaves a slot for the eyes at the front.
            bool front = MathF.Sin(a) > 0.55f;
            // Ring 4 is at angle 1.5, a height of about 0.123, close to the eyes at 0.118. A sine
            // above 0.55 keeps the slot between about 33 and 147 degrees, where 90 is straight
            // ahead.
            return front && r == 4 ? skin : mask;
        }, capStart: true, capEnd: true);

        // Features: ears, brow, nose, eyes and mouth.
        var dark = new Color(0.10f, 0.08f, 0.07f);
        Box(_skin, Head, new Vector3(0.028f, 0.014f, 0.012f), new Vector3(-0.034f, 0.118f, 0.104f), new Color(0.9f, 0.88f, 0.84f));
        Box(_skin, Head, new Vector3(0.028f, 0.014f, 0.012f), new Vector3(0.034f, 0.118f, 0.104f), new Color(0.9f, 0.88f, 0.84f));
        // The pupils sit 3 mm further forward than the whites; at the same depth the two front
        // faces would coincide.
        Box(_skin, Head, new Vector3(0.012f, 0.015f, 0.012f), new Vector3(-0.034f, 0.118f, 0.107f), dark);
        Box(_skin, Head, new Vector3(0.012f, 0.015f, 0.012f), new Vector3(0.034f, 0.118f, 0.107f), dark);
        // The mask covers ears, brow, nose and mouth, so a masked head ends here. Features a
        // masked head should keep belong above this line.
        if (masked) return;
        Box(_skin, Head, new Vector3(0.02f, 0.045f, 0.032f), new Vector3(-0.088f, 0.11f, 0f), Shade(skin, 0.92f));
        Box(_skin, Head, new Vector3(0.02f, 0.045f, 0.032f), new Vector3(0.088f, 0.11f, 0f), Shade(skin, 0.92f));
        Box(_skin, Head, new Vector3(0.105f, 0.02f, 0.03f), new Vector3(0f, 0.136f, 0.1f), Shade(skin, 0.8f), MathUtil.AngleAxis(-8f, Vector3.UnitX));
        // The negative tilt carries the lower end forward, so the nose stands out most at its tip.
        Box(_skin, Head, new Vector3(0.026f, 0.048f, 0.034f), new Vector3(0f, 0.094f, 0.11f), Shade(skin, 0.96f), MathUtil.AngleAxis(-14f, Vector3.UnitX));
        Box(_skin, Head, new Vector3(0.042f, 0.009f, 0.012f), new Vector3(0f, 0.06f, 0.1f), new Color(0.40f, 0.22f, 0.19f));
    }

    private void HeadgearPieces()
    {
        var gear = _look.Gear;
        // A value without a case here adds nothing and leaves the head bare. Helmets take the gear
        // colour, while cap and beret take the headwear colour.
        switch (_look.Headgear)
        {
            case Headgear.Helmet:
            case Headgear.HelmetGoggles:
                Helmet(gear, _look.Headgear == Headgear.HelmetGoggles);
                break;
            case Headgear.Cap:
                Cap(_look.Headwear);
                break;
            case Headgear.BoonieHat:
                Boonie();
                break;
            case Headgear.Balaclava:
                Goggles(new Vector3(0f, 0.12f, 0.104f), 0.094f, 0.107f, 0.12f);
                break;
            case Headgear.Beret:
                Beret(_look.Headwear);
                break;
        }
    }

    private void Helmet(Color gear, bool goggles)
    {
        // Rings run from rim to crown, so ring 0 is the edge darkened below. The rim's half-width
        // of 0.123 against the skull's 0.088 leaves the shell standing about 35 mm off the head.
        var rings = new[]
        {
            new Ring(Head, new Vector3(0f, 0.138f, -0.01f), 0.123f, 0.136f, Influence.Of(Head)),
            new Ring(Head, new Vector3(0f, 0.152f, -0.01f), 0.12f, 0.132f, Influence.Of(Head)),
            new Ring(Head, new Vector3(0f, 0.195f, -0.01f), 0.113f, 0.124f, Influence.Of(Head)),
            new Ring(Head, new Vector3(0f, 0.232f, -0.01f), 0.088f, 0.098f, Influence.Of(Head)),
            new Ring(Head, new Vector3(0f, 0.254f, -0.01f), 0.045f, 0.05f, Influence.Of(Head)),
        };
        _gear.Tube(rings, HeadSegments, (r, _) => r == 0 ? Shade(gear, 0.8f) : gear, capStart: false, capEnd: true);
        // The chin strap: down each cheek and under the chin.
        var strap = new Color(0.12f, 0.12f, 0.11f);
        Box(_gear, Head, new Vector3(0.01f, 0.1f, 0.014f), new Vector3(-0.083f, 0.09f, 0.02f), strap, MathUtil.AngleAxis(-8f, Vector3.UnitZ) * MathUtil.AngleAxis(-15f, Vector3.UnitX));
        Box(_gear, Head, new Vector3(0.01f, 0.1f, 0.014f), new Vector3(0.083f, 0.09f, 0.02f), strap, MathUtil.AngleAxis(8f, Vector3.UnitZ) * MathUtil.AngleAxis(-15f, Vector3.UnitX));
        Box(_gear, Head, new Vector3(0.12f, 0.01f, 0.07f), new Vector3(0f, 0.025f, 0.02f), strap);
        // Goggles and mount plate take the same place on the brow, so the helmet gets one or the
        // other.
        if (goggles) Goggles(new Vector3(0f, 0.19f, 0.128f), 0.117f, 0.128f, 0.19f);
        else Box(_gear, Head, new Vector3(0.05f, 0.04f, 0.02f), new Vector3(0f, 0.198f, 0.125f), Shade(gear, 0.6f)); // the mount plate
    }

    /// <summary>
    /// The lens is the centre of the frame, while the band is a separate loop around the head's
    /// axis. Callers keep the band's depth and height near the lens's z and y, as with 0.107 and
    /// 0.104 for the balaclava, so that strap and frame meet.
    /// </summary>
    private void Goggles(Vector3 lens, float bandRx, float bandRz, float bandY)
    {
        var band = new Color(0.08f, 0.08f, 0.08f);
        var rings = new[]
        {
            new Ring(Head, new Vector3(0f, bandY - 0.012f, 0f), bandRx, bandRz, Influence.Of(Head)),
            new Ring(Head, new Vector3(0f, bandY + 0.012f, 0f), bandRx, bandRz, Influence.Of(Head)),
        };
        _gear.Tube(rings, HeadSegments, (_, _) => band, capStart: false, capEnd: false);
        Box(_gear, Head, new Vector3(0.15f, 0.048f, 0.03f), lens, band);
        // Each pane reaches 5 mm beyond the frame's front face. At 0.062 wide and 0.035 off
        // centre, the two leave a bridge of 8 mm between them.
        Box(_gear, Head, new Vector3(0.062f, 0.036f, 0.012f), lens + new Vector3(-0.035f, 0f, 0.014f), new Color(0.16f, 0.24f, 0.28f));
        Box(_gear, Head, new Vector3(0.062f, 0.036f, 0.012f), lens + new Vector3(0.035f, 0f, 0.014f), new Color(0.16f, 0.24f, 0.28f));
    }

    private void Cap(Color colour)
    {
        var rings = new[]
        {
            new Ring(Head, new Vector3(0f, 0.145f, 0f), 0.097f, 0.108f, Influence.Of(Head)),
            new Ring(Head, new Vector3(0f, 0.195f, -0.003f), 0.095f, 0.105f, Influence.Of(Head)),
            new Ring(Head, new Vector3(0f, 0.228f, -0.005f), 0.074f, 0.084f, Influence.Of(Head)),
            new Ring(Head, new Vector3(0f, 0.243f, -0.005f), 0.03f, 0.034f, Influence.Of(Head)),
        };
        _gear.Tube(rings, HeadSegments, (_, _) => colour, capStart: false, capEnd: true);
        // The peak starts at about 0.098, inside the cap's front at 0.108, so no gap shows where
        // they join; the positive turn dips its front edge.
        Box(_gear, Head, new Vector3(0.15f, 0.012f, 0.085f), new Vector3(0f, 0.152f, 0.14f), Shade(colour, 0.85f), MathUtil.AngleAxis(12f, Vector3.UnitX));
    }

    private void Boonie()
    {
        var rings = new[]
        {
            new Ring(Head, new Vector3(0f, 0.140f, 0f), 0.1f, 0.11f, Influence.Of(Head)),
            new Ring(Head, new Vector3(0f, 0.210f, -0.004f), 0.1f, 0.108f, Influence.Of(Head)),
            new Ring(Head, new Vector3(0f, 0.235f, -0.004f), 0.07f, 0.078f, Influence.Of(Head)),
        };
        // The crown goes into the cloth builder, so the hat is drawn with the uniform; only its
        // band is gear.
        _cloth.Tube(rings, HeadSegments, (_, _) => Color.White, capStart: false, capEnd: true);
        // The brim droops a little all round; both faces are built, since it is seen from above and below.
        Annulus(_cloth, new Vector3(0f, 0.145f, 0f), new Vector3(0f, 0.122f, 0.004f), 0.1f, 0.11f, 0.185f, 0.198f, up: true);
        // The underside lies 5 mm below the upper face, with the same 23 mm droop from inner to
        // outer edge.
        Annulus(_cloth, new Vector3(0f, 0.140f, 0f), new Vector3(0f, 0.117f, 0.004f), 0.1f, 0.11f, 0.185f, 0.198f, up: false);
        var band = new[]
        {
            new Ring(Head, new Vector3(0f, 0.150f, 0f), 0.102f, 0.112f, Influence.Of(Head)),
            new Ring(Head, new Vector3(0f, 0.170f, 0f), 0.102f, 0.111f, Influence.Of(Head)),
        };
        _gear.Tube(band, HeadSegments, (_, _) => Shade(_look.Gear, 0.7f), capStart: false, capEnd: false);
    }

    /// <summary>
    /// Lays a flat ring between two ellipses on the head bone. One normal serves the whole ring,
    /// straight up or down, so the droop does not enter the shading.
    /// </summary>
    private void Annulus(SkinBuilder to, Vector3 innerCentre, Vector3 outerCentre, float innerRx, float innerRz, float outerRx, float outerRz, bool up)
    {
        // Holds the head's origin in bind space, not a normal. ToBind maps points, so the next
        // line gets a direction by subtracting this from the mapped up vector, which cancels the
        // bone's position.
        var normal = to.ToBind(Head, Vector3.Zero);
        var n = Vector3.Normalize(to.ToBind(Head, up ? MathUtil.WorldUp : -MathUtil.WorldUp) - normal);
        int segments = HeadSegments;
        var w = Influence.Of(Head);
        // The builder already holds earlier parts, so the triangle indices below must start from
        // this count, taken before the first vertex is added.
        int first = to.VertexCount;
        // Runs one step past the last segment: the pair at a full turn repeats the first position,
        // so the triangle loop needs no wrap-around.
        for (int s = 0; s <= segments; s++)
        {
            float a = s / (float)segments * MathF.Tau;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            var inner = to.ToBind(Head, innerCentre + new Vector3(cos * innerRx, 0f, sin * innerRz));
            var outer = to.ToBind(Head, outerCentre + new Vector3(cos * outerRx, 0f, sin * outerRz));
            to.Vertex(inner, n, new Vector2(cos * 0.1f, sin * 0.1f), Color.White, w);
            to.Vertex(outer, n, new Vector2(cos * 0.3f, sin * 0.3f), Color.White, w);
        }
        for (int s = 0; s < segments; s++)
        {
            // Relies on vertices being added inner first, then outer. With first at 100 and s at
            // 0, a and b are inner 100 and outer 101, c and d the next pair, 102 and 103; the two
            // triangles split that quad along a to d.
            int a = first + s * 2, b = a + 1, c = a + 2, d = a + 3;
            to.Triangle(a, b, d);
            to.Triangle(a, d, c);
        }
    }

    private void Beret(Color colour)
    {
        var band = new[]
        {
            new Ring(Head, new Vector3(0f, 0.155f, -0.003f), 0.096f, 0.106f, Influence.Of(Head)),
            new Ring(Head, new Vector3(0f, 0.178f, -0.005f), 0.094f, 0.104f, Influence.Of(Head)),
        };
        _gear.Tube(band, HeadSegments, (_, _) => Shade(colour, 0.7f), capStart: false, capEnd: false);
        // A flattened ball, 0.23 wide and 0.08 high, whose underside at about 0.16 sinks into the
        // band. The offset and the tilt both go to +X, so the beret sags to that side.
        _gear.Rigid(Ball, Head, new Vector3(0.018f, 0.2f, -0.005f), colour, MathUtil.AngleAxis(-12f, Vector3.UnitZ), new Vector3(0.23f, 0.08f, 0.22f));
    }

    // ---- Gear -----------------------------------------------------------------------------------

    private void Vest()
    {
        var gear = _look.Gear;
        var pouch = Shade(gear, 1.15f);
        float b = _b, sh = _sh, front = ChestDepth;
        // A kind without a case leaves the chest bare. Depths are measured from front, which grows
        // with bulk, so the layers keep their spacing on any build.
        switch (_look.Vest)
        {
            case VestKind.PlateCarrier:
                // The plate reaches from 15 mm inside the chest depth to 35 mm outside it, so no
                // gap opens behind it.
                Box(_gear, Chest, new Vector3(0.3f * sh * b, 0.3f, 0.05f), new Vector3(0f, 0.085f, front + 0.01f), gear);
                Box(_gear, Chest, new Vector3(0.3f * sh * b, 0.3f, 0.05f), new Vector3(0f, 0.085f, -front - 0.01f), gear);
                Box(_gear, Chest, new Vector3(0.05f, 0.15f, 0.22f * b), new Vector3(-0.172f * b * sh, 0.02f, 0f), Shade(gear, 0.85f));
                Box(_gear, Chest, new Vector3(0.05f, 0.15f, 0.22f * b), new Vector3(0.172f * b * sh, 0.02f, 0f), Shade(gear, 0.85f));
                Box(_gear, Chest, new Vector3(0.07f, 0.035f, 0.26f * b), new Vector3(-0.105f * sh, 0.238f, -0.005f), gear);
                Box(_gear, Chest, new Vector3(0.07f, 0.035f, 0.26f * b), new Vector3(0.105f * sh, 0.238f, -0.005f), gear);
                // Three pouches 0.072 wide at a pitch of 0.082 leave 10 mm between them. Their
                // backs sink 9 mm into the plate.
                for (int i = -1; i <= 1; i++)
                    Box(_gear, Chest, new Vector3(0.072f, 0.1f, 0.048f), new Vector3(i * 0.082f, -0.005f, front + 0.05f), pouch);
                Box(_gear, Chest, new Vector3(0.13f, 0.06f, 0.026f), new Vector3(0f, 0.17f, front + 0.04f), Shade(gear, 0.9f));
                break;
            case VestKind.ChestRig:
                Box(_gear, Chest, new Vector3(0.3f * b, 0.13f, 0.02f), new Vector3(0f, -0.01f, front + 0.0f), Shade(gear, 0.85f));
                // Centres fall at -0.105, -0.035, 0.035 and 0.105, even about the middle, with 6
                // mm between pouches.
                for (int i = 0; i < 4; i++)
                    Box(_gear, Chest, new Vector3(0.064f, 0.11f, 0.055f), new Vector3(-0.105f + i * 0.07f, -0.015f, front + 0.035f), pouch);
                Box(_gear, Chest, new Vector3(0.045f, 0.025f, 0.27f * b), new Vector3(-0.09f * sh, 0.238f, -0.005f), gear);
                Box(_gear, Chest, new Vector3(0.045f, 0.025f, 0.27f * b), new Vector3(0.09f * sh, 0.238f, -0.005f), gear);
                // This strap and the next share a centre and lean 28 degrees opposite ways,
                // forming a cross on the back.
                Box(_gear, Chest, new Vector3(0.04f, 0.36f, 0.016f), new Vector3(0f, 0.08f, -front - 0.004f), gear, MathUtil.AngleAxis(28f, Vector3.UnitZ));
                Box(_gear, Chest, new Vector3(0.04f, 0.36f, 0.016f), new Vector3(0f, 0.08f, -front - 0.004f), gear, MathUtil.AngleAxis(-28f, Vector3.UnitZ));
                break;
            case VestKind.Webbing:
                Box(_gear, Chest, new Vector3(0.045f, 0.36f, 0.016f), new Vector3(-0.085f * sh, 0.06f, front + 0.006f), gear);
                Box(_gear, Chest, new Vector3(0.045f, 0.36f, 0.016f), new Vector3(0.085f * sh, 0.06f, front + 0.006f), gear);
                Box(_gear, Chest, new Vector3(0.045f, 0.025f, 0.27f * b), new Vector3(-0.09f * sh, 0.238f, -0.005f), gear);
                Box(_gear, Chest, new Vector3(0.045f, 0.025f, 0.27f * b), new Vector3(0.09f * sh, 0.238f, -0.005f), gear);
                Box(_gear, Chest, new Vector3(0.045f, 0.36f, 0.016f), new Vector3(-0.085f * sh, 0.06f, -front - 0.006f), gear);
                Box(_gear, Chest, new Vector3(0.045f, 0.36f, 0.016f), new Vector3(0.085f * sh, 0.06f, -front - 0.006f), gear);
                // An ammunition bandolier over the left shoulder.
                Box(_gear, Chest, new Vector3(0.05f, 0.46f, 0.022f), new Vector3(0f, 0.07f, front + 0.02f), Shade(gear, 1.2f), MathUtil.AngleAxis(-38f, Vector3.UnitZ));
                for (int i = -2; i <= 2; i++)
                    Box(_gear, Chest, new Vector3(0.034f, 0.05f, 0.03f), new Vector3(i * 0.06f, 0.07f - i * 0.047f, front + 0.035f), pouch, MathUtil.AngleAxis(-38f, Vector3.UnitZ));
                break;
        }
    }

    private void Belt()
    {
        float b = _b;
        var belt = Shade(_look.Gear, 0.7f);
        // Stands 8 mm outside the torso's hip ring of 0.170 and scales with the same bulk. It is
        // bound to the hips alone, so it stays level with them when the spine bends.
        var rings = new[]
        {
            new Ring(Hips, new Vector3(0f, 0.03f, 0f), 0.178f * b, 0.127f * b, Influence.Of(Hips)),
            new Ring(Hips, new Vector3(0f, 0.078f, 0f), 0.175f * b, 0.124f * b, Influence.Of(Hips)),
        };
        _gear.Tube(rings, TorsoSegments, (_, _) => belt, capStart: false, capEnd: false);
        // At bulk 1 the buckle spans depths of 0.121 to 0.137, so its back is sunk in the belt and
        // its face stands clear.
        Box(_gear, Hips, new Vector3(0.055f, 0.042f, 0.016f), new Vector3(0f, 0.054f, HipDepth + 0.008f), new Color(0.42f, 0.42f, 0.40f));
        var pouch = Shade(_look.Gear, 1.05f);
        // The two side pouches are turned 35 degrees outward, in opposite directions, to follow
        // the curve of the hips.
        Box(_gear, Hips, new Vector3(0.075f, 0.085f, 0.05f), new Vector3(-0.16f * b, 0.02f, 0.06f * b), pouch, MathUtil.AngleAxis(-35f, MathUtil.WorldUp));
        Box(_gear, Hips, new Vector3(0.075f, 0.085f, 0.05f), new Vector3(0.16f * b, 0.02f, 0.06f * b), pouch, MathUtil.AngleAxis(35f, MathUtil.WorldUp));
        Box(_gear, Hips, new Vector3(0.085f, 0.11f, 0.055f), new Vector3(0.09f, 0.01f, -HipDepth - 0.025f), Shade(_look.Gear, 0.9f));
    }

    private void KneePad(int lowerLeg)
    {
        // Forward is -Z in a hanging leg's frame.
        Box(_gear, lowerLeg, new Vector3(0.09f, 0.09f, 0.035f), new Vector3(0f, 0.025f, -0.066f * _b - 0.008f), Shade(_look.Gear, 0.75f));
    }

    private void Pack()
    {
        // Already negative, so subtracting from it moves a piece further from the body.
        float back = -ChestDepth;
        var gear = _look.Gear;
        // Stays 0 without a backpack, which puts the radio against the soldier's back.
        float packDepth = 0f;
        if (_look.Backpack)
        {
            // Moves the radio behind the pack: at bulk 1 its centre goes from -0.173 to -0.323,
            // which clears the pack's rear face at -0.288.
            packDepth = 0.15f;
            Box(_gear, Chest, new Vector3(0.3f * _sh, 0.36f, 0.14f), new Vector3(0f, 0.07f, back - 0.09f), Shade(gear, 0.92f));
            Box(_gear, Chest, new Vector3(0.31f * _sh, 0.05f, 0.15f), new Vector3(0f, 0.255f, back - 0.09f), Shade(gear, 0.8f));
            Box(_gear, Chest, new Vector3(0.2f, 0.14f, 0.04f), new Vector3(0f, 0.0f, back - 0.175f), Shade(gear, 1.1f));
        }
        if (_look.Radio)
        {
            float z = back - 0.045f - packDepth;
            Box(_gear, Chest, new Vector3(0.09f, 0.16f, 0.055f), new Vector3(-0.08f, 0.1f, z), new Color(0.18f, 0.19f, 0.17f));
            // The aerial starts at 0.16, 2 cm below the radio's top, so the two stay joined, and
            // rises to 0.5.
            Box(_gear, Chest, new Vector3(0.008f, 0.34f, 0.008f), new Vector3(-0.1f, 0.33f, z), new Color(0.08f, 0.08f, 0.08f));
        }
    }
}

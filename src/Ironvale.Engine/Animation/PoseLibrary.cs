using System.Numerics;
using Ironvale.Engine.Core;
using static Ironvale.Engine.Animation.HumanoidPose;

namespace Ironvale.Engine.Animation;

/// <summary>The procedural poses of the humanoid rig, by name; each writes bone turns and the hips shift for a time and input.</summary>
/// <remarks>
/// Angles follow <see cref="HumanoidPose"/>: positive X tips the spine and head forward and swings hanging limbs back,
/// so a thigh lifts forward with negative X and a knee bends with positive X. Loops repeat; one-shots (hit, death,
/// throw, roll) hold their last frame, and the animator decides whether a finished one-shot gives way (see
/// <see cref="Animator"/>). Poses are evaluated on the main thread; the blended ones share a scratch pose per thread.
/// The poses themselves are shared by every engine and never change after start-up.
/// </remarks>
public static class PoseLibrary
{
    private const float Tau = MathF.PI * 2f;
    // Replaced whole by each addition, so engines reading it on other threads never see it half changed.
    private static Dictionary<string, PoseDefinition> _poses = new(StringComparer.Ordinal);
    private static readonly object AddGate = new();

    private static Dictionary<string, PoseDefinition> Poses => Volatile.Read(ref _poses);
    [ThreadStatic] private static HumanoidPose? _scratch;

    // Unknown names are logged once per engine.
    private sealed class Reported
    {
        public readonly HashSet<string> Names = new(StringComparer.Ordinal);
    }

    static PoseLibrary()
    {
        Add(new PoseDefinition(PoseNames.Locomotion, 1f, PoseEnd.Loop, Locomotion) { Rate = LocomotionRate });
        Add(new PoseDefinition(PoseNames.Idle, 4f, PoseEnd.Loop, IdleBreathing));
        Add(new PoseDefinition(PoseNames.IdleLookAround, 6f, PoseEnd.Loop, IdleLookAround));
        Add(new PoseDefinition(PoseNames.IdleWeaponCheck, 5f, PoseEnd.Loop, IdleWeaponCheck));
        Add(new PoseDefinition(PoseNames.Walk, 1.1f, PoseEnd.Loop, (p, t, in i) => Gait(p, t, 0f)));
        Add(new PoseDefinition(PoseNames.Run, 0.7f, PoseEnd.Loop, (p, t, in i) => Gait(p, t, 1f)));
        Add(new PoseDefinition(PoseNames.InjuredRun, 0.9f, PoseEnd.Loop, InjuredRun));
        Add(new PoseDefinition(PoseNames.Shoot, 0.35f, PoseEnd.Loop, Shoot));
        Add(new PoseDefinition(PoseNames.Hit, 0.5f, PoseEnd.Hold, Hit));
        Add(new PoseDefinition(PoseNames.Death, 1.4f, PoseEnd.Hold, Death));
        Add(new PoseDefinition(PoseNames.ThrowGrenade, 1.4f, PoseEnd.Hold, Throw,
            new PoseSignal(AnimationSignals.ThrowGernade, 0.45f), new PoseSignal(AnimationSignals.ThrowGernadeEnd, 0.95f)));
        Add(new PoseDefinition(PoseNames.Sit, 4f, PoseEnd.Loop, Sit));
        Add(new PoseDefinition(PoseNames.Crouch, 3f, PoseEnd.Loop, Crouch));
        Add(new PoseDefinition(PoseNames.FreeFall, 1.6f, PoseEnd.Loop, FreeFall));
        Add(new PoseDefinition(PoseNames.Canopy, 3.5f, PoseEnd.Loop, (p, t, in i) => Canopy(p, t, i, 0f)));
        Add(new PoseDefinition(PoseNames.CanopyLeft, 3.5f, PoseEnd.Loop, (p, t, in i) => Canopy(p, t, i, -1f)));
        Add(new PoseDefinition(PoseNames.CanopyRight, 3.5f, PoseEnd.Loop, (p, t, in i) => Canopy(p, t, i, 1f)));
        Add(new PoseDefinition(PoseNames.Roll, 1.1f, PoseEnd.Hold, Roll, new PoseSignal(AnimationSignals.Landed, 0.9f)));
    }

    /// <summary>Every pose name the library knows.</summary>
    public static IReadOnlyCollection<string> Names => Poses.Keys;

    /// <summary>Adds or replaces a pose.</summary>
    public static void Add(PoseDefinition pose)
    {
        if (pose == null || string.IsNullOrEmpty(pose.Name)) return;
        lock (AddGate)
        {
            var next = new Dictionary<string, PoseDefinition>(_poses, StringComparer.Ordinal) { [pose.Name] = pose };
            Volatile.Write(ref _poses, next);
        }
    }

    /// <summary>True when a pose of this name exists.</summary>
    public static bool Contains(string? name) => name != null && Poses.ContainsKey(name);

    /// <summary>The pose of this name; an unknown name is logged once and gives the breathing idle.</summary>
    public static PoseDefinition Get(string? name)
    {
        if (name != null && Poses.TryGetValue(name, out var pose)) return pose;
        string key = name ?? "(null)";
        var reported = EngineRuntime.Current.Local<Reported>().Names;
        bool first;
        lock (reported) first = reported.Add(key);
        if (first) Log.Warning($"There is no pose named '{key}'; the standing idle is used instead.");
        return Poses[PoseNames.Idle];
    }

    /// <summary>Writes the frame of <paramref name="pose"/> at normalised time <paramref name="phase"/> into <paramref name="target"/>.</summary>
    public static void Evaluate(PoseDefinition pose, HumanoidPose target, float phase, in PoseInput input)
    {
        target.Reset();
        if (!float.IsFinite(phase)) phase = 0f;
        try { pose.Evaluate(target, phase, input); }
        catch (Exception e)
        {
            Log.Error($"Pose '{pose.Name}' failed: {e.Message}");
            target.Reset();
        }
    }

    // ---- Helpers ------------------------------------------------------------------------------

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Mix(float a, float b, float t) => a + (b - a) * t;

    // Rifle held across the body, muzzle a little low; `raise` lifts it towards the shoulder.
    private static void HoldRifle(HumanoidPose p, float raise)
    {
        p.Set(RightUpperArm, Mix(-22f, -72f, raise), 0f, Mix(4f, 2f, raise));
        p.Set(RightLowerArm, Mix(-58f, -18f, raise));
        p.Set(LeftUpperArm, Mix(-38f, -66f, raise), 0f, Mix(16f, 26f, raise));
        p.Set(LeftLowerArm, Mix(-62f, -30f, raise));
    }

    // Foot kept roughly level whatever the thigh and knee do.
    private static void LevelFoot(HumanoidPose p, int foot, float thigh, float knee, float share = 0.8f) =>
        p.Set(foot, -(thigh + knee) * share);

    // ---- Standing -----------------------------------------------------------------------------

    private static void Breathe(HumanoidPose p, float seconds)
    {
        float b = MathF.Sin(seconds * Tau / 4f);
        p.Set(Chest, 1.2f * b);
        p.Set(Spine, -0.6f * b);
        p.HipsOffset = new Vector3(0f, 0.003f * b, 0f);
        p.Set(LeftUpperLeg, -2f, 0f, -2f);
        p.Set(RightUpperLeg, -2f, 0f, 2f);
        p.Set(LeftLowerLeg, 3f);
        p.Set(RightLowerLeg, 3f);
    }

    private static void IdleBreathing(HumanoidPose p, float t, in PoseInput input)
    {
        Breathe(p, input.Time);
        HoldRifle(p, 0f);
        p.Add(RightUpperArm, 1.5f * MathF.Sin(input.Time * Tau / 4f));
    }

    private static void IdleLookAround(HumanoidPose p, float t, in PoseInput input)
    {
        Breathe(p, input.Time);
        HoldRifle(p, 0.1f);
        // Left, hold, right, hold, back: a glance that settles instead of a metronome sweep.
        float look = Smooth(0.05f, 0.2f, t) - 2f * Smooth(0.35f, 0.55f, t) + Smooth(0.7f, 0.9f, t);
        p.Set(Neck, 0f, -20f * look);
        p.Set(Head, -3f * MathF.Abs(look), -35f * look);
        p.Set(Chest, 0f, -8f * look);
    }

    private static void IdleWeaponCheck(HumanoidPose p, float t, in PoseInput input)
    {
        Breathe(p, input.Time);
        float lift = Smooth(0.1f, 0.3f, t) * (1f - Smooth(0.7f, 0.9f, t));
        HoldRifle(p, 0.25f * lift);
        // The rifle turns on its side to look at the breech, and the head follows it down.
        p.Add(RightLowerArm, -25f * lift, 0f, 0f);
        p.Add(RightHand, 0f, 0f, -55f * lift);
        p.Add(LeftLowerArm, -20f * lift);
        p.Set(Head, 22f * lift, 10f * lift);
        p.Set(Neck, 8f * lift);
    }

    // ---- Moving -------------------------------------------------------------------------------

    private static float LocomotionRate(PoseInput input)
    {
        float run = Math.Clamp((input.Speed - 0.5f) / 0.5f, 0f, 1f);
        float cycle = Mix(1.1f, 0.7f, run);
        // Faster than a run quickens the cadence a little more rather than stretching the stride.
        float extra = input.Speed > 1f ? MathF.Min(input.Speed, 2f) : 1f;
        return extra / cycle;
    }

    private static void Locomotion(HumanoidPose p, float t, in PoseInput input)
    {
        float speed = float.IsFinite(input.Speed) ? MathF.Max(0f, input.Speed) : 0f;
        float run = Math.Clamp((speed - 0.5f) / 0.5f, 0f, 1f);
        Gait(p, t, run);
        float moving = Math.Clamp(speed / 0.5f, 0f, 1f);
        if (moving >= 1f) return;
        var idle = _scratch ??= new HumanoidPose();
        idle.Reset();
        switch (input.Variant)
        {
            case 1: IdleLookAround(idle, input.Time / 6f % 1f, input); break;
            case 2: IdleWeaponCheck(idle, input.Time / 5f % 1f, input); break;
            default: IdleBreathing(idle, 0f, input); break;
        }
        p.Blend(idle, p, moving);
    }

    // One gait from walk (run 0) to run (run 1); t is the stride phase, left foot forward at 0.25.
    private static void Gait(HumanoidPose p, float t, float run)
    {
        float s = t * Tau;
        float thighSwing = Mix(24f, 42f, run);
        float kneeLift = Mix(38f, 85f, run);
        float kneeBase = Mix(6f, 18f, run);
        for (int side = 0; side < 2; side++)
        {
            float phase = side == 0 ? s : s + MathF.PI;
            float thigh = -thighSwing * MathF.Sin(phase) - Mix(2f, 14f, run);
            float knee = kneeBase + kneeLift * MathF.Max(0f, MathF.Cos(phase));
            int upper = side == 0 ? LeftUpperLeg : RightUpperLeg;
            int lower = side == 0 ? LeftLowerLeg : RightLowerLeg;
            int foot = side == 0 ? LeftFoot : RightFoot;
            p.Set(upper, thigh);
            p.Set(lower, knee);
            LevelFoot(p, foot, thigh, knee, 0.6f);
        }
        float bob = MathF.Cos(2f * s);
        p.HipsOffset = new Vector3(0f, Mix(-0.02f, -0.06f, run) + Mix(0.015f, 0.035f, run) * bob, 0f);
        p.Set(Hips, Mix(2f, 6f, run), 6f * MathF.Sin(s));
        p.Set(Spine, Mix(2f, 8f, run), -4f * MathF.Sin(s));
        p.Set(Chest, Mix(1f, 4f, run), -3f * MathF.Sin(s));
        p.Set(Head, -Mix(3f, 12f, run) * 0.5f);
        HoldRifle(p, Mix(0.05f, 0.3f, run));
        p.Add(RightUpperArm, 3f * bob * (0.5f + run));
        p.Add(LeftUpperArm, 3f * bob * (0.5f + run));
    }

    private static void InjuredRun(HumanoidPose p, float t, in PoseInput input)
    {
        float s = t * Tau;
        // The right leg is the hurt one: short stiff steps on it, a hop onto the left.
        float left = -36f * MathF.Sin(s) - 8f;
        float leftKnee = 14f + 70f * MathF.Max(0f, MathF.Cos(s));
        float right = -18f * MathF.Sin(s + MathF.PI) - 4f;
        float rightKnee = 6f + 12f * MathF.Max(0f, MathF.Cos(s + MathF.PI));
        p.Set(LeftUpperLeg, left);
        p.Set(LeftLowerLeg, leftKnee);
        LevelFoot(p, LeftFoot, left, leftKnee, 0.6f);
        p.Set(RightUpperLeg, right, 0f, 4f);
        p.Set(RightLowerLeg, rightKnee);
        LevelFoot(p, RightFoot, right, rightKnee, 0.6f);
        // The body dips and leans over the hurt side while it carries weight (the second half of the stride).
        float onHurt = Smooth(0.45f, 0.65f, t) * (1f - Smooth(0.85f, 1f, t));
        p.HipsOffset = new Vector3(0f, -0.05f - 0.05f * onHurt, 0f);
        p.Set(Hips, 8f, 4f * MathF.Sin(s), -7f * onHurt);
        p.Set(Spine, 10f, 0f, 4f * onHurt);
        p.Set(Chest, 6f);
        p.Set(Head, -8f, 0f, 3f * onHurt);
        HoldRifle(p, 0.15f);
        p.Add(LeftUpperArm, 0f, 0f, -6f * onHurt);
    }

    // ---- Combat -------------------------------------------------------------------------------

    private static void Aim(HumanoidPose p, float aimPitch)
    {
        float pitch = float.IsFinite(aimPitch) ? Math.Clamp(aimPitch, -60f, 60f) : 0f;
        p.Set(Spine, 3f - 0.3f * pitch);
        p.Set(Chest, -0.4f * pitch, 8f);
        p.Set(Neck, 0f, -6f);
        p.Set(Head, 6f, -6f);
        HoldRifle(p, 1f);
        p.Add(RightUpperArm, -0.3f * pitch);
        p.Add(LeftUpperArm, -0.3f * pitch);
        p.Set(LeftUpperLeg, -10f, 0f, -4f);
        p.Set(LeftLowerLeg, 14f);
        p.Set(RightUpperLeg, 6f, 0f, 4f);
        p.Set(RightLowerLeg, 8f);
        LevelFoot(p, LeftFoot, -10f, 14f);
        LevelFoot(p, RightFoot, 6f, 8f);
        p.HipsOffset = new Vector3(0f, -0.03f, 0f);
    }

    private static void Shoot(HumanoidPose p, float t, in PoseInput input)
    {
        Aim(p, input.AimPitch);
        // A shot at the start of every cycle: a sharp kick that settles before the next one.
        float kick = t < 0.05f ? t / 0.05f : MathF.Exp(-(t - 0.05f) * 14f);
        p.Add(RightUpperArm, -7f * kick);
        p.Add(LeftUpperArm, -5f * kick);
        p.Add(Chest, -3f * kick);
        p.Add(Head, -2f * kick);
    }

    private static void Hit(HumanoidPose p, float t, in PoseInput input)
    {
        Breathe(p, input.Time);
        HoldRifle(p, 0f);
        // Snaps back at once and recovers more slowly; ends in the ordinary stance.
        float e = t < 0.15f ? Smooth(0f, 0.15f, t) : 1f - Smooth(0.15f, 1f, t);
        p.Set(Spine, -10f * e, 6f * e);
        p.Set(Chest, -14f * e, 8f * e, 4f * e);
        p.Set(Head, -20f * e, 0f, -6f * e);
        p.Add(RightUpperArm, 12f * e);
        p.Add(LeftUpperArm, 20f * e, 0f, -15f * e);
        p.Add(LeftLowerLeg, 12f * e);
        p.HipsOffset = new Vector3(0f, -0.04f * e, 0f);
    }

    private static void Death(HumanoidPose p, float t, in PoseInput input)
    {
        float buckle = Smooth(0f, 0.3f, t);
        float fall = Smooth(0.2f, 0.75f, t);
        fall *= fall; // gravity: slow to start, fast at the end
        float bounce = MathF.Sin(Math.Clamp((t - 0.75f) / 0.25f, 0f, 1f) * MathF.PI) * 0.15f;
        float ground = Smooth(0.6f, 0.8f, t);

        // Knees give first, then the body topples backwards onto the ground and lies still.
        p.HipsOffset = new Vector3(0f, Mix(0f, -0.3f, buckle) + Mix(0f, -0.52f, fall), -0.1f * fall);
        p.Set(Hips, -86f * fall + 4f * bounce);
        float thigh = Mix(-40f * buckle, -4f, ground);
        float knee = Mix(70f * buckle, 8f, ground);
        p.Set(LeftUpperLeg, thigh, 0f, -8f * ground);
        p.Set(RightUpperLeg, thigh * 0.8f, 0f, 10f * ground);
        p.Set(LeftLowerLeg, knee);
        p.Set(RightLowerLeg, knee * 1.2f);
        p.Set(LeftFoot, 40f * ground);
        p.Set(RightFoot, 50f * ground);
        p.Set(Spine, 10f * buckle * (1f - ground));
        p.Set(Chest, 0f, 0f, 4f * ground);
        p.Set(Head, Mix(15f * buckle, -10f, ground), 25f * ground);
        // The arms fly up as the body goes over and fall out to the sides.
        float fling = Smooth(0.3f, 0.6f, t) * (1f - ground);
        p.Set(RightUpperArm, -60f * fling, 0f, Mix(5f, 70f, ground));
        p.Set(LeftUpperArm, -80f * fling, 0f, Mix(-5f, -55f, ground));
        p.Set(RightLowerArm, -30f * fling - 15f * ground);
        p.Set(LeftLowerArm, -20f * fling - 25f * ground);
    }

    private static void Throw(HumanoidPose p, float t, in PoseInput input)
    {
        Breathe(p, input.Time);
        float windUp = Smooth(0f, 0.35f, t);
        float release = Smooth(0.38f, 0.52f, t);
        float through = Smooth(0.52f, 0.75f, t);
        float recover = Smooth(0.8f, 1f, t);
        float active = 1f - recover;

        // The throwing arm goes up and back, whips over the shoulder at the release and follows through low.
        float upper = Mix(Mix(-22f, -205f, windUp), -95f, release);
        upper = Mix(upper, -40f, through);
        float lower = Mix(Mix(-58f, -70f, windUp), -5f, release);
        p.Set(RightUpperArm, Mix(-22f, upper, active), 0f, 8f * active);
        p.Set(RightLowerArm, Mix(-58f, lower, active));
        p.Set(LeftUpperArm, Mix(-38f, -85f, windUp * active), 0f, 10f);
        p.Set(LeftLowerArm, Mix(-62f, -20f, windUp * active));
        float twist = Mix(-25f * windUp, 22f, release) * active;
        float lean = (Mix(-8f * windUp, 18f, release) - 6f * through) * active;
        p.Set(Spine, lean * 0.5f, twist * 0.4f);
        p.Set(Chest, lean * 0.6f, twist * 0.6f);
        p.Set(Head, -lean * 0.4f, -twist * 0.5f);
        // Weight moves from the back leg to the front one.
        float step = windUp * active;
        p.Set(LeftUpperLeg, -18f * step, 0f, -4f);
        p.Set(LeftLowerLeg, 10f * step);
        p.Set(RightUpperLeg, 12f * step, 0f, 4f);
        p.Set(RightLowerLeg, 18f * step);
        LevelFoot(p, LeftFoot, -18f * step, 10f * step);
        LevelFoot(p, RightFoot, 12f * step, 18f * step);
        p.HipsOffset = new Vector3(0f, -0.04f * step, 0f);
    }

    // ---- Low postures -------------------------------------------------------------------------

    private static void Sit(HumanoidPose p, float t, in PoseInput input)
    {
        float b = MathF.Sin(t * Tau);
        // Seated at bench height: thighs level, shins straight down, feet flat.
        p.HipsOffset = new Vector3(0f, -0.5f + 0.002f * b, 0f);
        p.Set(LeftUpperLeg, -88f, 0f, -6f);
        p.Set(RightUpperLeg, -88f, 0f, 6f);
        p.Set(LeftLowerLeg, 86f);
        p.Set(RightLowerLeg, 86f);
        p.Set(Spine, 10f);
        p.Set(Chest, 6f + 1.2f * b);
        p.Set(Head, 4f);
        // The rifle rests across the lap.
        p.Set(RightUpperArm, -18f, 0f, 6f);
        p.Set(RightLowerArm, -62f);
        p.Set(LeftUpperArm, -26f, 0f, 14f);
        p.Set(LeftLowerArm, -58f);
    }

    private static void Crouch(HumanoidPose p, float t, in PoseInput input)
    {
        float b = MathF.Sin(t * Tau);
        p.HipsOffset = new Vector3(0f, -0.4f + 0.004f * b, 0.02f);
        p.Set(Hips, 14f);
        // Thigh and knee angles chosen so the feet stay on the ground under the lowered hips.
        p.Set(LeftUpperLeg, -74f, 0f, -6f);
        p.Set(LeftLowerLeg, 110f);
        p.Set(RightUpperLeg, -50f, 0f, 8f);
        p.Set(RightLowerLeg, 116f);
        LevelFoot(p, LeftFoot, -74f + 14f, 110f, 1f);
        LevelFoot(p, RightFoot, -50f + 14f, 116f, 0.6f);
        p.Set(Spine, 6f + 1f * b);
        p.Set(Chest, 4f);
        p.Set(Head, -18f);
        HoldRifle(p, 0.35f);
    }

    // ---- In the air ---------------------------------------------------------------------------

    private static void FreeFall(HumanoidPose p, float t, in PoseInput input)
    {
        float push = float.IsFinite(input.Vertical) ? Math.Clamp(input.Vertical, 0f, 1f) : 0f;
        float flutter = MathF.Sin(t * Tau);
        // Face down and arched; pushing forward sweeps the arms back and closes the legs for a steeper dive.
        p.Set(Hips, Mix(82f, 95f, push));
        p.Set(Spine, -8f);
        p.Set(Chest, -6f);
        p.Set(Head, -45f);
        float armOut = Mix(80f, 25f, push) + 2f * flutter;
        p.Set(RightUpperArm, Mix(-40f, 20f, push), 0f, armOut);
        p.Set(LeftUpperArm, Mix(-40f, 20f, push), 0f, -armOut);
        p.Set(RightLowerArm, Mix(-55f, -5f, push));
        p.Set(LeftLowerArm, Mix(-55f, -5f, push));
        float legOut = Mix(22f, 6f, push) + 1.5f * flutter;
        p.Set(LeftUpperLeg, 8f, 0f, -legOut);
        p.Set(RightUpperLeg, 8f, 0f, legOut);
        p.Set(LeftLowerLeg, Mix(55f, 15f, push));
        p.Set(RightLowerLeg, Mix(55f, 15f, push));
        p.Set(LeftFoot, 30f);
        p.Set(RightFoot, 30f);
    }

    private static void Canopy(HumanoidPose p, float t, in PoseInput input, float side)
    {
        float sway = MathF.Sin(t * Tau);
        float push = float.IsFinite(input.Vertical) ? Math.Clamp(input.Vertical, 0f, 1f) : 0f;
        // Hands up on the risers; the side being steered pulls its toggle down and the body leans into the turn.
        float pullRight = MathF.Max(0f, side);
        float pullLeft = MathF.Max(0f, -side);
        p.Set(RightUpperArm, Mix(-165f, -115f, pullRight), 0f, 18f);
        p.Set(LeftUpperArm, Mix(-165f, -115f, pullLeft), 0f, -18f);
        p.Set(RightLowerArm, Mix(-12f, -55f, pullRight));
        p.Set(LeftLowerArm, Mix(-12f, -55f, pullLeft));
        p.Set(Hips, 3f * sway + 6f * push, -8f * side, 6f * side);
        p.Set(Head, -10f + 8f * push, 10f * side);
        // Legs hang loose and trail the sway.
        float legs = MathF.Sin(t * Tau - 0.8f);
        p.Set(LeftUpperLeg, -12f - 6f * legs + 10f * push, 0f, -3f);
        p.Set(RightUpperLeg, -8f - 6f * legs + 10f * push, 0f, 3f);
        p.Set(LeftLowerLeg, 18f + 6f * legs);
        p.Set(RightLowerLeg, 12f + 6f * legs);
        p.Set(LeftFoot, 25f);
        p.Set(RightFoot, 25f);
    }

    private static void Roll(HumanoidPose p, float t, in PoseInput input)
    {
        float absorb = Smooth(0f, 0.2f, t);
        float turn = Smooth(0.18f, 0.72f, t);
        float rise = Smooth(0.7f, 1f, t);
        float tuck = absorb * (1f - rise);
        // Touch down, tuck, one full forward turn about the hips, and stand up.
        // While upside down the hips ride high over the curled back, so the head never dips into the ground.
        float inverted = MathF.Max(0f, -MathF.Cos(turn * Tau));
        p.HipsOffset = new Vector3(0f, -0.45f * tuck - 0.15f * MathF.Sin(turn * MathF.PI) + 0.55f * inverted, 0f);
        p.Set(Hips, 360f * turn + 20f * tuck * (1f - turn));
        p.Set(Spine, 25f * tuck);
        p.Set(Chest, 15f * tuck);
        p.Set(Head, 35f * tuck);
        float thigh = -95f * tuck;
        float knee = 120f * tuck;
        p.Set(LeftUpperLeg, thigh);
        p.Set(RightUpperLeg, thigh);
        p.Set(LeftLowerLeg, knee);
        p.Set(RightLowerLeg, knee);
        LevelFoot(p, LeftFoot, thigh, knee, 0.5f);
        LevelFoot(p, RightFoot, thigh, knee, 0.5f);
        HoldRifle(p, 0f);
        p.Add(RightUpperArm, -30f * tuck);
        p.Add(LeftUpperArm, -30f * tuck);
    }
}

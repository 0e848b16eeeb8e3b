using Ironvale.Engine.Core;

namespace Ironvale.Engine.Animation;

/// <summary>The kinds of animator parameter.</summary>
public enum AnimatorParameterType { Bool = 0, Float = 1, Int = 2, Trigger = 3 }

/// <summary>How a rule tests a parameter.</summary>
public enum ConditionTest { IsTrue = 0, IsFalse = 1, Above = 2, Below = 3 }

/// <summary>One test of a pose rule: a parameter against a threshold (bools and triggers count as 0 or 1).</summary>
public readonly record struct PoseCondition(string Parameter, ConditionTest Test, float Value = 0f);

/// <summary>A pose selection rule: the pose to show while all its conditions hold (and, for a trigger rule, when its trigger fires).</summary>
public sealed class PoseRule
{
    /// <summary>A rule selecting <paramref name="pose"/> while every condition holds.</summary>
    public PoseRule(string pose, params PoseCondition[] when)
    {
        Pose = pose;
        When = when ?? Array.Empty<PoseCondition>();
    }

    /// <summary>The pose this rule shows.</summary>
    public string Pose { get; }

    /// <summary>Conditions that must all hold.</summary>
    public IReadOnlyList<PoseCondition> When { get; }

    /// <summary>A trigger parameter that starts this rule's pose; null for a rule that holds while its conditions do.</summary>
    public string? Trigger { get; init; }

    /// <summary>For a trigger rule: the pose stays after it ends (or loops on) until another rule takes over.</summary>
    public bool Latch { get; init; }

    /// <summary>For a trigger rule: the pose that takes over, latched, once this one-shot has ended.</summary>
    public string? ThenPose { get; init; }

    /// <summary>Seconds of cross-fade into this pose; negative uses the controller's default.</summary>
    public float FadeTime { get; init; } = -1f;
}

/// <summary>An animator's parameters and its ordered pose selection rules; many animators can share one.</summary>
/// <remarks>
/// Rules are tried in the order they were added and the first whose conditions hold wins; with none, the
/// <see cref="DefaultPose"/> shows. A trigger rule's pose plays over the others until it ends, until a rule added
/// before it starts to hold (death interrupts everything after it), or until another trigger fires. A controller is
/// fixed the first time an animator uses it; later additions are refused with a log line.
/// </remarks>
public sealed class AnimatorController
{
    internal readonly List<(string Name, AnimatorParameterType Type, float Default)> Parameters = new();
    internal readonly Dictionary<string, int> Slots = new(StringComparer.Ordinal);
    private readonly List<PoseRule> _rules = new();
    private readonly HashSet<(string, int)> _reported = new();
    internal CompiledRule[] Compiled = Array.Empty<CompiledRule>();
    internal int[] SpeedSlots = Array.Empty<int>();
    internal int VerticalSlot = -1, AimSlot = -1, VariantSlot = -1;
    internal PoseDefinition DefaultDefinition = null!;
    private bool _frozen;

    /// <summary>Creates an empty controller.</summary>
    public AnimatorController(string name = "Controller") => Name = name;

    /// <summary>A label for log lines.</summary>
    public string Name { get; }

    /// <summary>The pose shown when no rule holds.</summary>
    public string DefaultPose { get; set; } = PoseNames.Locomotion;

    /// <summary>Seconds a change of pose cross-fades over, unless its rule says otherwise.</summary>
    public float CrossFadeTime { get; set; } = 0.2f;

    /// <summary>Float parameters read as the gait speed (the largest wins); 0 stand, 0.5 walk, 1 run.</summary>
    public List<string> SpeedParameters { get; } = new() { "speed", "forward" };

    /// <summary>Float parameter read as the forward push of the dive and canopy poses.</summary>
    public string VerticalParameter { get; set; } = "vertical";

    /// <summary>Float parameter read as the aim elevation in degrees.</summary>
    public string AimParameter { get; set; } = "aimPitch";

    /// <summary>Int parameter read as the standing idle variant (0 breathing, 1 looking around, 2 weapon check).</summary>
    public string VariantParameter { get; set; } = "idleVariant";

    /// <summary>The rules in the order they are tried.</summary>
    public IReadOnlyList<PoseRule> Rules => _rules;

    /// <summary>Adds a bool parameter.</summary>
    public AnimatorController AddBool(string name, bool initial = false) => AddParameter(name, AnimatorParameterType.Bool, initial ? 1f : 0f);

    /// <summary>Adds a float parameter.</summary>
    public AnimatorController AddFloat(string name, float initial = 0f) => AddParameter(name, AnimatorParameterType.Float, initial);

    /// <summary>Adds an int parameter.</summary>
    public AnimatorController AddInteger(string name, int initial = 0) => AddParameter(name, AnimatorParameterType.Int, initial);

    /// <summary>Adds a trigger parameter.</summary>
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>Adds a rule after the existing ones.</summary>
    public AnimatorController AddRule(PoseRule rule)
    {
        if (rule == null) return this;
        if (_frozen) { Log.Warning($"Animator controller '{Name}' is in use; the rule for '{rule.Pose}' was not added."); return this; }
        _rules.Add(rule);
        return this;
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float initial)
    {
        if (string.IsNullOrEmpty(name)) return this;
        if (_frozen) { Log.Warning($"Animator controller '{Name}' is in use; the parameter '{name}' was not added."); return this; }
        if (Slots.ContainsKey(name)) { Log.Warning($"Animator controller '{Name}' already has a parameter '{name}'."); return this; }
        Slots[name] = Parameters.Count;
        Parameters.Add((name, type, float.IsFinite(initial) ? initial : 0f));
        return this;
    }

    /// <summary>Makes <paramref name="alias"/> a second name of the existing parameter <paramref name="parameter"/>: both read and write one value.</summary>
    public AnimatorController AddAlias(string alias, string parameter)
    {
        if (string.IsNullOrEmpty(alias) || parameter == null) return this;
        if (_frozen) { Log.Warning($"Animator controller '{Name}' is in use; the alias '{alias}' was not added."); return this; }
        if (Slots.ContainsKey(alias)) { Log.Warning($"Animator controller '{Name}' already has a parameter '{alias}'."); return this; }
        if (!Slots.TryGetValue(parameter, out int slot)) { Log.Warning($"Animator controller '{Name}' has no parameter '{parameter}' to alias as '{alias}'."); return this; }
        Slots[alias] = slot;
        return this;
    }

    /// <summary>True when the controller has a parameter of this name.</summary>
    public bool HasParameter(string? name) => name != null && Slots.ContainsKey(name);

    /// <summary>The type of a parameter, or null when there is none of that name.</summary>
    public AnimatorParameterType? GetParameterType(string? name) =>
        name != null && Slots.TryGetValue(name, out int slot) ? Parameters[slot].Type : null;

    /// <summary>True the first time a kind of problem is met with a name, so a misspelt name in a per-frame call is logged once.</summary>
    internal bool FirstReport(string name, int kind) => _reported.Add((name, kind));

    internal void Freeze()
    {
        if (_frozen) return;
        _frozen = true;
        DefaultDefinition = PoseLibrary.Get(DefaultPose);
        var compiled = new List<CompiledRule>();
        for (int order = 0; order < _rules.Count; order++)
        {
            var rule = _rules[order];
            var slots = new int[rule.When.Count];
            bool usable = true;
            for (int c = 0; c < slots.Length; c++)
            {
                if (!Slots.TryGetValue(rule.When[c].Parameter ?? "", out slots[c]))
                {
                    Log.Warning($"Animator controller '{Name}': the rule for '{rule.Pose}' tests the unknown parameter '{rule.When[c].Parameter}' and is left out.");
                    usable = false;
                }
            }
            int trigger = -1;
            if (rule.Trigger != null && (!Slots.TryGetValue(rule.Trigger, out trigger) || Parameters[trigger].Type != AnimatorParameterType.Trigger))
            {
                Log.Warning($"Animator controller '{Name}': the rule for '{rule.Pose}' waits for '{rule.Trigger}', which is not a trigger, and is left out.");
                usable = false;
            }
            if (!usable) continue;
            compiled.Add(new CompiledRule(order, PoseLibrary.Get(rule.Pose), slots, rule.When.ToArray(), trigger, rule.Latch,
                rule.ThenPose == null ? null : PoseLibrary.Get(rule.ThenPose), rule.FadeTime));
        }
        Compiled = compiled.ToArray();
        var speed = new List<int>();
        foreach (var name in SpeedParameters)
            if (Slots.TryGetValue(name, out int s)) speed.Add(s);
        SpeedSlots = speed.ToArray();
        VerticalSlot = Slots.GetValueOrDefault(VerticalParameter, -1);
        AimSlot = Slots.GetValueOrDefault(AimParameter, -1);
        VariantSlot = Slots.GetValueOrDefault(VariantParameter, -1);
    }

    internal sealed record CompiledRule(int Order, PoseDefinition Pose, int[] Slots, PoseCondition[] Conditions, int TriggerSlot,
        bool Latch, PoseDefinition? Then, float FadeTime);

    // ---- The game's controllers ---------------------------------------------------------------

    /// <summary>
    /// The soldier controller: every parameter name the game's characters use, mapped onto the pose library.
    /// </summary>
    /// <remarks>
    /// In priority order: death ("dead", "IsDead", or "IsHited" with "HitType" above 0.5); the triggers "hit",
    /// "throw", "Roll"/"land" (landing roll) and "Para" (canopy, latched); then the bools "IsHited" (flinch),
    /// "IsGernade" (throw), "IsShooting"/"shoot", "InTrigger"/"sit", "crouch", "isLeft"/"isRight"/"isIdle" (canopy
    /// steering), "IsRun" ("RunType" above 0.5 limps), "injured" with a speed above 0.6 (limp), "IsWalk"/"IsWalking",
    /// "IsIdel" ("IdelType" 1 looks around, 2 checks the weapon), "falling" (free fall); otherwise
    /// <paramref name="defaultPose"/>, which by default blends idle, walk and run by "speed"/"forward".
    /// "ShootType" is kept for the game's calls; there is one shooting pose. With <paramref name="oneWalkFlag"/>,
    /// "IsWalk" and "IsWalking" are two names of one flag, so code that sets one name and clears the other stops walking.
    /// </remarks>
    public static AnimatorController Humanoid(string defaultPose = PoseNames.Locomotion, string name = "Humanoid", string? afterRoll = null,
        bool oneWalkFlag = false)
    {
        var c = new AnimatorController(name) { DefaultPose = defaultPose };
        foreach (var b in new[] { "IsIdel", "IsRun", "IsShooting", "IsHited", "IsGernade", "IsWalk", "IsDead",
                     "InTrigger", "isLeft", "isRight", "isIdle", "dead", "shoot", "injured", "crouch", "sit", "falling" })
            c.AddBool(b);
        if (oneWalkFlag) c.AddAlias("IsWalking", "IsWalk");
        else c.AddBool("IsWalking");
        foreach (var f in new[] { "IdelType", "RunType", "ShootType", "HitType", "vertical", "speed", "forward", "aimPitch" })
            c.AddFloat(f);
        c.AddInteger("idleVariant");
        foreach (var t in new[] { "hit", "throw", "Roll", "land", "Para" })
            c.AddTrigger(t);

        static PoseCondition On(string p) => new(p, ConditionTest.IsTrue);
        static PoseCondition Over(string p, float v) => new(p, ConditionTest.Above, v);

        c.AddRule(new PoseRule(PoseNames.Death, On("dead")))
         .AddRule(new PoseRule(PoseNames.Death, On("IsDead")))
         .AddRule(new PoseRule(PoseNames.Death, On("IsHited"), Over("HitType", 0.5f)) { FadeTime = 0.12f })
         .AddRule(new PoseRule(PoseNames.Hit) { Trigger = "hit", FadeTime = 0.06f })
         .AddRule(new PoseRule(PoseNames.ThrowGrenade) { Trigger = "throw" })
         .AddRule(new PoseRule(PoseNames.Roll) { Trigger = "Roll", ThenPose = afterRoll, FadeTime = 0.1f })
         .AddRule(new PoseRule(PoseNames.Roll) { Trigger = "land", ThenPose = afterRoll, FadeTime = 0.1f })
         .AddRule(new PoseRule(PoseNames.Canopy) { Trigger = "Para", Latch = true, FadeTime = 0.5f })
         .AddRule(new PoseRule(PoseNames.Hit, On("IsHited")) { FadeTime = 0.06f })
         .AddRule(new PoseRule(PoseNames.ThrowGrenade, On("IsGernade")))
         .AddRule(new PoseRule(PoseNames.Shoot, On("IsShooting")) { FadeTime = 0.1f })
         .AddRule(new PoseRule(PoseNames.Shoot, On("shoot")) { FadeTime = 0.1f })
         .AddRule(new PoseRule(PoseNames.Sit, On("InTrigger")) { FadeTime = 0.4f })
         .AddRule(new PoseRule(PoseNames.Sit, On("sit")) { FadeTime = 0.4f })
         .AddRule(new PoseRule(PoseNames.Crouch, On("crouch")) { FadeTime = 0.3f })
         .AddRule(new PoseRule(PoseNames.CanopyLeft, On("isLeft")) { FadeTime = 0.4f })
         .AddRule(new PoseRule(PoseNames.CanopyRight, On("isRight")) { FadeTime = 0.4f })
         .AddRule(new PoseRule(PoseNames.Canopy, On("isIdle")) { FadeTime = 0.4f })
         .AddRule(new PoseRule(PoseNames.InjuredRun, On("IsRun"), Over("RunType", 0.5f)))
         .AddRule(new PoseRule(PoseNames.Run, On("IsRun")))
         .AddRule(new PoseRule(PoseNames.InjuredRun, On("injured"), Over("speed", 0.6f)))
         .AddRule(new PoseRule(PoseNames.InjuredRun, On("injured"), Over("forward", 0.6f)))
         .AddRule(new PoseRule(PoseNames.Walk, On("IsWalk")))
         .AddRule(new PoseRule(PoseNames.Walk, On("IsWalking")))
         .AddRule(new PoseRule(PoseNames.IdleWeaponCheck, On("IsIdel"), Over("IdelType", 1.5f)))
         .AddRule(new PoseRule(PoseNames.IdleLookAround, On("IsIdel"), Over("IdelType", 0.5f)))
         .AddRule(new PoseRule(PoseNames.Idle, On("IsIdel")))
         .AddRule(new PoseRule(PoseNames.FreeFall, On("falling")) { FadeTime = 0.4f });
        return c;
    }

    /// <summary>The sky-diver's controller: the soldier's rules, starting in free fall and standing after the landing roll.</summary>
    public static AnimatorController SkyDiver() => Humanoid(PoseNames.FreeFall, "SkyDiver", PoseNames.Locomotion);
}

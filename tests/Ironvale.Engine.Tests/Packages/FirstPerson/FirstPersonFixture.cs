using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Packages;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

/// <summary>A fresh engine with physics, flat ground, and the first-person rig driven by scripted input.</summary>
internal sealed class FirstPersonScene
{
    public const double Step = 1.0 / 60.0;

    public FirstPersonScene(Vector3? start = null, bool withPlayer = true)
    {
        Runtime = TestEngine.Create();
        World = new PhysicsWorld(Runtime);
        Runtime.Physics = World;
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(120f, 1f, 120f));
        if (!withPlayer) return;
        Player = FirstPersonRig.Create();
        Player.Transform.Position = start ?? Vector3.Zero;
        Input = Player.SceneObject.AddComponent<ScriptedFirstPersonInput>();
    }

    public EngineRuntime Runtime { get; }
    public PhysicsWorld World { get; }
    public FPSPlayer Player { get; } = null!;
    public ScriptedFirstPersonInput Input { get; } = null!;
    public PlayerWeapons Weapons => Player.Weapons;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.RunFrame(Step);
    }

    /// <summary>Runs one frame with press flags set, then clears them (a press lasts one frame).</summary>
    public void Press(Action<ScriptedFirstPersonInput> press)
    {
        press(Input);
        Frames(1);
        Input.ClearPresses();
    }

    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Step));

    /// <summary>Owns <paramref name="slot"/> and puts it in hand at once, ready to fire.</summary>
    public WeaponBehavior Arm(int slot)
    {
        var w = Weapons.weaponOrder[slot];
        w.haveWeapon = true;
        Weapons.firstWeapon = slot;
        Frames(1);
        if (Weapons.Current != w)
        {
            Weapons.SelectWeapon(slot);
            Seconds(Weapons.drawTime + 0.05);
        }
        return w;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false, Transform? parent = null)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.Position = position;
        return o.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.IsTrigger = trigger;
        });
    }

    /// <summary>A target standing at <paramref name="position"/>: a root with damage and one hit box of the given kind.</summary>
    public static (EnemyDamage Damage, BoxCollider HitBox) Target(Vector3 position, HitLocationKind kind = HitLocationKind.Torso, float hitPoints = 1000f, int layer = PackageLayers.Enemy, Vector3? size = null)
    {
        var root = new SceneObject("Target") { Layer = layer };
        root.Transform.Position = position;
        var damage = root.AddComponent<EnemyDamage>(d => d.hitPoints = hitPoints);
        var box = Box("HitBox", position, size ?? new Vector3(0.8f, 0.8f, 0.8f), layer, parent: root.Transform);
        box.Transform.Position = position;
        box.SceneObject.AddComponent<HitLocation>(h => h.kind = kind);
        return (damage, box);
    }
}

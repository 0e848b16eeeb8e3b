using Ironvale.Engine.Core;

namespace Ironvale.Packages.FirstPerson;

/// <summary>The player's ordered weapon list: which are owned, which is in hand, and switching between them.</summary>
/// <remarks>
/// Slots: 0 empty hands, 1 knife, 2 pistol, 3 shotgun, 4 sub-machine gun, 5 and 6 rifles, 7 sniper rifle, 8 grenade
/// (see <see cref="WeaponCatalog"/>). Only owned weapons can be selected; a newly selected weapon needs
/// <see cref="drawTime"/> before it fires. Number keys 1–8 pick a slot; next and previous skip what is not owned
/// (and the grenade once none are left). The grenade can also be thrown without putting the gun away.
/// </remarks>
public sealed class PlayerWeapons : Component
{
    /// <summary>The weapons by slot.</summary>
    public List<WeaponBehavior> weaponOrder = new();

    /// <summary>The slot the player holds when the level starts; read on the first frame.</summary>
    public int firstWeapon = WeaponCatalog.Knife;

    /// <summary>The slot in hand.</summary>
    public int currentWeapon;

    /// <summary>Seconds a newly drawn weapon needs before it fires.</summary>
    public float drawTime = 0.35f;

    /// <summary>Where shots start and aim (the player's camera); this object when unset.</summary>
    public Transform? aimTransform;

    private double _drawEnd;
    private bool _grenadeWasHeld;

    /// <summary>The weapon in hand, or null before the first frame or with an empty list.</summary>
    public WeaponBehavior? Current { get; private set; }

    /// <summary>Raised with the new slot whenever the weapon in hand changes.</summary>
    public event Action<int>? WeaponChanged;

    /// <summary>The player these weapons belong to.</summary>
    public FPSPlayer? Player { get; internal set; }

    /// <summary>Where shots start and aim.</summary>
    public Transform AimTransform => aimTransform ?? Transform;

    /// <summary>True when the player may fire now: alive, not paused, and the weapon is drawn.</summary>
    public bool ReadyToFire => (Player == null || Player.CanAct) && Runtime.Time.ScaledTotal >= _drawEnd - 1e-6;

    /// <summary>True while a newly selected weapon is still being drawn.</summary>
    public bool IsDrawing => Runtime.Time.ScaledTotal < _drawEnd - 1e-6;

    /// <summary>The weapon in a slot, or null for a slot outside the list.</summary>
    public WeaponBehavior? Get(int slot) => (uint)slot < (uint)weaponOrder.Count ? weaponOrder[slot] : null;

    protected override void OnCreated()
    {
        Player ??= GetComponent<FPSPlayer>();
        for (int i = 0; i < weaponOrder.Count; i++)
            if (weaponOrder[i] != null) weaponOrder[i].Owner = this;
    }

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < weaponOrder.Count; i++)
        {
            var w = weaponOrder[i];
            if (w == null) continue;
            w.Owner = this;
            w.slot = i;
            if (w.SceneObject != SceneObject && w.SceneObject.ActiveSelf) w.SceneObject.SetActive(false);
        }
        int start = StartSlot(firstWeapon);
        Current = null;
        currentWeapon = -1;
        if (start >= 0) Equip(start, draw: false);
    }

    /// <summary>Puts the weapon of <paramref name="slot"/> in hand if it is owned; true when it is (or already was) in hand.</summary>
    public bool SelectWeapon(int slot)
    {
        var w = Get(slot);
        if (w == null || !w.haveWeapon) return false;
        if (w == Current) return true;
        Equip(slot, draw: true);
        return true;
    }

    /// <summary>Selects the next owned weapon up the list, wrapping around.</summary>
    public bool SelectNext() => Step(+1);

    /// <summary>Selects the previous owned weapon down the list, wrapping around.</summary>
    public bool SelectPrevious() => Step(-1);

    /// <summary>One frame of weapon handling from the player's input.</summary>
    internal void Tick(IFirstPersonInput input, float spreadScale)
    {
        for (int n = 1; n <= 8; n++)
            if (input.SelectWeaponPress(n)) SelectWeapon(n);
        if (input.SelectNextPress) SelectNext();
        if (input.SelectPrevPress) SelectPrevious();

        var grenade = Get(WeaponCatalog.Grenade);
        if (input.SelectGrenPress && grenade != null && grenade.haveWeapon)
        {
            if (Current == grenade) grenade.Fire();
            else if (grenade.ammo > 0) SelectWeapon(WeaponCatalog.Grenade);
        }
        bool grenadeHeld = input.GrenadeHold;
        if (grenadeHeld && !_grenadeWasHeld && grenade != null && grenade.haveWeapon && Current != grenade) grenade.Fire();
        _grenadeWasHeld = grenadeHeld;

        if (input.MeleePress && Current != null && Current.kind != WeaponKind.Melee)
        {
            var knife = Get(WeaponCatalog.Knife);
            if (knife != null && knife.haveWeapon) knife.Fire();
        }

        Current?.Tick(input, spreadScale);

        // Out of grenades with the grenade in hand: go back to the best gun.
        if (Current != null && Current.kind == WeaponKind.Grenade && Current.ammo <= 0) Step(-1);
    }

    private bool Step(int direction)
    {
        int n = weaponOrder.Count;
        if (n == 0) return false;
        int from = Math.Clamp(currentWeapon, 0, n - 1);
        for (int i = 1; i < n; i++)
        {
            int slot = ((from + direction * i) % n + n) % n;
            var w = weaponOrder[slot];
            if (w == null || !w.haveWeapon) continue;
            if (w.kind == WeaponKind.Grenade && w.ammo <= 0) continue;
            return SelectWeapon(slot);
        }
        return false;
    }

    // The level asks for a weapon by slot; one that is not owned falls back down the list, to the knife at worst.
    private int StartSlot(int wanted)
    {
        if (weaponOrder.Count == 0) return -1;
        if (Get(wanted) is { haveWeapon: true }) return wanted;
        if ((uint)wanted >= (uint)weaponOrder.Count)
            Log.Warning($"First weapon slot {wanted} is not in the weapon list; falling back to an owned weapon.");
        for (int s = Math.Min(wanted, weaponOrder.Count - 1); s >= 1; s--)
            if (Get(s) is { haveWeapon: true }) return s;
        for (int s = 1; s < weaponOrder.Count; s++)
            if (Get(s) is { haveWeapon: true }) return s;
        return 0;
    }

    private void Equip(int slot, bool draw)
    {
        var previous = Current;
        var next = weaponOrder[slot];
        if (previous != null)
        {
            previous.CancelReload();
            Player?.Zoom?.Release(previous);
            if (previous.SceneObject != SceneObject) previous.SceneObject.SetActive(false);
        }
        Current = next;
        currentWeapon = slot;
        if (next != null && next.SceneObject != SceneObject) next.SceneObject.SetActive(true);
        Player?.Sway?.HoldAt(next);
        _drawEnd = draw ? Runtime.Time.ScaledTotal + MathF.Max(0f, drawTime) : 0;
        try { WeaponChanged?.Invoke(slot); }
        catch (Exception e) { Log.Error($"A weapon-change handler failed: {e.Message}"); }
    }
}

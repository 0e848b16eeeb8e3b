using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Level;

/// <summary>Keeps the health bar and the ammunition counter in step with the player; texts change only when their numbers do.</summary>
public class PlayerHud : Component
{
    public FPSPlayer? player;
    public UiBar? healthBar;
    public Text? ammoText;
    public Text? weaponName;
    public Text? healthText;

    /// <summary>
    /// A reserve this large never runs dry in a session (the arena hands its gun hundreds of thousands of rounds), so
    /// the counter reads it as unlimited rather than as a meaningless six-digit figure.
    /// </summary>
    public const int UnlimitedReserve = 100_000;

    private int _shownClip = int.MinValue, _shownReserve = int.MinValue, _shownHealth = int.MinValue;
    private WeaponBehavior? _shownWeapon;
    private bool _shownReloading;

    protected override void OnLateFrame()
    {
        if (!player.Exists()) return;
        float max = player!.maximumHitPoints > 0f ? player.maximumHitPoints : 1f;
        float fraction = Math.Clamp(player.hitPoints / max, 0f, 1f);
        if (healthBar != null)
        {
            healthBar.Fill.FillAmount = fraction;
            healthBar.Fill.Color = fraction > 0.5f ? UiTheme.Health : fraction > 0.25f ? UiTheme.Accent : UiTheme.Danger;
        }
        int hp = (int)MathF.Ceiling(MathF.Max(player.hitPoints, 0f));
        if (healthText != null && hp != _shownHealth)
        {
            _shownHealth = hp;
            healthText.Value = NumberText.Of(hp);
        }

        var weapon = player.Weapons?.Current;
        if (weapon != _shownWeapon)
        {
            _shownWeapon = weapon;
            if (weaponName != null) weaponName.Value = weapon?.displayName ?? "";
            _shownClip = _shownReserve = int.MinValue;
        }
        if (ammoText == null) return;
        int clip = weapon?.bulletsLeft ?? 0, reserve = weapon?.ammo ?? 0;
        bool reloading = weapon?.IsReloading ?? false;
        if (clip == _shownClip && reserve == _shownReserve && reloading == _shownReloading) return;
        _shownClip = clip;
        _shownReserve = reserve;
        _shownReloading = reloading;
        if (weapon == null) ammoText.Value = "";
        else if (weapon.kind == WeaponKind.Melee) ammoText.Value = "MELEE";
        else if (weapon.kind == WeaponKind.Grenade) ammoText.Value = NumberText.Of(reserve);
        else if (reloading) ammoText.Value = "RELOADING";
        else if (reserve >= UnlimitedReserve) ammoText.Value = NumberText.OfUnlimited(clip);
        else ammoText.Value = NumberText.Pair(clip, reserve);
    }
}

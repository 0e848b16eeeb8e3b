namespace Ironvale.Core;

// Weapons, skins, grenades, health and characters.
public sealed partial class PlayerProgress
{
    // The ownership flags are handed out as stored: screens and the level set-up test them differently (1, or not 0),
    // and keep doing so for values the game never writes.

    /// <summary>"Weapons" + slot: 1 once the weapon in that slot is owned (0 when absent).</summary>
    public int GetWeaponOwned(int slot) => Store.GetInt(Keys.WeaponOwned(slot), 0);

    public void SetWeaponOwned(int slot, int value) => Store.SetInt(Keys.WeaponOwned(slot), value);

    /// <summary>The skin applied to the weapon in that slot (0 when absent).</summary>
    public int GetWeaponSkinEquipped(int slot) => Store.GetInt(Keys.WeaponSkinEquipped(slot), 0);

    public void SetWeaponSkinEquipped(int slot, int skin) => Store.SetInt(Keys.WeaponSkinEquipped(slot), skin);

    /// <summary>1 once skin <paramref name="skin"/> of the weapon in that slot is unlocked (0 when absent).</summary>
    public int GetWeaponSkinUnlocked(int slot, int skin) => Store.GetInt(Keys.WeaponSkinUnlocked(slot, skin), 0);

    public void SetWeaponSkinUnlocked(int slot, int skin, int value) => Store.SetInt(Keys.WeaponSkinUnlocked(slot, skin), value);

    /// <summary>The weapon slot the next level starts with (2, the pistol, when absent).</summary>
    public int EquippedWeapon
    {
        get => Store.GetInt(Keys.EquippedWeapon, Defaults.EquippedWeapon);
        set => Store.SetInt(Keys.EquippedWeapon, value);
    }

    /// <summary>Grenades bought or earned, as the store shows them (0 when absent).</summary>
    public int Grenades
    {
        get => Store.GetInt(Keys.Grenades, 0);
        set => Store.SetInt(Keys.Grenades, value);
    }

    /// <summary>The grenades a level starts with: the stored count, or the level's own count while none is stored.</summary>
    public int GrenadesOr(int whenAbsent) => Store.GetInt(Keys.Grenades, whenAbsent);

    /// <summary>The player's health multiplier: 1, or 2 once double health is bought (1 when absent).</summary>
    public int HealthFactor
    {
        get => Store.GetInt(Keys.HealthFactor, Defaults.HealthFactor);
        set => Store.SetInt(Keys.HealthFactor, value);
    }

    /// <summary>The character model used in play (0 when absent).</summary>
    public int Character
    {
        get => Store.GetInt(Keys.Character, 0);
        set => Store.SetInt(Keys.Character, value);
    }

    /// <summary>The character last confirmed on the character screen, which shows it marked (0 when absent).</summary>
    public int ConfirmedCharacter
    {
        get => Store.GetInt(Keys.ConfirmedCharacter, 0);
        set => Store.SetInt(Keys.ConfirmedCharacter, value);
    }

    /// <summary>
    /// Characters 1 to 3: 1 once bought (0 when absent). Character 0 is always owned and reads 1; any other number
    /// has no key and reads 0.
    /// </summary>
    public int GetCharacterOwned(int character)
    {
        if (character == 0) return 1;
        var key = Keys.CharacterOwned(character);
        return key == null ? 0 : Store.GetInt(key, 0);
    }

    /// <summary>Stores the flag of characters 1 to 3; the others have no key, so nothing is stored for them.</summary>
    public void SetCharacterOwned(int character, int value)
    {
        var key = Keys.CharacterOwned(character);
        if (key != null) Store.SetInt(key, value);
    }

    /// <summary>1 once character skin <paramref name="skin"/> is unlocked (0 when absent).</summary>
    public int GetCharacterSkinUnlocked(int skin) => Store.GetInt(Keys.CharacterSkinUnlocked(skin), 0);

    public void SetCharacterSkinUnlocked(int skin, int value) => Store.SetInt(Keys.CharacterSkinUnlocked(skin), value);

    /// <summary>True once the character screen's first-visit walkthrough has started.</summary>
    public bool CharacterWalkthroughShown
    {
        get => Store.GetInt(Keys.CharacterWalkthroughShown, 0) != 0;
        set => Store.SetInt(Keys.CharacterWalkthroughShown, value ? 1 : 0);
    }
}

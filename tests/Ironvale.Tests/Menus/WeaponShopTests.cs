/*
 * Checks the weapon shop's opening choice, its ring of six weapons, buying, selecting and skins.
 * OpenShop prepares the saved data, loads the menu and shows the shop, and the tests then call its
 * button handlers directly. Saved keys use a slot number that is the weapon's index in the shop
 * plus 2, so index 0 is Weapons2 and index 5 is slot 7.
 */
using Ironvale.Engine.Storage;

namespace Ironvale.Tests.Menus;

/// <summary>The weapon shop: opening, the ring, buying with cash and the per-weapon skins.</summary>
public class WeaponShopTests
{
    /// <summary>
    /// Saved data is written before the menu loads, with before running after the cash is set, so
    /// it can override it. The mode is chosen before the shop is shown.
    /// </summary>
    private static MenuRig OpenShop(int cash = 0, Action? before = null)
    {
        var rig = MenuRig.Start(before: () =>
        {
            MyGameConstants.getCash();
            MyGameConstants.SetCash(cash);
            before?.Invoke();
        });
        MyGameConstants.ModSelected = MyGameConstants.FPSMod;
        rig.Menu.WeaponSelection!.SetActive(true);
        rig.Frames(1);
        return rig;
    }

    [Fact]
    public void Fresh_data_opens_on_the_pistol_owned_and_selectable()
    {
        var rig = OpenShop();
        var shop = rig.Shop;
        Assert.Equal(0, shop._currentWeapon);
        Assert.Equal(1, Preferences.GetInt("Weapons2"));
        Assert.Equal("Purchased", shop.PriceText!.Value);
        Assert.True(shop._selectImage!.ActiveSelf);
        Assert.False(shop._buyImage!.ActiveSelf);
        Assert.Equal("0", shop.TotalCashText!.Value);
        Assert.True(MenuRig.Shown(shop._weapons[0]));
        Assert.True(MenuRig.Shown(shop.DisplayObject));
    }

    /// <summary>
    /// Slot 7 gives index 5 and slot 4 gives index 2. Exactly one weapon model may be active, or
    /// two would show at once.
    /// </summary>
    [Theory]
    [InlineData(7, 5)]
    [InlineData(4, 2)]
    public void The_shop_opens_on_the_weapon_last_taken_into_a_level(int slot, int index)
    {
        var rig = OpenShop(before: () => Preferences.SetInt(MyGameConstants.equippedWeapon, slot));
        Assert.Equal(index, rig.Shop._currentWeapon);
        Assert.Equal(index, rig.Shop.StatNumber);
        Assert.Single(rig.Shop._weapons, w => w!.ActiveSelf);
        Assert.True(rig.Shop._weapons[index]!.ActiveSelf);
    }

    /// <summary>
    /// Slot 42 would give index 40, far beyond the last index, 5, so the shop falls back to index
    /// 0.
    /// </summary>
    [Fact]
    public void A_stored_slot_outside_the_shop_opens_on_the_first_weapon()
    {
        var rig = OpenShop(before: () => Preferences.SetInt(MyGameConstants.equippedWeapon, 42));
        Assert.Equal(0, rig.Shop._currentWeapon);
    }

    [Theory]
    [InlineData(5, false, 0)]
    [InlineData(0, true, 5)]
    [InlineData(2, false, 3)]
    public void The_arrows_wrap_round_the_ring(int from, bool left, int to)
    {
        var rig = OpenShop();
        var shop = rig.Shop;
        // Setting the index alone redraws nothing; the arrow press moves on from it and refreshes
        // the name and the stat bars.
        shop._currentWeapon = from;
        if (left) shop.LeftButtonPressed();
        else shop.RightButtonPressed();
        Assert.Equal(to, shop._currentWeapon);
        Assert.True(shop._weaponNames[to]!.ActiveSelf);
        Assert.Equal(to, shop.StatNumber);
        Assert.Equal(shop.Accuracy[to], shop.StatsImages[0]!.FillAmount);
        Assert.Equal(shop.Damage[to], shop.StatsImages[1]!.FillAmount);
    }

    /// <summary>
    /// Cash equal to the price is enough here, unlike in the store, where it is refused.
    /// </summary>
    [Theory]
    [InlineData(2200, true, 0)]
    [InlineData(2199, false, 2199)]
    public void Buying_needs_the_price_and_no_more(int cash, bool bought, int left)
    {
        var rig = OpenShop(cash);
        var shop = rig.Shop;
        shop.RightButtonPressed();
        Assert.Equal("2200", shop.PriceText!.Value);
        shop.BuyWeapon();
        Assert.Equal(bought ? 1 : 0, Preferences.GetInt("Weapons3"));
        Assert.Equal(left, MyGameConstants.getCash());
        Assert.Equal(!bought, shop._notEnoughCoins!.ActiveSelf);
        Assert.Equal(bought, shop._dialogue!.ActiveSelf);
        Assert.Equal(bought ? "Purchased" : "2200", shop.PriceText.Value);
        // Buying never equips: only the select button does.
        Assert.False(Preferences.HasKey(MyGameConstants.equippedWeapon));
    }

    [Fact]
    public void Select_takes_the_shown_owned_weapon_into_the_gameplay_scene()
    {
        // Weapon 5 is marked as owned. Its index is 3, so the shop is put on index 2 and the right
        // arrow moves onto it, and selecting saves the slot number 5, not the index.
        var rig = OpenShop(before: () => Preferences.SetInt("Weapons5", 1));
        rig.Shop._currentWeapon = 2;
        rig.Shop.RightButtonPressed();
        rig.Shop.SelectButtonPressed();
        Assert.Equal(5, Preferences.GetInt(MyGameConstants.equippedWeapon));
        Assert.Equal("GamePlay", rig.Runtime.ActiveScene.Name);
    }

    [Fact]
    public void A_skin_stays_with_its_weapon_while_browsing_and_is_applied_again()
    {
        var rig = OpenShop();
        var shop = rig.Shop;
        // The skin is chosen for the pistol. Browsing to the next weapon must not carry it over,
        // and coming back must put the same texture on the pistol's material again.
        shop.TextureChange(2);
        Assert.Same(shop._pistolTextures[2], shop._gunsMaterial[0]!.Texture);
        shop.RightButtonPressed();
        Assert.Equal(0, Preferences.GetInt("Weapons3textureEquipped"));
        shop.LeftButtonPressed();
        Assert.Equal(2, Preferences.GetInt("Weapons2textureEquipped"));
        Assert.Same(shop._pistolTextures[2], shop._gunsMaterial[0]!.Texture);
    }

    [Fact]
    public void A_skin_video_rewards_the_weapon_shown_when_the_reward_arrives()
    {
        var rig = OpenShop();
        var shop = rig.Shop;
        // The request remembers the skin number, 1, but not the weapon. The arrow press moves to
        // Weapons3 before the reward arrives, so that weapon gets the skin and Weapons2 does not.
        shop.WatchVideoForSkin(1);
        shop.RightButtonPressed();
        shop.WatchVideoForSkinComplete();
        Assert.Equal(0, Preferences.GetInt("Weapons2textureNo1"));
        Assert.Equal(1, Preferences.GetInt("Weapons3textureNo1"));
        // The lock is reached by child positions under the skin's parent, so reordering those
        // children breaks this lookup.
        var lockIcon = shop._skinsParents[1]!.Transform.GetChild(1).GetChild(0).SceneObject;
        Assert.False(lockIcon.ActiveSelf);
        // Unlocked, not equipped.
        Assert.Equal(0, Preferences.GetInt("Weapons3textureEquipped"));
    }

    [Fact]
    public void The_cash_video_pays_200()
    {
        // 300 and the reward of 200 make 500, and the shop's cash text has to follow without being
        // reopened.
        var rig = OpenShop(300);
        rig.Shop.RewardedVideoComplete();
        Assert.Equal(500, MyGameConstants.getCash());
        Assert.Equal("500", rig.Shop.TotalCashText!.Value);
    }
}

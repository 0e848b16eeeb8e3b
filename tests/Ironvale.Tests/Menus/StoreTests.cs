/*
 * Checks the store screen's purchases and video rewards against saved data and the texts on
 * screen. OpenStore writes the cash before the menu loads, then shows the store dialog and runs a
 * frame. The tests call the button handlers directly and read the results back from Preferences
 * and MyGameConstants.
 */
using Ironvale.Engine.Storage;

namespace Ironvale.Tests.Menus;

/// <summary>The store screen: cash purchases need more cash than the price; videos give a grenade or cash.</summary>
public class StoreTests
{
    private static MenuRig OpenStore(int cash, Action? before = null)
    {
        var rig = MenuRig.Start(before: () =>
        {
            MyGameConstants.getCash();
            MyGameConstants.SetCash(cash);
            before?.Invoke();
        });
        rig.Menu.StoreDialogue!.SetActive(true);
        rig.Frames(1);
        return rig;
    }

    /// <summary>
    /// Cash equal to the price is refused, and one more is accepted and leaves exactly 1. A refusal
    /// must leave both the cash and the grenades untouched, though the message dialog opens either
    /// way.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 3)]
    public void Grenades_need_more_cash_than_their_price(int extra, bool bought, int grenades)
    {
        int price = Ironvale.Scenes.Menu.StoreScreens.GrenadePrice;
        var rig = OpenStore(price + extra);
        var store = rig.StoreScreen;
        store.Buy3Gernades();
        Assert.Equal(grenades, Preferences.GetInt(MyGameConstants.gernadesQuantity));
        Assert.Equal(bought ? extra : price, MyGameConstants.getCash());
        Assert.Equal(bought ? $"You have bought 3 grenades for {price} cash." : $"You don't have enough cash: you need more than {price}.",
            store.WarningText!.Value);
        Assert.True(store.TextDialogue!.ActiveSelf);
        Assert.Equal(grenades.ToString(), store.gernadeText!.Value);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Double_health_needs_more_cash_than_its_price_and_its_button_goes_for_good(int extra, bool bought)
    {
        int price = Ironvale.Scenes.Menu.StoreScreens.HealthPrice;
        var rig = OpenStore(price + extra);
        var store = rig.StoreScreen;
        store.DoubleHealth();
        Assert.Equal(bought ? 2 : 1, Preferences.GetInt(MyGameConstants.healthFactor, 1));
        Assert.Equal(bought ? $"You have bought double health for {price} cash." : $"You don't have enough cash: you need more than {price}.",
            store.WarningText!.Value);
        Assert.Equal(!bought, store.DoubleHealthBtn!.ActiveSelf);

        // The button is switched on by hand while the store is closed, so only the store's next
        // opening can hide it again. That shows the purchase is checked at each opening.
        rig.Menu.StoreDialogue!.SetActive(false);
        store.DoubleHealthBtn.SetActive(true);
        rig.Menu.StoreDialogue.SetActive(true);
        Assert.Equal(!bought, store.DoubleHealthBtn.ActiveSelf);
    }

    /// <summary>
    /// Without testing, the two clicks pay nothing. The completed video then pays 200 cash and no
    /// grenade, cash being the reward asked for last.
    /// </summary>
    [Fact]
    public void With_testing_set_the_video_buttons_pay_at_once_and_without_it_only_a_watched_video_pays()
    {
        var rig = OpenStore(10);
        var store = rig.StoreScreen;
        store.WatchVideoClickedForGernades();
        store.WatchVideoClickedForCash();
        Assert.Equal(0, Preferences.GetInt(MyGameConstants.gernadesQuantity));
        Assert.Equal(10, MyGameConstants.getCash());
        store.RewardedVideoComplete();
        Assert.Equal(210, MyGameConstants.getCash());
        Assert.Equal(0, Preferences.GetInt(MyGameConstants.gernadesQuantity));

        // With testing set, each click pays at once: one grenade, and 200 cash on top of 210.
        store.testing = true;
        store.WatchVideoClickedForGernades();
        store.WatchVideoClickedForCash();
        Assert.Equal(1, Preferences.GetInt(MyGameConstants.gernadesQuantity));
        Assert.Equal(410, MyGameConstants.getCash());
        Assert.Equal("410", store.cashText!.Value);
    }
}

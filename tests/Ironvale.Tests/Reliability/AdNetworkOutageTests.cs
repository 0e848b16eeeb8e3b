using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;
using Ironvale.Packages.Ads;
using Ironvale.Tests.Level;

namespace Ironvale.Tests.Reliability;

// The real service on the simulated network, with the network down in the two ways a phone sees: it never answers
// at all, or it answers every request with a failure. The game's own flow must not notice, and nothing that is
// paid for by watching an ad may be paid.
public class AdNetworkOutageTests
{
    public static TheoryData<string> Outages => new() { "never answers", "fails every request" };

    private static void Run(EngineRuntime rt, double seconds)
    {
        int frames = (int)Math.Ceiling(seconds * 60 - 1e-9);
        for (int i = 0; i < frames; i++) rt.RunFrame(GameFixture.Frame);
    }

    [Theory]
    [MemberData(nameof(Outages))]
    public void Start_up_the_menu_a_level_and_back_work_and_rewarded_buttons_pay_nothing(string outage)
    {
        using var log = new LogWatch();
        var store = PreferenceStore.InMemory();
        var rt = GameFixture.Create(out var input, store);
        if (outage == "never answers") AdNetwork.Testing.UseManualClock(); // and never advanced: no result ever comes
        else AdNetworkSettings.Current = AdNetworkSettings.Parse("""{ "fill": 0, "latency": 0.05, "initLatency": 0.05 }""", "test");
        store.SetInt(MyGameConstants.unlockedLevelPref, 2);
        store.SetInt(MyGameConstants.welcomeBonus, 1);
        store.SetInt(RatingPrompt.AskedKey, 1);

        rt.Scenes.Load("Splash");
        Run(rt, 0.5);
        var yes = rt.FindComponents<Button>().First(b => b.SceneObject.Name == "YES Button");
        GameFixture.Click(rt, input, yes); // ends the brand clip
        GameFixture.Click(rt, input, yes); // answers the consent question
        Run(rt, 8);
        Assert.Equal("MainMenu", rt.ActiveScene.Name);
        Assert.False(CSUtility.Instance!.isRewardedVideoAdAvailable());

        var m = Menus_Script_Handler.msh!;
        m.DailyRewardDia?.SetActive(false);
        int cash = MyGameConstants.getCash();
        m.PlayFPSMod();
        Run(rt, 2);
        m.showRewardedAd();
        Run(rt, 3);
        Assert.Equal(2, store.GetInt(MyGameConstants.unlockedLevelPref));
        m.backButton();
        m.StoreDialogue!.SetActive(true);
        Run(rt, 0.5);
        var shop = m.StoreDialogue.GetComponent<StoreHandlerScript>()!;
        shop.WatchVideoClickedForGernades();
        Run(rt, 3);
        shop.WatchVideoClickedForCash();
        Run(rt, 3);
        m.StoreDialogue.SetActive(false);
        Assert.Equal(0, store.GetInt(MyGameConstants.gernadesQuantity));
        Assert.Equal(cash, MyGameConstants.getCash());
        Assert.Null(AdNetwork.Testing.TopAd);

        m.PlayFPSMod();
        m.PlayLevelFPS(2);
        Run(rt, 1);
        m.WeaponSelection!.GetComponent<WeaponSelectionScript>()!.SelectButtonPressed();
        Run(rt, 1);
        Assert.Equal("GamePlay", rt.ActiveScene.Name);
        var rig = new GameplayRig { Runtime = rt, Input = input };
        rig.IntoPlay();
        rig.KillAll();
        rig.Seconds(10f);
        Assert.True(rig.Shown(rig.Controller.level_complete), "the level-complete dialog never showed");
        Assert.Equal(3, store.GetInt(MyGameConstants.unlockedLevelPref));
        rig.Controller.home();
        Run(rt, 6);
        Assert.Equal("MainMenu", rt.ActiveScene.Name);
        Assert.False(CursorState.Locked);

        // The menu still answers after the round trip.
        Menus_Script_Handler.msh!.PlayFPSMod();
        Run(rt, 1);
        Assert.True(MenuRigShown(Menus_Script_Handler.msh.level_fps_selection));
        Assert.Null(AdNetwork.Testing.TopAd);
        log.AssertNoErrors();
    }

    private static bool MenuRigShown(SceneObject? o) => o != null && o.ActiveInHierarchy;
}

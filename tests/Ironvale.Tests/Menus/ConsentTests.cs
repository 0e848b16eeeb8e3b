/*
 * Runs the consent dialog next to the ads service, with a scripted network that records each
 * start, configuration and load. Run builds both on a given PreferenceStore; passing the same
 * store to a second Run stands for the next launch of the game. An answer travels from the dialog
 * to the store and to the service's _Consent flag, which decides the "npa" extra on later
 * requests: "1" without consent, "0" with it. Each rig is disposed before the next one starts.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;
using Ironvale.Scenes.Splash;
using Ironvale.Tests.AdsService;

namespace Ironvale.Tests.Menus;

/// <summary>The consent question: when it is asked, what is stored, and how the ads service is started.</summary>
public class ConsentTests
{
    /// <summary>A run of the start-up objects that matter here: the service on a scripted network and the consent dialog.</summary>
    private static (AdsRig Rig, ConsentScript Consent) Run(PreferenceStore store, bool withService = true)
    {
        // The dialog is built inside the rig's start-up, so it is already there when the four
        // frames run and the service starts.
        ConsentScript? consent = null;
        var rig = AdsRig.Start(store: store, service: withService, alsoBuild: () => consent = ConsentDialog.Build(), frames: 4);
        return (rig, consent!);
    }

    /// <summary>
    /// Uses the state in the hierarchy, so a dialog under an inactive parent counts as hidden.
    /// </summary>
    private static bool DialogShown(ConsentScript c) => c.consentDailouge!.ActiveInHierarchy;

    [Fact]
    public void Fresh_data_asks_and_starts_non_personalised_then_yes_stores_the_answer_and_goes_personalised()
    {
        var store = PreferenceStore.InMemory();
        var (rig, consent) = Run(store);
        using (rig)
        {
            Assert.True(DialogShown(consent));
            Assert.Equal(1, rig.Net.InitializeCalls);
            // Without a stored yes, one restricting configuration is sent. The second launch
            // below, with consent stored, sends none.
            Assert.False(Assert.Single(rig.Net.Configurations).SameAppKeyEnabled);
            Assert.False(rig.Ads._Consent);
            Assert.All(rig.Net.Loads.Where(l => l.Format == "interstitial"), l => Assert.Equal("1", l.Request.Extras["npa"]));

            var yes = consent.consentDailouge!.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "YES Button");
            GameFixture.Click(rig.Rt, rig.Input, yes);
            Assert.False(DialogShown(consent));
            Assert.Equal(1, store.GetInt("ConsentAccepted", 0));
            Assert.True(rig.Ads._Consent);
            // The network is started once; the answer only changes the requests made from now on.
            Assert.Equal(1, rig.Net.InitializeCalls);
            // Loads made before the answer keep their old extras, so a new load is needed to see
            // the change; it is the last one recorded.
            rig.Ads.loadInterestitials();
            Assert.Equal("0", rig.Net.Loads[^1].Request.Extras["npa"]);
        }

        var (next, again) = Run(store);
        using (next)
        {
            Assert.False(DialogShown(again));
            Assert.True(next.Ads._Consent);
            Assert.Empty(next.Net.Configurations);
            Assert.Equal(1, next.Net.InitializeCalls);
        }
    }

    [Fact]
    public void An_answer_given_before_the_network_reported_in_does_not_start_it_a_second_time()
    {
        ConsentScript? consent = null;
        // With no frames run yet, the answer comes before the network has finished starting.
        using var rig = AdsRig.Start(alsoBuild: () => consent = ConsentDialog.Build(), frames: 0);
        consent!.Yes();
        rig.Frames(4);
        Assert.Equal(1, rig.Net.InitializeCalls);
        // A single interstitial load, already with "0", shows that the early answer neither
        // doubled the loads nor came too late for the first one.
        var inter = Assert.Single(rig.Net.Loads, l => l.Format == "interstitial");
        Assert.Equal("0", inter.Request.Extras["npa"]);
        Assert.Single(rig.Net.Loads, l => l.Format == "rewarded");
    }

    [Fact]
    public void No_keeps_non_personalised_ads_and_asks_again_next_time()
    {
        var store = PreferenceStore.InMemory();
        var (rig, consent) = Run(store);
        using (rig)
        {
            consent.No();
            Assert.False(DialogShown(consent));
            Assert.False(rig.Ads._Consent);
            // A refusal is not stored, and that is why the next launch asks again.
            Assert.False(store.HasKey("ConsentAccepted"));
        }
        var (next, again) = Run(store);
        using (next) Assert.True(DialogShown(again));
    }

    [Fact]
    public void A_damaged_answer_is_read_as_not_answered_yet()
    {
        var store = PreferenceStore.InMemory();
        // A yes is stored as 1. The 7 is neither that nor a missing key, so the service has to log
        // it and go on as if unanswered.
        store.SetInt("ConsentAccepted", 7);
        var (rig, consent) = Run(store);
        using (rig)
        {
            Assert.True(DialogShown(consent));
            Assert.False(rig.Ads._Consent);
            Assert.Equal(1, rig.Net.InitializeCalls);
            Assert.Equal(1, rig.LogCount("Saved consent answer 7"));
        }
    }

    /// <summary>
    /// The dialog itself writes the acceptance to the store, so the answer is kept even when
    /// CSUtility.Instance is null.
    /// </summary>
    [Fact]
    public void Without_a_service_the_dialog_still_asks_and_keeps_an_acceptance()
    {
        var store = PreferenceStore.InMemory();
        var (rig, consent) = Run(store, withService: false);
        using (rig)
        {
            Assert.Null(CSUtility.Instance);
            Assert.True(DialogShown(consent));
            consent.Yes();
            Assert.False(DialogShown(consent));
            Assert.Equal(1, store.GetInt("ConsentAccepted", 0));
            Assert.Equal(0, rig.Net.InitializeCalls);
        }
    }

    [Theory]
    [InlineData("PRIVACY POLICY Link", "https://www.ironvale.example/privacypolicy.html")]
    [InlineData("TERMS Link", "https://www.ironvale.example/terms.html")]
    public void The_links_open_the_privacy_policy_and_the_terms(string button, string url)
    {
        var (rig, consent) = Run(PreferenceStore.InMemory());
        using (rig)
        {
            var opened = new List<string>();
            // Replaces the opener with one that records the address and reports success, so no
            // browser starts during the test.
            GameLinks.Opener = u => { opened.Add(u); return true; };
            var link = consent.consentDailouge!.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == button);
            GameFixture.Click(rig.Rt, rig.Input, link);
            Assert.Equal(new[] { url }, opened);
            // Reading the terms is not an answer, so the question stays open.
            Assert.True(DialogShown(consent));
        }
    }

    [Fact]
    public void An_open_question_outlives_the_start_up_scene_and_goes_with_its_answer()
    {
        var store = PreferenceStore.InMemory();
        var (rig, consent) = Run(store);
        using (rig)
        {
            Assert.True(DialogShown(consent));
            // Loading a scene would normally destroy the objects of the one before; the dialog has
            // to survive this until it is answered.
            rig.Rt.Scenes.Load("MainMenu");
            rig.Rt.RunFrame(GameFixture.Frame);
            Assert.True(consent.Exists());
            Assert.True(DialogShown(consent));
            var no = consent.consentDailouge!.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "NO Button");
            GameFixture.Click(rig.Rt, rig.Input, no);
            // The answer removes the component altogether, not just the panel; otherwise it would
            // stay behind through later scenes.
            Assert.False(consent.Exists());
        }
    }
}

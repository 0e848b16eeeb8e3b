/*
 * Drives the ads service through AdsRig on a scripted backend and checks how remote configuration
 * reaches it. A test usually sets authored values and the backend's answers in the two Start
 * callbacks, runs a number of frames so that defaults, fetch and application can finish, then
 * reads the service's fields, the requested ad identifiers, the sent events and the log. Init is a
 * separate call, and its place relative to those frames decides which values the ad identifiers
 * are built from. CSUtility.EnableTestMode is static, so it is read from the type and not from the
 * rig's service.
 */
using Ironvale.AdsService;
using Ironvale.Packages.Ads;
using Ironvale.Packages.Analytics;

namespace Ironvale.Tests.AdsService;

/// <summary>Remote defaults, the fetch and its application, test mode, the log switch and analytics events.</summary>
public class RemoteConfigTests
{
    /// <summary>
    /// Takes the backend script first and the authored settings second, the reverse of
    /// AdsRig.Start, because most callers here only script remote values. Ten frames are run before
    /// the rig is handed back, so a caller can assert applied values at once. The caller disposes
    /// of the rig.
    /// </summary>
    private static AdsRig Fetched(Action<FakeAdsBackend>? net = null, Action<CSUtility>? configure = null) =>
        AdsRig.Start(configure, net, fetch: true, frames: 10);

    /// <summary>
    /// The authored settings are changed first, so the registered list has to be built from the
    /// live fields and not from constants: the 7 in ninth place is the CrossPromoCount set here,
    /// and the closing 30 is the untouched ad timer. No fetch is asked for, which shows that the
    /// service becomes ready on defaults alone.
    /// </summary>
    [Fact]
    public void The_twelve_defaults_are_registered_in_table_order_with_the_authored_values()
    {
        using var rig = AdsRig.Start(s =>
        {
            s.EnableLogs = false;
            s.UseTrippleIDs = true;
            s.CrossPromoCount = 7;
            s.EnableCrossPromoIcon = false;
        }, frames: 6);

        // Keys and values are compared as two parallel sequences, so a default that moves in the
        // table fails the test even when its value is unchanged.
        var defaults = rig.Net.Defaults!;
        Assert.Equal(RemoteKeys.All, defaults.Select(d => d.Key));
        Assert.Equal(new object[] { false, false, true, false, false, true, true, false, 7, false, "", 30 }, defaults.Select(d => d.Value));
        Assert.True(rig.Ads.RemoteServiceReady);
        Assert.Equal(0, rig.Net.FetchCalls);
    }

    /// <summary>
    /// Remote values are scripted as strings, so they pass through a conversion before they land in
    /// bool, int and string fields. The JSON text is the exception: it must arrive in SDK_CP_Data
    /// character for character. The empty event list shows that a successful fetch does not log the
    /// failure event.
    /// </summary>
    [Fact]
    public void A_successful_fetch_applies_every_key_to_its_field()
    {
        using var rig = Fetched(n =>
        {
            n.Remote[RemoteKeys.TestMode] = "true";
            n.Remote[RemoteKeys.UseTrippleIDs] = "false";
            n.Remote[RemoteKeys.DoubleBannerAds] = "true";
            n.Remote[RemoteKeys.EnableOpenAds] = "false";
            n.Remote[RemoteKeys.MultipleOpenAds] = "false";
            n.Remote[RemoteKeys.EnableCrossPromo] = "false";
            n.Remote[RemoteKeys.EnableCrossPromoIcon] = "false";
            n.Remote[RemoteKeys.CrossPromoCount] = "5";
            n.Remote[RemoteKeys.EnableQualityControl] = "true";
            n.Remote[RemoteKeys.CrossPromoData] = "{\"iconAdsdata\":[]}";
            n.Remote[RemoteKeys.AdTimerInter] = "45";
        });
        var a = rig.Ads;
        Assert.True(CSUtility.EnableTestMode);
        Assert.False(a.UseTrippleIDs);
        Assert.True(a.canShowDoubleBanners());
        Assert.False(a.EnableOpenAds);
        Assert.False(a.ShowMultipleOpenAds);
        Assert.False(a.EnableCrossPromo);
        Assert.False(a.EnableCrossPromoIcon);
        Assert.Equal(5, a.CrossPromoCount);
        Assert.True(a.EnableQualityControl);
        Assert.Equal("{\"iconAdsdata\":[]}", a.SDK_CP_Data);
        Assert.Equal(45, a.adTimerInter);
        Assert.Empty(rig.Net.Events);
        Assert.Equal(1, rig.LogCount("Remote values applied:"));
    }

    /// <summary>
    /// A number too large for an int wraps instead of being refused. 4294967298 is 2^32 + 2, so its
    /// low 32 bits give 2; 2147483648 is 2^31, which sets only the sign bit and gives int.MinValue;
    /// the largest 64-bit value has its low 32 bits all set and gives -1. "45.0" is accepted
    /// because its fraction is zero.
    /// </summary>
    [Theory]
    [InlineData("4294967298", 2)]
    [InlineData("-4294967297", -1)]
    [InlineData("2147483648", int.MinValue)]
    [InlineData("9223372036854775807", -1)]
    [InlineData("45.0", 45)]
    public void Whole_numbers_are_read_as_64_bits_and_keep_their_low_32(string remote, int expected)
    {
        using var rig = Fetched(n =>
        {
            n.Remote[RemoteKeys.CrossPromoCount] = remote;
            n.Remote[RemoteKeys.AdTimerInter] = remote;
        });
        Assert.Equal(expected, rig.Ads.CrossPromoCount);
        Assert.Equal(expected, rig.Ads.adTimerInter);
    }

    /// <summary>
    /// Covers what the conversion refuses: text that is no bool or number, a fraction that is not
    /// zero (12.5, where 45.0 would pass), a magnitude beyond 64 bits (1e40) and empty text.
    /// </summary>
    [Theory]
    [InlineData(RemoteKeys.EnableLogs, "maybe")]
    [InlineData(RemoteKeys.UseTrippleIDs, "{}")]
    [InlineData(RemoteKeys.CrossPromoCount, "two")]
    [InlineData(RemoteKeys.AdTimerInter, "12.5")]
    [InlineData(RemoteKeys.AdTimerInter, "1e40")]
    [InlineData(RemoteKeys.AdTimerInter, "")]
    public void A_value_of_the_wrong_type_keeps_the_authored_one_with_a_warning_and_the_rest_still_applies(string key, string bad)
    {
        using var rig = Fetched(n =>
        {
            n.Remote[key] = bad;
            // A good value sent beside the bad one: it must still be applied, so one failed
            // conversion may not end the pass over the keys.
            n.Remote[RemoteKeys.DoubleBannerAds] = "true";
        }, s =>
        {
            s.EnableLogs = true;
            s.UseTrippleIDs = true;
            s.CrossPromoCount = 2;
        });
        // All four possible targets are asserted for each row, whichever key was bad. Three hold
        // the values authored above, and adTimerInter holds its default of 30.
        Assert.True(rig.Ads.EnableLogs);
        Assert.True(rig.Ads.UseTrippleIDs);
        Assert.Equal(2, rig.Ads.CrossPromoCount);
        Assert.Equal(30, rig.Ads.adTimerInter);
        Assert.True(rig.Ads.DoubleBannerAds);
        Assert.Equal(1, rig.Log.Lines.Count(l => l.Level == Engine.Core.LogLevel.Warning && l.Message.Contains(key, StringComparison.Ordinal)));
    }

    /// <summary>
    /// The third row reports Success but also sets FetchThrows, so an exception has to end in the
    /// same place as a cancelled or faulted status: same event, same authored values, same start-up
    /// step.
    /// </summary>
    [Theory]
    [InlineData(FetchStatus.Canceled, false)]
    [InlineData(FetchStatus.Faulted, false)]
    [InlineData(FetchStatus.Success, true)]
    public void A_failed_fetch_keeps_the_authored_values_logs_its_event_and_still_runs_the_start_up_ad_step(FetchStatus status, bool throws)
    {
        using var rig = AdsRig.Start(s => s.CrossPromoCount = 3, n =>
        {
            n.FetchResult = status;
            n.FetchThrows = throws;
            // The backend does hold a 9, so the 3 asserted below proves that values are not read
            // after a failed fetch.
            n.Remote[RemoteKeys.CrossPromoCount] = "9";
        }, openAds: true, fetch: true, frames: 10);
        Assert.Equal(3, rig.Ads.CrossPromoCount);
        Assert.Equal(new[] { "SDK_FetchTaskIsCanceledOrFaulted" }, rig.Net.Events);
        // The start-up step waits for the fetch to end, not for it to succeed: one app-open load
        // is requested and the menu is reached even so.
        Assert.Single(rig.Net.LoadIds("app-open"));
        Assert.Equal("MainMenu", rig.SceneName);
    }

    /// <summary>
    /// With the dependency check failing, no defaults are registered and FetchRemoteValues reads
    /// false although the rig asked for a fetch. The app-open load still happens, so advertising
    /// does not depend on analytics being available.
    /// </summary>
    [Fact]
    public void Without_the_analytics_dependencies_nothing_is_fetched_events_are_dropped_and_ads_run_on_authored_values()
    {
        using var rig = AdsRig.Start(net: n => n.Dependency = DependencyStatus.UnavailableMissing, openAds: true, fetch: true, frames: 8);
        Assert.Null(rig.Net.Defaults);
        Assert.False(rig.Ads.RemoteServiceReady);
        Assert.False(rig.Ads.FetchRemoteValues);
        Assert.Single(rig.Net.LoadIds("app-open"));
        Assert.Contains(rig.Log.Lines, l => l.Level == Engine.Core.LogLevel.Error && l.Message.Contains("UnavailableMissing", StringComparison.Ordinal));

        rig.Ads.logSimpleEvent("User_LevelStart_1");
        rig.Ads.logParameterizedEvent("Menu", "button", "play");
        Assert.Empty(rig.Net.Events);
        // The service never became ready, so the getter hands back the caller's own 7.
        Assert.Equal(7L, rig.Ads.getRemoteLong(RemoteKeys.CrossPromoCount, 7L));
    }

    /// <summary>
    /// Both rows receive the same remote value and differ only in when Init runs. Called before any
    /// frame, it uses the configured identifiers, and the later arrival of test mode does not
    /// change them; called after ten frames, it finds the flag set and uses the test identifiers.
    /// </summary>
    [Theory]
    [InlineData(false, "ironvale/interstitial/high")]
    [InlineData(true, AdTestIds.Interstitial)]
    public void Test_mode_from_the_remote_takes_effect_only_at_an_initialisation_after_it_was_applied(bool initAfterFetch, string expected)
    {
        using var rig = AdsRig.Start(s => s.UseTrippleIDs = true, n => n.Remote[RemoteKeys.TestMode] = "true", fetch: true, frames: 0);
        if (!initAfterFetch) rig.Init();
        rig.Frames(10);
        // True in both rows, so the flag alone does not show which identifiers are in use.
        Assert.True(CSUtility.EnableTestMode);
        if (initAfterFetch) rig.Init();
        Assert.Equal(expected, rig.Net.LoadIds("interstitial").First());
        // Initialisation in test mode replaces the identifier members themselves, not just the
        // value passed to a load, so reading them afterwards gives the test identifiers.
        Assert.Equal(initAfterFetch ? AdTestIds.AppOpen : "ironvale/app-open/high", rig.Ads.OpenAdIDHigh);
        Assert.Equal(initAfterFetch ? AdTestIds.Banner : "ironvale/big-banner/low", rig.Ads.BigBannerIdLow);
    }

    /// <summary>
    /// The fetch must be applied before Init, because Init is where the flag is read. The full list
    /// is compared, which fixes the order, create before start, and rules out a second start.
    /// </summary>
    [Fact]
    public void Quality_control_is_started_at_initialisation_when_the_remote_asks_for_it()
    {
        using var rig = Fetched(n => n.Remote[RemoteKeys.EnableQualityControl] = "true");
        rig.Init();
        Assert.Equal(new[] { ("QualityControl", "create"), ("QualityControl", "start") }, rig.Net.NativeCalls);
    }

    /// <summary>
    /// RemoteOnWorker makes the backend finish its remote steps off the main thread. The custom
    /// defaults callback records the thread it runs on, so game code in it may rely on the main
    /// thread.
    /// </summary>
    [Fact]
    public void Remote_steps_finishing_on_a_worker_thread_continue_on_the_main_thread()
    {
        int thread = -1;
        using var rig = AdsRig.Start(s => s.setCustomRemoteValues(d =>
        {
            thread = Environment.CurrentManagedThreadId;
            d["Game_Extra"] = 5;
        }), n =>
        {
            n.RemoteOnWorker = true;
            n.Remote[RemoteKeys.CrossPromoCount] = "4";
        }, fetch: true, frames: 12);
        Assert.Equal(rig.Net.MainThreadId, thread);
        // The callback's entry comes last, after the service's own defaults, and is then readable
        // through the typed getter like a built-in key.
        Assert.Equal("Game_Extra", rig.Net.Defaults![^1].Key);
        Assert.Equal(4, rig.Ads.CrossPromoCount);
        Assert.Equal(5L, rig.Ads.getRemoteLong("Game_Extra", 0L));
    }

    /// <summary>
    /// Zero frames leave the service unready, so the first three calls return what the caller
    /// passed. After eight frames the registered defaults win. The arguments 99, true, "x" and 1.5
    /// differ from the registered values on purpose, which makes the source of each answer plain.
    /// </summary>
    [Fact]
    public void Typed_getters_answer_their_default_until_the_service_is_ready_then_the_service_value_whatever_the_default()
    {
        using var rig = AdsRig.Start(net: n => n.RemoteOnWorker = true, frames: 0);
        Assert.Equal(99L, rig.Ads.getRemoteLong(RemoteKeys.AdTimerInter, 99L));
        Assert.True(rig.Ads.getRemoteValuebool(RemoteKeys.TestMode, true));
        Assert.Equal("x", rig.Ads.getValueString(RemoteKeys.CrossPromoData, "x"));
        rig.Frames(8);
        Assert.Equal(30L, rig.Ads.getRemoteLong(RemoteKeys.AdTimerInter, 99L));
        Assert.False(rig.Ads.getRemoteValuebool(RemoteKeys.TestMode, true));
        Assert.Equal("", rig.Ads.getValueString(RemoteKeys.CrossPromoData, "x"));
        Assert.Equal(30.0, rig.Ads.getValueDouble(RemoteKeys.AdTimerInter, 1.5));
    }

    /// <summary>
    /// Init, the banner, the interstitial and the extra frames are all further chances to write.
    /// Counting the bare prefix as well as the notice shows that the notice is the only line
    /// carrying that prefix.
    /// </summary>
    [Fact]
    public void With_logging_off_the_notice_is_written_exactly_once_and_nothing_else()
    {
        using var rig = AdsRig.Start(s => s.EnableLogs = false, fetch: true, frames: 10);
        rig.Init();
        rig.Ads.ShowBanner(AdSize.Banner, AdPosition.Top, false);
        rig.Ads.ShowInterestitial();
        rig.Frames(5);
        Assert.Equal(1, rig.LogCount("CustomUtilitiesSettings: All Logs are Disabled"));
        Assert.Equal(1, rig.LogCount("CustomUtilitiesSettings: "));
        Assert.False(rig.Ads.logOnce);
        // The version line is not subject to the switch.
        Assert.Equal(1, rig.LogCount("SDK VERSION: 4.0"));
    }

    /// <summary>
    /// A parameter needs both a name and a value. If either is null or empty, the event goes out
    /// under its bare name, so "stars" with "" is sent as "Rate_Us" and not as "Rate_Us|stars|".
    /// </summary>
    [Fact]
    public void Events_with_an_empty_parameter_are_logged_plain_and_without_a_diagnostic_line()
    {
        using var rig = AdsRig.Start(s => s.EnableLogs = true, frames: 6);
        rig.Ads.logParameterizedEvent("Rate_Us", "stars", "");
        rig.Ads.logParameterizedEvent("Rate_Us", null, "5");
        rig.Ads.logParameterizedEvent("Rate_Us", "stars", "5");
        rig.Ads.logSimpleEvent("User_LevelStart_2");
        Assert.Equal(new[] { "Rate_Us", "Rate_Us", "Rate_Us|stars|5", "User_LevelStart_2" }, rig.Net.Events);
        Assert.Equal(1, rig.LogCount("CustomUtilitiesSettings: Rate_Us stars 5"));
        // The substring matches a line from any of the three Rate_Us calls, so a count of one
        // shows that the two plain ones wrote nothing.
        Assert.Equal(1, rig.LogCount("Rate_Us"));
        Assert.Equal(1, rig.LogCount("Event logged: User_LevelStart_2"));
    }

    /// <summary>
    /// Refusing every load makes the service raise its failure events. The Contains check also
    /// guards the thread check, since Assert.All passes on an empty list.
    /// </summary>
    [Fact]
    public void Events_the_service_raises_on_a_worker_thread_reach_analytics_on_the_main_thread()
    {
        using var rig = AdsRig.Start(s => s.UseTrippleIDs = true, n => n.Fills = (_, _) => false, frames: 6);
        rig.Init();
        Assert.Contains("SDK_3_InterFailtoLoad", rig.Net.Events);
        Assert.All(rig.Net.EventThreads, t => Assert.Equal(rig.Net.MainThreadId, t));
    }

    /// <summary>
    /// Events logged off the main thread wait until a frame runs. The nameless event travels the
    /// same way, so even the message about dropping it appears only after that frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_event_logged_from_a_worker_thread_is_sent_from_the_main_thread_at_the_next_frame_and_a_nameless_one_is_dropped(bool withParameter)
    {
        using var rig = AdsRig.Start(s => s.EnableLogs = true, frames: 6);
        void Send(string name)
        {
            if (withParameter) rig.Ads.logParameterizedEvent(name, "stars", "5");
            else rig.Ads.logSimpleEvent(name);
        }
        var worker = new Thread(() => { Send("Rate_Us"); Send(""); });
        worker.Start();
        // Joining first means both calls have returned before the empty list is asserted, so the
        // emptiness is due to the deferral and not to a slow thread.
        worker.Join();
        Assert.Empty(rig.Net.Events);
        Assert.Equal(0, rig.LogCount("without a name"));

        rig.Frames(1);
        Assert.Equal(new[] { withParameter ? "Rate_Us|stars|5" : "Rate_Us" }, rig.Net.Events);
        Assert.All(rig.Net.EventThreads, t => Assert.Equal(rig.Net.MainThreadId, t));
        Assert.Equal(1, rig.LogCount("CustomUtilitiesSettings: An analytics event without a name was dropped."));
    }
}

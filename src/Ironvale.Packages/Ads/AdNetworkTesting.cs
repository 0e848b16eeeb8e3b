namespace Ironvale.Packages.Ads;

public static partial class AdNetwork
{
    /// <summary>Hooks for tests: play the user on a shown ad, control the network's time, start clean.</summary>
    public static class Testing
    {
        private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(10);

        /// <summary>
        /// A network that was never started: nothing scheduled, nothing on screen, no application-state
        /// listeners, default request options, settings read afresh, the wall clock.
        /// </summary>
        public static void Reset()
        {
            var run = AdRun.Current;
            run.Dispatcher.Reset();
            run.Presenter.Reset();
            ResetCore();
            AdNetworkSettings.Current = null;
        }

        /// <summary>Waits until every result and event scheduled so far has been delivered (on the manual clock: every one due by now).</summary>
        public static bool WaitIdle(TimeSpan? timeout = null) => AdRun.Current.Dispatcher.WaitIdle(timeout ?? DefaultWait);

        /// <summary>Stops the network's clock; from now on latencies pass only through <see cref="Advance"/>.</summary>
        public static void UseManualClock() => AdRun.Current.Dispatcher.UseManualClock();

        /// <summary>Moves the manual clock on and waits until what became due has been delivered.</summary>
        public static bool Advance(double seconds)
        {
            var dispatcher = AdRun.Current.Dispatcher;
            dispatcher.Advance(seconds);
            return dispatcher.WaitIdle(DefaultWait);
        }

        /// <summary>The managed thread id results and events arrive on (null before the first was scheduled).</summary>
        public static int? NetworkThreadId => AdRun.Current.Dispatcher.ThreadId;

        /// <summary>The full-screen ad on top, or null.</summary>
        public static ShownAd? TopAd => AdRun.Current.Presenter.Top;

        /// <summary>Every full-screen ad on screen, bottom first.</summary>
        public static IReadOnlyList<ShownAd> ShownAds
        {
            get
            {
                var list = new List<ShownAd>();
                AdRun.Current.Presenter.CopyShown(list);
                return list;
            }
        }

        /// <summary>Every banner view on screen.</summary>
        public static IReadOnlyList<BannerView> VisibleBanners
        {
            get
            {
                var list = new List<BannerView>();
                AdRun.Current.Presenter.CopyBanners(list);
                return list;
            }
        }

        /// <summary>The user watches the top ad to its end and closes it; false when nothing is shown.</summary>
        public static bool WatchToEnd() => Act(static a => a.WatchToEnd());

        /// <summary>The user closes (or skips) the top ad at once; a rewarded one pays nothing.</summary>
        public static bool CloseEarly() => Act(static a => a.Close());

        /// <summary>The user clicks the top ad's creative.</summary>
        public static bool Click() => Act(static a => a.Click());

        /// <summary>Reports the application going to the background or coming back, as a focus change would.</summary>
        public static void SetAppState(AppState state) => RaiseAppState(state);

        private static bool Act(Action<ShownAd> act)
        {
            var top = AdRun.Current.Presenter.Top;
            if (top == null) return false;
            act(top);
            return true;
        }
    }
}

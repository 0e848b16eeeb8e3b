/*
 * Drives the ad overlay the way a player would, through whole frames and a scripted mouse and
 * keyboard, and checks what is drawn and who receives the input. A full-screen ad must cover the
 * game, free the cursor and keep clicks and Escape to itself until it closes; a banner may claim
 * only its own rectangle. Tests show the ad, run a few frames so the overlay exists and is laid
 * out, then act on it and compare the event log with the counters kept on the game's side. The
 * banner positions are also checked as plain arithmetic through AdLayout.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Packages.Ads;

namespace Ironvale.Engine.Tests.Packages.Ads;

/// <summary>The overlay the ads are drawn in, driven by frames and a scripted mouse and keyboard.</summary>
public class OverlayTests
{
    /// <summary>
    /// Covers the whole screen with a button at sort order 100, so a click the overlay lets through
    /// is counted wherever it lands. The count sits in a one-element array because a lambda cannot
    /// capture an out parameter.
    /// </summary>
    private static Button GameButton(out int[] clicks)
    {
        var counter = new int[1];
        clicks = counter;
        var canvas = UiFactory.Canvas("Game UI", 100);
        var image = new SceneObject("Whole Screen", canvas.Transform).AddComponent<Image>();
        image.RectTransform.Stretch();
        var button = image.SceneObject.AddComponent<Button>();
        button.Clicked += () => counter[0]++;
        return button;
    }

    /// <summary>
    /// Fails the test with a readable message when there is no overlay, instead of a null reference
    /// further on.
    /// </summary>
    private static AdOverlay Overlay() => AdOverlay.Instance ?? throw new Xunit.Sdk.XunitException("no overlay");

    private static string[] Texts(SceneObject root) =>
        root.GetComponentsInChildren<Text>().Select(t => t.Value).Where(v => v.Length > 0).ToArray();

    /// <summary>
    /// The rectangle is read at the moment of the call, so frames that lay out the element have to
    /// run first.
    /// </summary>
    private static void ClickOn(AdsFixture f, Component element)
    {
        var r = element.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        f.Click(r.Center.X, r.Center.Y);
    }

    [Fact]
    public void A_shown_ad_is_a_marked_test_creative_above_the_game_that_takes_the_input_until_closed()
    {
        using var f = new AdsFixture();
        GameButton(out var gameClicks);
        // Locked before the ad opens, so the test can see the overlay release the cursor and lock
        // it again on closing.
        CursorState.Locked = true;
        var ad = AdsFixture.LoadedInterstitial("inter-unit-7");
        var log = new EventLog(ad);
        ad.Show();
        f.Frames(2);

        var overlay = Overlay();
        // 100 is the sort order of the game's canvas, so the ad has to be strictly above it.
        Assert.True(overlay.GetComponent<Canvas>()!.SortOrder > 100);
        var creative = Assert.Single(overlay.Creatives);
        var texts = Texts(creative.Root);
        Assert.Contains("TEST AD", texts);
        Assert.Contains("Interstitial", texts);
        Assert.Contains("inter-unit-7", texts);
        Assert.Contains(texts, t => t.Contains("CLOSE", StringComparison.Ordinal));
        Assert.False(f.Device.CursorLocked);

        f.Device.Press(MouseButton.Left);
        f.Frames();
        Assert.False(GameInput.GetButton("Fire"));
        f.Device.Release(MouseButton.Left);
        f.Frames();

        // With the press above this makes three presses while the ad is open. Two count as ad
        // clicks and none reaches the full-screen game button.
        f.Click(640, 360);
        f.Click(40, 700);
        Assert.Equal(0, gameClicks[0]);
        Assert.Equal(2, AdNetwork.Testing.TopAd!.Clicks); // the press that tried to fire landed on the creative too

        ClickOn(f, creative.CloseButton);
        f.Frames();
        // Pressing the close button adds "closed" but no third "clicked".
        Assert.Equal(new[] { "opened", "impression", "paid", "clicked", "clicked", "closed" }, log.Names);
        Assert.Empty(overlay.Creatives);
        Assert.True(f.Device.CursorLocked);
        // The same press that was swallowed under the ad must fire now, which shows that the input
        // was handed back.
        f.Device.Press(MouseButton.Left);
        f.Frames();
        Assert.True(GameInput.GetButton("Fire"));
    }

    [Fact]
    public void A_rewarded_creative_counts_down_in_real_time_then_offers_close_and_pays()
    {
        using var f = new AdsFixture(new AdNetworkSettings { LatencySeconds = 0, RewardSeconds = 2 });
        // With game time frozen, only real time can move the countdown.
        GameTime.TimeScale = 0f;
        var rewards = new List<AdReward>();
        // Rewards are delivered on another thread, hence the lock here and the WaitIdle before
        // they are counted.
        AdsFixture.LoadedRewarded().Show(r => { lock (rewards) rewards.Add(r); });
        f.Frames(2);
        var creative = Assert.Single(Overlay().Creatives);
        Assert.Equal("Reward in 2", creative.Countdown.Value);
        Assert.True(creative.SkipButton!.SceneObject.ActiveSelf);
        Assert.False(creative.CloseButton.SceneObject.ActiveSelf);

        // The texts fit a countdown rounded up, with sixty frames taken as a second: after 62
        // frames a little under 1 s is left and reads as 1, and 122 frames pass the full 2 s.
        f.Frames(60);
        Assert.Equal("Reward in 1", creative.Countdown.Value);
        f.Frames(60);
        Assert.Equal("Reward earned", creative.Countdown.Value);
        Assert.True(creative.CloseButton.SceneObject.ActiveSelf);
        Assert.False(creative.SkipButton.SceneObject.ActiveSelf);
        Assert.True(AdNetwork.Testing.WaitIdle());
        Assert.Single(rewards);

        ClickOn(f, creative.CloseButton);
        Assert.Null(AdNetwork.Testing.TopAd);
        // The time scale is static, so it is put back for the tests that follow.
        GameTime.TimeScale = 1f;
    }

    [Fact]
    public void Escape_skips_a_rewarded_video_without_pay_and_the_game_never_sees_it()
    {
        using var f = new AdsFixture();
        var rewards = new List<AdReward>();
        var ad = AdsFixture.LoadedRewarded();
        var log = new EventLog(ad);
        ad.Show(rewards.Add);
        var backSeen = new List<bool>();
        // Records the back input on each frame the probe runs, including the one in which the ad
        // takes the Escape.
        new SceneObject("Game").AddComponent<Probe>(p => p.OnFrameAction = _ => backSeen.Add(GameInput.BackPressed));
        f.Frames(30);

        f.Device.Tap(Key.Escape);
        f.Frames();
        Assert.Null(AdNetwork.Testing.TopAd);
        // "paid" is missing because a rewarded ad reports it only when watched to the end.
        Assert.Equal(new[] { "opened", "impression", "closed" }, log.Names);
        Assert.Empty(rewards);
        Assert.DoesNotContain(true, backSeen);
    }

    [Fact]
    public void One_Escape_closes_the_ad_only_not_also_the_dialog_beneath_nor_reaches_the_game_after_it()
    {
        using var f = new AdsFixture();
        Screen.SetSize(1280, 720);
        var canvas = new SceneObject("Dialogs").AddComponent<Canvas>();
        var dialog = UiFactory.Dialog(canvas, "PAUSED", "", ("RESUME", null));
        int backs = 0;
        // Counts how often the dialog beneath the ad is told to go back.
        dialog.Scope.Back = () => backs++;
        var ad = AdsFixture.LoadedInterstitial();
        ad.Show();
        f.Frames(30);
        Assert.NotNull(AdNetwork.Testing.TopAd);
        // Made after the overlay, so it reads in the same late phase once the ad has closed and let go of the input.
        var backSeen = new List<bool>();
        new SceneObject("Late Game").AddComponent<LateReader>(r => r.Read = () => backSeen.Add(GameInput.BackPressed || GameInput.GetKeyDown(Key.Escape)));
        f.Frames(2);

        f.Device.Tap(Key.Escape);
        f.Frames();
        Assert.Null(AdNetwork.Testing.TopAd);
        // The extra frames would show an Escape that was held over and delivered late to the
        // dialog or the game.
        f.Frames(5);
        Assert.Equal(0, backs);
        Assert.True(dialog.Group.SceneObject.ActiveSelf);
        Assert.DoesNotContain(true, backSeen);

        // The next Escape is the dialog's.
        f.Device.Tap(Key.Escape);
        f.Frames();
        // This also proves that the dialog's handler was live all along, so the zero above was not
        // due to a dialog that could not react.
        Assert.Equal(1, backs);
    }

    /// <summary>
    /// Runs its delegate in the late phase of the frame, which lets a test look at the input after
    /// the ad has closed within that same frame.
    /// </summary>
    private sealed class LateReader : Component
    {
        public Action? Read;

        protected internal override void OnLateFrame() => Read?.Invoke();
    }

    /// <summary>
    /// A standard banner is 320 by 50. Centred, x = (1280 - 320) / 2 = 480 and y = (720 - 50) / 2 =
    /// 335; at the right edge x = 1280 - 320 = 960, and at the bottom y = 720 - 50 = 670.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 480, 0)]
    [InlineData(AdPosition.Bottom, 480, 670)]
    [InlineData(AdPosition.TopLeft, 0, 0)]
    [InlineData(AdPosition.TopRight, 960, 0)]
    [InlineData(AdPosition.BottomLeft, 0, 670)]
    [InlineData(AdPosition.BottomRight, 960, 670)]
    [InlineData(AdPosition.Center, 480, 335)]
    public void Standard_banners_sit_at_their_position_in_a_1280_by_720_window(AdPosition position, float x, float y)
    {
        using var f = new AdsFixture();
        var expected = new UiRect(x, y, 320, 50);
        Assert.Equal(expected, AdLayout.BannerRect(AdSize.Banner, position, 1280, 720));

        var view = new BannerView("banner", AdSize.Banner, position);
        view.LoadAd(new AdRequest());
        Assert.True(AdNetwork.Testing.WaitIdle());
        f.Frames(2);
        var drawn = Assert.Single(Overlay().Slots).Rect.ScreenRect;
        // The drawn slot has been through the UI layout, so it is compared with a tolerance, while
        // the view's own rectangle must match exactly.
        AssertClose(expected, drawn);
        Assert.Equal(expected, view.ScreenRect);
    }

    [Fact]
    public void Medium_rectangles_and_adaptive_banners_take_their_sizes_and_scale_with_the_window()
    {
        // In the 1280 by 720 window the rectangle's top is at 720 - 250 = 470. At 2560 by 1440
        // sizes double: the banner is 640 by 100 at x = (2560 - 640) / 2 = 960, and the adaptive
        // one is 180 high at y = 1440 - 180 = 1260.
        Assert.Equal(new UiRect(0, 470, 300, 250), AdLayout.BannerRect(AdSize.MediumRectangle, AdPosition.BottomLeft, 1280, 720));
        Assert.Equal(new UiRect(0, 0, 1280, 90), AdLayout.BannerRect(AdSize.FullWidthAdaptive, AdPosition.Top, 1280, 720));
        Assert.Equal(new UiRect(960, 0, 640, 100), AdLayout.BannerRect(AdSize.Banner, AdPosition.Top, 2560, 1440));
        Assert.Equal(new UiRect(0, 1260, 2560, 180), AdLayout.BannerRect(AdSize.FullWidthAdaptive, AdPosition.Bottom, 2560, 1440));
    }

    [Fact]
    public void A_banner_takes_clicks_only_in_its_own_rect()
    {
        using var f = new AdsFixture();
        GameButton(out var gameClicks);
        var view = new BannerView("banner", AdSize.Banner, AdPosition.Bottom);
        var log = new EventLog(view);
        view.LoadAd(new AdRequest());
        Assert.True(AdNetwork.Testing.WaitIdle());
        f.Frames(2);

        // The banner covers x 480 to 800 and y 670 to 720. The first click is above it and reaches
        // the game; the second hits its centre, so the game's count stays at 1.
        f.Click(640, 360);
        Assert.Equal(1, gameClicks[0]);
        f.Click(640, 695);
        Assert.Equal(1, gameClicks[0]);
        Assert.Equal(new[] { "loaded", "impression", "paid", "clicked", "opened", "closed" }, log.Names);

        // A banner holds no input: back in aim, the mouse fires with the banner still shown. (A press on the
        // banner or the game's UI belongs to the UI, not to the weapon.)
        CursorState.Locked = true;
        f.Device.Press(MouseButton.Left);
        f.Frames();
        Assert.True(GameInput.GetButton("Fire"));
    }

    /// <summary>
    /// Compares the sides one by one within 0.01, so small rounding in the layout passes and a
    /// failure points at the side that is off.
    /// </summary>
    private static void AssertClose(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }
}

/*
 * Keeps scene objects in step with the presenter's lists of open full-screen ads and visible
 * banners. Changes made on other threads only move the presenter's version; the next late frame
 * notices the difference and calls Sync, which destroys objects whose ad or banner has left the
 * lists and builds the missing ones. After that the frame advances and refreshes the top creative
 * alone. Clicks are wired straight to the ShownAd or BannerView, and a creative or banner object
 * goes away only when a later Sync no longer finds its entry in the presenter.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;

namespace Ironvale.Packages.Ads;

/// <summary>Draws what the network has on screen above everything, and passes the user's clicks and Escape back to it.</summary>
/// <remarks>
/// Lives on one canvas kept across scene loads, with a sort order no game canvas uses. It runs on the main
/// thread only: it copies the network's state when that changed, counts the top ad's countdown down in real
/// time (a paused game still lets the video play) and builds or drops the creatives' objects.
/// </remarks>
internal sealed class AdOverlay : Component
{
    /// <summary>Above any canvas the game makes.</summary>
    public const int OverlaySortOrder = 30000;

    private static readonly Color BackdropColor = new(0.02f, 0.03f, 0.05f, 0.92f);
    private static readonly Color BadgeColor = new(0.98f, 0.84f, 0.22f);
    private static readonly Color BadgeText = new(0.10f, 0.08f, 0.02f);
    private static readonly Color BannerColor = new(0.18f, 0.34f, 0.30f, 0.97f);
    /// <summary>
    /// Filled on demand by CountdownText, indexed by the second shown, so a repeated countdown
    /// allocates no new strings.
    /// </summary>
    private static readonly string[] CountdownTexts = new string[100];

    /// <summary>
    /// Copies reused by each Sync; the presenter clears and fills them under its lock, so building
    /// objects from them needs no lock.
    /// </summary>
    private readonly List<ShownAd> _shown = new();
    private readonly List<BannerView> _banners = new();
    /// <summary>
    /// Bottom first like the presenter's list: removals keep the order and new ads are appended.
    /// OnLateFrame relies on this when it takes the last entry as the top ad.
    /// </summary>
    private readonly List<Creative> _creatives = new();
    private readonly List<BannerSlot> _slots = new();
    /// <summary>
    /// The presenter counts up from 0, so -1 marks a new overlay as out of date until its first
    /// Sync.
    /// </summary>
    private int _seenVersion = -1;
    private int _laidOutWidth, _laidOutHeight;

    /// <summary>The overlay of the current engine, or null.</summary>
    internal static AdOverlay? Instance => AdRun.Current.Overlay is { IsAlive: true } o ? o : null;

    internal IReadOnlyList<Creative> Creatives => _creatives;

    /// <summary>
    /// Goes through the component's own Runtime rather than the current engine, so overlays of
    /// engines running side by side each draw their own ads.
    /// </summary>
    private AdPresenter Presenter => AdRun.Of(Runtime).Presenter;
    internal IReadOnlyList<BannerSlot> Slots => _slots;

    /// <summary>Makes sure <paramref name="runtime"/> has the overlay (main thread).</summary>
    public static void EnsureIn(EngineRuntime runtime)
    {
        var run = AdRun.Of(runtime);
        // The presenter posts a request for each ad or banner shown, so this is often called with
        // an overlay already there; one that is no longer alive is replaced.
        if (run.Overlay is { IsAlive: true }) return;
        var obj = new SceneObject(runtime, "Ad Overlay");
        obj.KeepAcrossLoads();
        obj.AddComponent<Canvas>(c => c.SortOrder = OverlaySortOrder);
        var overlay = run.Overlay = obj.AddComponent<AdOverlay>();
        // Builds what is already on screen at once instead of waiting for the next late frame.
        overlay.Sync();
    }

    protected override void OnLateFrame()
    {
        int version = Presenter.Version;
        // Comes before the countdown so that an ad already removed from the presenter is not
        // advanced. Sync also records the window size, so the next check lays out again only after
        // a resize.
        if (version != _seenVersion) Sync();
        if (Screen.Width != _laidOutWidth || Screen.Height != _laidOutHeight) LayOutBanners();
        if (_creatives.Count == 0) return;

        var top = _creatives[^1];
        top.Ad.Advance(Runtime.Time.UnscaledDeltaTime);
        // The creative's objects stay until a Sync drops them, so the Refresh after a Close still
        // has something to update.
        if (InputSystem.Current is { BackPressed: true }) top.Ad.Close();
        top.Refresh();
    }

    protected override void OnDestroyed()
    {
        var run = AdRun.Of(Runtime);
        // A replacement may already be registered, and its reference must survive the old
        // overlay's destruction.
        if (run.Overlay == this) run.Overlay = null;
    }

    private void Sync()
    {
        var presenter = Presenter;
        // Read before the lists are copied: a change landing in between leaves a newer version to
        // be noticed next frame. Read afterwards, it could mark a change as seen that the copies
        // lack.
        _seenVersion = presenter.Version;
        presenter.CopyShown(_shown);
        presenter.CopyBanners(_banners);

        // Runs backwards because RemoveAt shifts only later entries, which have been visited
        // already.
        for (int i = _creatives.Count - 1; i >= 0; i--)
        {
            if (_shown.Contains(_creatives[i].Ad)) continue;
            SceneObject.Destroy(_creatives[i].Root);
            _creatives.RemoveAt(i);
        }
        foreach (var ad in _shown)
            if (!HasCreative(ad)) _creatives.Add(Creative.Build(this, ad));

        for (int i = _slots.Count - 1; i >= 0; i--)
        {
            if (_banners.Contains(_slots[i].View)) continue;
            SceneObject.Destroy(_slots[i].Root);
            _slots.RemoveAt(i);
        }
        foreach (var view in _banners)
            if (!HasSlot(view)) _slots.Add(BannerSlot.Build(this, view));
        LayOutBanners();

        // Full-screen creatives draw over banners: keep them the last children.
        foreach (var c in _creatives) c.Root.Transform.SetAsLastSibling();
    }

    private bool HasCreative(ShownAd ad)
    {
        foreach (var c in _creatives) if (c.Ad == ad) return true;
        return false;
    }

    private bool HasSlot(BannerView view)
    {
        foreach (var s in _slots) if (s.View == view) return true;
        return false;
    }

    private void LayOutBanners()
    {
        _laidOutWidth = Screen.Width;
        _laidOutHeight = Screen.Height;
        // Window pixels per canvas unit. With a factor of 2, a rectangle at (100, 40) and 640 wide
        // becomes position (50, -20) and width 320; y is negated because it is measured down from
        // the top-left anchor.
        float k = SceneObject.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        foreach (var slot in _slots)
        {
            var r = AdLayout.BannerRect(slot.View.Size, slot.View.Position, Screen.Width, Screen.Height);
            var rt = slot.Rect;
            rt.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
            rt.Pivot = new Vector2(0f, 1f);
            rt.AnchoredPosition = new Vector2(r.X / k, -r.Y / k);
            rt.SizeDelta = new Vector2(r.Width / k, r.Height / k);
        }
    }

    private static string CountdownText(int seconds)
    {
        // The unsigned cast turns a negative number into a huge one, so a single comparison sends
        // both negatives and 100 or more to uncached formatting.
        if ((uint)seconds >= (uint)CountdownTexts.Length) return $"Reward in {seconds}";
        return CountdownTexts[seconds] ??= $"Reward in {seconds}";
    }

    /// <summary>The objects of one full-screen test creative.</summary>
    internal sealed class Creative
    {
        public required ShownAd Ad;
        public required SceneObject Root;
        public required Text Countdown;
        public required Button CloseButton;
        public Button? SkipButton;
        /// <summary>
        /// No countdown reaches -1, so the first Refresh of a rewarded ad always sets the text and
        /// buttons.
        /// </summary>
        private int _shownSeconds = -1;
        private bool _shownEarned;

        public static Creative Build(AdOverlay overlay, ShownAd ad)
        {
            var root = new SceneObject("Ad " + AdFormats.DisplayName(ad.Format), overlay.Transform);
            root.AddComponent<RectTransform>().Stretch();
            // The backdrop takes every click the creative does not, so nothing reaches the game beneath.
            root.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = true);
            var backdrop = new SceneObject("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = BackdropColor);
            backdrop.RectTransform.Stretch();

            var panel = UiFactory.Panel(backdrop, 820f, 500f, PanelColor(ad.Format), "Creative");
            panel.SceneObject.AddComponent<Button>().Clicked += ad.Click;

            var badge = UiFactory.Panel(panel, 170f, 46f, BadgeColor, "Test Badge");
            Place(badge.RectTransform, new Vector2(0f, 1f), new Vector2(24f, -24f));
            var badgeLabel = UiFactory.Label(badge, "TEST AD", 24f, 170f, 46f);
            badgeLabel.Bold = true;
            badgeLabel.Color = BadgeText;

            var title = UiFactory.Label(panel, AdFormats.DisplayName(ad.Format), 52f, 760f, 72f, "Format");
            title.Bold = true;
            title.RectTransform.AnchoredPosition = new Vector2(0f, 60f);
            var unit = UiFactory.Label(panel, ad.AdUnitId, 24f, 760f, 36f, "Unit");
            unit.Color = UiTheme.TextMuted;
            unit.RectTransform.AnchoredPosition = new Vector2(0f, -4f);
            var note = UiFactory.Label(panel, "A test creative of the simulated ad network.", 20f, 760f, 30f, "Note");
            note.Color = UiTheme.TextMuted;
            note.RectTransform.AnchoredPosition = new Vector2(0f, -48f);

            var countdown = UiFactory.Label(panel, "", 30f, 500f, 44f, "Countdown");
            countdown.Bold = true;
            Place(countdown.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 40f));

            var close = UiFactory.PrimaryButton(panel, "× CLOSE", ad.Close);
            Size(close, 190f, 56f);
            Place(close.GetComponent<RectTransform>()!, new Vector2(1f, 1f), new Vector2(-24f, -24f));

            // Skip shares the corner with the close button; Refresh keeps just one of them active.
            // Other formats have only the close button, which stays active throughout.
            Button? skip = null;
            if (ad.IsRewarded)
            {
                skip = UiFactory.SecondaryButton(panel, "SKIP", ad.Close);
                Size(skip, 150f, 56f);
                Place(skip.GetComponent<RectTransform>()!, new Vector2(1f, 1f), new Vector2(-24f, -24f));
            }
            var creative = new Creative { Ad = ad, Root = root, Countdown = countdown, CloseButton = close, SkipButton = skip };
            creative.Refresh();
            return creative;
        }

        /// <summary>Follows the countdown; texts change only when the shown second does.</summary>
        public void Refresh()
        {
            if (!Ad.IsRewarded) return;
            bool earned = Ad.RewardEarned;
            // Rounds up, so 4.2 seconds left reads 5 and 0 appears only once the time has run out.
            int seconds = (int)Math.Ceiling(Ad.SecondsLeft);
            if (earned == _shownEarned && seconds == _shownSeconds) return;
            _shownEarned = earned;
            _shownSeconds = seconds;
            Countdown.Value = earned ? "Reward earned" : CountdownText(seconds);
            CloseButton.SceneObject.SetActive(earned);
            SkipButton?.SceneObject.SetActive(!earned);
        }

        private static Color PanelColor(AdFormat format) => format switch
        {
            AdFormat.Interstitial => new Color(0.11f, 0.40f, 0.44f),
            AdFormat.Rewarded => new Color(0.34f, 0.21f, 0.50f),
            AdFormat.RewardedInterstitial => new Color(0.44f, 0.22f, 0.38f),
            _ => new Color(0.15f, 0.29f, 0.54f),
        };
    }

    /// <summary>The objects of one banner on screen.</summary>
    internal sealed class BannerSlot
    {
        public required BannerView View;
        public required SceneObject Root;
        public required RectTransform Rect;

        public static BannerSlot Build(AdOverlay overlay, BannerView view)
        {
            var root = new SceneObject("Banner " + view.AdUnitId, overlay.Transform);
            var image = root.AddComponent<Image>(i =>
            {
                i.Color = BannerColor;
                i.CornerRadius = 4f;
            });
            root.AddComponent<Button>().Clicked += view.Click;
            // A 300×250 banner gets three lines and a 320×50 one a single line. Adaptive sizes are
            // left out because their stored width and height, such as 0×50, are not what is drawn.
            bool tall = view.Size.Height >= 120 && !view.Size.Adaptive;
            string text = tall ? $"TEST AD\nBanner {view.Size.Width}×{view.Size.Height}\n{view.AdUnitId}" : $"TEST AD · Banner · {view.AdUnitId}";
            var label = new SceneObject("Label", root.Transform).AddComponent<Text>(t =>
            {
                t.Value = text;
                t.FontSize = tall ? 22f : 16f;
                t.Bold = true;
                t.Color = UiTheme.TextPrimary;
                t.Alignment = TextAlignment.MiddleCenter;
                t.Wrap = true;
                // Lets clicks on the text through to the button on the root.
                t.RaycastTarget = false;
            });
            label.RectTransform.Stretch();
            // The rectangle has no position or size yet; Sync calls LayOutBanners after building
            // slots.
            return new BannerSlot { View = view, Root = root, Rect = image.RectTransform };
        }
    }

    /// <summary>
    /// Using one point as both anchor and pivot makes the offset run from corner to matching
    /// corner: anchor (1, 1) with (-24, -24) sits 24 units in from the top right.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchor, Vector2 offset)
    {
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = anchor;
        rt.AnchoredPosition = offset;
    }

    private static void Size(Button b, float w, float h) => b.GetComponent<RectTransform>()!.SizeDelta = new Vector2(w, h);
}

using System.Collections;
using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;

namespace Ironvale.AdsService;

// Cross-promotion: adverts for the maker's other apps, shown without the ad network. The catalogue's images are
// downloaded once at ads initialisation; full-screen creatives stand in for interstitials in the service's own
// panel, icon creatives are shown by IconAds on menu screens. Everything here runs on the main thread.
public partial class CSUtility
{
    /// <summary>At most this many creatives of each list are downloaded; a catalogue can be far longer than anyone needs.</summary>
    public const int MaxCreativesPerList = 32;

    /// <summary>Seconds the panel's close button stays hidden.</summary>
    public const int CPCloseDelaySeconds = 3;

    /// <summary>
    /// The most memory all creatives may hold decoded together. A catalogue of small files can unpack into pictures
    /// thousands of texels wide; what does not fit is refused with a log line and the creative is left out.
    /// </summary>
    public const long CPDecodedBudgetBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The part of <see cref="CPDecodedBudgetBytes"/> kept for icons, so that full-screen pictures arriving first
    /// cannot crowd them out; a full list of icons at their drawn size takes under 5 MB.
    /// </summary>
    public const long CPIconBudgetBytes = 8L * 1024 * 1024;

    /// <summary>
    /// Creatives are kept at their drawn size scaled by this much over the reference layout, so they stay sharp
    /// up to a 1920 × 1080 window; anything larger is shrunk once on arrival.
    /// </summary>
    public const float CPSharpScale = 1.5f;

    /// <summary>The largest an icon creative is drawn, in reference units (menu icons are 88 and 96).</summary>
    public const float CPIconDrawnUnits = 128f;

    // Used when the panel has no authored frame to measure.
    private static readonly Vector2 DefaultCreativeArea = new(1040f, 600f);

    // ---- Authored panel (a child of the kept service object, so it serves every scene) ---------------

    public SceneObject? CPInter;
    public Image? CPImage;
    public Image? CPImageClickable;
    public SceneObject? crossImage;
    public SceneObject? CrossAdTimer;
    public Text? timerText;
    public Button? CPAdClose;

    // ---- State ---------------------------------------------------------------------------------

    /// <summary>Full-screen creatives in the order their downloads finished.</summary>
    internal List<CPTexture> interCPFinalData = new();

    /// <summary>Icon creatives in the order their downloads finished.</summary>
    internal List<CPTexture> IconCPFinalData = new();

    internal CPTexture? interTexture;
    internal CPTexture? IconTexture;

    /// <summary>At least one full-screen cross-promotion creative has arrived.</summary>
    internal bool CPDataReady;

    /// <summary>Index of the next full-screen creative to show.</summary>
    internal int CpInterIndex;

    /// <summary>The cross-promotion panel is on screen; banner requests are refused meanwhile.</summary>
    internal volatile bool CPisBeingShown;

    /// <summary>The last cross-promotion attempt found nothing to show and handed the slot back to the interstitial.</summary>
    internal bool cpHasFailed;

    /// <summary>Seconds left before the panel's close button shows.</summary>
    internal int timer;

    private static readonly string[] CountdownTexts = ["0", "1", "2", "3"];

    private bool _cpCatalogueRead;
    private bool _cpHandlersAttached;
    private bool _cpAudioWasPaused;
    private Vector2 _cpCreativeArea;
    private RoutineHandle? _cpCountdown;
    private readonly TextureBudget _cpIconBudget = new(CPIconBudgetBytes);
    private readonly TextureBudget _cpInterBudget = new(CPDecodedBudgetBytes - CPIconBudgetBytes);

    /// <summary>Bytes of decoded creative images held now, downloads under way included.</summary>
    internal long CPDecodedBytes => _cpIconBudget.Held + _cpInterBudget.Held;

    // ---- Catalogue -----------------------------------------------------------------------------

    /// <summary>Builds the creative lists from <see cref="SDK_CP_Data"/>, downloading every creative's image; called at ads initialisation.</summary>
    public void fetchCPData()
    {
        ReleaseCreatives(interCPFinalData, _cpInterBudget);
        ReleaseCreatives(IconCPFinalData, _cpIconBudget);
        interCPFinalData = new List<CPTexture>();
        IconCPFinalData = new List<CPTexture>();
        if (SDK_CP_Data.Length < 10)
        {
            log("There is no CP Data to load. Check configurations.");
            return;
        }
        if (CPDataReady) return;
        _cpCatalogueRead = true;

        var data = CrossPomotoinData.Parse(SDK_CP_Data, log);
        StartDownloads(data.iconAdsdata, icon: true, "icon");
        StartDownloads(data.InterstatialAdsdata, icon: false, "full-screen");
    }

    private void StartDownloads(CPData[] records, bool icon, string what)
    {
        int n = Math.Min(records.Length, MaxCreativesPerList);
        for (int i = 0; i < n; i++) StartRoutine(DownloadCreative(records[i], icon));
        if (records.Length > n)
            log($"{records.Length - n} more {what} CP creatives are listed; only the first {MaxCreativesPerList} are downloaded.");
    }

    private static void ReleaseCreatives(List<CPTexture> list, TextureBudget budget)
    {
        foreach (var creative in list)
        {
            budget.Release(creative.chargedBytes);
            creative.chargedBytes = 0;
        }
    }

    private IEnumerator DownloadCreative(CPData record, bool icon)
    {
        var request = WebTextureDownload.Start(record.ImageLink, CreativeFit(icon));
        yield return request.Finished;
        if (request.Texture == null)
        {
            log(request.Error);
            yield break;
        }
        var creative = new CPTexture(request.Texture, record.package, record.id) { chargedBytes = request.ChargedBytes };
        if (icon)
        {
            IconTexture = creative;
            IconCPFinalData.Add(creative);
        }
        else
        {
            interTexture = creative;
            interCPFinalData.Add(creative);
            CPDataReady = true;
        }
    }

    // Consent usually starts the ads network before the remote configuration has arrived, when the catalogue is
    // still the empty default; a catalogue that comes in afterwards is then read once, as if it had been there.
    private void ReadLateCatalogue()
    {
        if (!_initRequested || _cpCatalogueRead || SDK_CP_Data.Length < 10) return;
        log("CP Data arrived after initialisation; loading it now.");
        fetchCPData();
    }

    /// <summary>The icon creatives, or null while there are none.</summary>
    public List<CPTexture>? getIconCPData() => IconCPFinalData.Count == 0 ? null : IconCPFinalData;

    // ---- Full-screen panel ---------------------------------------------------------------------

    /// <summary>Hooks the panel's close button and clickable image to their handlers (once).</summary>
    private void AttachCPHandlers()
    {
        if (_cpHandlersAttached) return;
        _cpHandlersAttached = true;
        if (CPAdClose != null) CPAdClose.OnClick.Add(onCPAdClosed);
        if (CPImageClickable != null)
        {
            var button = CPImageClickable.SceneObject.GetComponent<Button>() ?? CPImageClickable.SceneObject.AddComponent<Button>();
            button.OnClick.Add(onAdCPClicked);
        }
    }

    /// <summary>Shows the next full-screen creative; without one the interstitial gets the slot back.</summary>
    public void showCPAd()
    {
        log("Trying to Show CP Ad.");
        if (CPisBeingShown)
        {
            // Showing again would restart the countdown and skip a creative; the one on screen stays.
            log("CP is already on screen.");
            return;
        }
        if (interCPFinalData.Count == 0 || !EnableCrossPromo || !CPDataReady)
        {
            log("There no Data for CP or CP is Disabled. Stoping execution ");
            CPFailed();
            return;
        }
        if (CpInterIndex >= interCPFinalData.Count || CpInterIndex < 0) CpInterIndex = 0;
        var creative = interCPFinalData[CpInterIndex];
        var texture = creative.mTexture;
        if (texture == null)
        {
            log("Cannot Show CP. Texture is Null.");
            CPFailed();
            return;
        }

        TakeDownBannersForCover();
        if (CPImage != null) CPImage.Sprite = new Sprite(texture, 0, 0, texture.Width, texture.Height);
        FitCreative(texture);
        crossImage?.SetActive(false);
        CPInter?.SetActive(true);

        timer = CPCloseDelaySeconds;
        if (timerText != null) timerText.Value = CountdownText(timer);
        CrossAdTimer?.SetActive(true);
        StopRoutine(_cpCountdown);
        _cpCountdown = StartRoutine(CPCountdown());
        CPisBeingShown = true;
        InputSystem.SetOverlayHold(this, true);
        logSimpleEvent("CP_Inter_" + creative.id + "_Shown");
        _cpAudioWasPaused = AudioListener.Paused;
        AudioListener.Paused = true;
        lastAdShownTime = UtcNow;
    }

    private void CPFailed()
    {
        cpHasFailed = true;
        ShowInterestitial();
    }

    // Real time, so a paused game (time scale 0, player switched off) still gets its close button after three seconds.
    private IEnumerator CPCountdown()
    {
        while (timer > 0)
        {
            yield return Wait.RealSeconds(1f);
            timer--;
            if (timerText != null) timerText.Value = CountdownText(timer);
        }
        CrossAdTimer?.SetActive(false);
        crossImage?.SetActive(true);
    }

    /// <summary>The close button: hides the panel, moves the rotation on and gives back banners and sound.</summary>
    public void onCPAdClosed()
    {
        CPInter?.SetActive(false);
        if (!CPisBeingShown) return;
        StopRoutine(_cpCountdown);
        _cpCountdown = null;
        CpInterIndex++;
        if (CpInterIndex >= interCPFinalData.Count) CpInterIndex = 0;
        CPisBeingShown = false;
        InputSystem.SetOverlayHold(this, false);
        ReturnCoveredBanners();
        // A game that was paused before the panel came up stays silent.
        AudioListener.Paused = _cpAudioWasPaused;
    }

    /// <summary>The creative itself: opens the promoted app's store page, then closes like the close button.</summary>
    public void onAdCPClicked()
    {
        CPInter?.SetActive(false);
        if (!CPisBeingShown) return;
        if (CpInterIndex >= 0 && CpInterIndex < interCPFinalData.Count)
        {
            var creative = interCPFinalData[CpInterIndex];
            logSimpleEvent("CP_Inter_" + creative.id + "_Clicked");
            GameLinks.Open(creative.getLink());
        }
        onCPAdClosed();
    }

    // The size a creative is kept at: the panel's creative area or the largest icon, at the sharp scale.
    private WebTextureFit CreativeFit(bool icon)
    {
        var units = icon ? new Vector2(CPIconDrawnUnits, CPIconDrawnUnits) : CreativeArea();
        if (units.X <= 0f || units.Y <= 0f) units = DefaultCreativeArea;
        return new WebTextureFit((int)MathF.Ceiling(units.X * CPSharpScale), (int)MathF.Ceiling(units.Y * CPSharpScale),
            icon ? _cpIconBudget : _cpInterBudget);
    }

    // The authored frame's size, taken before the first creative reshapes it.
    private Vector2 CreativeArea()
    {
        if (_cpCreativeArea == Vector2.Zero && CPImageClickable != null) _cpCreativeArea = CPImageClickable.RectTransform.SizeDelta;
        return _cpCreativeArea;
    }

    // Letterboxes the creative: the clickable frame takes the image's proportions inside the authored area, so
    // the bars around it are backdrop and a click there opens nothing.
    private void FitCreative(Texture texture)
    {
        if (CPImageClickable == null) return;
        var rt = CPImageClickable.RectTransform;
        var area = CreativeArea();
        if (area.X <= 0f || area.Y <= 0f) return;
        float aspect = texture.Width / (float)texture.Height;
        float w = area.X, h = w / aspect;
        if (h > area.Y)
        {
            h = area.Y;
            w = h * aspect;
        }
        rt.SizeDelta = new Vector2(w, h);
    }

    private static string CountdownText(int seconds) =>
        (uint)seconds < (uint)CountdownTexts.Length ? CountdownTexts[seconds] : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void ReleaseCPHold() => InputSystem.SetOverlayHold(this, false);
}

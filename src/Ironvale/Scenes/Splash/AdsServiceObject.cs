using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Scenes.Splash;

/// <summary>Builds the ads service's object with its authored configuration, the cover shown behind app-open ads and the cross-promotion panel.</summary>
public static class AdsServiceObject
{
    /// <summary>Draw order of the app-open cover: above the game's UI and the brand clip, below the ad network's overlay.</summary>
    public const int CoverSortOrder = 5000;

    public static CSUtility Build(Action<CSUtility>? adjust = null)
    {
        var obj = new SceneObject("CSUtility");
        var service = obj.AddComponent<CSUtility>(s =>
        {
            s.SplashSceneName = GameScenes.Splash;
            s.MainMenuSceneName = GameScenes.MainMenu;
            s.FetchRemoteValues = true;
            s.EnableLogs = true;
            s.UseTrippleIDs = true;
            s.DoubleBannerAds = false;
            s.EnableOpenAds = true;
            s.EnableCrossPromo = true;
            s.EnableCrossPromoIcon = true;
            s.CrossPromoCount = 2;
            s.EnableBannerOnInit = false;
            s.EnableRewardedInterestitial = true;

            (s.OpenAdIDHigh, s.OpenAdIDMed, s.OpenAdIDLow) = Ids("app-open");
            (s.SimpleBannerIdHigh, s.SimpleBannerIdMed, s.SimpleBannerIdLow) = Ids("banner");
            (s.BigBannerIdHigh, s.BigBannerIdMed, s.BigBannerIdLow) = Ids("big-banner");
            (s.InterestitialIdHigh, s.InterestitialIdMed, s.InterestitialIdLow) = Ids("interstitial");
            (s.RewardedVideoIdHigh, s.RewardedVideoIdMed, s.RewardedVideoIdLow) = Ids("rewarded");
            (s.RewardedInterestitialIdHigh, s.RewardedInterestitialIdMed, s.RewardedInterestitialIdLow) = Ids("rewarded-interstitial");

            s.OpenAdBG = BuildCover(obj);
            CrossPromoPanel.Build(obj, s);
            adjust?.Invoke(s);
        });
        return service;
    }

    private static (string High, string Medium, string Low) Ids(string format) =>
        ($"ironvale/{format}/high", $"ironvale/{format}/medium", $"ironvale/{format}/low");

    // A child of the kept service object, so the cover survives the switch from the start-up scene to the menu.
    private static SceneObject BuildCover(SceneObject service)
    {
        var cover = new SceneObject("OpenAdBG", service.Transform);
        cover.AddComponent<Canvas>(c => c.SortOrder = CoverSortOrder);
        var shade = cover.AddComponent<Image>(i => i.Color = new Color(0.03f, 0.035f, 0.025f, 1f));
        shade.RectTransform.Stretch();
        var title = UiFactory.Label(shade, "IRONVALE", 64f, 800f, 90f, "Title");
        title.Bold = true;
        title.Color = UiTheme.Khaki.WithAlpha(0.35f);
        title.RectTransform.AnchoredPosition = new Vector2(0f, 0f);
        cover.SetActive(false);
        return cover;
    }
}

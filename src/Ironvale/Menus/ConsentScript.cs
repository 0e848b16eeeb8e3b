using Ironvale.Engine.Core;
using Ironvale.Packages.Ads;

namespace Ironvale.Menus;

/// <summary>
/// Asks once whether ads may be personalised, keeps an accepted answer, and starts the ads service with the
/// answer (non-personalised at once while the question is open).
/// </summary>
public class ConsentScript : Component
{
    public string PrivacyPolicyLink = "";
    public string TermConditionsLink = "";
    public SceneObject? consentDailouge;
    public bool isConsentShown;
    public bool statusUpdated;

    protected override void OnEnabled()
    {
        int v = PlayerProgress.Current.ConsentAccepted;
        if (v == 1)
        {
            SetDialog(false);
            InitilizedSDKs(true);
            return;
        }
        if (v != 0)
        {
            // Only 1 is ever stored; anything else is damage, and the safe reading is "not answered yet".
            Log.Warning($"Saved consent answer {v} is not one the game stores; asking again.");
        }
        SetDialog(true);
        InitilizedSDKs(false);
    }

    /// <summary>The dialog's yes: personalised ads, remembered.</summary>
    public void Yes()
    {
        PlayerProgress.Current.ConsentAccepted = 1;
        InitilizedSDKs(true);
        SetDialog(false);
    }

    /// <summary>The dialog's no: nothing is stored, so the question comes back next time.</summary>
    public void No()
    {
        InitilizedSDKs(false);
        SetDialog(false);
    }

    /// <summary>Starts the ads service with the personalisation choice, when there is a service.</summary>
    public void InitilizedSDKs(bool consent) =>
        CSUtility.Instance?.initCSUtility(consent, AdSize.Banner, AdPosition.Top, false);

    /// <summary>Opens the maker's privacy policy.</summary>
    public void openPrivacyPolicy() => GameLinks.Open(GameLinks.PrivacyPolicy());

    /// <summary>Opens the terms page.</summary>
    public void openTermPolicy() => GameLinks.Open(TermConditionsLink);

    private bool _keptAcrossLoads;

    // An open question outlives the start-up scene (the menu may load before the player answers); once answered,
    // a question carried into another scene goes away with its dialog.
    private void SetDialog(bool shown)
    {
        isConsentShown = shown;
        consentDailouge?.SetActive(shown);
        if (shown && !_keptAcrossLoads)
        {
            _keptAcrossLoads = true;
            SceneObject.KeepAcrossLoads();
        }
        else if (!shown && _keptAcrossLoads)
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}

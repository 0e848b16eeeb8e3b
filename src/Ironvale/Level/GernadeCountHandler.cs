using System.Collections;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Level;

/// <summary>Shows how many grenades the player has left, refreshed once a second.</summary>
/// <remarks>
/// The HUD is switched off now and then (a level's fly-over, intros), which ends the refresh; it starts again
/// whenever the counter is shown once more.
/// </remarks>
public class GernadeCountHandler : Component
{
    public WeaponBehavior? Ref;
    public Text? textComponent;
    public int previous;

    private bool _started;

    protected override void OnFirstFrame()
    {
        textComponent = GetComponent<Text>();
        previous = Ref.Exists() ? Ref!.ammo : 0;
        _started = true;
        Show(previous);
        StartRoutine(Refresh());
    }

    protected override void OnEnabled()
    {
        if (!_started) return;
        Show(Ref.Exists() ? Ref!.ammo : 0);
        StartRoutine(Refresh());
    }

    private static readonly Wait OneSecond = Wait.Seconds(1f);

    private IEnumerator Refresh()
    {
        while (true)
        {
            yield return OneSecond;
            int ammo = Ref.Exists() ? Ref!.ammo : 0;
            if (ammo != previous) previous = ammo;
            Show(ammo);
        }
    }

    // A HUD box that stays empty for its first second reads as broken, so the count shows at once.
    private void Show(int ammo)
    {
        if (textComponent != null) textComponent.Value = NumberText.Of(ammo);
    }
}

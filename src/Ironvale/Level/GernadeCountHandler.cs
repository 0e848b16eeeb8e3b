using System.Collections;
using Ironvale.Engine.Core;
using Ironvale.Engine.Packages.FirstPerson;
using Ironvale.Engine.UI;

/// <summary>Shows how many grenades the player has left, refreshed once a second.</summary>
public class GernadeCountHandler : Component
{
    public WeaponBehavior? Ref;
    public Text? textComponent;
    public int previous;

    protected override void OnFirstFrame()
    {
        textComponent = GetComponent<Text>();
        previous = Ref.Exists() ? Ref!.ammo : 0;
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
            if (textComponent != null) textComponent.Value = NumberText.Of(ammo);
        }
    }
}

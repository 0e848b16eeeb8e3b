using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

/// <summary>The menu scene's controller.</summary>
public class Menus_Script_Handler : Component
{
    /// <summary>The live menu controller, or null outside the menu scene.</summary>
    public static Menus_Script_Handler? msh;

    /// <summary>Every label that shows the cash balance.</summary>
    public Text[] CoinsTextarray = Array.Empty<Text>();

    protected override void OnCreated() => msh = this;

    protected override void OnDestroyed()
    {
        if (msh == this) msh = null;
    }
}

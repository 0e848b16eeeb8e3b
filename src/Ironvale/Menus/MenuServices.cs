using System.Globalization;
using Ironvale.Engine.Core;

namespace Ironvale.Menus;

/// <summary>What every menu screen reaches the same way: the optional ads service and sound manager, and small helpers.</summary>
internal static class MenuServices
{
    /// <summary>The ads and analytics service, or null when this run has none.</summary>
    public static CSUtility? Ads => CSUtility.Instance.Exists() ? CSUtility.Instance : null;

    /// <summary>The live sound manager, or null.</summary>
    public static SoundManager_Script? Sound => SoundManager_Script._instance.Exists() ? SoundManager_Script._instance : null;

    /// <summary>The interface click, when a sound manager is live.</summary>
    public static void Click() => Sound?.buttonClickSound();

    public static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>True when the object exists and is active in the hierarchy.</summary>
    public static bool Shown(SceneObject? o) => o.Exists() && o!.ActiveInHierarchy;

    /// <summary>Element <paramref name="index"/> of a list, or null past either end.</summary>
    public static T? At<T>(List<T?>? list, int index) where T : class =>
        list != null && index >= 0 && index < list.Count ? list[index] : null;

    /// <summary>The first child of an object (a card's lock overlay, a button's lock icon), or null.</summary>
    public static SceneObject? FirstChild(SceneObject? o) =>
        o.Exists() && o!.Transform.ChildCount > 0 ? o.Transform.GetChild(0).SceneObject : null;

    /// <summary>Child <paramref name="index"/> of an object, or null.</summary>
    public static SceneObject? Child(SceneObject? o, int index) =>
        o.Exists() && index >= 0 && index < o!.Transform.ChildCount ? o.Transform.GetChild(index).SceneObject : null;
}

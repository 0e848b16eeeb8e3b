using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Scenes.Menu;

/// <summary>
/// Keeps the 3D set in step with the open screen: the podium shows the player's operator on the main screen,
/// the browsed one on the character screen and the uniform model on the skin screen; the level panels' footer
/// follows the level panels.
/// </summary>
internal sealed class MenuStage : Component
{
    public Menus_Script_Handler? menu;
    public HumanoidRig? mainFigure;
    public HumanoidRig? skinFigure;
    public SceneObject? skinScreen;
    public SceneObject? levelFooter;

    /// <summary>Screens that stay open under the armory; they fade out so the turntable shows.</summary>
    public List<CanvasGroup> underShop = new();

    private bool _mainShown;

    protected override void OnLateFrame()
    {
        if (menu == null) return;
        bool main = MenuServices.Shown(menu.main_menu_screen);
        bool characters = MenuServices.Shown(menu.CharacterSelection);
        bool skins = MenuServices.Shown(skinScreen);
        menu.CharacterObj?.SetActive(main || characters || skins);
        if (main && !_mainShown && mainFigure != null)
            mainFigure.SetLook(SoldierLook.Operator(PlayerProgress.Current.Character));
        _mainShown = main;
        mainFigure?.SceneObject.SetActive(main);
        skinFigure?.SceneObject.SetActive(skins);
        bool shop = MenuServices.Shown(menu.WeaponSelection);
        levelFooter?.SetActive(!shop && (MenuServices.Shown(menu.level_fps_selection) || MenuServices.Shown(menu.level_sniper_selection)));
        for (int i = 0; i < underShop.Count; i++) underShop[i].Alpha = shop ? 0f : 1f;
    }
}

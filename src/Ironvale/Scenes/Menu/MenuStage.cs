using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;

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

    private bool _mainShown;

    protected override void OnLateFrame()
    {
        if (menu == null) return;
        bool main = MenuServices.Shown(menu.main_menu_screen);
        bool characters = MenuServices.Shown(menu.CharacterSelection);
        bool skins = MenuServices.Shown(skinScreen);
        menu.CharacterObj?.SetActive(main || characters || skins);
        if (main && !_mainShown && mainFigure != null)
            mainFigure.SetUniform(Preferences.GetInt(MyGameConstants.characterPrefs, MyGameConstants.Defaults.Character));
        _mainShown = main;
        mainFigure?.SceneObject.SetActive(main);
        skinFigure?.SceneObject.SetActive(skins);
        levelFooter?.SetActive(MenuServices.Shown(menu.level_fps_selection) || MenuServices.Shown(menu.level_sniper_selection));
    }
}

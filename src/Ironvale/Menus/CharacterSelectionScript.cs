/*
 * Lets the player browse uniforms on one shared material, keeping the chosen index and the unlock
 * flags in MyGameConstants rather than here. Opening the screen returns the choice to uniform 0;
 * ChangeTexture moves it, repaints the material and refreshes the buttons from that uniform's
 * flag. SelectButtonClicked then closes the screen and opens the FPS level selection.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Menus;

/// <summary>The character-skin screen: one character model in a choice of uniforms; uniform 0 is free, the others come by rewarded video.</summary>
public class CharacterSelectionScript : Component
{
    public SceneObject? selectButton, watchvideoButton, lockedImage;
    public SceneObject? characterSelection;
    public List<Texture?> characterTexture = new();
    public Material? SelectionMat;

    protected override void OnEnabled()
    {
        MyGameConstants.textureNoint = 0;
        // Must come before CheckUNlockedCharacter reads the flag, so that uniform 0 offers the
        // select button.
        MyGameConstants.SetCharacterUnlocked(0, 1);
        ApplyTexture(0);
        CheckUNlockedCharacter();
    }

    public void CheckUNlockedCharacter()
    {
        int u = MyGameConstants.GetCharacterUnlocked(MyGameConstants.textureNoint);
        // A flag of 1 shows only the select button, 0 shows the video button and the lock, and any
        // other value hides all three.
        selectButton?.SetActive(u == 1);
        watchvideoButton?.SetActive(u == 0);
        lockedImage?.SetActive(u == 0);
    }

    public void ChangeTexture(int textureno)
    {
        MyGameConstants.textureNoint = textureno;
        ApplyTexture(textureno);
        CheckUNlockedCharacter();
    }

    private void ApplyTexture(int index)
    {
        var texture = MenuServices.At(characterTexture, index);
        // With no texture for the index, the material keeps its previous one.
        if (SelectionMat != null && texture != null) SelectionMat.Texture = texture;
    }

    public void watchVideoButtonClicked()
    {
        MenuServices.Click();
        MenuServices.Ads?.logSimpleEvent("watch_video_unlock_character");
        // Unlocking is left to the callback; without an ad service the click only makes its sound.
        MenuServices.Ads?.showRewardedVideoAds(RewardedVideoComplete);
    }

    public void RewardedVideoComplete()
    {
        MenuServices.Click();
        GetCharcter();
        CheckUNlockedCharacter();
    }

    /// <summary>
    /// Unlocks the uniform chosen when the reward arrives, since the index is read here.
    /// </summary>
    public void GetCharcter() => MyGameConstants.SetCharacterUnlocked(MyGameConstants.textureNoint, 1);

    public void SelectButtonClicked()
    {
        ChangeTexture(MyGameConstants.textureNoint);
        var menu = Menus_Script_Handler.msh;
        menu?.CharacterObj?.SetActive(false);
        characterSelection?.SetActive(false);
        MyGameConstants.ModSelected = MyGameConstants.FPSMod;
        if (menu == null) return;
        menu.level_fps_selection?.SetActive(true);
        menu.inLevelSelection = true;
        menu.level_FPS_selection_initaliztion();
    }

    public void backButtonPressed()
    {
        MenuServices.Click();
        Engine.Core.Scenes.Load(MainMenuSceneName);
    }

    public const string MainMenuSceneName = "MainMenu";
}

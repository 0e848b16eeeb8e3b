/*
 * Opens the character screen from the main menu with a prepared set of preferences, then calls its
 * click handlers directly and checks the panels, the stored keys and the cash. Open is the way in
 * for the tests: it writes the state before the menu starts, because the screen reads it on
 * opening. Tests that need a second visit either restart the rig or press play again. The last
 * test leaves the character screen for CharacterSelectionScript, which handles uniforms and leads
 * on to the level selection.
 */
using Ironvale.Engine.Storage;

namespace Ironvale.Tests.Menus;

/// <summary>The character screen: the first-visit walkthrough, buying, the arrows, choosing, the cash video; and the uniform screen.</summary>
public class CharacterScreenTests
{
    /// <summary>
    /// Marks the walkthrough as done unless told otherwise, since it would swap the dialog texts
    /// and keep purchases from happening. The extra action runs last, so it can override what is
    /// set here.
    /// </summary>
    private static MenuRig Open(int cash = 0, bool walkthroughDone = true, Action? before = null)
    {
        var rig = MenuRig.Start(before: () =>
        {
            MyGameConstants.getCash();
            MyGameConstants.SetCash(cash);
            if (walkthroughDone) Preferences.SetInt(MyGameConstants.RobotSelectionFirstTime, 1);
            before?.Invoke();
        });
        rig.Menu.playButton_new();
        rig.Frames(1);
        return rig;
    }

    [Fact]
    public void The_first_visit_walks_through_the_buy_dialogs_without_buying_and_only_once()
    {
        var rig = Open(cash: 9000, walkthroughDone: false);
        var c = rig.Characters;
        Assert.True(c.isShowingTutorial);
        Assert.True(c.selectedImage!.ActiveSelf);
        Assert.False(c.buyButton!.ActiveSelf);
        Assert.Equal("Do you want to unlock this character?", c.ConfirmationText!.Value);

        // ArrowClicked(0) steps one character to the right, here from character 0 to 1, which is
        // not owned.
        c.ArrowClicked(0);
        c.BuyClicked();
        c.YesClicked();
        Assert.True(c.purchaseSuccessfulDialogue!.ActiveSelf);
        Assert.Equal("Character Unlocked!", c.PurchaseText!.Value);
        // The success dialog is only a show: the cash is still 9000 and the character is still
        // locked.
        Assert.Equal(9000, MyGameConstants.getCash());
        Assert.Equal(0, Preferences.GetInt(MyGameConstants.robot1));

        // Closing this dialog ends the walkthrough and puts back the texts and the sprite of a
        // real purchase.
        c.OkButtonClicked(0);
        Assert.False(c.isShowingTutorial);
        Assert.True(c.buyButton.ActiveSelf);
        Assert.Equal("Do you want to buy this character?", c.ConfirmationText.Value);
        Assert.Equal("Character Purchased!", c.PurchaseText.Value);
        Assert.Same(c.BuySprite, c.buyButton.GetComponent<Ironvale.Engine.UI.Image>()!.Sprite);

        // The restart keeps the stored preferences, so this proves that the end of the walkthrough
        // was saved and not just held in memory.
        var again = rig.Restart(TimeSpan.FromMinutes(5));
        again.Menu.playButton_new();
        again.Frames(1);
        Assert.False(again.Characters.isShowingTutorial);
    }

    [Fact]
    public void The_walkthrough_says_on_screen_that_it_is_one_through_its_dialogs_and_the_note_goes_when_it_ends()
    {
        var rig = Open(cash: 9000, walkthroughDone: false);
        var c = rig.Characters;
        // The first check accepts any text that begins with the word, while the later ones look
        // for a label that is exactly the word. The note has to stay through the confirm and
        // success dialogs, or a player could take them for a real purchase.
        Assert.Contains(ShownTexts(rig), t => t.StartsWith("WALKTHROUGH", StringComparison.Ordinal));
        Assert.Contains(ShownTexts(rig), t => t.Contains("free", StringComparison.Ordinal) && t.Contains("nothing is bought", StringComparison.Ordinal));
        c.ArrowClicked(0);
        c.BuyClicked();
        Assert.Contains("WALKTHROUGH", ShownTexts(rig));
        c.YesClicked();
        Assert.Contains("WALKTHROUGH", ShownTexts(rig));

        c.OkButtonClicked(0);
        Assert.DoesNotContain("WALKTHROUGH", ShownTexts(rig));
        var again = rig.Restart(TimeSpan.FromMinutes(5));
        again.Menu.playButton_new();
        again.Frames(1);
        Assert.DoesNotContain("WALKTHROUGH", ShownTexts(again));
    }

    // The texts of the character screen the player can see now (drawn with some colour, in an open panel).
    private static List<string> ShownTexts(MenuRig rig) =>
        rig.Menu.CharacterSelection!.GetComponentsInChildren<Ironvale.Engine.UI.Text>()
            .Where(t => t.EffectiveAlpha > 0.05f && t.Value.Length > 0).Select(t => t.Value).ToList();

    /// <summary>
    /// The first two rows hold exactly the price and end with 0 left. The third has 3099 against a
    /// price of 3100, so it is refused and the cash stays untouched.
    /// </summary>
    [Theory]
    [InlineData(1, 2200, true, 0)]
    [InlineData(3, 5000, true, 0)]
    [InlineData(2, 3099, false, 3099)]
    public void Buying_needs_the_price_and_no_more(int character, int cash, bool bought, int left)
    {
        var rig = Open(cash);
        var c = rig.Characters;
        // The screen opens on character 0, so this many steps to the right show the wanted one.
        for (int i = 0; i < character; i++) c.ArrowClicked(0);
        c.BuyClicked();
        c.YesClicked();
        Assert.Equal(bought ? 1 : 0, Preferences.GetInt("robot" + character));
        Assert.Equal(left, MyGameConstants.getCash());
        Assert.Equal(bought, c.purchaseSuccessfulDialogue!.ActiveSelf);
        Assert.Equal(!bought, c.notEnoughCoinsDialogue!.ActiveSelf);
        Assert.Equal(bought, c.selectButton!.ActiveSelf);
        // Buying does not choose the character.
        Assert.Equal(0, Preferences.GetInt(MyGameConstants.characterPrefs));
    }

    /// <summary>
    /// Characters run from 0 to 3: the first has no left neighbour and the last no right one.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, true, true)]
    [InlineData(2, true, true)]
    [InlineData(3, true, false)]
    public void The_arrows_show_only_where_there_is_a_neighbour(int character, bool left, bool right)
    {
        var rig = Open();
        for (int i = 0; i < character; i++) rig.Characters.ArrowClicked(0);
        Assert.Equal(left, rig.Characters.leftArrow!.ActiveSelf);
        Assert.Equal(right, rig.Characters.rightArrow!.ActiveSelf);
        // Exactly one sprite may be active, which catches a step that shows the new character
        // without hiding the old one.
        Assert.Single(rig.Characters.robotSprites, r => r!.ActiveSelf);
        Assert.True(rig.Characters.robotSprites[character]!.ActiveSelf);
    }

    [Fact]
    public void Select_stores_the_shown_owned_character_and_marks_it_on_the_next_visit()
    {
        // Ownership is written before the start, so character 2 can be selected without going
        // through a purchase.
        var rig = Open(before: () => Preferences.SetInt(MyGameConstants.robot2, 1));
        var c = rig.Characters;
        c.ArrowClicked(0);
        c.ArrowClicked(0);
        c.SelectClicked();
        Assert.Equal(2, Preferences.GetInt(MyGameConstants.characterPrefs));
        Assert.Equal(2, Preferences.GetInt(MyGameConstants.prev_robot));
        Assert.True(MenuRig.Shown(rig.Menu.modSelection));
        Assert.False(MenuRig.Shown(rig.Menu.CharacterSelection));

        // The screen does not reopen on the chosen character: the mark is missing at first and
        // shows after two steps to the right.
        rig.Menu.playButton_new();
        rig.Frames(1);
        Assert.False(c.selectedImage!.ActiveSelf);
        c.ArrowClicked(0);
        c.ArrowClicked(0);
        Assert.True(c.selectedImage.ActiveSelf);
    }

    [Fact]
    public void Select_on_a_character_not_owned_keeps_the_character_in_use()
    {
        var rig = Open(before: () => Preferences.SetInt(MyGameConstants.characterPrefs, 0));
        rig.Characters.ArrowClicked(0);
        rig.Characters.SelectClicked();
        Assert.Equal(0, Preferences.GetInt(MyGameConstants.characterPrefs));
        // The two keys differ here: prev_robot follows the character on show, owned or not, while
        // characterPrefs changes only for an owned one.
        Assert.Equal(1, Preferences.GetInt(MyGameConstants.prev_robot));
    }

    /// <summary>
    /// The prices 2200, 3100 and 5000 are each met exactly, and 2199 is one short of the cheapest,
    /// which leaves the screen on character 0.
    /// </summary>
    [Theory]
    [InlineData(2199, 0)]
    [InlineData(2200, 1)]
    [InlineData(3100, 2)]
    [InlineData(5000, 3)]
    public void Onto_specific_character_moves_to_the_dearest_affordable_one(int cash, int shown)
    {
        var rig = Open(cash);
        rig.Characters.OntoSpecificCharacter();
        Assert.Equal(shown, rig.Characters.currentRobot);
    }

    [Fact]
    public void The_cash_video_pays_1000_to_the_cash_and_the_total_earned()
    {
        var rig = Open(50);
        rig.Characters.RewardedVideoComplete();
        Assert.Equal(1050, MyGameConstants.getCash());
        // The total counts only what was earned, so the 50 the player began with is not part of
        // it.
        Assert.Equal(1000, Preferences.GetInt(MyGameConstants.totalCoinsEarned));
        Assert.Equal("1050", rig.Characters.totalCoinsText!.Value);
    }

    [Fact]
    public void The_uniform_screen_keeps_skin_zero_free_and_a_watched_video_unlocks_the_shown_skin()
    {
        var rig = Open();
        // The uniform screen is inactive at this point, so the search has to include inactive
        // objects. It is then switched on and given a frame before its state is read.
        var screen = Ironvale.Engine.Core.Scenes.FindComponent<CharacterSelectionScript>(includeInactive: true)!;
        screen.SceneObject.SetActive(true);
        rig.Frames(1);
        Assert.Equal(1, MyGameConstants.GetCharacterUnlocked(0));
        Assert.True(screen.selectButton!.ActiveSelf);
        screen.ChangeTexture(2);
        Assert.False(screen.selectButton.ActiveSelf);
        Assert.True(screen.lockedImage!.ActiveSelf);
        Assert.Same(screen.characterTexture[2], screen.SelectionMat!.Texture);
        // The video unlocks whichever skin is on show, so ChangeTexture(2) has to come first.
        screen.RewardedVideoComplete();
        Assert.Equal(1, MyGameConstants.GetCharacterUnlocked(2));
        Assert.True(screen.selectButton.ActiveSelf);

        // Selecting a uniform also sets the mode to FPSMod and opens that mode's level selection.
        screen.SelectButtonClicked();
        Assert.Equal(MyGameConstants.FPSMod, MyGameConstants.ModSelected);
        Assert.True(MenuRig.Shown(rig.Menu.level_fps_selection));
        Assert.True(rig.Menu.inLevelSelection);
    }
}

/*
 * Opens copies of a stored preferences file and checks them at three levels: through the typed
 * progress object, through the static operations of a running game, and through the menu, shop and
 * character screen. Each test works on its own copy in a temporary folder. The tests also guard
 * against silent changes: reading must leave the store clean, writing the same values back must
 * keep the file identical byte for byte, and a visit to the menu must keep its values. Tests that
 * open the menu set the clock relative to the last play, so their result doesn't depend on the day
 * they run.
 */
using System.Text.Json.Nodes;
using Ironvale.Engine.Storage;
using Ironvale.Tests.Menus;

namespace Ironvale.Tests.Core;

/// <summary>
/// A save written by the game before progress had a typed owner (Fixtures/README.md says how it was made): it must
/// read back value for value, survive being read and written back untouched, and open the menu where the player left.
/// </summary>
public class SaveFixtureTests
{
    /// <summary>
    /// The path starts at the folder of the built tests, so the fixture has to be copied there by
    /// the build. Otherwise File.Copy fails before anything is checked.
    /// </summary>
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "saves", "main-341e318", "preferences.json");

    /// <summary>The moment the save was last written; the menu is opened an hour later, before the next daily bonus.</summary>
    private static readonly DateTimeOffset LastPlayed = new(2026, 3, 11, 21, 0, 0, TimeSpan.Zero);

    /// <summary>A copy of the save in a data folder of its own, so no test can change the fixture.</summary>
    private static string CopyOfSave(TempFolder dir)
    {
        // File.Copy doesn't create folders, so the target folder is made first, which does nothing
        // if it exists. The copy refuses to overwrite, so each test needs a temporary folder of
        // its own.
        var file = DataFolder.PreferencesFile(dir.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.Copy(Fixture, file);
        return file;
    }

    /// <summary>
    /// Returns the parsed values, so that two states of a save can be compared by content and not
    /// by layout.
    /// </summary>
    private static JsonObject Values(string file) => JsonNode.Parse(File.ReadAllText(file))!["values"]!.AsObject();

    [Fact]
    public void Every_value_reads_as_the_game_that_wrote_it_read_it()
    {
        using var dir = new TempFolder();
        var store = PreferenceStore.Open(CopyOfSave(dir));
        var p = new PlayerProgress(store);

        // The mark has to be present for the balance to survive: without it GetCash would treat
        // 1100 as stale and reset it to 0. Reading the balance both ways shows that no reset takes
        // place.
        Assert.True(p.CashInitialised);
        Assert.Equal(1100, p.Cash);
        Assert.Equal(1100, p.GetCash());
        Assert.Equal(2000, p.TotalCoinsEarned);

        Assert.Equal(4, p.SelectedLevel);
        // Both readers of the key give 4, since their different defaults, 1 and 0, count only when
        // the key is absent. The sniper pair below works the same way.
        Assert.Equal(4, p.UnlockedLevels);
        Assert.Equal(4, p.UnlockedLevelsOrZero);
        Assert.Equal(2, p.UnlockedSniperLevels);
        Assert.Equal(2, p.UnlockedSniperLevelsOrZero);

        // The index is the weapon slot, so only slots 2 and 3 are owned. The zeros check that no
        // other slot picks up a value by mistake.
        int[] owned = [0, 0, 1, 1, 0, 0, 0, 0];
        for (int slot = 0; slot < owned.Length; slot++) Assert.Equal(owned[slot], p.GetWeaponOwned(slot));
        Assert.Equal(2, p.GetWeaponSkinEquipped(2));
        Assert.Equal(1, p.GetWeaponSkinEquipped(3));
        Assert.Equal(0, p.GetWeaponSkinEquipped(4));
        Assert.Equal(1, p.GetWeaponSkinUnlocked(3, 1));
        Assert.Equal(0, p.GetWeaponSkinUnlocked(3, 2));
        Assert.Equal(0, p.GetWeaponSkinUnlocked(2, 1));
        Assert.Equal(3, p.EquippedWeapon);
        Assert.Equal(1, p.Grenades);
        // The stored 1 wins over the default of 5 passed in.
        Assert.Equal(1, p.GrenadesOr(5));
        Assert.Equal(1, p.HealthFactor); // never bought: absent

        Assert.Equal(1, p.Character);
        Assert.Equal(1, p.ConfirmedCharacter);
        // Character 0 counts as owned without a stored key, and character 1 through its own key.
        // The skins on the next line are a separate numbering with separate keys.
        Assert.Equal([1, 1, 0, 0], Enumerable.Range(0, 4).Select(p.GetCharacterOwned));
        Assert.Equal([1, 0, 1, 0], Enumerable.Range(0, 4).Select(p.GetCharacterSkinUnlocked));
        Assert.True(p.CharacterWalkthroughShown);

        Assert.True(p.WelcomeBonusShown);
        Assert.Equal(0, p.DailyBonusDontShowAgain);
        Assert.Equal(2, p.DailyBonusNumber);
        Assert.True(p.HasDailyBonusLastTime);
        Assert.Equal("-8584283440854775808", p.DailyBonusLastTime);
        // Parsing the stored text must give the moment of the last play in UTC. The menu tests
        // rely on this when they set their clock an hour later.
        Assert.True(StoredDateTime.TryParseUtc(p.DailyBonusLastTime, out var claimed));
        Assert.Equal(LastPlayed.UtcDateTime, claimed);
        Assert.True(p.HasTimedUnlockMoment(PlayerProgress.Keys.TimedUnlockMoment));
        Assert.Equal("-8584284334854775808", p.GetTimedUnlockMoment(PlayerProgress.Keys.TimedUnlockMoment));
        Assert.True(p.IsTimedUnlockDone(PlayerProgress.Keys.TimedUnlockDone));

        Assert.Equal(0.55f, p.EffectsVolume);
        Assert.Equal(0.3f, p.MusicVolume);
        Assert.Equal(1, p.ConsentAccepted);
        Assert.False(p.AutoFire);
        Assert.False(p.AutoFireTutorialShown); // absent: the tutorial never came up
        Assert.True(p.RatingPromptShown);
        Assert.False(p.CharacterScreenRequested);
        Assert.False(p.ComingFromGameplay); // deleted by the menu's loading screen
        Assert.False(p.ChartBoastPart);

        // After all these reads, of present and absent keys alike, the store must have nothing to
        // save.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void The_shared_operations_read_the_same_values_in_a_running_game()
    {
        using var dir = new TempFolder();
        // Handing the opened store to the new game puts the save beneath the static operations
        // checked below.
        GameFixture.Create(PreferenceStore.Open(CopyOfSave(dir)));
        Assert.Equal(1100, MyGameConstants.getCash());
        Assert.Equal(1100, MyGameConstants.cash);
        Assert.Equal(1, MyGameConstants.GetCharacterUnlocked(2));
        Assert.Equal(0, Constants.GetDailyBonusDontShowAgain());
        Assert.Equal(2, Constants.GetDailyBonusNumber());
        Assert.Equal("-8584283440854775808", Constants.GetDailyBonusLastTime());
        // Character 2 isn't owned although the check above finds skin 2 unlocked. Characters and
        // skins use the same numbers under different keys, and mixing them up would fail here.
        Assert.True(RobotSelectionHandler.IsOwned(1));
        Assert.False(RobotSelectionHandler.IsOwned(2));
    }

    [Fact]
    public void Writing_back_every_value_as_it_was_read_changes_nothing_in_the_file()
    {
        using var dir = new TempFolder();
        var file = CopyOfSave(dir);
        // Takes the raw bytes before the store opens the file, so even a change of layout would
        // show in the comparison at the end.
        var before = File.ReadAllBytes(file);
        var store = PreferenceStore.Open(file);
        var p = new PlayerProgress(store);

        // Only values the save holds: writing an absent one would add a key, which is not a change of what is there.
        p.Cash = p.Cash;
        p.TotalCoinsEarned = p.TotalCoinsEarned;
        p.SelectedLevel = p.SelectedLevel;
        p.UnlockedLevels = p.UnlockedLevels;
        p.UnlockedSniperLevels = p.UnlockedSniperLevels;
        // Only slots 2 and 3 are written back, and likewise only certain skins and characters
        // below. A slot that merely reads as 0 by default would gain a key and mark the store as
        // changed.
        foreach (int slot in new[] { 2, 3 }) p.SetWeaponOwned(slot, p.GetWeaponOwned(slot));
        foreach (int slot in new[] { 2, 3 }) p.SetWeaponSkinEquipped(slot, p.GetWeaponSkinEquipped(slot));
        p.SetWeaponSkinUnlocked(3, 1, p.GetWeaponSkinUnlocked(3, 1));
        p.EquippedWeapon = p.EquippedWeapon;
        p.Grenades = p.Grenades;
        p.Character = p.Character;
        p.ConfirmedCharacter = p.ConfirmedCharacter;
        p.SetCharacterOwned(1, p.GetCharacterOwned(1));
        foreach (int skin in new[] { 0, 2 }) p.SetCharacterSkinUnlocked(skin, p.GetCharacterSkinUnlocked(skin));
        p.CharacterWalkthroughShown = p.CharacterWalkthroughShown;
        p.WelcomeBonusShown = p.WelcomeBonusShown;
        p.DailyBonusDontShowAgain = p.DailyBonusDontShowAgain;
        p.DailyBonusNumber = p.DailyBonusNumber;
        p.DailyBonusLastTime = p.DailyBonusLastTime;
        p.SetTimedUnlockMoment(PlayerProgress.Keys.TimedUnlockMoment, p.GetTimedUnlockMoment(PlayerProgress.Keys.TimedUnlockMoment));
        // The setter takes no value and can only switch the unlock on, so it is called only if the
        // save already says it is done.
        if (p.IsTimedUnlockDone(PlayerProgress.Keys.TimedUnlockDone)) p.SetTimedUnlockDone(PlayerProgress.Keys.TimedUnlockDone);
        p.EffectsVolume = p.EffectsVolume;
        p.MusicVolume = p.MusicVolume;
        p.ConsentAccepted = p.ConsentAccepted;
        p.AutoFire = p.AutoFire;
        p.RatingPromptShown = p.RatingPromptShown;
        p.CharacterScreenRequested = p.CharacterScreenRequested;
        p.ChartBoastPart = p.ChartBoastPart;
        // GetCash belongs here because it writes on a balance that isn't set up; on this save it
        // must write nothing.
        p.GetCash();

        // The store only marks a write that changes a key's type or value.
        Assert.False(store.IsDirty);
        // Saving a store without changes still reports success, and the file must keep its exact
        // bytes.
        Assert.True(store.Save());
        Assert.Equal(before, File.ReadAllBytes(file));
    }

    [Fact]
    public void The_menu_opens_where_the_player_left_and_leaves_the_save_as_it_was()
    {
        using var dir = new TempFolder();
        var file = CopyOfSave(dir);
        var original = Values(file);
        var clock = new TestClock { Now = LastPlayed.AddHours(1) };
        var rig = MenuRig.Start(PreferenceStore.Open(file), clock);
        var m = rig.Menu;

        Assert.All(m.CoinsTextarray, t => Assert.Equal("1100", t.Value));
        Assert.False(MenuRig.Shown(m.welcomeDialogue));
        Assert.False(MenuRig.Shown(m.DailyRewardDia));
        Assert.Equal(4, m.playerPrefUnlockValue);
        // With 4 levels unlocked, child 0 of a level is hidden at indexes 0 to 3 and active at
        // index 4, the first level still locked.
        Assert.Equal([false, false, false, false, true], m.level.Take(5).Select(c => c!.Transform.GetChild(0).SceneObject.ActiveSelf));
        Assert.True(m.SniperLock!.ActiveSelf);
        m.PlayFPSSniperMod();
        // The same rule in the sniper list, once its mode is chosen: 2 unlocked levels hide the
        // child at indexes 0 and 1 and show it at index 2.
        Assert.Equal([false, false, true], m.levelSniper.Take(3).Select(c => c!.Transform.GetChild(0).SceneObject.ActiveSelf));
        m.backButton();
        Assert.Equal(0.55f, SoundManager_Script._instance!.volumeSilder!.Value);
        Assert.Equal(0.3f, SoundManager_Script._instance.musicSilder!.Value);

        // The game is shut down before saving, so that anything written while it closes is part of
        // the comparison too.
        rig.Runtime.Shutdown();
        Preferences.Save();
        var after = Values(file);
        Assert.True(JsonNode.DeepEquals(original, after), after.ToJsonString());
    }

    [Fact]
    public void The_weapon_shop_and_the_character_screen_open_on_what_the_player_took_last()
    {
        using var dir = new TempFolder();
        var clock = new TestClock { Now = LastPlayed.AddHours(1) };
        var rig = MenuRig.Start(PreferenceStore.Open(CopyOfSave(dir)), clock);
        rig.Menu.playButton_new();
        rig.Frames(1);
        var characters = rig.Characters;
        // The save has the walkthrough marked as shown, so it must not start again.
        Assert.False(characters.isShowingTutorial);
        characters.ArrowClicked(0);
        // The save holds 1 both as the character last viewed and as the one confirmed, so the
        // screen has to stand on it and show it as selected.
        Assert.Equal(1, characters.currentRobot);
        Assert.True(characters.selectButton!.ActiveSelf);
        Assert.True(characters.selectedImage!.ActiveSelf);

        rig.Menu.WeaponSelection!.SetActive(true);
        rig.Frames(1);
        var shop = rig.Shop;
        // Slot 3 is the equipped weapon of the save. It is also owned, so the price text reads
        // "Purchased" instead of an amount.
        Assert.Equal(3, shop.ShownSlot);
        Assert.Equal("Purchased", shop.PriceText!.Value);
        Assert.Equal("1100", shop.TotalCashText!.Value);
    }
}

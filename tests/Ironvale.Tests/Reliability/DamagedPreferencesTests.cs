/*
 * Builds a preferences file from a table of damaged values, opens it as a store and runs the menu
 * or a level on it. StoreWith turns a named profile into that file, and the two profile tests
 * start their rigs on the store it returns. A LogWatch opened before the store collects what is
 * logged: the tests demand no errors and, for some of the out-of-range values, a warning that
 * quotes the number. The last test damages no file; it selects a level that does not exist and
 * expects level 1 instead.
 */
using Ironvale.Engine.Storage;
using Ironvale.Tests.Level;
using Ironvale.Tests.Menus;

namespace Ironvale.Tests.Reliability;

// Saved progress edited by hand or damaged on disk: every value a screen reads may be of the wrong type, huge,
// negative or past the end of the list it indexes. The menu and a level must still open and play.
public class DamagedPreferencesTests
{
    /// <summary>
    /// A marker that StoreWith swaps for 200,000 nines, which keeps the table readable while the
    /// file gets a very long string.
    /// </summary>
    private const string Huge = "#HUGE#";

    // Each profile damages every key a screen reads at once, one way; the type tag is part of the value.
    public static TheoryData<string> Profiles => new() { "too high", "negative", "wrong type" };

    /// <summary>
    /// Values are raw JSON, pasted into the file as they stand, so an entry can carry a tag that
    /// differs from the type its reader asks for. The keys here must match the names in Profiles,
    /// because the lookup in StoreWith throws on an unknown one.
    /// </summary>
    private static readonly Dictionary<string, (string Key, string Value)[]> Damage = new()
    {
        ["too high"] =
        [
            (MyGameConstants.characterPrefs, """{"int":99}"""),
            (MyGameConstants.equippedWeapon, """{"int":99}"""),
            (MyGameConstants.prev_robot, """{"int":99}"""),
            (MyGameConstants.unlockedLevelPref, """{"int":2147483647}"""),
            (MyGameConstants.unlockedSniperLevelPref, """{"int":1000}"""),
            (MyGameConstants.gernadesQuantity, """{"int":2147483647}"""),
            (MyGameConstants.healthFactor, """{"int":2147483647}"""),
            (MyGameConstants.cashPref, """{"int":2147483647}"""),
            (MyGameConstants.fxVolume, """{"float":1e30}"""),
            (MyGameConstants.musicVolume, """{"float":"Infinity"}"""),
            (MyGameConstants.WeaponSkinEquippedKey(2), """{"int":99}"""),
            (MyGameConstants.WeaponSkinEquippedKey(7), """{"int":99}"""),
            ("DAILY_BONUS_NUMBER_", """{"int":99}"""),
            ("DAILY_BONUS_LAST_TIME_", """{"string":"#HUGE#"}"""),
            (MyGameConstants.ComingFromGameplayKey, """{"string":"#HUGE#"}"""),
            (MyGameConstants.characterSelection, """{"int":5}"""),
            (MyGameConstants.defaultCash, """{"int":7}"""),
            (MyGameConstants.AutoFireKey, """{"int":1}"""),
        ],
        ["negative"] =
        [
            (MyGameConstants.characterPrefs, """{"int":-1}"""),
            (MyGameConstants.equippedWeapon, """{"int":-5}"""),
            (MyGameConstants.prev_robot, """{"int":-2}"""),
            (MyGameConstants.unlockedLevelPref, """{"int":-5}"""),
            (MyGameConstants.unlockedSniperLevelPref, """{"int":-1}"""),
            (MyGameConstants.gernadesQuantity, """{"int":-10}"""),
            (MyGameConstants.healthFactor, """{"int":-3}"""),
            (MyGameConstants.cashPref, """{"int":-2147483648}"""),
            (MyGameConstants.fxVolume, """{"float":-5}"""),
            (MyGameConstants.musicVolume, """{"float":"NaN"}"""),
            (MyGameConstants.WeaponSkinEquippedKey(2), """{"int":-1}"""),
            (MyGameConstants.WeaponSkinEquippedKey(7), """{"int":-1}"""),
            ("DAILY_BONUS_NUMBER_", """{"int":-1}"""),
            ("DAILY_BONUS_DONT_SHOW_AGAIN", """{"int":-7}"""),
            (MyGameConstants.characterSelection, """{"int":-1}"""),
            (MyGameConstants.welcomeBonus, """{"int":-1}"""),
            (MyGameConstants.defaultCash, """{"int":-1}"""),
        ],
        ["wrong type"] =
        [
            (MyGameConstants.characterPrefs, """{"string":"two"}"""),
            (MyGameConstants.equippedWeapon, """{"float":3.5}"""),
            (MyGameConstants.prev_robot, """{"string":"#HUGE#"}"""),
            (MyGameConstants.unlockedLevelPref, """{"float":4}"""),
            (MyGameConstants.gernadesQuantity, """{"string":"3"}"""),
            (MyGameConstants.healthFactor, """{"float":2}"""),
            (MyGameConstants.cashPref, """{"string":"lots"}"""),
            (MyGameConstants.fxVolume, """{"int":1}"""),
            (MyGameConstants.musicVolume, """{"string":"loud"}"""),
            (MyGameConstants.WeaponSkinEquippedKey(2), """{"string":"gold"}"""),
            ("DAILY_BONUS_NUMBER_", """{"float":1}"""),
            ("DAILY_BONUS_LAST_TIME_", """{"string":"yesterday"}"""),
            (MyGameConstants.ComingFromGameplayKey, """{"int":1}"""),
            (MyGameConstants.AutoFireKey, """{"string":"on"}"""),
        ],
    };

    /// <summary>
    /// The file lives in the caller's folder, so the caller must keep that folder until the rig is
    /// done with the store.
    /// </summary>
    private static PreferenceStore StoreWith(TempFolder folder, string profile)
    {
        var path = Path.Combine(folder.Path, "preferences.json");
        // The JSON is joined as text rather than written through a store, since a store's typed
        // setters could not produce a wrong tag. Keys and values are not escaped, so a new entry
        // must already be valid JSON.
        var entries = Damage[profile].Select(d => $"\"{d.Key}\": {d.Value.Replace(Huge, new string('9', 200_000))}");
        File.WriteAllText(path, "{ \"format\": 1, \"values\": { " + string.Join(", ", entries) + " } }");
        return PreferenceStore.Open(path);
    }

    /// <summary>
    /// Walks through the menu with every damaged key in place at once, running frames after each
    /// step so that the screen just opened gets time to read its values and log. A failure
    /// therefore shows up in the log check at the end, not at the step that caused it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Profiles))]
    public void The_menu_opens_and_every_screen_shows_with_damaged_values(string profile)
    {
        using var folder = new TempFolder();
        // Must come before StoreWith, or warnings logged while the file is being opened would be
        // missed.
        using var log = new LogWatch();
        var rig = MenuRig.Start(StoreWith(folder, profile));
        var m = rig.Menu;
        rig.Frames(30);
        m.playButton_new();
        rig.Frames(30);
        m.ModSelection();
        m.PlayFPSMod();
        rig.Frames(30);
        m.backButton();
        m.PlayFPSSniperMod();
        rig.Frames(30);
        m.backButton();
        m.WeaponSelection!.SetActive(true);
        rig.Frames(30);
        rig.Shop.RightButtonPressed();
        rig.Frames(30);
        m.WeaponSelection.SetActive(false);
        m.StoreDialogue!.SetActive(true);
        rig.Frames(30);
        m.StoreDialogue.SetActive(false);
        rig.Seconds(2f);
        log.AssertNoErrors($" with {profile} values");
        // However the count is damaged, the first card of each mode stays open.
        Assert.False(m.level[0]!.Transform.GetChild(0).SceneObject.ActiveSelf);
        // An inactive first child is what marks a card as open, so this must hold even for a
        // stored sniper count of -1.
        Assert.False(m.levelSniper[0]!.Transform.GetChild(0).SceneObject.ActiveSelf);
        // The -5 is the unlockedLevelPref value of the negative profile; change both together.
        if (profile == "negative") Assert.Contains(log.Warnings, w => w.Contains("unlocked level count -5", StringComparison.Ordinal));
        // The equipped slot is 99 or -5 in the two integer profiles. The wrong-type profile stores
        // the float 3.5 there, and no shop warning is demanded for it.
        if (profile != "wrong type") Assert.Contains(log.Warnings, w => w.Contains("Weapon shop: stored weapon slot", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plays four mode and level pairs for each profile, twelve starts in all. FPSMod appears twice
    /// because its level 1 opens differently from its level 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Profiles))]
    public void A_level_of_each_mode_plays_with_damaged_values(string profile)
    {
        foreach (var (mode, level) in new[] { (MyGameConstants.FPSMod, 1), (MyGameConstants.FPSMod, 3), (MyGameConstants.SniperMod, 2), (MyGameConstants.FreeMod, 1) })
        {
            // The folder, log and rig are new for each pair, so a warning from one level cannot
            // satisfy the check for the next.
            using var folder = new TempFolder();
            using var log = new LogWatch();
            var rig = GameplayRig.Start(mode, level, StoreWith(folder, profile));
            if (mode == MyGameConstants.FPSMod && level == 1)
            {
                // The first level opens with the flight: the jump is where the chosen character is put on.
                rig.Frames(2);
                rig.Controller.ParachuteFun(1);
                rig.Seconds(10f);
            }
            else
            {
                rig.Seconds(2.2f);
                // Without this wait the OK press could come before the dialog is there, and the
                // level would not really have been started.
                Assert.True(rig.WaitForObjectives(), $"{mode} {level}: the objectives never showed");
                rig.Controller.Ok_dailoug_pressed();
                rig.Seconds(4f);
            }
            log.AssertNoErrors($" in {mode} {level} with {profile} values");
            // Sniper levels are only expected to report the character, not the weapon slot or the
            // grenade count. The grenade line is asked for only at -10: the too-high count of
            // 2147483647 needs no warning here. For wrong types the list is empty, so only the
            // error check and the player's survival count.
            var expected = profile switch
            {
                "too high" => mode == MyGameConstants.SniperMod ? ["stored character 99"] : new[] { "stored character 99", "stored weapon slot 99" },
                "negative" => mode == MyGameConstants.SniperMod ? ["stored character -1"] : new[] { "stored character -1", "stored weapon slot -5", "stored grenade count -10" },
                _ => [],
            };
            foreach (var fragment in expected)
                Assert.True(log.Warnings.Any(w => w.Contains(fragment, StringComparison.Ordinal)), $"{mode} {level}: no line says '{fragment}'");
            // Each profile also damages healthFactor (2147483647, -3 or a float), so this shows
            // that the player still starts with health to live on.
            Assert.False(rig.Player.IsDead, $"{mode} {level}: the player died at once with {profile} values");
        }
    }

    /// <summary>
    /// The numbers lie on both sides of the valid range: 0 and -4 below it, 99 and 16 above it.
    /// </summary>
    [Theory]
    [InlineData(MyGameConstants.FPSMod, 0)]
    [InlineData(MyGameConstants.FPSMod, 99)]
    [InlineData(MyGameConstants.SniperMod, -4)]
    [InlineData(MyGameConstants.SniperMod, 16)]
    public void A_selected_level_that_does_not_exist_is_reported_and_level_1_is_played(string mode, int selected)
    {
        using var log = new LogWatch();
        // The callback stores the bad number before the scene loads, so it, and not the 1 passed
        // to Start, is what the scene finds.
        var rig = GameplayRig.Start(mode, 1, beforeLoad: () => Preferences.SetInt(MyGameConstants.currentLevelPref, selected));
        Assert.Contains(log.Warnings, w => w.Contains($"Selected level {selected} is not a level", StringComparison.Ordinal));
        Assert.Equal(1, rig.Controller.selectedLevel_Prefs);
        Assert.NotNull(rig.Level);
        rig.Frames(2);
        // Level 1 of FPSMod opens on its starting dialog, so seeing that dialog is proof enough.
        // The sniper level has to be brought into play before its enemies can be counted.
        if (mode == MyGameConstants.FPSMod)
        {
            Assert.True(rig.Shown(rig.Controller.Starting_Dialogue));
        }
        else
        {
            rig.IntoPlay();
            Assert.NotEmpty(rig.LiveEnemies());
        }
        log.AssertNoErrors();
    }
}

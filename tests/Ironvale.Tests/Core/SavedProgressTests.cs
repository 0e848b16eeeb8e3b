/*
 * Checks saved progress through the static game classes and the raw preference keys beneath them.
 * The balance is set up once: the first getCash or AddCash without a "DefaultCash" key resets it
 * to 0 and stores that key, so tests that need a certain balance call getCash before writing it.
 * Each test starts with a fresh game, and the restart tests create a second one over the same
 * file. A frame has to run between the two, because the end of a frame is what writes the changes
 * to disk.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;

namespace Ironvale.Tests.Core;

public class SavedProgressTests
{
    [Fact]
    public void The_first_cash_read_on_a_fresh_install_initialises_the_balance_to_zero()
    {
        GameFixture.Create();
        // Shows that the set-up hasn't happened yet, so the keys found below must come from
        // getCash.
        Assert.False(Preferences.HasKey("DefaultCash"));
        Assert.Equal(0, MyGameConstants.getCash());
        Assert.Equal(1, Preferences.GetInt("DefaultCash"));
        Assert.True(Preferences.HasKey("cashEarned"));
        // The default of -1 separates a stored zero from a missing key.
        Assert.Equal(0, Preferences.GetInt("cashEarned", -1));
    }

    [Fact]
    public void Adding_cash_before_any_read_initialises_first_then_adds()
    {
        GameFixture.Create();
        // A stale balance from before initialisation must not count.
        Preferences.SetInt("cashEarned", 555);
        // The set-up inside AddCash first drops 555 to 0, and then 1000 is added. Without that
        // order the balance would come out as 1555.
        MyGameConstants.AddCash(1000);
        Assert.Equal(1000, MyGameConstants.getCash());
    }

    [Theory]
    [InlineData(500, -200, 300)]
    [InlineData(100, -250, -150)] // nothing clamps the balance
    [InlineData(0, 0, 0)]
    public void Adding_cash_adds_signed_amounts_unclamped(int start, int add, int expected)
    {
        GameFixture.Create();
        // Completes the set-up before the start value is written, so that a reset to 0 can't fall
        // between the start value and the addition.
        MyGameConstants.getCash();
        MyGameConstants.SetCash(start);
        MyGameConstants.AddCash(add);
        // The balance from the store and the static field must agree, here including a debt: 100 -
        // 250 = -150.
        Assert.Equal(expected, MyGameConstants.getCash());
        Assert.Equal(expected, MyGameConstants.cash);
    }

    [Fact]
    public void The_menu_coin_labels_show_the_balance_once_initialised()
    {
        GameFixture.Create();
        var menu = new SceneObject("menu");
        var a = new SceneObject("a").AddComponent<Text>();
        var b = new SceneObject("b").AddComponent<Text>();
        // The labels are assigned in the callback passed to AddComponent. The handler is
        // registered as the current menu as soon as it is added, with no frame run in between.
        var handler = menu.AddComponent<Menus_Script_Handler>(h => h.CoinsTextarray = new[] { a, b });
        Assert.Same(handler, Menus_Script_Handler.msh);

        a.Value = "old";
        MyGameConstants.getCash(); // initialising a fresh balance changes nothing, so the labels stay as they are
        Assert.Equal("old", a.Value);

        MyGameConstants.SetCash(2500);
        Assert.Equal(2500, MyGameConstants.getCash());
        Assert.Equal("2500", a.Value);
        Assert.Equal("2500", b.Value);
    }

    [Fact]
    public void Cash_without_a_menu_or_with_missing_labels_is_harmless()
    {
        var rt = GameFixture.Create();
        MyGameConstants.getCash();
        MyGameConstants.SetCash(10);
        Assert.Equal(10, MyGameConstants.getCash());

        var label = new SceneObject("label").AddComponent<Text>();
        new SceneObject("menu").AddComponent<Menus_Script_Handler>(h => h.CoinsTextarray = new[] { label, null! });
        // The array now holds a label about to be destroyed and a null entry. Neither the frame
        // nor the read that follows may fail on them or alter the balance.
        SceneObject.Destroy(label.SceneObject);
        rt.RunFrame(GameFixture.Frame);
        Assert.Equal(10, MyGameConstants.getCash());
    }

    /// <summary>
    /// The numbers go into the key without separator or padding: weapon 2 with skin 1 gives
    /// "Weapons2textureNo1", and character skin 10 gives "CharacterUnlocked10". The skin argument
    /// matters only to the "skin" row. Saved games are found by these exact strings.
    /// </summary>
    [Theory]
    [InlineData("weapon", 7, 0, "Weapons7")]
    [InlineData("skin", 2, 1, "Weapons2textureNo1")]
    [InlineData("equipped", 3, 0, "Weapons3textureEquipped")]
    [InlineData("character", 10, 0, "CharacterUnlocked10")]
    public void Composite_keys_append_decimal_numbers_directly(string kind, int n, int skin, string expected)
    {
        string key = kind switch
        {
            "weapon" => MyGameConstants.WeaponOwnedKey(n),
            "skin" => MyGameConstants.WeaponSkinUnlockedKey(n, skin),
            "equipped" => MyGameConstants.WeaponSkinEquippedKey(n),
            _ => MyGameConstants.CharacterUnlockedKey(n),
        };
        Assert.Equal(expected, key);
    }

    [Fact]
    public void Character_skin_ownership_reads_and_writes_its_composite_key()
    {
        GameFixture.Create();
        Assert.Equal(0, MyGameConstants.GetCharacterUnlocked(2));
        MyGameConstants.SetCharacterUnlocked(2, 1);
        // Reads the raw key, so a wrong key shared by the getter and the setter would be noticed.
        Assert.Equal(1, Preferences.GetInt("CharacterUnlocked2"));
        Assert.Equal(1, MyGameConstants.GetCharacterUnlocked(2));
    }

    [Fact]
    public void Daily_bonus_accessors_use_their_underscored_keys_and_defaults()
    {
        GameFixture.Create();
        Assert.Equal(1, Constants.GetDailyBonusDontShowAgain());
        Assert.Equal(0, Constants.GetDailyBonusNumber());
        Assert.Equal("", Constants.GetDailyBonusLastTime());

        Constants.SetDailyBonusDontShowAgain(0);
        Constants.SetDailyBonusNumber(3);
        Constants.SetDailyBonusLastTime("-1234");
        // The default is 1 here, so the 0 can only come from the stored value.
        Assert.Equal(0, Preferences.GetInt("DAILY_BONUS_DONT_SHOW_AGAIN", 1));
        Assert.Equal(3, Preferences.GetInt("DAILY_BONUS_NUMBER_"));
        Assert.Equal("-1234", Preferences.GetString("DAILY_BONUS_LAST_TIME_"));
    }

    [Fact]
    public void No_mode_matches_while_none_is_selected()
    {
        GameFixture.Create();
        // A fresh game has no mode, and comparing null with any of the three must give false and
        // not fail.
        Assert.Null(MyGameConstants.ModSelected);
        Assert.False(MyGameConstants.IsMode(MyGameConstants.FPSMod));
        Assert.False(MyGameConstants.IsMode(MyGameConstants.SniperMod));
        Assert.False(MyGameConstants.IsMode(MyGameConstants.FreeMod));
        MyGameConstants.ModSelected = "Sniper" + "Mod"; // compared by value, not by reference
        Assert.True(MyGameConstants.IsMode(MyGameConstants.SniperMod));
    }

    [Fact]
    public void The_selected_mode_survives_a_scene_load()
    {
        var rt = GameFixture.Create();
        // The mode is set between two loads, one by name and one by index, so it has to outlive
        // the scene in which it was chosen.
        rt.Scenes.Load("MainMenu");
        MyGameConstants.ModSelected = MyGameConstants.FreeMod;
        rt.Scenes.Load(2);
        Assert.Equal("FreeMod", MyGameConstants.ModSelected);
    }

    [Fact]
    public void Progress_survives_a_restart_of_the_game()
    {
        using var dir = new TempFolder();
        var file = DataFolder.PreferencesFile(dir.Path);
        var rt = GameFixture.Create(PreferenceStore.Open(file));
        MyGameConstants.AddCash(750);
        Preferences.SetInt(MyGameConstants.unlockedLevelPref, 4);
        Preferences.SetFloat(MyGameConstants.musicVolume, 0.25f);
        rt.RunFrame(GameFixture.Frame); // the end of the frame writes the change

        // Opens the file again as a new store, so what follows comes from disk and not from
        // memory.
        GameFixture.Create(PreferenceStore.Open(file));
        Assert.Equal(750, MyGameConstants.getCash());
        // The defaults, 1 here and 0.4 below, differ from the saved 4 and 0.25, so a lost value
        // would show.
        Assert.Equal(4, Preferences.GetInt(MyGameConstants.unlockedLevelPref, 1));
        Assert.Equal(0.25f, Preferences.GetFloat(MyGameConstants.musicVolume, 0.4f));
    }

    [Theory]
    [InlineData("""{"string":"500"}""", 500)]
    [InlineData("""{"float":1500.0}""", 1500)]
    [InlineData("""{"string":"abc"}""", 0)]
    [InlineData("""{"float":1.5}""", 0)]
    public void Cash_saved_as_another_type_is_read_as_its_number_or_kept_in_a_copy_before_it_is_replaced(string stored, int balance)
    {
        using var dir = new TempFolder();
        var file = DataFolder.PreferencesFile(dir.Path);
        // The "DefaultCash" mark is included so that getCash reads the stored balance instead of
        // resetting it, which would hide how the other type is handled.
        File.WriteAllText(file, "{\"format\":1,\"values\":{\"DefaultCash\":{\"int\":1},\"cashEarned\":" + stored + "}}");
        var rt = GameFixture.Create(PreferenceStore.Open(file));

        // Text or a float that stands for a whole number is converted: "500" gives 500 and 1500.0
        // gives 1500. "abc" and 1.5 don't, and read as 0.
        Assert.Equal(balance, MyGameConstants.getCash());
        // Replaces the odd value by a proper one, 600 in the first row and 100 in the last. This
        // write is what could destroy an unreadable value.
        MyGameConstants.AddCash(100);
        rt.RunFrame(GameFixture.Frame);

        GameFixture.Create(PreferenceStore.Open(file));
        Assert.Equal(balance + 100, MyGameConstants.getCash());
        var copies = Directory.GetFiles(dir.Path, "preferences.json.damaged-*");
        // In these rows a balance of 0 marks the values that couldn't be converted. Only those
        // leave a copy, exactly one, which must contain the stored text as it was.
        if (balance != 0) Assert.Empty(copies);
        else Assert.Contains(stored, File.ReadAllText(Assert.Single(copies)), StringComparison.Ordinal);
    }
}

/*
 * Activates a LevelModel beside a first-person rig and checks what it hands over from the saved
 * preferences and its own fields: weapons, grenades, character and start point. SetUp builds the
 * objects with the level inactive, lets the test write preferences and fields through its
 * callback, and only then activates the level. The assertions read the rig afterwards, so whatever
 * a test wants the level to see has to be set in that callback or passed to SetUp.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Packages.FirstPerson;
using Xunit;

namespace Ironvale.Tests.Level;

public class LevelModelTests
{
    // A level object with a player rig, activated the way the controller activates it.
    private static (LevelModel Model, FPSPlayer Player, List<SceneObject> Characters) SetUp(string mode,
        Action<LevelModel>? configure = null, int? selectedLevel = null)
    {
        GameFixture.Create();
        MyGameConstants.ModSelected = mode;
        Gameplay_Script_Handler? controller = null;
        // Only tests that pass a level number get a controller; for the others Events stays null
        // and the level must still activate.
        if (selectedLevel is { } selected)
        {
            // Saved before the controller is added, so the number is there whenever the controller
            // reads it.
            Preferences.SetInt(MyGameConstants.currentLevelPref, selected);
            controller = new SceneObject("Controller").AddComponent<Gameplay_Script_Handler>();
        }
        var player = FirstPersonRig.Create();
        // The rig starts switched off, so finding it active later means that activating the level
        // woke it.
        player.SceneObject.SetActive(false);
        var characters = new List<SceneObject>();
        for (int i = 0; i < 4; i++) characters.Add(new SceneObject($"Character {i}", player.Transform));
        var level = new SceneObject("Level");
        // Keeps the model from starting before the fields below are filled.
        level.SetActive(false);
        var start = new SceneObject("playerPos", level.Transform);
        start.Transform.Position = new System.Numerics.Vector3(3f, 0f, 4f);
        var model = level.AddComponent<LevelModel>();
        model.Events = controller?.Events;
        model.player = player;
        model.MainFPS = player.SceneObject;
        model.playerPos = start;
        model.charachters.AddRange(characters);
        // Runs after the default wiring and before activation, so a test can override fields and
        // save preferences in time.
        configure?.Invoke(model);
        level.SetActive(true);
        return (model, player, characters);
    }

    [Theory]
    [InlineData(6, new[] { 4 }, 4)]            // M4 and AK not owned: down to the MP5
    [InlineData(null, new int[0], 1)]           // no choice saved: M1911, not owned, so the knife
    [InlineData(null, new[] { 2 }, 2)]
    [InlineData(7, new[] { 7 }, 7)]
    [InlineData(1, new int[0], 1)]              // the knife is never tested for ownership
    [InlineData(3, new[] { 5, 6 }, 1)]          // better guns owned do not help: the walk only goes down
    public void The_starting_weapon_walks_down_the_order_to_an_owned_one(int? equipped, int[] owned, int expectedSlot)
    {
        // The callback ignores the model and only saves preferences. Ownership is one key per
        // slot, the prefix followed by the slot number, holding 1.
        var (_, player, _) = SetUp(MyGameConstants.FPSMod, _ =>
        {
            if (equipped is { } e) Preferences.SetInt(MyGameConstants.equippedWeapon, e);
            foreach (int slot in owned) Preferences.SetInt(MyGameConstants.weaponsPref + slot, 1);
        });
        Assert.Equal(expectedSlot, player.Weapons.firstWeapon);
    }

    /// <summary>
    /// 0 and 8 lie just outside the slots 1 to 7, and -3 well below them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(-3)]
    public void An_equipped_weapon_out_of_range_keeps_the_levels_own_first_weapon(int equipped)
    {
        var (model, player, _) = SetUp(MyGameConstants.FPSMod, m =>
        {
            Preferences.SetInt(MyGameConstants.equippedWeapon, equipped);
            Preferences.SetInt(MyGameConstants.weaponsPref + 5, 1);
            m.FirstWeapon = LevelModel.Weapons.AK47;
        });
        Assert.Equal(LevelModel.Weapons.AK47, model.FirstWeapon);
        // Slot 5 is the AK47, so the level's own choice has also reached the rig.
        Assert.Equal(5, player.Weapons.firstWeapon);
    }

    /// <summary>
    /// A saved 0 counts as a real quantity: with 5 set on the level the player still gets 0. Only a
    /// missing key falls back to the level's count.
    /// </summary>
    [Theory]
    [InlineData(null, 3, 3)]
    [InlineData(7, 3, 7)]
    [InlineData(0, 5, 0)]
    public void Grenades_come_from_the_store_or_the_levels_own_count(int? given, int levelValue, int expected)
    {
        var (_, player, _) = SetUp(MyGameConstants.FPSMod, m =>
        {
            if (given is { } g) Preferences.SetInt(MyGameConstants.gernadesQuantity, g);
            m.haveGernade = true;
            m.GernadesValue = levelValue;
        });
        // The order is indexed by slot, and grenades are slot 8. The slot is granted even when the
        // count is 0.
        var grenade = player.Weapons.weaponOrder[8];
        Assert.True(grenade.haveWeapon);
        Assert.Equal(expected, grenade.ammo);
    }

    [Fact]
    public void Only_weapons_whose_key_reads_exactly_one_are_granted()
    {
        var (_, player, _) = SetUp(MyGameConstants.FPSMod, m =>
        {
            Preferences.SetInt(MyGameConstants.weaponsPref + 3, 1);
            Preferences.SetInt(MyGameConstants.weaponsPref + 4, 2);
            // Grants slot 7 with no saved key for it.
            m.isSniperlevel = true;
        });
        var order = player.Weapons.weaponOrder;
        Assert.True(order[3].haveWeapon);
        Assert.False(order[4].haveWeapon);
        Assert.True(order[7].haveWeapon);
    }

    [Fact]
    public void A_bad_granted_slot_is_reported_and_skipped()
    {
        // Added before SetUp because the report is written while the level activates.
        var sink = Log.AddSink(new MemoryLogSink());
        try
        {
            var (_, player, _) = SetUp(MyGameConstants.FPSMod, m =>
            {
                m.haveMachiingun = true;
                m.MGIndex = 42;
            });
            Assert.Equal(1, sink.Count("slot 42"));
            // The knife in slot 1 is still granted, so the bad slot did not stop the rest of the
            // setup.
            Assert.True(player.Weapons.weaponOrder[1].haveWeapon);
        }
        finally
        {
            // The log is shared, so the sink has to go even when an assertion fails.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void The_saved_character_is_the_only_one_shown()
    {
        var (_, _, characters) = SetUp(MyGameConstants.FPSMod, _ => Preferences.SetInt(MyGameConstants.characterPrefs, 2));
        // The saved number counts from 0, so 2 shows the third character. ActiveSelf leaves out
        // the state of the rig, which is their parent.
        Assert.Equal(new[] { false, false, true, false }, characters.Select(c => c.ActiveSelf));
    }

    /// <summary>
    /// Mode and level have to match together: level 3 of FPSMod and level 1 of the other modes all
    /// wake the rig.
    /// </summary>
    [Theory]
    [InlineData("FPSMod", 1, false)]
    [InlineData("FPSMod", 3, true)]
    [InlineData("SniperMod", 1, true)]
    [InlineData("FreeMod", 1, true)]
    public void The_player_rig_wakes_except_on_the_first_campaign_level(string mode, int selected, bool active)
    {
        var (_, player, _) = SetUp(mode, null, selected);
        Assert.Equal(active, player.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_player_starts_at_the_start_point()
    {
        var (_, player, _) = SetUp(MyGameConstants.SniperMod);
        Assert.Equal(new System.Numerics.Vector3(3f, 0f, 4f), player.Transform.Position);
    }
}

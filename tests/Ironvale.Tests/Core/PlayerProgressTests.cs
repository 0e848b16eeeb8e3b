/*
 * Checks the typed progress object against the preference store beneath it. One table of cases
 * drives three theories: write a value and inspect the saved file, read it from a handwritten
 * file, and read it when nothing is stored. A second table covers the flags, and single tests
 * cover the exceptions: a marker that is deleted, characters without a key, other defaults and a
 * store swapped while in use. The cash tests follow the change event from the object itself up to
 * the labels of the menu. The last test walks the IL of the progress classes to list what they
 * depend on. Tests that use the static game classes build a fresh game first, because those
 * classes work on whatever game is current.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.Json.Nodes;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;
using Ironvale.Tests.Menus;

namespace Ironvale.Tests.Core;

/// <summary>Typed progress: each value's stored key and type, what an absent key reads as, and the cash event.</summary>
public class PlayerProgressTests
{
    /// <summary>One value of the progress: its key and stored form, how to write that form and what reading it gives.</summary>
    private sealed record Case(string Key, string Stored, Action<PlayerProgress> Write, Func<PlayerProgress, object> Read, object Value, object Absent);

    // The keys are spelled out here on purpose: a key renamed in the code loses the value every player has under it.
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["cash"] = new("cashEarned", """{"int":37}""", p => p.Cash = 37, p => p.Cash, 37, 0),
        ["total coins earned"] = new("totalCoinsEarned", """{"int":4000}""", p => p.TotalCoinsEarned = 4000, p => p.TotalCoinsEarned, 4000, 0),
        ["selected level"] = new("SelectedLevelPrefs", """{"int":7}""", p => p.SelectedLevel = 7, p => p.SelectedLevel, 7, 1),
        ["unlocked levels"] = new("UnlockedLevelsPrefs", """{"int":9}""", p => p.UnlockedLevels = 9, p => p.UnlockedLevels, 9, 1),
        ["unlocked sniper levels"] = new("UnlockedSniperLevelsPrefs", """{"int":3}""", p => p.UnlockedSniperLevels = 3, p => p.UnlockedSniperLevels, 3, 1),
        ["weapon owned"] = new("Weapons5", """{"int":1}""", p => p.SetWeaponOwned(5, 1), p => p.GetWeaponOwned(5), 1, 0),
        ["weapon skin equipped"] = new("Weapons3textureEquipped", """{"int":2}""", p => p.SetWeaponSkinEquipped(3, 2), p => p.GetWeaponSkinEquipped(3), 2, 0),
        ["weapon skin unlocked"] = new("Weapons2textureNo1", """{"int":1}""", p => p.SetWeaponSkinUnlocked(2, 1, 1), p => p.GetWeaponSkinUnlocked(2, 1), 1, 0),
        ["equipped weapon"] = new("equippedWeapon", """{"int":6}""", p => p.EquippedWeapon = 6, p => p.EquippedWeapon, 6, 2),
        ["grenades"] = new("GernadesGiven", """{"int":4}""", p => p.Grenades = 4, p => p.Grenades, 4, 0),
        ["health factor"] = new("HealthmultiplyFactor", """{"int":2}""", p => p.HealthFactor = 2, p => p.HealthFactor, 2, 1),
        ["character"] = new("characterPrefs", """{"int":3}""", p => p.Character = 3, p => p.Character, 3, 0),
        ["confirmed character"] = new("robot", """{"int":2}""", p => p.ConfirmedCharacter = 2, p => p.ConfirmedCharacter, 2, 0),
        ["character 1 owned"] = new("robot1", """{"int":1}""", p => p.SetCharacterOwned(1, 1), p => p.GetCharacterOwned(1), 1, 0),
        ["character 2 owned"] = new("robot2", """{"int":1}""", p => p.SetCharacterOwned(2, 1), p => p.GetCharacterOwned(2), 1, 0),
        ["character 3 owned"] = new("robot3", """{"int":1}""", p => p.SetCharacterOwned(3, 1), p => p.GetCharacterOwned(3), 1, 0),
        ["character skin"] = new("CharacterUnlocked10", """{"int":1}""", p => p.SetCharacterSkinUnlocked(10, 1), p => p.GetCharacterSkinUnlocked(10), 1, 0),
        ["walkthrough shown"] = new("RobotSelectionFirstTime", """{"int":1}""", p => p.CharacterWalkthroughShown = true, p => p.CharacterWalkthroughShown, true, false),
        ["welcome bonus shown"] = new("welcomeBonus", """{"int":1}""", p => p.WelcomeBonusShown = true, p => p.WelcomeBonusShown, true, false),
        ["daily bonus armed"] = new("DAILY_BONUS_DONT_SHOW_AGAIN", """{"int":0}""", p => p.DailyBonusDontShowAgain = 0, p => p.DailyBonusDontShowAgain, 0, 1),
        ["daily bonus number"] = new("DAILY_BONUS_NUMBER_", """{"int":5}""", p => p.DailyBonusNumber = 5, p => p.DailyBonusNumber, 5, 0),
        ["daily bonus last time"] = new("DAILY_BONUS_LAST_TIME_", """{"string":"-8584283440854775808"}""",
            p => p.DailyBonusLastTime = "-8584283440854775808", p => p.DailyBonusLastTime, "-8584283440854775808", ""),
        ["timed unlock moment"] = new("TIMED_UNLOCK_", """{"string":"-8584284334854775808"}""",
            p => p.SetTimedUnlockMoment(PlayerProgress.Keys.TimedUnlockMoment, "-8584284334854775808"),
            p => p.GetTimedUnlockMoment(PlayerProgress.Keys.TimedUnlockMoment), "-8584284334854775808", ""),
        ["timed unlock done"] = new("UNLOCK_STATUS_", """{"int":1}""", p => p.SetTimedUnlockDone(PlayerProgress.Keys.TimedUnlockDone),
            p => p.IsTimedUnlockDone(PlayerProgress.Keys.TimedUnlockDone), true, false),
        ["effects volume"] = new("savedVolume", """{"float":0.55}""", p => p.EffectsVolume = 0.55f, p => p.EffectsVolume, 0.55f, 0.8f),
        ["music volume"] = new("savedMusicVolume", """{"float":0.3}""", p => p.MusicVolume = 0.3f, p => p.MusicVolume, 0.3f, 0.4f),
        ["consent"] = new("ConsentAccepted", """{"int":1}""", p => p.ConsentAccepted = 1, p => p.ConsentAccepted, 1, 0),
        ["auto-fire"] = new("AutoFire", """{"int":1}""", p => p.AutoFire = true, p => p.AutoFire, true, false),
        ["auto-fire tutorial"] = new("AutoFireTutorial", """{"int":1}""", p => p.AutoFireTutorialShown = true, p => p.AutoFireTutorialShown, true, false),
        ["rating prompt"] = new("RatingPromptShown", """{"int":1}""", p => p.RatingPromptShown = true, p => p.RatingPromptShown, true, false),
        ["character screen requested"] = new("characterSelection", """{"int":1}""", p => p.CharacterScreenRequested = true, p => p.CharacterScreenRequested, true, false),
        ["coming from gameplay"] = new("Coming_From_GP", """{"string":"Yes"}""", p => p.ComingFromGameplay = true, p => p.ComingFromGameplay, true, false),
        ["chart boast marker"] = new("ChartBoastPart", """{"int":1}""", p => p.ChartBoastPart = true, p => p.ChartBoastPart, true, false),
    };

    /// <summary>
    /// Hands only the names to the theories, and each test looks its case up again. A case holds
    /// delegates, which the test runner can't serialise, while a string lets it list each row as a
    /// test of its own.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    /// <summary>
    /// Parses the file afresh from disk and returns the object under "values", where each key holds
    /// a wrapper naming its type, such as {"int":37}. A file without "values" fails the test with a
    /// null reference.
    /// </summary>
    private static JsonObject StoredValues(string file) => JsonNode.Parse(File.ReadAllText(file))!["values"]!.AsObject();

    /// <summary>
    /// Writes one value through its typed setter into a store with no file behind it yet, saves,
    /// and inspects the raw JSON. Looking at the file rather than reading back through the getter
    /// catches a key or type that both accessors have wrong in the same way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Each_value_is_written_under_its_own_key_with_its_own_type(string name)
    {
        var c = Cases[name];
        using var dir = new TempFolder();
        var file = DataFolder.PreferencesFile(dir.Path);
        var store = PreferenceStore.Open(file);
        c.Write(new PlayerProgress(store));
        // The assertions below read the file, so the value has to reach the disk first.
        Assert.True(store.Save());

        var values = StoredValues(file);
        // Single also proves that the setter leaves no companion key behind. For cash this means
        // that assigning the balance doesn't write the "DefaultCash" mark that the first getCash
        // stores.
        Assert.Equal(c.Key, Assert.Single(values).Key);
        // The comparison includes the type wrapper: {"int":1} doesn't equal {"float":1}, so a
        // value saved under the right key with the wrong type fails here. The message shows what
        // was really stored.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(c.Stored), values[c.Key]), $"{c.Key} holds {values[c.Key]!.ToJsonString()}");
    }

    /// <summary>
    /// The opposite direction of the write test: the getter meets a file that no setter has
    /// touched, so this half can't pass merely because the two accessors agree with each other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Each_value_reads_back_from_a_file_holding_its_key_and_type(string name)
    {
        var c = Cases[name];
        using var dir = new TempFolder();
        var file = DataFolder.PreferencesFile(dir.Path);
        // Builds the smallest file the store accepts. For cash it reads
        // {"format":1,"values":{"cashEarned":{"int":37}}}.
        File.WriteAllText(file, "{\"format\":1,\"values\":{\"" + c.Key + "\":" + c.Stored + "}}");
        var store = PreferenceStore.Open(file);
        Assert.Equal(c.Value, c.Read(new PlayerProgress(store)));
        // Reading neither converts nor rewrites anything.
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// Pins the default of each getter, which isn't 0 throughout: the level values read 1, the
    /// equipped weapon 2 and the effects volume 0.8. The clean store afterwards shows that a
    /// default is only returned and not saved. The cash row reads the plain property, since GetCash
    /// would set the balance up and so write to the store.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void An_absent_value_reads_as_a_fresh_install_and_reading_stores_nothing(string name)
    {
        var c = Cases[name];
        var store = PreferenceStore.InMemory();
        Assert.Equal(c.Absent, c.Read(new PlayerProgress(store)));
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// Holds the flags that store a number for both states. Two true-or-false values of the first
    /// table are left out: the return from play is stored as "Yes" or not at all, and the timed
    /// unlock has a setter that takes no value, so it can only be switched on.
    /// </summary>
    private static readonly Dictionary<string, (string Key, Action<PlayerProgress, bool> Set)> Flags = new()
    {
        ["walkthrough shown"] = ("RobotSelectionFirstTime", (p, v) => p.CharacterWalkthroughShown = v),
        ["welcome bonus shown"] = ("welcomeBonus", (p, v) => p.WelcomeBonusShown = v),
        ["auto-fire"] = ("AutoFire", (p, v) => p.AutoFire = v),
        ["auto-fire tutorial"] = ("AutoFireTutorial", (p, v) => p.AutoFireTutorialShown = v),
        ["rating prompt"] = ("RatingPromptShown", (p, v) => p.RatingPromptShown = v),
        ["character screen requested"] = ("characterSelection", (p, v) => p.CharacterScreenRequested = v),
        ["chart boast marker"] = ("ChartBoastPart", (p, v) => p.ChartBoastPart = v),
    };

    public static TheoryData<string> FlagNames => new(Flags.Keys);

    /// <summary>
    /// Sets each flag on and then off in the same store, so the zero has to replace a one that is
    /// already there.
    /// </summary>
    [Theory]
    [MemberData(nameof(FlagNames))]
    public void A_flag_is_stored_as_the_whole_numbers_one_and_zero(string name)
    {
        var (key, set) = Flags[name];
        var store = PreferenceStore.InMemory();
        var progress = new PlayerProgress(store);
        set(progress, true);
        // The default of -1 is neither state, so a missing key can't pass for a stored zero in the
        // second check.
        Assert.Equal(1, store.GetInt(key, -1));
        set(progress, false);
        Assert.Equal(0, store.GetInt(key, -1));
    }

    /// <summary>
    /// Sets the marker first so that there is something to delete. The check asks for the key
    /// itself, because reading the property would give false both for a deleted key and for a
    /// stored "no".
    /// </summary>
    [Fact]
    public void Leaving_the_return_from_play_deletes_its_marker_rather_than_storing_a_value()
    {
        var store = PreferenceStore.InMemory();
        var progress = new PlayerProgress(store) { ComingFromGameplay = true };
        progress.ComingFromGameplay = false;
        Assert.False(store.HasKey("Coming_From_GP"));
    }

    /// <summary>
    /// Only characters 1 to 3 have a key, "robot1" to "robot3". Character 0 reads as owned without
    /// one, and numbers outside the range, here 4 and -1, read as not owned. Setting any of these
    /// three numbers must be ignored, which the clean store proves.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    public void Characters_without_a_key_read_as_owned_only_for_the_first_and_store_nothing(int character, int owned)
    {
        var store = PreferenceStore.InMemory();
        var progress = new PlayerProgress(store);
        Assert.Equal(owned, progress.GetCharacterOwned(character));
        progress.SetCharacterOwned(character, 1);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void The_values_some_readers_take_with_another_default_read_the_same_key()
    {
        // With the store empty each reader gives its own default: the two level readers 0, where
        // the plain properties give 1, and the grenade reader whatever the caller passes, here 12.
        var store = PreferenceStore.InMemory();
        var progress = new PlayerProgress(store);
        Assert.Equal(0, progress.UnlockedLevelsOrZero);
        Assert.Equal(0, progress.UnlockedSniperLevelsOrZero);
        Assert.Equal(12, progress.GrenadesOr(12));
        // Writes straight to the store under the literal keys. From here on the stored numbers
        // must win over the defaults, so GrenadesOr(12) gives 2.
        store.SetInt("UnlockedLevelsPrefs", 8);
        store.SetInt("UnlockedSniperLevelsPrefs", 4);
        store.SetInt("GernadesGiven", 2);
        Assert.Equal(8, progress.UnlockedLevelsOrZero);
        Assert.Equal(4, progress.UnlockedSniperLevelsOrZero);
        Assert.Equal(2, progress.GrenadesOr(12));
    }

    [Fact]
    public void Progress_reads_through_to_the_store_the_preferences_hold_now()
    {
        GameFixture.Create();
        // The progress object is fetched before the store is swapped and kept across the swap,
        // which is the situation under test.
        var progress = PlayerProgress.Current;
        progress.SelectedLevel = 5;
        var other = PreferenceStore.InMemory();
        other.SetInt("SelectedLevelPrefs", 9);
        // The old store holds 5 and the new one 9. Reading 9 through the object fetched earlier
        // shows that it looks the store up at each read; one that kept its first store would still
        // answer 5.
        Preferences.Store = other;
        Assert.Equal(9, progress.SelectedLevel);
    }

    [Fact]
    public void Every_fresh_game_gets_fresh_progress()
    {
        // The first game is left with a balance of 300, so the zero after the second Create can't
        // be a value that was simply never set. The static cash is read there without calling
        // getCash, which shows that the new game itself brings the reset.
        GameFixture.Create();
        var first = PlayerProgress.Current;
        MyGameConstants.getCash();
        MyGameConstants.SetCash(300);
        MyGameConstants.getCash();
        Assert.Equal(300, MyGameConstants.cash);

        GameFixture.Create();
        Assert.NotSame(first, PlayerProgress.Current);
        Assert.Equal(0, MyGameConstants.cash);
    }

    // ---- Cash ---------------------------------------------------------------------------------------------

    [Fact]
    public void The_cash_event_fires_once_per_change_with_the_new_balance_and_never_for_a_write_that_changes_nothing()
    {
        var store = PreferenceStore.InMemory();
        var progress = new PlayerProgress(store);
        var seen = new List<int>();
        // Passing the list's Add as the handler records each event in order, so the assertions
        // check the number of events as well as their values.
        progress.CashChanged += seen.Add;

        Assert.Equal(0, progress.GetCash()); // setting up an absent balance leaves it at 0: no change
        Assert.Empty(seen);
        // Only the first of these three calls changes the balance, from 0 to 500. Writing 500
        // again and adding 0 must both stay silent.
        progress.Cash = 500;
        progress.Cash = 500;
        progress.AddCash(0);
        Assert.Equal(new[] { 500 }, seen);
        // Continues from 500: adding -200 gives 300, and the direct write gives 1200. The event
        // carries the new balance and not the difference.
        progress.AddCash(-200);
        progress.Cash = 1200;
        Assert.Equal(new[] { 500, 300, 1200 }, seen);
        Assert.Equal(1200, store.GetInt("cashEarned"));
    }

    [Fact]
    public void Setting_up_the_balance_over_a_stale_one_reports_the_reset_to_zero()
    {
        var store = PreferenceStore.InMemory();
        // A balance without the "DefaultCash" mark counts as stale. AddCash first sets the balance
        // up, taking 555 to 0, which is a real change and fires with 0. It then adds 1000 and
        // fires again with 1000.
        store.SetInt("cashEarned", 555);
        var progress = new PlayerProgress(store);
        var seen = new List<int>();
        progress.CashChanged += seen.Add;
        progress.AddCash(1000);
        Assert.Equal(new[] { 0, 1000 }, seen);
    }

    [Fact]
    public void Cash_changes_through_the_shared_operations_reach_the_event_of_the_running_game()
    {
        GameFixture.Create();
        var seen = new List<int>();
        PlayerProgress.Current.CashChanged += seen.Add;
        // Gets the set-up of the balance out of the way before the writes. It adds no event,
        // because an absent balance reads as 0 and stays 0.
        MyGameConstants.getCash();
        MyGameConstants.SetCash(40);
        MyGameConstants.AddCash(2);
        Assert.Equal(new[] { 40, 42 }, seen);
    }

    [Fact]
    public void The_menu_cash_labels_follow_every_change_without_anyone_reading_the_balance()
    {
        var rig = MenuRig.Start();
        rig.CloseStartDialogs();
        Assert.All(rig.Menu.CoinsTextarray, t => Assert.Equal("0", t.Value));

        // No getCash follows this write, so the labels can only have changed through the event.
        MyGameConstants.SetCash(4321);
        Assert.All(rig.Menu.CoinsTextarray, t => Assert.Equal("4321", t.Value));

        // The character screen writes the balance itself; the labels of the whole menu follow it too.
        rig.Menu.playButton_new();
        rig.Frames(1);
        // The reward adds 1000 to the 4321 set above, which makes the 5321 expected in the labels.
        rig.Characters.RewardedVideoComplete();
        Assert.All(rig.Menu.CoinsTextarray, t => Assert.Equal("5321", t.Value));
    }

    [Fact]
    public void A_menu_that_is_gone_no_longer_follows_the_cash()
    {
        var rt = GameFixture.Create();
        var label = new SceneObject("label").AddComponent<Text>();
        var menu = new SceneObject("menu").AddComponent<Menus_Script_Handler>(h => h.CoinsTextarray = new[] { label });
        MyGameConstants.getCash();
        MyGameConstants.SetCash(10);
        Assert.Equal("10", label.Value);

        // Only the menu object is destroyed; the label is an object of its own and stays alive. If
        // the destroyed menu were still subscribed to the event, the next write would change the
        // label to "20".
        SceneObject.Destroy(menu.SceneObject);
        rt.RunFrame(GameFixture.Frame);
        Assert.Null(Menus_Script_Handler.msh);
        MyGameConstants.SetCash(20);
        Assert.Equal("10", label.Value);
        Assert.Equal(20, MyGameConstants.getCash());
    }

    [Fact]
    public void Cash_changes_with_no_menu_alive()
    {
        GameFixture.Create();
        Assert.Null(Menus_Script_Handler.msh);
        // AddCash starts from a balance that was never set up, so it goes from 0 to 150, and the
        // next line takes it to 100. Both the static operations and the progress object must
        // report that result without a menu to notify.
        MyGameConstants.AddCash(150);
        MyGameConstants.SetCash(MyGameConstants.getCash() - 50);
        Assert.Equal(100, MyGameConstants.getCash());
        Assert.Equal(100, PlayerProgress.Current.Cash);
    }

    // ---- Dependencies ---------------------------------------------------------------------------------------

    [Fact]
    public void Saved_progress_uses_nothing_of_the_game_but_itself_its_session_and_the_engine()
    {
        // These types form the closed group that saved progress may use, together with their
        // nested types. To let the group depend on another game type, add that type here, and its
        // own methods are then searched too.
        Type[] core = [typeof(PlayerProgress), typeof(MyGameConstants), typeof(Constants), typeof(StoredDateTime), typeof(GameClock)];
        var allowed = new HashSet<Type>(core.SelectMany(WithNested));
        var game = typeof(PlayerProgress).Assembly;
        // The sorted set merges repeated uses and keeps a failure message in a stable order.
        var reached = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in core.SelectMany(WithNested))
            foreach (var method in MethodsOf(type))
                foreach (var member in MembersUsedBy(method))
                {
                    // A type token stands for itself, while a field or method counts as its
                    // declaring type. Members of other assemblies pass at once. Within the game
                    // assembly the outermost type decides, so a use of a nested class is judged by
                    // the class around it.
                    var owner = member as Type ?? member.DeclaringType;
                    if (owner != null && owner.Assembly == game && !allowed.Contains(Outermost(owner)) && !SessionValue(member))
                        reached.Add($"{type.Name}.{method.Name} -> {owner.Name}.{member.Name}");
                }
        Assert.Empty(reached);
    }

    // The session owns the progress and the run's plain values; its live components (the menu among them) stay out of reach.
    private static bool SessionValue(MemberInfo member) =>
        member.DeclaringType == typeof(Ironvale.Session.GameSession)
        && !(member is MethodInfo m && m.ReturnType.IsGenericType && m.ReturnType.GetGenericTypeDefinition() == typeof(Ironvale.Session.LiveInstance<>));

    /// <summary>
    /// Returns the type itself and then its nested types at every depth, because GetNestedTypes
    /// gives only the direct ones. The non-public ones matter: C# puts the bodies of capturing
    /// lambdas and of iterators into private nested types, and their calls would otherwise go
    /// unseen.
    /// </summary>
    private static IEnumerable<Type> WithNested(Type t) =>
        new[] { t }.Concat(t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(WithNested));

    /// <summary>
    /// Climbs from a nested type to the one that no other type encloses: A.B.C gives A, and a
    /// top-level type gives itself.
    /// </summary>
    private static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>
    /// Lists what the type itself declares, without inherited members. Property and event accessors
    /// come with the methods. The static flag also brings in the type initialiser, so calls made in
    /// static field initialisers are searched.
    /// </summary>
    private static IEnumerable<MethodBase> MethodsOf(Type t)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;
        return t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all));
    }

    /// <summary>
    /// Maps the numeric value of an instruction to its description, which tells how long its
    /// operand is. One-byte instructions have keys from 0 to 255; two-byte ones start with 0xFE and
    /// so become negative as a short, for example 0xFE01 is -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    // Walks the method's IL and resolves every field, method and type token it names.
    private static IEnumerable<MemberInfo> MembersUsedBy(MethodBase method)
    {
        // Abstract and extern methods have no IL body, so they yield nothing.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) yield break;
        // Tokens inside generic code can refer to type parameters, and ResolveMember needs the
        // generic arguments of the type and the method to resolve those. Null serves for
        // non-generic ones.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // A first byte of 0xFE announces a two-byte instruction, whose value is built in the
            // same form as the keys of the table. The next line moves past one or two bytes
            // accordingly, so that i then stands at the operand.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            // Each case must advance by the exact operand size. One byte too many or too few and
            // the loop would take operand bytes for instructions, giving wrong members or a failed
            // lookup.
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                // A switch holds a four-byte count followed by that many four-byte jump offsets:
                // three targets take 4 + 4 * 3 = 16 bytes.
                case OperandType.InlineSwitch:
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    // These four operand kinds are metadata tokens, which have a meaning only
                    // within the module that holds the method.
                    var member = method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                    i += 4;
                    if (member != null) yield return member;
                    break;
                // The other operands, such as strings, long branches, 32-bit integers and single
                // floats, take four bytes and name no member of interest.
                default:
                    i += 4;
                    break;
            }
        }
    }
}

/*
 * Pins down how PlayerProgress reads and writes desktop settings through a PreferenceStore. A
 * table lists each setting's key, accessors, a sample value and its default, and one theory runs
 * every entry through a save and reopen on disk. The other tests plant out-of-range, non-finite or
 * wrongly typed values in an in-memory store and check what PlayerProgress makes of them.
 */
using Ironvale.Engine.Storage;

namespace Ironvale.Tests.Core;

/// <summary>The desktop settings in the preference store: their keys, what old saves read as, and damaged values.</summary>
public class DesktopSettingsTests
{
    /// <summary>
    /// Read returns object so that floats, ints, bools and strings share one table. Values are
    /// therefore compared boxed, and Written and Absent must have the property's exact type: 1f
    /// matches a float setting where 1 would not.
    /// </summary>
    private sealed record Setting(string Key, Func<PlayerProgress, object> Read, Action<PlayerProgress> Write, object Written, object Absent);

    // Spelled out: a key renamed in the code loses every player's setting under it.
    private static readonly Dictionary<string, Setting> Settings = new()
    {
        ["mouse sensitivity"] = new("MouseSensitivity", p => p.MouseSensitivity, p => p.MouseSensitivity = 2.5f, 2.5f, 1f),
        ["aim sensitivity"] = new("AimSensitivity", p => p.AimSensitivity, p => p.AimSensitivity = 0.6f, 0.6f, 1f),
        ["scope sensitivity"] = new("ScopeSensitivity", p => p.ScopeSensitivity, p => p.ScopeSensitivity = 0.4f, 0.4f, 1f),
        ["invert look"] = new("InvertLookY", p => p.InvertLookY, p => p.InvertLookY = true, true, false),
        ["field of view"] = new("FieldOfView", p => p.FieldOfView, p => p.FieldOfView = 90f, 90f, 65f),
        ["pad sensitivity"] = new("PadLookSensitivity", p => p.PadLookSensitivity, p => p.PadLookSensitivity = 1.5f, 1.5f, 1f),
        ["pad invert"] = new("PadInvertLookY", p => p.PadInvertLookY, p => p.PadInvertLookY = true, true, false),
        ["pad curve"] = new("PadLookCurve", p => p.PadLookCurve, p => p.PadLookCurve = 2.5f, 2.5f, 2f),
        ["key bindings"] = new("KeyBindings", p => p.KeyBindings, p => p.KeyBindings = "Jump=K", "Jump=K", ""),
        ["full screen"] = new("DisplayFullscreen", p => p.Fullscreen, p => p.Fullscreen = true, true, false),
        ["vsync"] = new("DisplayVSync", p => p.VSync, p => p.VSync = true, true, false),
        ["frame cap"] = new("DisplayFrameCap", p => p.FrameCap, p => p.FrameCap = 144, 144, 60),
        ["resolution scale"] = new("DisplayResolutionScale", p => p.ResolutionScale, p => p.ResolutionScale = 0.75f, 0.75f, 1f),
        ["quality"] = new("GraphicsQuality", p => p.GraphicsQuality, p => p.GraphicsQuality = 3, 3, -1),
        ["subtitles"] = new("SubtitlesOn", p => p.Subtitles, p => p.Subtitles = false, false, true),
        ["touch controls"] = new("ShowTouchControls", p => p.ShowTouchControls, p => p.ShowTouchControls = true, true, false),
    };

    /// <summary>
    /// The theory receives only names and looks up the record itself, so a new table entry becomes
    /// a test case without further changes.
    /// </summary>
    public static TheoryData<string> Names => new(Settings.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_setting_survives_a_restart_under_its_own_key_and_an_old_save_reads_the_default(string name)
    {
        var s = Settings[name];
        using var dir = new TempFolder();
        var file = DataFolder.PreferencesFile(dir.Path);
        var store = PreferenceStore.Open(file);
        Assert.Equal(s.Absent, s.Read(new PlayerProgress(store)));
        // Reading a default must not write it to the store; otherwise merely starting the game
        // would mark an old save as changed.
        Assert.False(store.IsDirty);

        string? changed = null;
        var progress = new PlayerProgress(store);
        // Subscribed before the write, because the event carries the key and must be raised by the
        // setter itself.
        progress.SettingChanged += k => changed = k;
        s.Write(progress);
        Assert.Equal(s.Key, changed);
        Assert.True(store.HasKey(s.Key));
        Assert.True(store.Save());

        // A second store is opened from the same file, so the value has to come from disk and not
        // from the first store's memory.
        Assert.Equal(s.Written, s.Read(new PlayerProgress(PreferenceStore.Open(file))));
    }

    /// <summary>
    /// Finite values are clamped to the nearer limit: a sensitivity of 40 becomes 5 and −3 becomes
    /// 0.1. NaN and infinity have no usable nearest value and give the default of 1, so infinity
    /// does not become 5.
    /// </summary>
    [Theory]
    [InlineData("MouseSensitivity", float.NaN, 1f)]
    [InlineData("MouseSensitivity", float.PositiveInfinity, 1f)]
    [InlineData("MouseSensitivity", 40f, 5f)]
    [InlineData("MouseSensitivity", -3f, 0.1f)]
    [InlineData("FieldOfView", 170f, 100f)]
    [InlineData("FieldOfView", 10f, 60f)]
    [InlineData("PadLookCurve", 0f, 1f)]
    [InlineData("DisplayResolutionScale", 0.01f, 0.5f)]
    public void A_damaged_number_reads_as_the_nearest_allowed_value_or_the_default(string key, float stored, float expected)
    {
        var store = PreferenceStore.InMemory();
        // Written straight to the store, past PlayerProgress's own setters, as a damaged file
        // would deliver it.
        store.SetFloat(key, stored);
        var p = new PlayerProgress(store);
        // Any key not named here falls through to ResolutionScale, so a new InlineData key needs
        // its own arm.
        float read = key switch
        {
            "MouseSensitivity" => p.MouseSensitivity,
            "FieldOfView" => p.FieldOfView,
            "PadLookCurve" => p.PadLookCurve,
            _ => p.ResolutionScale,
        };
        Assert.Equal(expected, read);
    }

    /// <summary>
    /// Zero means no cap and is let through as it is. Every other value is held between 30 and 240,
    /// so −5 and 7 both become 30, 100000 becomes 240, and 75 stays.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 30)]
    [InlineData(7, 30)]
    [InlineData(100000, 240)]
    [InlineData(75, 75)]
    public void The_frame_cap_is_off_or_within_its_range(int stored, int expected)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("DisplayFrameCap", stored);
        Assert.Equal(expected, new PlayerProgress(store).FrameCap);
    }

    /// <summary>
    /// Unlike the sensitivities, a bad quality level is not clamped: 9 does not become the highest
    /// level but reads as unset.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(-7)]
    public void A_quality_out_of_range_reads_as_never_chosen_and_writing_one_removes_the_key(int level)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("GraphicsQuality", level);
        var p = new PlayerProgress(store);
        Assert.Equal(PlayerProgress.SettingLimits.QualityUnset, p.GraphicsQuality);
        // Assigning the same bad level removes the stored key, so the setting is absent again, as
        // in a save where no quality was ever picked.
        p.GraphicsQuality = level;
        Assert.False(store.HasKey("GraphicsQuality"));
    }

    /// <summary>
    /// Text under a number or bool key is not parsed. The defaults differ from what the text
    /// suggests: "no" still leaves subtitles on, because true is the default.
    /// </summary>
    [Fact]
    public void A_setting_stored_with_another_type_reads_as_the_default()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("MouseSensitivity", "fast");
        store.SetString("SubtitlesOn", "no");
        var p = new PlayerProgress(store);
        Assert.Equal(1f, p.MouseSensitivity);
        Assert.True(p.Subtitles);
    }
}

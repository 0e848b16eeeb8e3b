/*
 * Checks a cover that blocks a button for ten minutes and keeps its unlock moment in Preferences.
 * Two times run separately here: TestClock is the wall clock the wait is measured by, and
 * RunSeconds advances the engine so that the countdown ticks. A test therefore moves the clock
 * first and then runs just over a second to let the cover notice. Calling Make again on the same
 * store stands for a restart of the game.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;

namespace Ironvale.Tests.Menus;

/// <summary>The timed cover: its countdown text, its saved moment across restarts and its unlock.</summary>
public class TimedUnlockTests
{
    private sealed class Cover
    {
        public required TimedUnlock Unlock;
        public required Text Label;
        public required Button Button;
    }

    /// <summary>
    /// Builds a new runtime on the store now in Preferences, so a test must set a fresh store
    /// before its first call and keep it for later ones. The before action runs ahead of the
    /// cover's creation, in time to plant saved data.
    /// </summary>
    private static Cover Make(TestClock clock, Action? before = null)
    {
        GameFixture.Create(Preferences.Store);
        GameClock.Provider = clock;
        before?.Invoke();
        var button = new SceneObject("Button").AddComponent<Button>();
        var label = new SceneObject("Label").AddComponent<Text>();
        var unlock = new SceneObject("Cover").AddComponent<TimedUnlock>(t =>
        {
            t.timerTextComponent = label;
            t.normalButton = button;
        });
        return new Cover { Unlock = unlock, Label = label, Button = button };
    }

    /// <summary>
    /// Runs the runtime made last, so after a second Make the earlier cover no longer gets frames.
    /// </summary>
    private static void RunSeconds(float s) => EngineRuntime.Current.RunSeconds(s, GameFixture.Frame);

    [Fact]
    public void The_first_showing_counts_ten_minutes_down_under_the_heading()
    {
        Preferences.Store = PreferenceStore.InMemory();
        var clock = new TestClock();
        var cover = Make(clock);
        Assert.Equal("UNLOCKS IN\n00:10:00", cover.Label.Value);
        Assert.False(cover.Button.Interactable);
        // 1.4 seconds leave 9 minutes 58.6 seconds, and the text drops the fraction. The 1.05
        // seconds of engine time are enough for one tick.
        clock.Advance(TimeSpan.FromSeconds(1.4));
        RunSeconds(1.05f);
        Assert.Equal("UNLOCKS IN\n00:09:58", cover.Label.Value);
    }

    /// <summary>
    /// After 0.4 seconds 9:59.6 are left and read as 9:59. A restart that began a new wait would
    /// show ten minutes again.
    /// </summary>
    [Theory]
    [InlineData(0.4, "UNLOCKS IN\n00:09:59")]
    [InlineData(4 * 60.0, "UNLOCKS IN\n00:06:00")]
    public void Coming_back_later_continues_from_the_saved_moment(double secondsLater, string text)
    {
        Preferences.Store = PreferenceStore.InMemory();
        var clock = new TestClock();
        Make(clock);
        clock.Advance(TimeSpan.FromSeconds(secondsLater));
        var again = Make(clock);
        Assert.Equal(text, again.Label.Value);
    }

    [Fact]
    public void A_restart_after_the_moment_unlocks_on_the_first_tick_for_good()
    {
        Preferences.Store = PreferenceStore.InMemory();
        var clock = new TestClock();
        Make(clock);
        clock.Advance(TimeSpan.FromMinutes(11));
        var late = Make(clock);
        Assert.True(late.Button.Interactable);
        Assert.False(late.Unlock.SceneObject.ActiveSelf);
        Assert.Equal("", late.Label.Value);
        Assert.Equal(1, Preferences.GetInt("UNLOCK_STATUS_"));

        // The clock goes back to well before the unlock moment, so only the saved status can keep
        // the button open.
        clock.Advance(TimeSpan.FromDays(-1));
        var unlocked = Make(clock);
        Assert.True(unlocked.Button.Interactable);
        Assert.False(unlocked.Unlock.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Less_than_a_second_past_the_moment_still_reads_zero_and_the_next_tick_unlocks()
    {
        Preferences.Store = PreferenceStore.InMemory();
        var clock = new TestClock();
        var cover = Make(clock);
        // Half a second past the moment the remainder is -0.5 seconds, which reads as zero and
        // does not unlock yet. One second more makes it -1.5, and the next tick opens the cover.
        clock.Advance(TimeSpan.FromMinutes(10) + TimeSpan.FromSeconds(0.5));
        RunSeconds(1.05f);
        Assert.Equal("UNLOCKS IN\n00:00:00", cover.Label.Value);
        Assert.True(cover.Unlock.SceneObject.ActiveSelf);
        clock.Advance(TimeSpan.FromSeconds(1));
        RunSeconds(1.05f);
        Assert.False(cover.Unlock.SceneObject.ActiveSelf);
        Assert.True(cover.Button.Interactable);
    }

    /// <summary>
    /// Each text is planted as the saved moment before the cover is created. The cover must warn,
    /// naming the key, and save a readable moment in its place, or the button would stay blocked at
    /// every start.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData("")]
    [InlineData("4611686018427387903")]
    public void An_unreadable_saved_moment_is_logged_and_the_wait_starts_over_so_the_button_still_unlocks(string damaged)
    {
        Preferences.Store = PreferenceStore.InMemory();
        using var log = new Ironvale.Tests.Reliability.LogWatch();
        var clock = new TestClock();
        var cover = Make(clock, () => Preferences.SetString("TIMED_UNLOCK_", damaged));
        Assert.False(cover.Button.Interactable);
        Assert.True(cover.Unlock.SceneObject.ActiveSelf);
        Assert.Equal("UNLOCKS IN\n00:10:00", cover.Label.Value);
        Assert.Contains(log.Warnings, w => w.Contains("unlock moment", StringComparison.Ordinal) && w.Contains("TIMED_UNLOCK_", StringComparison.Ordinal));
        Assert.True(StoredDateTime.TryParseUtc(Preferences.GetString("TIMED_UNLOCK_"), out _));

        clock.Advance(TimeSpan.FromMinutes(10) + TimeSpan.FromSeconds(1.5));
        RunSeconds(1.05f);
        Assert.True(cover.Button.Interactable);
        Assert.False(cover.Unlock.SceneObject.ActiveSelf);
    }

    // The clocks of the test zone (set by the test run settings) go back at 03:00 on 5 April 2026 and forward at
    // 02:00 on 27 September 2026, both at 14:00 UTC the day before.
    private static readonly DateTimeOffset ClocksGoBack = new(2026, 4, 4, 14, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// The twelve-hour offset in force before the change turns 14:00 UTC into 02:00 local time.
    /// </summary>
    private static readonly DateTimeOffset ClocksGoForward = new(2026, 9, 26, 14, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// In the last row the clock goes back an hour with 8 minutes left, which would make 68. The
    /// wait is cut to a full ten minutes from then, so it ends 2 + 10 = 12 real minutes after the
    /// start.
    /// </summary>
    public static TheoryData<string, DateTimeOffset, double, double> RealWaits => new()
    {
        // what happens, the first showing (UTC), hours the clock is set by two minutes in, real minutes until the unlock
        { "an ordinary day", new DateTimeOffset(2026, 6, 15, 9, 0, 0, TimeSpan.Zero), 0, 10 },
        { "the clocks go back five minutes in", ClocksGoBack.AddMinutes(-5), 0, 10 },
        { "the clocks go back as the wait ends", ClocksGoBack.AddMinutes(-10), 0, 10 },
        { "the clocks go forward five minutes in", ClocksGoForward.AddMinutes(-5), 0, 10 },
        { "the clocks go forward just before the end", ClocksGoForward.AddMinutes(-9.5), 0, 10 },
        { "the player sets the clock back an hour", new DateTimeOffset(2026, 6, 15, 9, 0, 0, TimeSpan.Zero), -1, 12 },
    };

    /// <summary>
    /// Every 30 real seconds the countdown shows the real time left, never more than the wait, and the cover opens
    /// on the tick after that time is up; the game is restarted five minutes in, so the saved moment is read back too.
    /// </summary>
    [Theory]
    [MemberData(nameof(RealWaits))]
    public void The_wait_lasts_its_real_length_whatever_the_wall_clock_does(string what, DateTimeOffset start, double clockSetByHours, double realMinutes)
    {
        _ = what;
        // These two checks fail when the machine's time zone does not change its offset at the
        // chosen moments; without them the clock-change rows would pass while testing nothing.
        Assert.NotEqual(TimeZoneInfo.Local.GetUtcOffset(ClocksGoBack.AddMinutes(-1)), TimeZoneInfo.Local.GetUtcOffset(ClocksGoBack.AddMinutes(1)));
        Assert.NotEqual(TimeZoneInfo.Local.GetUtcOffset(ClocksGoForward.AddMinutes(-1)), TimeZoneInfo.Local.GetUtcOffset(ClocksGoForward.AddMinutes(1)));
        Preferences.Store = PreferenceStore.InMemory();
        var clock = new TestClock { Now = start };
        var cover = Make(clock);
        Assert.Equal("UNLOCKS IN\n00:10:00", cover.Label.Value);

        var step = TimeSpan.FromSeconds(30);
        var unlockAt = TimeSpan.FromMinutes(realMinutes);
        var real = TimeSpan.Zero;
        // The last round is the one where real equals unlockAt: zero is left, the text reads
        // 00:00:00 and the cover must still be there. The step after the loop opens it.
        while (real < unlockAt)
        {
            clock.Advance(step);
            real += step;
            // The clock is set before the tick below, so that tick already has to show the
            // corrected wait.
            if (real == TimeSpan.FromMinutes(2)) clock.Advance(TimeSpan.FromHours(clockSetByHours));
            // The restart takes the place of a tick, as a new cover shows its countdown at once.
            if (real == TimeSpan.FromMinutes(5)) cover = Make(clock);
            else RunSeconds(1.05f);
            Assert.True(cover.Unlock.SceneObject.ActiveSelf, $"unlocked {real} in");
            // Until the clock is set, the wait ends where it was first fixed.
            var end = real < TimeSpan.FromMinutes(2) ? TimeSpan.FromMinutes(10) : unlockAt;
            Assert.Equal(TimedUnlock.CountdownText(end - real), cover.Label.Value);
        }
        clock.Advance(step);
        RunSeconds(1.05f);
        Assert.False(cover.Unlock.SceneObject.ActiveSelf);
        Assert.True(cover.Button.Interactable);
        Assert.Equal(1, Preferences.GetInt("UNLOCK_STATUS_"));
    }

    /// <summary>
    /// Three hours back would leave 3:10:00 to wait, more than the full ten minutes, so the saved
    /// moment is replaced. It is stored from UTC, while the cover's dateTime field holds the same
    /// moment in local time.
    /// </summary>
    [Fact]
    public void A_clock_set_back_moves_the_saved_moment_to_a_full_wait_from_now_in_the_same_form()
    {
        Preferences.Store = PreferenceStore.InMemory();
        var clock = new TestClock();
        Make(clock);
        Assert.Equal(StoredDateTime.ToText(clock.Now.UtcDateTime.AddMinutes(10)), Preferences.GetString("TIMED_UNLOCK_"));

        clock.Advance(TimeSpan.FromHours(-3));
        var again = Make(clock);

        Assert.Equal("UNLOCKS IN\n00:10:00", again.Label.Value);
        string moved = Preferences.GetString("TIMED_UNLOCK_");
        Assert.Equal(StoredDateTime.ToText(clock.Now.UtcDateTime.AddMinutes(10)), moved);
        Assert.StartsWith("-", moved);
        Assert.Equal(clock.Now.UtcDateTime.AddMinutes(10).ToLocalTime(), again.Unlock.dateTime);
    }
}

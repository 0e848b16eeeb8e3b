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

    private static void RunSeconds(float s) => EngineRuntime.Current.RunSeconds(s, GameFixture.Frame);

    [Fact]
    public void The_first_showing_counts_ten_minutes_down_under_the_heading()
    {
        Preferences.Store = PreferenceStore.InMemory();
        var clock = new TestClock();
        var cover = Make(clock);
        Assert.Equal("UNLOCKS IN\n00:10:00", cover.Label.Value);
        Assert.False(cover.Button.Interactable);
        clock.Advance(TimeSpan.FromSeconds(1.4));
        RunSeconds(1.05f);
        Assert.Equal("UNLOCKS IN\n00:09:58", cover.Label.Value);
    }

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
        clock.Advance(TimeSpan.FromMinutes(10) + TimeSpan.FromSeconds(0.5));
        RunSeconds(1.05f);
        Assert.Equal("UNLOCKS IN\n00:00:00", cover.Label.Value);
        Assert.True(cover.Unlock.SceneObject.ActiveSelf);
        clock.Advance(TimeSpan.FromSeconds(1));
        RunSeconds(1.05f);
        Assert.False(cover.Unlock.SceneObject.ActiveSelf);
        Assert.True(cover.Button.Interactable);
    }

    [Fact]
    public void An_unreadable_saved_moment_keeps_the_button_covered()
    {
        Preferences.Store = PreferenceStore.InMemory();
        var cover = Make(new TestClock(), () => Preferences.SetString("TIMED_UNLOCK_", "soon"));
        Assert.False(cover.Button.Interactable);
        Assert.True(cover.Unlock.SceneObject.ActiveSelf);
        Assert.Equal("", cover.Label.Value);
    }
}

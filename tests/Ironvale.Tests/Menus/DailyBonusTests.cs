/*
 * Starts the menu on a controlled clock and checks which day of the bonus table is offered, what a
 * claim pays and what it stores. A claim saves the next day's number and the time, and a later
 * start compares that time with the clock to choose the day. Restart moves the clock on and keeps
 * the stored values, so a chain of restarts plays out several days. Tests for odd states write the
 * stored values before the menu starts, because the offer is worked out during start-up.
 */
using Ironvale.Engine.Storage;

namespace Ironvale.Tests.Menus;

/// <summary>The daily bonus: which day is due after how long, claiming, restarting the table.</summary>
public class DailyBonusTests
{
    /// <summary>First run: the popup shows after a second and the first day is claimed at 20:00.</summary>
    private static MenuRig ClaimFirstDay()
    {
        var rig = MenuRig.Start();
        Assert.True(MenuRig.Shown(rig.Menu.DailyRewardDia));
        rig.Bonus.GiveBonus(0);
        return rig;
    }

    /// <summary>
    /// Null means that the popup is closed, which keeps "nothing due" apart from day 0 being due.
    /// </summary>
    private static int? DueDay(MenuRig rig) => MenuRig.Shown(rig.Menu.DailyRewardDia) ? rig.Bonus.currentBonus : null;

    [Fact]
    public void Fresh_data_shows_the_first_day_after_a_second_with_the_others_dimmed_and_closed()
    {
        var rig = MenuRig.Start(pastLoading: false);
        // The popup is due at one second: 0.9 is just before it and 1.1 just after.
        rig.Seconds(0.9f);
        Assert.False(MenuRig.Shown(rig.Menu.DailyRewardDia));
        rig.Seconds(0.2f);
        Assert.True(MenuRig.Shown(rig.Menu.DailyRewardDia));
        var days = rig.Bonus.dailyBonuses;
        Assert.Equal(7, days.Count);
        Assert.True(days[0].bonusButton!.Interactable);
        Assert.Equal(1f, days[0].bonusButton!.GetComponent<Ironvale.Engine.UI.Image>()!.Color.A);
        for (int i = 1; i < days.Count; i++)
        {
            Assert.False(days[i].bonusButton!.Interactable);
            Assert.Equal(0.67f, days[i].bonusButton!.GetComponent<Ironvale.Engine.UI.Image>()!.Color.A, 3);
        }
        rig.Seconds(0.5f);
        // The button that can be claimed pulses, so half a second later its scale has moved away
        // from 1.
        Assert.NotEqual(1f, days[0].bonusButton!.Transform.LocalScale.X);
    }

    [Fact]
    public void Claiming_a_cash_day_pays_into_every_label_and_records_the_claim()
    {
        var rig = ClaimFirstDay();
        Assert.Equal(100, MyGameConstants.getCash());
        Assert.All(rig.Menu.CoinsTextarray, t => Assert.Equal("100", t.Value));
        Assert.Equal(0, Constants.GetDailyBonusDontShowAgain());
        Assert.Equal(1, Constants.GetDailyBonusNumber());
        Assert.True(StoredDateTime.TryParse(Constants.GetDailyBonusLastTime(), out var when));
        // Both sides are compared in UTC, so the result does not depend on the time zone of the
        // machine.
        Assert.Equal(rig.Clock.Now.UtcDateTime, when.ToUniversalTime());
        Assert.False(MenuRig.Shown(rig.Menu.DailyRewardDia));
    }

    /// <summary>
    /// The next day is open from 24 hours up to, but not including, 48; from 48 on the table starts
    /// over at day 0. A clock set back by 3 hours offers nothing and leaves the claim in place.
    /// </summary>
    [Theory]
    [InlineData(12.0, null)]
    [InlineData(24.5, 1)]
    [InlineData(47.0, 1)]
    [InlineData(48.0, 0)]
    [InlineData(100.0, 0)]
    [InlineData(-3.0, null)]
    public void A_later_start_offers_the_next_day_the_first_again_or_nothing(double hours, int? due)
    {
        var rig = ClaimFirstDay().Restart(TimeSpan.FromHours(hours));
        Assert.Equal(due, DueDay(rig));
        if (hours < 0) Assert.Equal(0, Constants.GetDailyBonusDontShowAgain());
        if (hours >= 48) Assert.Equal(0, Constants.GetDailyBonusNumber());
    }

    [Fact]
    public void After_the_last_day_the_table_starts_again_the_next_day()
    {
        var rig = MenuRig.Start(before: () =>
        {
            // Day 6 is the last of the seven, and the stored claim is old enough for it to be due
            // but not for the table to start over.
            Constants.SetDailyBonusNumber(6);
            Constants.SetDailyBonusLastTime(StoredDateTime.ToText(new DateTime(2026, 3, 9, 20, 0, 0, DateTimeKind.Utc)));
        });
        Assert.Equal(6, DueDay(rig));
        rig.Bonus.GiveBonus(6);
        Assert.Equal(0, Constants.GetDailyBonusNumber());

        var sameDay = rig.Restart(TimeSpan.FromHours(3));
        Assert.Null(DueDay(sameDay));
        // 3 + 22 hours make 25 since the claim, so the first day is due again.
        var nextDay = sameDay.Restart(TimeSpan.FromHours(22));
        Assert.Equal(0, DueDay(nextDay));
    }

    [Fact]
    public void A_weapon_day_gives_the_cheapest_weapon_not_owned_and_cash_once_all_are_owned()
    {
        var rig = MenuRig.Start(before: () => Preferences.SetInt("Weapons3", 1));
        // Sets a cash amount on the weapon day, so the fallback can be told apart from a weapon
        // grant, which pays nothing.
        rig.Bonus.dailyBonuses[6].integer = 900;
        rig.Bonus.GiveBonus(6);
        Assert.Equal(1, Preferences.GetInt("Weapons4"));
        Assert.Equal(0, MyGameConstants.getCash());

        // With slots 2 to 7 all owned there is no weapon left to give, so the same day pays its
        // 900 in cash.
        for (int slot = 2; slot <= 7; slot++) Preferences.SetInt("Weapons" + slot, 1);
        rig.Bonus.GiveBonus(6);
        Assert.Equal(900, MyGameConstants.getCash());
    }

    [Fact]
    public void A_stored_day_outside_the_table_or_an_unreadable_claim_time_shows_nothing()
    {
        var rig = MenuRig.Start(before: () =>
        {
            // The table has seven days, so 40 points past its end; the menu has to start without
            // an offer instead of failing on the index.
            Constants.SetDailyBonusNumber(40);
            Constants.SetDailyBonusLastTime(StoredDateTime.ToText(new DateTime(2026, 3, 9, 12, 0, 0, DateTimeKind.Utc)));
        });
        Assert.Null(DueDay(rig));

        var broken = MenuRig.Start(before: () =>
        {
            // Zero is the value a claim leaves behind, so the menu goes on to read the claim time
            // instead of treating this as a first run.
            Constants.SetDailyBonusDontShowAgain(0);
            Constants.SetDailyBonusLastTime("yesterday");
        });
        Assert.Null(DueDay(broken));
        Assert.Equal(0, Constants.GetDailyBonusDontShowAgain());
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData("4611686018427387903")]
    public void An_unreadable_claim_time_is_logged_and_reset_to_now_so_the_next_day_comes_back_a_day_later(string damaged)
    {
        using var log = new Ironvale.Tests.Reliability.LogWatch();
        var rig = MenuRig.Start(before: () =>
        {
            Constants.SetDailyBonusDontShowAgain(0);
            Constants.SetDailyBonusNumber(3);
            Constants.SetDailyBonusLastTime(damaged);
        });
        Assert.Null(DueDay(rig));
        Assert.Contains(log.Warnings, w => w.Contains("last claim could not be read", StringComparison.Ordinal));
        // The damaged time is replaced by the current one, which gives later starts a valid moment
        // to count from.
        Assert.True(StoredDateTime.TryParse(Constants.GetDailyBonusLastTime(), out var reset));
        Assert.Equal(rig.Clock.Now.UtcDateTime, reset.ToUniversalTime());

        var sameDay = rig.Restart(TimeSpan.FromHours(12));
        Assert.Null(DueDay(sameDay));
        // 12 + 12.5 hours make 24.5 since the reset, so a day has passed. The stored number was
        // left alone, so day 3 is offered and the player loses no progress.
        var nextDay = sameDay.Restart(TimeSpan.FromHours(12.5));
        Assert.Equal(3, DueDay(nextDay));
    }

    /// <summary>
    /// The manager has to outlive scene changes, and coming back to the menu must not leave a
    /// second one beside it.
    /// </summary>
    [Fact]
    public void The_time_manager_measures_once_a_run_and_survives_the_gameplay_scene()
    {
        var rig = ClaimFirstDay();
        var first = TimeManagement.instance;
        rig.Runtime.Scenes.Load(2);
        rig.Frames(2);
        rig.Runtime.Scenes.Load(1);
        rig.Frames(2);
        Assert.Same(first, TimeManagement.instance);
        Assert.Single(Ironvale.Engine.Core.Scenes.FindComponents<TimeManagement>());
    }
}

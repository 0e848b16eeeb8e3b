/*
 * Pins the rules for the player's hit points: damage, death, healing, invulnerability and the
 * start-up multiplier. Each test builds its own scene and steps a few frames before acting,
 * because start-up work such as the multiplier happens in those first frames. Hooks are static
 * delegates on FirstPersonHooks, and log output is caught by a sink that has to be removed again
 * afterwards.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

public class PlayerHealthTests
{
    [Fact]
    public void Damage_takes_hit_points_and_flashes_the_screen_red()
    {
        var s = new FirstPersonScene();
        s.Frames(2);
        s.Player.ApplyDamage(30f);
        Assert.Equal(70f, s.Player.hitPoints);
        var flash = ScreenFader.FlashColor;
        Assert.True(flash.A > 0f && flash.R > flash.G, $"flash {flash}");
        // The flash has to fade by itself, down to an alpha of exactly zero within the second.
        s.Seconds(1);
        Assert.Equal(0f, ScreenFader.FlashColor.A);
    }

    [Fact]
    public void Death_comes_once_with_its_event_and_hook_and_ends_the_players_input()
    {
        var s = new FirstPersonScene();
        int events = 0, hooks = 0;
        s.Player.Died += () => events++;
        FirstPersonHooks.PlayerDied = () => hooks++;
        s.Frames(2);

        // The first hit leaves 40 points and the second kills, with the result held at 0 rather
        // than -20. The third lands on a dead player and must raise neither the event nor the hook
        // again.
        s.Player.ApplyDamage(60f);
        s.Player.ApplyDamage(60f);
        s.Player.ApplyDamage(60f);
        Assert.True(s.Player.IsDead);
        Assert.Equal(0f, s.Player.hitPoints);
        Assert.Equal(1, events);
        Assert.Equal(1, hooks);

        // The position is taken after death and compared exactly, so forward input may not move
        // the body at all.
        var at = s.Player.Transform.Position;
        s.Input.MoveY = 1f;
        s.Input.FireHold = true;
        s.Seconds(1);
        Assert.Equal(at, s.Player.Transform.Position);
        Assert.Equal(0, s.Weapons.Current!.ShotsFired);
        // Healing must not revive: the points stay at zero once the player is dead.
        s.Player.HealPlayer(50f);
        Assert.Equal(0f, s.Player.hitPoints);
    }

    [Fact]
    public void An_invulnerable_player_takes_no_damage_and_does_not_die()
    {
        var s = new FirstPersonScene();
        s.Frames(2);
        s.Player.invulnerable = true;
        s.Player.ApplyDamage(500f, null, isMelee: true);
        Assert.Equal(100f, s.Player.hitPoints);
        Assert.False(s.Player.IsDead);
        s.Player.invulnerable = false;
        // The flag is read at the time of each hit, so clearing it makes the next 10 points count
        // at once.
        s.Player.ApplyDamage(10f);
        Assert.Equal(90f, s.Player.hitPoints);
    }

    [Theory]
    [InlineData(40f, 30f, 70f)]
    [InlineData(90f, 50f, 100f)]
    [InlineData(40f, -20f, 40f)]
    [InlineData(40f, float.NaN, 40f)]
    public void Healing_adds_up_to_the_maximum_and_ignores_bad_amounts(float start, float heal, float expected)
    {
        var s = new FirstPersonScene();
        s.Frames(2);
        s.Player.hitPoints = start;
        // The rows cover a plain sum (40 + 30), a sum cut at the maximum (90 + 50 gives 100), and
        // a negative and a NaN amount that leave 40 untouched.
        s.Player.HealPlayer(heal);
        Assert.Equal(expected, s.Player.hitPoints);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    [InlineData(0f)]
    public void Bad_damage_is_ignored(float damage)
    {
        var s = new FirstPersonScene();
        s.Frames(2);
        s.Player.ApplyDamage(damage);
        Assert.Equal(100f, s.Player.hitPoints);
        Assert.False(s.Player.IsDead);
    }

    [Theory]
    [InlineData(2f, 200f, false)]
    [InlineData(1f, 100f, false)]
    [InlineData(0f, 100f, true)]
    [InlineData(-3f, 100f, true)]
    [InlineData(float.NaN, 100f, true)]
    public void The_health_multiplier_scales_current_and_maximum_hit_points_at_start(float multiplier, float expected, bool logged)
    {
        // The sink goes in before the scene exists so that start-up messages are caught; the
        // finally block takes it out even when an assertion fails, as the log is shared.
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var s = new FirstPersonScene();
            // The hook is set before the first frame, in time for start-up to read it.
            FirstPersonHooks.HealthMultiplier = () => multiplier;
            s.Frames(3);
            // Current and maximum points scale together: 2 gives 200 for both. Zero, negative and
            // NaN multipliers count as 1 and leave a log line.
            Assert.Equal(expected, s.Player.hitPoints);
            Assert.Equal(expected, s.Player.maximumHitPoints);
            Assert.Equal(logged, log.Lines.Any(l => l.Message.Contains("multiplier", StringComparison.OrdinalIgnoreCase)
                                                    || l.Message.Contains("HealthMultiplier", StringComparison.Ordinal)));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_player_still_dies_once()
    {
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var s = new FirstPersonScene();
            FirstPersonHooks.PlayerDied = () => throw new InvalidOperationException("boom");
            s.Frames(2);
            // The hook's exception must be caught inside this call; if it escaped, the test would
            // end here before it could see the death.
            s.Player.ApplyDamage(150f);
            Assert.True(s.Player.IsDead);
            Assert.True(log.Contains("PlayerDied"));
        }
        finally { Log.RemoveSink(log); }
    }
}

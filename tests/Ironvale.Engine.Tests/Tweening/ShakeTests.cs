/*
 * Checks the path of a shake: its bounds, fading, direction changes, snapping, repeatability,
 * loops and return to the starting point. ShakeP starts a shake on the _p field, and Record steps
 * the runner frame by frame, collecting the distance of _p from Start, so most checks work on a
 * list of offsets. Tests that run several shakes put _p back to Start before the next one, because
 * a shake takes its base from the current value. Random directions come from GameRandom, which is
 * seeded where two runs are compared.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;

namespace Ironvale.Engine.Tests.Tweening;

public sealed class ShakeTests : TweenTestBase
{
    /// <summary>
    /// The fractional parts matter for snapping: whole-unit offsets from this point give fractional
    /// positions, so rounding the position instead would be noticed.
    /// </summary>
    private static readonly Vector3 Start = new(3.25f, -1.5f, 10f);
    private Vector3 _p = Start;

    private Tween ShakeP(float duration = 1f, float strength = 2f, int vibrato = 10, float randomness = 90f, bool snapping = false,
        bool fadeOut = true) =>
        Tweens.Shake(() => _p, v => _p = v, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// Samples are taken after the step, so entry i holds the offset after i + 1 frames and the
    /// starting point itself isn't in the list.
    /// </summary>
    private List<Vector3> Record(int frames, float frame = 1f / 60f)
    {
        var offsets = new List<Vector3>();
        for (int i = 0; i < frames; i++)
        {
            Step(frame);
            offsets.Add(_p - Start);
        }
        return offsets;
    }

    [Theory]
    [InlineData(1, LoopType.Restart, false)]
    [InlineData(3, LoopType.Restart, false)]
    [InlineData(2, LoopType.Yoyo, false)]
    [InlineData(2, LoopType.Incremental, false)]
    [InlineData(1, LoopType.Restart, true)]
    public void A_shake_ends_exactly_on_its_start_value(int plays, LoopType type, bool snapping)
    {
        ShakeP(snapping: snapping).WithLoops(plays, type);
        Step(1f / 60f, 59 * plays);
        if (!snapping) Assert.NotEqual(Start, _p); // snapped, the last small offsets round to nothing

        // Brings the total to 64 frames per play of 60, enough to pass the end. The comparison has
        // no tolerance, so the final value must be the start itself rather than a sum that comes
        // close.
        Step(1f / 60f, 5 * plays);
        Assert.Equal(Start, _p);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_really_moves()
    {
        ShakeP();
        var offsets = Record(70);
        Assert.All(offsets, o => Assert.True(o.Length() <= 2f + 1e-4f, $"offset {o} is beyond the strength"));
        // The upper bound alone would also hold for a shake that stands still.
        Assert.True(offsets.Max(o => o.Length()) > 1f);
    }

    [Fact]
    public void Fading_out_shrinks_the_shake_towards_the_end()
    {
        ShakeP();
        var offsets = Record(60);
        float early = offsets.Take(15).Max(o => o.Length());
        // Compares the last 12 frames with the first 15, by the largest offset in each, since a
        // single sample may happen to lie near the start.
        float late = offsets.Skip(48).Max(o => o.Length());
        Assert.True(late < 0.5f * early, $"late {late} vs early {early}");

        _p = Start;
        ShakeP(fadeOut: false);
        var steady = Record(60);
        // Frames 41 to 52 are late enough for a fade to show, but stop short of the end, where the
        // shake returns to its start.
        Assert.True(steady.Skip(40).Take(12).Max(o => o.Length()) > 1.5f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_shake()
    {
        GameRandom.Seed(7);
        ShakeP();
        var first = Record(60);
        _p = Start;
        // The seed must be set before the shake runs, since its directions are drawn from this
        // shared generator.
        GameRandom.Seed(7);
        ShakeP();
        var second = Record(60);
        GameRandom.Seed(8);
        _p = Start;
        ShakeP();
        var third = Record(60);
        Assert.Equal(first, second);
        Assert.NotEqual(first, third);
    }

    [Fact]
    public void Without_randomness_the_shake_swings_back_and_forth_along_one_line_at_the_vibrato_rate()
    {
        ShakeP(duration: 2f, vibrato: 5, randomness: 0f, fadeOut: false);
        var offsets = Record(120);
        var axis = Vector3.Normalize(offsets.First(o => o.Length() > 0.1f));
        // The axis has unit length, so the length of the cross product is the offset's distance
        // from the line.
        Assert.All(offsets, o => Assert.True(Vector3.Cross(axis, o).Length() < 1e-3f, $"offset {o} leaves the line"));
        // Samples that land exactly on the start have no side, so compare each side with the last known one.
        int reversals = 0;
        float lastSide = 0f;
        foreach (var o in offsets)
        {
            float along = Vector3.Dot(axis, o);
            if (MathF.Abs(along) < 1e-3f) continue;
            if (lastSide != 0f && MathF.Sign(along) != MathF.Sign(lastSide)) reversals++;
            lastSide = along;
        }
        // 5 per second over 2 s: 10 path points, so 8 crossings of the start between the first and last point.
        Assert.Equal(8, reversals);
    }

    [Fact]
    public void Every_new_direction_stays_within_the_randomness_of_the_reverse_of_the_last()
    {
        // One frame per path point, so each recorded offset is a turning point of the path.
        ShakeP(duration: 1f, vibrato: 60, randomness: 30f, fadeOut: false);
        // Stops one frame before the end, because the final return to the start has no direction
        // to compare.
        var offsets = Record(59);
        for (int i = 1; i < offsets.Count; i++)
        {
            float angle = MathUtil.Angle(-offsets[i - 1], offsets[i]);
            // The extra half degree allows for rounding in the positions and in the angle.
            Assert.True(angle <= 30.5f, $"turn {i} strays {angle} degrees from the reverse");
        }
    }

    [Fact]
    public void Snapping_keeps_the_offset_on_whole_units()
    {
        ShakeP(strength: 5f, snapping: true);
        var offsets = Record(60);
        Assert.All(offsets, o => Assert.Equal(new Vector3(MathF.Round(o.X), MathF.Round(o.Y), MathF.Round(o.Z)), o));
        // Offsets that are all zero would also count as whole units, so at least one has to move.
        Assert.Contains(offsets, o => o != Vector3.Zero);
    }

    [Fact]
    public void A_restarting_shake_shakes_anew_and_a_yoyo_retraces_its_path()
    {
        ShakeP().WithLoops(2);
        var restart = Record(120);
        // Takes the same 59 frames of both plays and leaves out the last frame of each, where the
        // shake is back at its start.
        Assert.NotEqual(restart.Take(59), restart.Skip(60).Take(59));
        Assert.True(restart.Skip(60).Max(o => o.Length()) > 1f);

        // Empties the runner so that no earlier shake can still write to _p during the second
        // half.
        Runner.Clear();
        _p = Start;
        ShakeP().WithLoops(2, LoopType.Yoyo);
        var yoyo = Record(128, 1f / 64f); // exact frame times, so frame k of the way back matches frame 64 - k of the way out
        // Entry 63 is the turning point at 1 s, so entries 63 - k and 63 + k lie equally far from
        // it in time.
        for (int k = 1; k < 60; k++) Assert.Equal(yoyo[63 - k].X, yoyo[63 + k].X, 3);
    }

    [Fact]
    public void A_shake_starts_from_the_value_at_its_first_update()
    {
        ShakeP(strength: 0.01f).WithDelay(0.5f);
        // Moved after the shake was created but before its delay ends. A base read at creation
        // would put X near 3.25 instead of 100.
        _p = new Vector3(100f, 0f, 0f);
        Step(0.5f);
        Step(0.25f);
        Assert.InRange(_p.X, 99.98f, 100.02f);
        Step(1f);
        Assert.Equal(new Vector3(100f, 0f, 0f), _p);
    }

    /// <summary>
    /// The last row has two bad settings, and the check on the log looks for the randomness one.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 10, 90f, "strength")]
    [InlineData(-2f, 10, 90f, "strength")]
    [InlineData(1f, 0, 90f, "vibrato")]
    [InlineData(1f, -3, float.NaN, "randomness")]
    public void Bad_shake_settings_are_corrected_with_a_warning(float strength, int vibrato, float randomness, string named)
    {
        ShakeP(strength: strength, vibrato: vibrato, randomness: randomness);
        var offsets = Record(70);
        // A NaN strength must give no movement at all, and a negative one may move at most by its
        // absolute value.
        Assert.All(offsets, o => Assert.True(float.IsFinite(o.X) && o.Length() <= MathF.Abs(float.IsNaN(strength) ? 0f : strength) + 1e-4f));
        Assert.Equal(Start, _p);
        Assert.True(Logged.Contains(named));
    }

    [Fact]
    public void A_shake_without_a_getter_does_nothing()
    {
        var tween = Tweens.Shake(null!, v => _p = v, 1f);
        Step(0.5f);
        Assert.False(tween.IsActive);
        Assert.Equal(Start, _p);
        Assert.True(Logged.Contains("getter"));
    }
}

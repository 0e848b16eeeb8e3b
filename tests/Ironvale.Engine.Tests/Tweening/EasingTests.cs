/*
 * Checks Easing.Evaluate against a table of samples for each curve, then at the exact ends,
 * outside the range and for values that name no curve. Ease.Unset is resolved through the static
 * TweenSettings.DefaultEase, which two of the tests assign, so that setting is state they share.
 * The last test fixes the numbers behind the enum, because they are stored in data.
 */
using Ironvale.Engine.Tweening;

namespace Ironvale.Engine.Tests.Tweening;

public sealed class EasingTests
{
    // Reference values computed independently from the published Penner formulas.
    public static TheoryData<Ease, float, float, float> Curves => new()
    {
        { Ease.Linear, 0.2500000f, 0.5000000f, 0.7500000f },
        { Ease.InSine, 0.0761205f, 0.2928932f, 0.6173166f },
        { Ease.OutSine, 0.3826834f, 0.7071068f, 0.9238795f },
        { Ease.InOutSine, 0.1464466f, 0.5000000f, 0.8535534f },
        { Ease.InQuad, 0.0625000f, 0.2500000f, 0.5625000f },
        { Ease.OutQuad, 0.4375000f, 0.7500000f, 0.9375000f },
        { Ease.InOutQuad, 0.1250000f, 0.5000000f, 0.8750000f },
        { Ease.InCubic, 0.0156250f, 0.1250000f, 0.4218750f },
        { Ease.OutCubic, 0.5781250f, 0.8750000f, 0.9843750f },
        { Ease.InOutCubic, 0.0625000f, 0.5000000f, 0.9375000f },
        { Ease.InQuart, 0.0039062f, 0.0625000f, 0.3164062f },
        { Ease.OutQuart, 0.6835938f, 0.9375000f, 0.9960938f },
        { Ease.InOutQuart, 0.0312500f, 0.5000000f, 0.9687500f },
        { Ease.InQuint, 0.0009766f, 0.0312500f, 0.2373047f },
        { Ease.OutQuint, 0.7626953f, 0.9687500f, 0.9990234f },
        { Ease.InOutQuint, 0.0156250f, 0.5000000f, 0.9843750f },
        { Ease.InExpo, 0.0055243f, 0.0312500f, 0.1767767f },
        { Ease.OutExpo, 0.8232233f, 0.9687500f, 0.9944757f },
        { Ease.InOutExpo, 0.0156250f, 0.5000000f, 0.9843750f },
        { Ease.InCirc, 0.0317542f, 0.1339746f, 0.3385622f },
        { Ease.OutCirc, 0.6614378f, 0.8660254f, 0.9682458f },
        { Ease.InOutCirc, 0.0669873f, 0.5000000f, 0.9330127f },
        { Ease.InElastic, -0.0055243f, -0.0156250f, 0.0883883f },
        { Ease.OutElastic, 0.9116117f, 1.0156250f, 1.0055243f },
        { Ease.InOutElastic, 0.0119694f, 0.5000000f, 0.9880306f },
        { Ease.InBack, -0.0641366f, -0.0876975f, 0.1825903f },
        { Ease.OutBack, 0.8174097f, 1.0876975f, 1.0641366f },
        { Ease.InOutBack, -0.0996818f, 0.5000000f, 1.0996818f },
        { Ease.InBounce, 0.0273438f, 0.2343750f, 0.5273438f },
        { Ease.OutBounce, 0.4726562f, 0.7656250f, 0.9726562f },
        { Ease.InOutBounce, 0.1171875f, 0.5000000f, 0.8828125f },
    };

    /// <summary>
    /// All the InOut curves and Linear give 0.5 halfway, so only the quarter points tell them
    /// apart. Results may leave the range 0 to 1: InBack is about -0.088 at 0.5, so the output must
    /// not be clamped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Curves))]
    public void Curve_matches_its_formula_inside_the_range(Ease ease, float atQuarter, float atHalf, float atThreeQuarters)
    {
        // The tolerance covers the table's rounding to seven decimals and float error in the
        // curve.
        Assert.Equal(atQuarter, Easing.Evaluate(ease, 0.25f), 1e-5f);
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 1e-5f);
        Assert.Equal(atThreeQuarters, Easing.Evaluate(ease, 0.75f), 1e-5f);
    }

    [Fact]
    public void Every_curve_starts_at_exactly_0_and_ends_at_exactly_1()
    {
        // No tolerance is allowed here. The plain InExpo formula gives 2^-10, about 0.001, at 0,
        // so the ends need exact handling. The loop includes Unset, which takes its ends from the
        // default curve.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        }
    }

    /// <summary>
    /// OutElastic makes missing clamping obvious, as its formula gives about 17 at -0.5. NaN counts
    /// as 0, and since comparisons with NaN are false, a bare "t &lt; 0" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Progress_outside_the_range_is_clamped(float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(Ease.OutElastic, t));
    }

    [Fact]
    public void Unset_follows_the_library_default()
    {
        // The default in force on entry must give 0.5 halfway. OutQuad then gives 1 - 0.5 * 0.5 =
        // 0.75, which shows that the setting is looked up on each call.
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Unset, 0.5f));
        TweenSettings.DefaultEase = Ease.OutQuad;
        Assert.Equal(0.75f, Easing.Evaluate(Ease.Unset, 0.5f), 6);
    }

    [Fact]
    public void Unknown_values_behave_as_linear()
    {
        Assert.Equal(0.3f, Easing.Evaluate((Ease)999, 0.3f));
        // A default of Unset points back to itself, so the lookup must end in Linear and not
        // follow it again.
        TweenSettings.DefaultEase = Ease.Unset;
        Assert.Equal(0.3f, Easing.Evaluate(Ease.Unset, 0.3f));
    }

    [Fact]
    public void Ease_values_keep_their_stored_numbers()
    {
        // Tuning data stores eases as numbers, so inserting a value in the middle would silently change every curve.
        Assert.Equal(0, (int)Ease.Unset);
        Assert.Equal(1, (int)Ease.Linear);
        // Each family takes three numbers in the order In, Out, InOut. Linear is 1 and the Sine
        // curves are 2 to 4, so InQuad is 5 and OutQuad 6.
        Assert.Equal(6, (int)Ease.OutQuad);
        Assert.Equal(23, (int)Ease.InElastic);
        Assert.Equal(31, (int)Ease.InOutBounce);
        // Unset and 31 curves. A curve added at the end keeps the stored numbers valid, but this
        // count must then be raised.
        Assert.Equal(32, Enum.GetValues<Ease>().Length);
    }
}

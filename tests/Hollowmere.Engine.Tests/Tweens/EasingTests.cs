/*
 * Pins the easing curves at known inner points, at both ends and in their optional shape argument.
 * A table compares one or two samples for each listed curve with Penner's numbers, and a second
 * test feeds the members of the enum through the rule that a curve runs from 0 to 1.
 * Easing.Evaluate is called directly, without a world or a runner, so the tests share no state.
 */
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Engine.Tests.Tweens;

public class EasingTests
{
    // Reference values from Penner's equations (back overshoot 1.70158, elastic period 0.3,
    // in-out elastic period 0.45, amplitude 1).
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397461f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InElastic, 0.9f, -0.25f)]
    [InlineData(Ease.OutElastic, 0.15f, 1.3535534f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void EasingsMatchPennersValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEasingStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // Five decimals leave no room for a near miss: 2^(10(t-1)) alone gives about 0.00098 at t
        // = 0, so an exponential curve has to land on its ends properly.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// Reads the enum itself, so a newly added member is tested without touching this class and
    /// must meet both end values.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Fact]
    public void OvershootAndAmplitudeChangeTheCurve()
    {
        // OutBack at 0.5 works out as 0.875 + 0.125s for an overshoot s: 1.0877 at 1.70158, but
        // 1.25 at 3.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.5f, 3f) > Easing.Evaluate(Ease.OutBack, 0.5f));
        Assert.Equal(Easing.Evaluate(Ease.OutBack, 0.5f), Easing.Evaluate(Ease.OutBack, 0.5f, Easing.DEFAULT_OVERSHOOT));
        // For elastic curves the same third argument acts as the amplitude.
        Assert.NotEqual(Easing.Evaluate(Ease.OutElastic, 0.2f), Easing.Evaluate(Ease.OutElastic, 0.2f, 2f));
    }
}

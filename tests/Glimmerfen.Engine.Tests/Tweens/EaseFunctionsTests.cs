/*
 * Pins down the easing curves through EaseFunctions.Evaluate, which maps a progress from 0 to 1 to
 * an eased value. The end points are checked for all members of Ease and the midpoints against
 * fixed numbers. Two further tests check how the In, Out and InOut forms of a family relate, which
 * catches errors away from those points.
 */
using Glimmerfen.Engine.Tweens;

namespace Glimmerfen.Engine.Tests.Tweens;

public class EaseFunctionsTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reading the members from the enum means a newly added ease gets the end point test
        // without a change here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // The tolerance is tight enough to matter: a plain 2^(10(t-1)) gives about 0.00098 at t =
        // 0, so an exponential curve of that form fails unless it treats the end specially.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 1e-4f);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 1e-4f);
    }

    /// <summary>
    /// The numbers follow from the usual formulas at t = 0.5. InQuad is 0.5² = 0.25, OutQuad is 1 -
    /// 0.25 = 0.75 and InSine is 1 - cos 45° = 0.2929. Back and elastic curves leave the range 0 to
    /// 1 on purpose.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InCirc, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.8660254f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void MidpointsMatchTheKnownValues(Ease ease, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, 0.5f), 1e-4f);

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    public void OutMirrorsInAndInOutIsPointSymmetric(Ease ein, Ease eout, Ease einOut)
    {
        // Ten samples, from 0.05 to 0.95, stay clear of the end points.
        for (float t = 0.05f; t < 1f; t += 0.1f)
        {
            // For the quadratic pair at t = 0.25, 1 - 0.75² = 0.4375 on both sides.
            Assert.Equal(1f - EaseFunctions.Evaluate(ein, 1f - t), EaseFunctions.Evaluate(eout, t), 1e-4f);
            Assert.Equal(1f - EaseFunctions.Evaluate(einOut, 1f - t), EaseFunctions.Evaluate(einOut, t), 1e-4f);
        }
    }

    /// <summary>
    /// For the quadratic pair, InQuad(0.6) / 2 = 0.36 / 2 = 0.18, and InOutQuad(0.3) = 2 · 0.3² =
    /// 0.18.
    /// </summary>
    [Fact]
    public void InOutCurvesAreTheInCurveCompressedIntoTheFirstHalf()
    {
        // Each InOut curve runs its In curve over the first half at half height (elastic uses a wider period, so not here).
        foreach (var (ein, einOut) in new[] { (Ease.InQuad, Ease.InOutQuad), (Ease.InCubic, Ease.InOutCubic), (Ease.InQuint, Ease.InOutQuint), (Ease.InSine, Ease.InOutSine), (Ease.InBounce, Ease.InOutBounce) })
            Assert.Equal(EaseFunctions.Evaluate(ein, 0.6f) / 2f, EaseFunctions.Evaluate(einOut, 0.3f), 1e-4f);
    }
}

/*
 * Checks the easing curves by properties they share, then by exact values. The shared checks cover
 * the end points of every curve and the mirror symmetry within each family; the rest pins single
 * points and the overshoot of the back curves.
 */
using Relay.Platform.Tweening;

namespace Relay.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reading the enum means a newly added curve is checked without editing this list; a new
        // family must still be added to Families by hand.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    // Each family as (in, out, in-out).
    public static TheoryData<Ease, Ease, Ease> Families() => new()
    {
        { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad },
        { Ease.InCubic, Ease.OutCubic, Ease.InOutCubic },
        { Ease.InQuart, Ease.OutQuart, Ease.InOutQuart },
        { Ease.InQuint, Ease.OutQuint, Ease.InOutQuint },
        { Ease.InSine, Ease.OutSine, Ease.InOutSine },
        { Ease.InExpo, Ease.OutExpo, Ease.InOutExpo },
        { Ease.InCirc, Ease.OutCirc, Ease.InOutCirc },
        { Ease.InBack, Ease.OutBack, Ease.InOutBack },
        { Ease.InElastic, Ease.OutElastic, Ease.InOutElastic },
        { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce },
    };

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-5f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 1e-5f);
        // Progress outside 0..1 is held at the ends.
        Assert.Equal(Easing.Evaluate(ease, 1f), Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Out_mirrors_in_and_in_out_is_symmetric_about_the_middle(Ease easeIn, Ease easeOut, Ease easeInOut)
    {
        Assert.Equal(0.5f, Easing.Evaluate(easeInOut, 0.5f), 1e-4f);
        for (var i = 1; i < 10; i++)
        {
            var t = i / 10f;
            // For the quad pair at t = 0.2, in gives 0.04 and out at 0.8 gives 0.96, whose
            // distance from 1 is the same 0.04.
            Assert.Equal(1f - Easing.Evaluate(easeOut, 1f - t), Easing.Evaluate(easeIn, t), 1e-4f);
            Assert.Equal(1f - Easing.Evaluate(easeInOut, 1f - t), Easing.Evaluate(easeInOut, t), 1e-4f);
        }
    }

    /// <summary>
    /// At the middle, OutQuad is 1 - 0.5 * 0.5 = 0.75 and OutSine is the sine of 45 degrees.
    /// OutBounce is past its first landing there, on the arc that dips to 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Known_points(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    [Fact]
    public void Back_in_lifts_below_zero_first_and_back_out_overshoots_one()
    {
        // Both start at zero, so a back curve that stayed within 0..1 would miss both ranges
        // below.
        var lowest = 0f;
        var highest = 0f;
        for (var i = 1; i < 100; i++)
        {
            lowest = MathF.Min(lowest, Easing.Evaluate(Ease.InBack, i / 100f));
            highest = MathF.Max(highest, Easing.Evaluate(Ease.OutBack, i / 100f));
        }

        Assert.InRange(lowest, -0.11f, -0.09f);
        Assert.InRange(highest, 1.09f, 1.11f);
    }
}

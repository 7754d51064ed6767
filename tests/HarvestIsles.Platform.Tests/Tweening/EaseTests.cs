/*
 * Checks the easing curves by value: the end points of each Ease member, known mid-curve values to
 * four decimals, and the height of OutBack's overshoot.
 */
using HarvestIsles.Platform.Tweening;

namespace HarvestIsles.Platform.Tests.Tweening;

public sealed class EaseTests
{
    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        }
    }

    /// <summary>
    /// The numbers follow from the curve formulas: OutQuad at 0.5 is 1 - 0.5² = 0.75, and
    /// InOutQuart at 0.25 is 8 × 0.25⁴ = 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.Flash, 0.25f, 1f)]  // at a flash peak it shows the end value
    [InlineData(Ease.Flash, 0.5f, 0.5f)] // between flashes it is back on its way
    public void Named_eases_take_their_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Out_back_overshoots_by_about_a_tenth()
    {
        float peak = 0f;
        // Sampling 101 points, both ends included, comes close enough to the peak for a range
        // check.
        for (int i = 0; i <= 100; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.09f, 1.11f);
    }
}

/*
 * Compares MathUtil.SinCosNearZero with the double-precision Math functions, rounded to float, for
 * angles up to a quarter of pi either side of zero. Random samples cover the inside of that range
 * and fixed rows its edges and tiny values; outside it the result must equal MathF.SinCos exactly.
 */
using CsCheck;
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Core;

public class SinCosNearZeroTests
{
    private static void AssertWithinOneStep(double expected, float actual, float angle, string which)
    {
        float nearest = (float)expected;
        // The step is the gap to the next larger float, so the tolerance shrinks with the value:
        // about 1.2e-7 at 1, and the smallest subnormal at 0.
        float step = MathF.BitIncrement(MathF.Abs(nearest)) - MathF.Abs(nearest);
        Assert.True(MathF.Abs(actual - nearest) <= step,
            $"{which}({angle:R}) = {actual:R}, but the nearest float to {expected:R} is {nearest:R}");
    }

    [Fact]
    public void Within_a_quarter_turn_of_zero_both_are_within_one_float_step_of_the_true_values()
    {
        Gen.Float[-MathF.PI / 4f, MathF.PI / 4f].Sample(x =>
        {
            var (s, c) = MathUtil.SinCosNearZero(x);
            AssertWithinOneStep(Math.Sin(x), s, x, "sin");
            AssertWithinOneStep(Math.Cos(x), c, x, "cos");
        }, iter: 200_000);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1e-30f)]
    [InlineData(-1e-7f)]
    [InlineData(MathF.PI / 4f)]
    [InlineData(-MathF.PI / 4f)]
    public void The_edges_of_the_range_are_within_one_float_step(float x)
    {
        var (s, c) = MathUtil.SinCosNearZero(x);
        AssertWithinOneStep(Math.Sin(x), s, x, "sin");
        AssertWithinOneStep(Math.Cos(x), c, x, "cos");
    }

    [Theory]
    [InlineData(0.7854f)]
    [InlineData(-2f)]
    [InlineData(MathF.PI)]
    [InlineData(1e6f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Beyond_it_the_library_answers(float x)
    {
        // The row 0.7854 lies just past pi/4 (about 0.785398). Float.Equals treats NaN as equal to
        // itself, so the NaN and infinity rows can match.
        Assert.Equal(MathF.SinCos(x), MathUtil.SinCosNearZero(x));
    }
}

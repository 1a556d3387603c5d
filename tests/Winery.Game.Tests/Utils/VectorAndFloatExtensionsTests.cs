/*
 * Pins the numeric edges of the float and Vector3 helpers: tolerances, rounding, clamping and
 * points that nearly coincide. Each case calls a helper on literal values and needs no runtime, so
 * a changed limit or rounding mode shows up directly as a failing row.
 */
using System.Numerics;
using Utils;
using Utils.Extensions;

namespace Winery.Game.Tests.Utils;

public class VectorAndFloatExtensionsTests
{
    [Theory]
    [InlineData(0f, 0.009f, true)]
    [InlineData(0f, 0.01f, false)]
    [InlineData(1f, 1.02f, false)]
    [InlineData(-1f, -1.005f, true)]
    public void Is_equal_is_strictly_inside_its_tolerance(float a, float b, bool expected) => Assert.Equal(expected, a.IsEqual(b));

    /// <summary>
    /// A gap of 0.00002 is already unequal and one of 0.000005 still equal, so the limit lies
    /// between them.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.00002f, false)]
    [InlineData(1f, 1.000005f, true)]
    public void Is_equal_precise(float a, float b, bool expected) => Assert.Equal(expected, a.IsEqualPrecise(b));

    /// <summary>
    /// For 20, twice the input range gives 100 + 2 * 100 = 300; -10 gives 100 - 100 = 0. The final
    /// 4 is the decimal places compared.
    /// </summary>
    [Theory]
    [InlineData(5f, 150f)]
    [InlineData(20f, 300f)]
    [InlineData(-10f, 0f)]
    public void Linear_remap_does_not_clamp(float value, float expected) => Assert.Equal(expected, value.LinearRemap(0f, 10f, 100f, 200f), 4);

    /// <summary>
    /// A given zero must differ from an omitted argument: With(y: 0) clears y, while With() changes
    /// nothing.
    /// </summary>
    [Fact]
    public void With_and_with_add_touch_only_the_given_components()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 0, 3), v.With(y: 0));
        Assert.Equal(new Vector3(2, 2, 0), v.WithAdd(x: 1, z: -3));
        Assert.Equal(v, v.With());
        Assert.Equal(v, v.WithAdd());
    }

    /// <summary>
    /// 1.5 and 2.5 both become 2, while 3.5 becomes 4; rounding halves away from zero would turn
    /// 2.5 into 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.5f, -0.5f, 0, 2, 0)]
    [InlineData(2.5f, 3.5f, -2.5f, 2, 4, -2)]
    [InlineData(2.6f, -3.4f, 7f, 3, -3, 7)]
    public void To_vector3_int_rounds_halves_to_even(float x, float y, float z, int ex, int ey, int ez) =>
        Assert.Equal(new Vector3Int(ex, ey, ez), new Vector3(x, y, z).ToVector3Int());

    [Theory]
    [InlineData(5f, 0f, 3f, 3f)]
    [InlineData(-1f, 0f, 3f, 0f)]
    [InlineData(2f, 0f, 3f, 2f)]
    [InlineData(2f, 4f, 1f, 4f)] // bounds the wrong way round: the lower one is tested first
    public void Clamp_y_clamps_only_y(float y, float min, float max, float expected) =>
        Assert.Equal(new Vector3(7, expected, -7), new Vector3(7, y, -7).ClampY(min, max));

    [Fact]
    public void Direction_is_a_unit_vector_or_zero_for_points_too_close()
    {
        Assert.Equal(new Vector3(0, 0, 1), new Vector3(1, 1, 1).DirectionTo(new Vector3(1, 1, 5)));
        // The points are 0.000005 apart, so the result is zero instead of a tiny offset scaled up
        // to length one.
        Assert.Equal(Vector3.Zero, Vector3.One.DirectionTo(Vector3.One + new Vector3(0.000005f, 0, 0)));
        // The height gap of 150 is ignored, leaving sides 3 and 4 and so a distance of 5.
        Assert.Equal(5f, new Vector3(0, 100, 0).DistanceFlat(new Vector3(3, -50, 4)), 5);
        Assert.Equal(new Vector2(1, 2), new Vector3(1, 2, 3).ToVector2());
    }
}

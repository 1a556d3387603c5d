/*
 * Compares floats by absolute difference against a fixed tolerance, and maps values linearly
 * between ranges.
 */
namespace Utils.Extensions;

public static class FloatExtensions
{
    private const float FloatComparisonTolerance = 0.01f;
    private const float PreciseFloatComparisonTolerance = 0.00001f;

    /// <summary>
    /// Not transitive: 0 matches 0.006 and 0.006 matches 0.012, but 0 does not match 0.012.
    /// </summary>
    public static bool IsEqual(this float f1, float f2) => MathF.Abs(f1 - f2) < FloatComparisonTolerance;

    /// <summary>
    /// From 128 upward neighbouring floats lie further apart than this tolerance, so only identical
    /// values pass.
    /// </summary>
    public static bool IsEqualPrecise(this float f1, float f2) => MathF.Abs(f1 - f2) < PreciseFloatComparisonTolerance;

    /// <summary>Maps linearly from one range to another, unclamped.</summary>
    public static float LinearRemap(this float value, float valueRangeMin, float valueRangeMax, float newRangeMin, float newRangeMax) =>
        (value - valueRangeMin) / (valueRangeMax - valueRangeMin) * (newRangeMax - newRangeMin) + newRangeMin;
}

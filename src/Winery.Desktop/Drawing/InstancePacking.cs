using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Desktop.Drawing;

/// <summary>
/// Packs one instance for the lighting shader: its model matrix, in the GPU's column-vector
/// convention, with the material in the bottom row that a pose never uses. The colour goes in as
/// a 24-bit integer (exact in a float), negated when the instance casts no shadow; the texture
/// offset as its fraction (the textures repeat, and a large offset would lose precision); the
/// tiling in sixteenths, two 12-bit numbers in one float.
/// </summary>
internal static class InstancePacking
{
    public const float TilingSteps = 16f;
    public const int MaxTilingStep = 4095;

    public static Matrix4x4 Pack(in Matrix4x4 localToWorld, Color color, Vector2 textureOffset, Vector2 textureScale, bool castsShadow)
    {
        // System.Numerics composes row vectors; the GPU reads column vectors: the transpose.
        var m = Matrix4x4.Transpose(localToWorld);
        float rgb = PackColor(color);
        m.M41 = castsShadow ? rgb : -rgb - 1f;
        m.M42 = Fraction(textureOffset.X);
        m.M43 = Fraction(textureOffset.Y);
        m.M44 = PackTiling(textureScale);
        return m;
    }

    public static float PackColor(Color c) => Channel(c.R) * 65536f + Channel(c.G) * 256f + Channel(c.B);

    public static Color UnpackColor(float packed)
    {
        float c = packed < 0f ? -packed - 1f : packed;
        float r = MathF.Floor(c / 65536f);
        float g = MathF.Floor(c / 256f) % 256f;
        float b = c % 256f;
        return new Color(r / 255f, g / 255f, b / 255f);
    }

    public static float PackTiling(Vector2 scale) => Step(scale.X) * 4096f + Step(scale.Y);

    public static Vector2 UnpackTiling(float packed) =>
        new(MathF.Floor(packed / 4096f) / TilingSteps, (packed % 4096f) / TilingSteps);

    private static float Fraction(float v) => float.IsFinite(v) ? v - MathF.Floor(v) : 0f;

    private static float Channel(float v) => float.IsFinite(v) ? MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) : 0f;

    private static float Step(float v) => float.IsFinite(v) ? Math.Clamp(MathF.Round(v * TilingSteps), 0f, MaxTilingStep) : TilingSteps;
}

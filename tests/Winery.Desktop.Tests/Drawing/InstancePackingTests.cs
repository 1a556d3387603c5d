/*
 * Checks how an instance's pose, colour, shadow flag, texture offset and tiling share one 4x4
 * matrix. Pack builds the matrix, and the tests read it back through UnpackColor and UnpackTiling
 * or compare its elements directly. The pose takes the first three rows and the material the
 * fourth, so a change to the layout must be made on both the packing and unpacking sides.
 */
using System.Numerics;
using CsCheck;
using Winery.Desktop.Drawing;
using Winery.Engine.Core;

namespace Winery.Desktop.Tests.Drawing;

public sealed class InstancePackingTests
{
    [Fact]
    public void Every_eight_bit_colour_comes_back_exactly_whether_it_casts_a_shadow_or_not()
    {
        Gen.Select(Gen.Int[0, 255], Gen.Int[0, 255], Gen.Int[0, 255], Gen.Bool).Sample((r, g, b, casts) =>
        {
            var c = new Color(r / 255f, g / 255f, b / 255f);
            var m = InstancePacking.Pack(Matrix4x4.Identity, c, Vector2.Zero, Vector2.One, casts);
            // The sign of M41 carries the shadow flag, so even black without a shadow must pack
            // below zero: -0f >= 0f is true and would read as casting.
            Assert.Equal(casts, m.M41 >= 0f);
            var back = InstancePacking.UnpackColor(m.M41);
            Assert.Equal((r, g, b), ((int)MathF.Round(back.R * 255f), (int)MathF.Round(back.G * 255f), (int)MathF.Round(back.B * 255f)));
        });
    }

    [Fact]
    public void The_pose_travels_transposed_for_the_gpu_and_the_material_fills_the_unused_row()
    {
        var pose = Matrix4x4.CreateScale(2f, 3f, 4f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(5f, 6f, 7f);
        var m = InstancePacking.Pack(pose, Color.White, new Vector2(3.25f, -0.25f), new Vector2(6f, 0.5f), true);
        var gpu = Matrix4x4.Transpose(pose);
        Assert.Equal((gpu.M11, gpu.M12, gpu.M13, gpu.M14), (m.M11, m.M12, m.M13, m.M14));
        Assert.Equal((gpu.M31, gpu.M32, gpu.M33, gpu.M34), (m.M31, m.M32, m.M33, m.M34));
        // The translation is applied last, so it sits in the pose's fourth row and moves to the
        // fourth column when transposed.
        Assert.Equal((5f, 6f, 7f), (m.M14, m.M24, m.M34));
        // Offsets keep only their fraction: the textures repeat.
        Assert.Equal((0.25f, 0.75f), (m.M42, m.M43));
        Assert.Equal(new Vector2(6f, 0.5f), InstancePacking.UnpackTiling(m.M44));
    }

    /// <summary>
    /// Tiling is held in sixteenths up to 4095/16 = 255.9375: NaN becomes 1, -2 becomes 0, 1000
    /// stops at the top, and 0.03125, half a step, goes to 0.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f, 1f, 1f)]
    [InlineData(-2f, 1000f, 0f, 4095f / 16f)]
    [InlineData(0.03125f, 1f, 0f, 1f)]
    public void Odd_tilings_are_clamped_to_what_the_packing_can_hold(float x, float y, float expectedX, float expectedY)
    {
        var back = InstancePacking.UnpackTiling(InstancePacking.PackTiling(new Vector2(x, y)));
        Assert.Equal(new Vector2(expectedX, expectedY), back);
    }
}

/*
 * Covers the general scene helpers: nearest transform, layer masks, scene names, delayed calls,
 * body velocity and graphic opacity. The tests are independent of each other, and most build a
 * runtime through Fixture and drive one helper. Those for delayed calls also advance frames with
 * Run, since the wait counts scaled time and depends on the host component staying active. The
 * expected values record edge behaviour callers can rely on, such as ties, unknown names and zero
 * vectors.
 */
using System.Numerics;
using Utils;
using Utils.Extensions;
using Winery.Engine.Core;
using Winery.Engine.Logging;
using Winery.Engine.Physics;
using Winery.Engine.UI;

namespace Winery.Game.Tests.Utils;

public class SceneHelpersTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Distances 2, 1, 1 give index 1, the opposite tie rule to GetClosestByPosition, so the two
    /// helpers are not interchangeable when distances are equal.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2f, 1f, 1f }, 1)]
    [InlineData(new[] { 3f, 3f }, 0)]
    [InlineData(new[] { 5f, 4f, 0.5f }, 2)]
    public void Get_closest_lets_the_first_of_equally_near_elements_win(float[] distances, int expected)
    {
        var rt = Fixture.NewRuntime();
        var center = rt.At("center", new Vector3(0, 0, 10));
        var items = distances.Select((d, i) => rt.At("i" + i, new Vector3(d, 0, 10))).ToList();

        Assert.Same(items[expected], center.GetClosest(items));
        Assert.Same(items[expected], center.GetClosest(items.Where(_ => true)));
        Assert.Null(center.GetClosest(new List<Transform>()));
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(0, true)]
    [InlineData(9, false)]
    public void Mask_contains_reads_the_layer_bit(int layer, bool expected)
    {
        // Bits 0 and 8 make the mask 257, so layers 0 and 8 are inside and 9 is not.
        int mask = (1 << 0) | (1 << 8);
        Assert.Equal(expected, mask.MaskContains(layer));
        var rt = Fixture.NewRuntime();
        var obj = rt.CreateObject("o");
        obj.Layer = layer;
        Assert.Equal(expected, obj.IsInLayerMask(mask));
        Assert.Equal(expected, Util.IsInLayerMask(obj, mask));
    }

    [Fact]
    public void Layer_31_is_in_the_mask_bitwise_but_not_by_the_signed_test()
    {
        var rt = Fixture.NewRuntime();
        var obj = rt.CreateObject("o");
        obj.Layer = 31;
        // Only the sign bit is set, so the mask is a negative int. A test for a result greater
        // than zero misses it, while a test of the bit itself finds it.
        int mask = unchecked((int)0x80000000);

        Assert.False(obj.IsInLayerMask(mask));
        Assert.True(mask.MaskContains(31));
    }

    [Fact]
    public void Named_layers_make_masks_and_unknown_names_add_nothing()
    {
        Assert.Equal(5, Layers.NameToLayer("UI"));
        // Layer names are case-sensitive, and an unknown name gives -1.
        Assert.Equal(-1, Layers.NameToLayer("ui"));
        // UI and Default give 32 + 1 = 33. The unknown name has to be skipped, because shifting 1
        // by -1 in C# would set bit 31.
        Assert.Equal((1 << 5) | 1, Layers.GetMask("UI", "Default", "Nowhere"));
        Assert.Equal(5, Layers.GetMask("UI").GetLayer());
    }

    /// <summary>
    /// The layer is the position of the single set bit, so 256, which is 1 &lt;&lt; 8, gives 8.
    /// </summary>
    [Theory]
    [InlineData(256, 8)]
    [InlineData(1, 0)]
    [InlineData(1 << 30, 30)]
    public void Get_layer_of_a_single_layer_mask(int mask, int layer) => Assert.Equal(layer, mask.GetLayer());

    [Fact]
    public void Closest_point_on_sphere_keeps_the_height_and_uses_the_full_distance()
    {
        var p = Util.ClosestPointOnSphere(new Vector3(10, 5, 0), Vector3.Zero, 1f);
        // The offset (10, 5, 0) has length sqrt(125), about 11.18, so X becomes 0.98 * 10 / 11.18,
        // about 0.877. The height takes part in that length, yet Y itself is passed through as 5.
        Assert.Equal(0.98f * 10f / MathF.Sqrt(125f), p.X, 4);
        Assert.Equal(0.877f, p.X, 3);
        Assert.Equal(5f, p.Y);
        Assert.Equal(0f, p.Z);
    }

    /// <summary>
    /// The name is the path without folders and extension. Index 3 is one past the last scene, and
    /// like -1 it gives null and one logged error.
    /// </summary>
    [Theory]
    [InlineData(0, "plant")]
    [InlineData(2, "menu")]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void Scene_name_from_index_or_an_error_line(int index, string? expected)
    {
        var log = new MemoryLogSink();
        // This runtime is built directly so that its log goes to a sink the test can read.
        var rt = new Runtime(new RuntimeOptions { LogSinks = new[] { log } });
        rt.SceneList.AddRange(new[] { "content/scenes/plant.json", "content/scenes/cellar.json", "menu.scene" });

        Assert.Equal(expected, Util.SceneNameFromIndex(rt, index));
        if (expected is null) Assert.Equal(new[] { $"Incorrect buildIndex {index}!" }, log.Errors);
        else Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Run advances 60 frames per second of unscaled time, so the call falls on frame delay /
    /// timeScale * 60: 0.5 / 2 * 60 = 15. A zero delay still waits for the first frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1)]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 0.5f, 120)]
    [InlineData(0.5f, 2f, 15)]
    public void Invoke_action_calls_once_after_scaled_seconds_never_during_the_call(float delay, float timeScale, int frame)
    {
        var rt = Fixture.NewRuntime();
        rt.Time.TimeScale = timeScale;
        var host = rt.CreateObject("h").AddComponent<Host>();
        var calls = new List<long>();

        Util.InvokeAction(host, () => calls.Add(rt.Time.FrameCount), delay);
        Assert.Empty(calls);
        // The 30 extra frames would reveal a second call.
        rt.Run(frame + 30);

        Assert.Equal(new long[] { frame }, calls);
    }

    [Fact]
    public void Invoke_action_waits_while_time_is_stopped_and_never_calls_for_a_deactivated_host()
    {
        var rt = Fixture.NewRuntime();
        var host = rt.CreateObject("h").AddComponent<Host>();
        var other = rt.CreateObject("o").AddComponent<Host>();
        int calls = 0, otherCalls = 0;
        Util.InvokeAction(host, () => calls++, 0.5f);
        Util.InvokeAction(other, () => otherCalls++, 0.5f);

        rt.Time.TimeScale = 0f;
        rt.Run(120);
        Assert.Equal(0, calls);

        // Deactivating the host drops its pending call for good: activating it again later does
        // not resume the wait.
        other.SceneObject.SetActive(false);
        rt.Time.TimeScale = 1f;
        // Half a second needs about 30 frames, so 40 are enough for the remaining host.
        rt.Run(40);
        other.SceneObject.SetActive(true);
        rt.Run(40);
        Assert.Equal(1, calls);
        Assert.Equal(0, otherCalls);
    }

    [Fact]
    public void Invoke_action_with_no_function_fails_only_after_the_wait()
    {
        var rt = Fixture.NewRuntime();
        var host = rt.CreateObject("h").AddComponent<Host>();
        Util.InvokeAction(host, null!, 0.1f);
        // Three frames are 0.05 seconds, short of the 0.1 second delay, so the missing function is
        // not noticed yet. It fails when called, within the next ten frames.
        rt.Run(3);
        Assert.Throws<NullReferenceException>(() => rt.Run(10));
    }

    /// <summary>
    /// The direction is normalized before the speed is applied: velocity (3, 4, 0) has speed 5, and
    /// direction (0, 0, -2) turns it into (0, 0, -5). A body at rest has speed 0 and stays still.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 1f, 0f, 0f, 5f, 0f)]
    [InlineData(3f, 4f, 0f, 0f, 0f, -2f, 0f, 0f, -5f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f)]
    public void Change_direction_keeps_the_speed(float vx, float vy, float vz, float dx, float dy, float dz, float ex, float ey, float ez)
    {
        var rt = Fixture.NewRuntime();
        var rb = rt.CreateObject("rb").AddComponent<RigidBody>();
        rb.Velocity = new Vector3(vx, vy, vz);
        rb.ChangeDirection(new Vector3(dx, dy, dz));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), rb.Velocity) < 1e-5f);
    }

    [Fact]
    public void Normalize_velocity_keeps_the_heading_and_a_body_at_rest_stays_at_rest()
    {
        var rt = Fixture.NewRuntime();
        var rb = rt.CreateObject("rb").AddComponent<RigidBody>();
        rb.Velocity = new Vector3(0, 0, -0.5f);
        rb.NormalizeVelocity(4f);
        Assert.Equal(new Vector3(0, 0, -4f), rb.Velocity);

        // A zero vector has no heading, and plain normalization would divide by zero and give NaN,
        // so this case must leave the velocity at zero.
        rb.Velocity = Vector3.Zero;
        rb.NormalizeVelocity(4f);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    private sealed class Label : Graphic
    {
    }

    [Fact]
    public void Set_alpha_changes_only_the_opacity()
    {
        var rt = Fixture.NewRuntime();
        var label = rt.CreateObject("l").AddComponent<Label>();
        label.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        label.SetAlpha(0f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), label.Color);
    }
}

/*
 * Checks the small display widgets one by one: the fill slider, the camera-facing billboard and
 * the scale, move and rotation loops. Each test builds a bare runtime with one or a few objects,
 * steps it for a known time and compares the result with the position on the timeline. Slider and
 * SecondsUntil serve the fill tests; the others set up their own objects. Component fields are set
 * before the component is added wherever the widget has settings.
 */
using System.Numerics;
using UI.Widgets;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Tweens;
using Winery.Engine.UI;
using Winery.Game.Tests.Utils;

namespace Winery.Game.Tests.UI;

public class WidgetTests
{
    private const float Step = 1f / 60f;

    private static (Runtime rt, FillSlider slider, UiImage image) Slider(bool emptyAtStart = true, float fullDuration = 2f)
    {
        var rt = Fixture.NewRuntime();
        var obj = rt.CreateObject("bar");
        var image = obj.AddComponent<UiImage>();
        var slider = new FillSlider { fillImage = image, isEmptyAtStart = emptyAtStart, updateFullDuration = fullDuration };
        obj.AddComponent(slider);
        return (rt, slider, image);
    }

    /// <summary>Game seconds until the fill first reads <paramref name="target"/>.</summary>
    private static float SecondsUntil(Runtime rt, UiImage image, float target)
    {
        // Gives 0 when the fill is already at the target. The cap is 600 steps, or 10 s, so a
        // glide that never arrives shows up as a wrong duration.
        float start = rt.Time.Time;
        for (int i = 0; i < 600 && MathF.Abs(image.FillAmount - target) > 1e-5f; i++) rt.Step(Step);
        return rt.Time.Time - start;
    }

    /// <summary>
    /// The time is the distance times the full duration: from 0.25 to 0.75 at 2 s is 0.5 × 2 = 1 s.
    /// No distance takes no time.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.75f, 2f, 1f)]
    [InlineData(1f, 0f, 1f, 1f)]
    [InlineData(0.4f, 0.4f, 2f, 0f)]
    public void A_glide_takes_the_share_of_the_full_duration_that_it_covers(float from, float to, float fullDuration, float seconds)
    {
        var (rt, slider, image) = Slider(fullDuration: fullDuration);
        slider.SetFill(from, false);
        slider.SetFill(to, true);
        Assert.InRange(SecondsUntil(rt, image, to), seconds - Step, seconds + Step);
        // Runs on past the arrival to see that the fill stays there.
        rt.RunSeconds(0.5f);
        Assert.Equal(to, image.FillAmount, 5);
    }

    [Fact]
    public void Jumps_allocate_nothing()
    {
        // The vine machine's progress bar jumps to its new fill every frame of a run.
        var (_, slider, image) = Slider();
        // The first call is made before counting starts, so one-time costs do not enter the
        // measurement.
        slider.SetFill(0.1f, false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) slider.SetFill(i / 100f, false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0.99f, image.FillAmount);
    }

    [Fact]
    public void A_jump_during_a_glide_stops_the_glide()
    {
        var (rt, slider, image) = Slider();
        slider.SetFill(0.25f, false);
        slider.SetFill(0.75f, true);
        rt.RunSeconds(0.5f);
        // The glide lasts 1 s in all, so half a second in it is under way and not yet done.
        Assert.InRange(image.FillAmount, 0.3f, 0.74f);
        slider.SetFill(0.5f, false);
        // Long enough for the old glide to have reached 0.75 had it kept running.
        rt.RunSeconds(1f);
        Assert.Equal(0.5f, image.FillAmount);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void The_default_fill_is_empty_or_full_and_stops_a_glide(bool emptyAtStart, float expected)
    {
        var (rt, slider, image) = Slider(emptyAtStart);
        slider.SetFill(0.5f, false);
        slider.SetFill(0.1f, true);
        // Gets the glide moving before it is cut off. It would take 0.4 × 2 = 0.8 s, so the second
        // run below would reveal it if it went on.
        rt.Step(Step);
        slider.SetDefaultFill();
        rt.RunSeconds(1f);
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void A_billboard_faces_the_way_the_camera_looks_wherever_it_stands()
    {
        var rt = Fixture.NewRuntime();
        var cam = rt.CreateObject("camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 10f, -10f);
        cam.Transform.Rotation = MathUtil.Euler(new Vector3(40f, 20f, 0f));
        var near = rt.At("near", new Vector3(1f, 0f, 0f)).SceneObject.AddComponent<LookAtCamera>();
        var far = rt.At("far", new Vector3(-30f, 5f, 40f)).SceneObject.AddComponent<LookAtCamera>();

        rt.Step(Step);
        // Only the position changes. A billboard aimed at the camera's position would turn now,
        // and differently near and far; these must keep the camera's own rotation.
        cam.Transform.Position += new Vector3(7f, 0f, 3f);
        rt.Step(Step);
        // The absolute value accepts q and -q, which are the same rotation; the threshold allows
        // under two degrees.
        foreach (var billboard in new[] { near, far })
            Assert.True(MathF.Abs(Quaternion.Dot(cam.Transform.Rotation, billboard.Transform.Rotation)) > 0.9999f);
    }

    // A billboard only turns again when the camera or it moved; each of these must turn it.
    [Theory]
    [InlineData("camera turned")]
    [InlineData("camera's rig turned")]
    [InlineData("holder turned")]
    [InlineData("billboard turned by something else")]
    [InlineData("camera replaced")]
    public void A_billboard_that_stood_still_follows_whatever_moved_since(string change)
    {
        var rt = Fixture.NewRuntime();
        var rig = rt.CreateObject("rig");
        var cam = rt.CreateObject("camera", rig.Transform);
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 10f, -10f);
        cam.Transform.Rotation = MathUtil.Euler(new Vector3(40f, 20f, 0f));
        var holder = rt.CreateObject("holder");
        holder.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var billboard = rt.CreateObject("billboard", holder.Transform).AddComponent<LookAtCamera>();
        // Some frames with nothing moving, so the billboard has settled before the change.
        rt.Run(5, Step);

        // Read after the change, because in the last case another camera is the one to follow.
        var looksAt = cam.Transform;
        switch (change)
        {
            case "camera turned": cam.Transform.LocalEulerAngles = new Vector3(10f, -50f, 0f); break;
            // The camera's local rotation stays as it was and only its world rotation changes, so
            // watching the local value would miss this.
            case "camera's rig turned": rig.Transform.LocalEulerAngles = new Vector3(0f, 120f, 0f); break;
            // The camera stands still here, yet the holder carries the billboard round with it, so
            // it has to be turned back.
            case "holder turned": holder.Transform.LocalEulerAngles = new Vector3(20f, -70f, 5f); break;
            case "billboard turned by something else": billboard.Transform.LocalRotation = Quaternion.Identity; break;
            case "camera replaced":
                // Removed at once and not at the end of the frame, so the new camera is the only
                // one with the tag when the next step runs.
                rt.DestroyImmediate(cam);
                var second = rt.CreateObject("second camera");
                second.Tag = "MainCamera";
                second.AddComponent<Camera>();
                second.Transform.Rotation = MathUtil.Euler(new Vector3(-15f, 160f, 0f));
                looksAt = second.Transform;
                break;
        }
        rt.Step(Step);
        Assert.True(MathF.Abs(Quaternion.Dot(looksAt.Rotation, billboard.Transform.Rotation)) > 0.9999f, $"after: {change}");
    }

    [Fact]
    public void A_single_scale_change_reaches_its_end_scale_and_stays()
    {
        var rt = Fixture.NewRuntime();
        var obj = rt.CreateObject("badge");
        obj.AddComponent(new ScaleChange { isLooped = false, endScale = 2f, scaleChangeDuration = 0.5f });
        rt.RunSeconds(0.25f);
        // Halfway from 1 to 2, so about 1.5, with room for easing.
        Assert.InRange(obj.Transform.LocalScale.X, 1.3f, 1.7f);
        rt.RunSeconds(1f);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    /// <summary>
    /// With a 1 s move and a 0.5 s delay, x reaches 1 at 1 s, rests there until 2 s, is back at 0
    /// at 3 s and sets out again without a pause. Hence 0.5 at 2.5 s and 0.4 at 3.4 s.
    /// </summary>
    [Fact]
    public void A_yoyo_move_pauses_twice_its_delay_at_the_far_end_and_not_at_the_start()
    {
        var rt = Fixture.NewRuntime();
        var obj = rt.CreateObject("arrow");
        obj.AddComponent(new MoveLoopsWithDelay { endLocalPosition = new Vector3(1f, 0f, 0f), moveDuration = 1f, delay = 0.5f, loopType = LoopType.Yoyo });
        var xs = new List<float>();
        foreach (float until in new[] { 0.5f, 1.5f, 1.9f, 2.5f, 3.4f })
        {
            // Runs to an absolute time, so rounding to whole steps does not add up over the
            // samples.
            rt.RunSeconds(until - rt.Time.Time);
            xs.Add(MathF.Round(obj.Transform.LocalPosition.X, 1));
        }
        Assert.Equal(new[] { 0.5f, 1f, 1f, 0.5f, 0.4f }, xs);
    }

    [Fact]
    public void A_delayed_move_loop_ends_with_its_object()
    {
        var rt = Fixture.NewRuntime();
        var obj = rt.CreateObject("label");
        obj.AddComponent(new MoveLoopsWithDelay { endLocalPosition = new Vector3(0f, 1f, 0f), moveDuration = 0.5f, delay = 0.5f, loopType = LoopType.Restart });
        rt.RunSeconds(0.7f);
        Assert.Equal(1, rt.Tweens.ActiveCount);
        rt.Destroy(obj);
        // Longer than a move and its delay together, 1 s, so a loop that outlived its object would
        // still be counted.
        rt.RunSeconds(2f);
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }

    [Fact]
    public void A_looped_rotation_swings_to_its_target_and_back()
    {
        var rt = Fixture.NewRuntime();
        var obj = rt.CreateObject("sign");
        obj.AddComponent(new RotateLooped { targetRotation = new Vector3(0f, 90f, 0f), duration = 1f, ease = Ease.Linear });
        // One second takes it out to 90 degrees and the next one brings it back to where it
        // started.
        rt.RunSeconds(1f);
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(new Vector3(0f, 90f, 0f)), obj.Transform.LocalRotation)) > 0.999f);
        rt.RunSeconds(1f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, obj.Transform.LocalRotation)) > 0.999f);
    }
}

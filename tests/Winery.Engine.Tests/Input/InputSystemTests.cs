/*
 * Checks how submitted snapshots become per-frame input: touches with phases, mouse buttons, wheel
 * and keys. Frame clears the shared snapshot, lets the test fill it, submits it and steps the
 * runtime once; Describe then turns the current touches into text, so a test can collect one entry
 * per frame and compare the whole run. Tests about several submits between steps, or none, call
 * Submit and Step themselves.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Input;

namespace Winery.Engine.Tests.Input;

public class InputSystemTests
{
    private readonly Runtime rt = new();
    private readonly InputSnapshot snapshot = new();

    /// <summary>
    /// Because the snapshot is cleared first, each call must set again whatever is still held; a
    /// finger or button left out counts as released.
    /// </summary>
    private void Frame(Action<InputSnapshot> set)
    {
        snapshot.Clear();
        set(snapshot);
        rt.Input.Submit(snapshot);
        rt.Step(1f / 60f);
    }

    /// <summary>
    /// Gives one entry per touch in the order the input lists them, or an empty string for none.
    /// For example, "3:Moved@4,5+3,4" is finger 3 at (4, 5), having moved by (3, 4) since the frame
    /// before.
    /// </summary>
    private string Describe()
    {
        var parts = new List<string>();
        for (int i = 0; i < rt.Input.TouchCount; i++)
        {
            var t = rt.Input.GetTouch(i);
            parts.Add($"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}+{t.DeltaPosition.X},{t.DeltaPosition.Y}");
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void The_left_button_is_finger_zero_through_press_hold_and_release()
    {
        var seen = new List<string>();
        var mouse = new (float X, float Y, bool Left)[]
        {
            (10, 10, false), (10, 10, true), (10, 10, true), (15, 12, true), (20, 20, false), (20, 20, false),
        };
        foreach (var (x, y, left) in mouse)
        {
            Frame(s => { s.MousePosition = new Vector2(x, y); s.LeftButton = left; });
            seen.Add($"{Describe()}|{rt.Input.GetMouseButtonDown(0)}{rt.Input.GetMouseButton(0)}{rt.Input.GetMouseButtonUp(0)}");
        }

        // The three flags are down, held and up. On release the finger still moves, from (15, 12)
        // to (20, 20), so Ended carries the delta 5,8, and one frame later the finger is gone.
        Assert.Equal(new[]
        {
            "|FalseFalseFalse",
            "0:Began@10,10+0,0|TrueTrueFalse",
            "0:Stationary@10,10+0,0|FalseTrueFalse",
            "0:Moved@15,12+5,2|FalseTrueFalse",
            "0:Ended@20,20+5,8|FalseFalseTrue",
            "|FalseFalseFalse",
        }, seen);
    }

    [Fact]
    public void Real_touches_get_phases_by_id_and_a_lifted_one_is_reported_once_at_its_last_position()
    {
        var seen = new List<string>();
        Frame(s => s.AddTouch(3, new Vector2(1, 1)));
        seen.Add(Describe());
        Frame(s => { s.AddTouch(3, new Vector2(4, 5)); s.AddTouch(7, new Vector2(50, 50)); });
        seen.Add(Describe());
        Frame(s => s.AddTouch(7, new Vector2(50, 50)));
        seen.Add(Describe());
        Frame(_ => { });
        seen.Add(Describe());
        Frame(_ => { });
        seen.Add(Describe());

        // A lifted touch has no entry in the new snapshot, so Ended repeats its last position,
        // 4,5, with a zero delta, and comes after the touches still down.
        Assert.Equal(new[]
        {
            "3:Began@1,1+0,0",
            "3:Moved@4,5+3,4 7:Began@50,50+0,0",
            "7:Stationary@50,50+0,0 3:Ended@4,5+0,0",
            "7:Ended@50,50+0,0",
            "",
        }, seen);
    }

    [Fact]
    public void Real_touches_cancel_the_mouse_finger_and_a_held_button_does_not_start_a_new_one()
    {
        var seen = new List<string>();
        Frame(s => s.LeftButton = true);
        seen.Add(Describe());
        Frame(s => { s.LeftButton = true; s.AddTouch(1, new Vector2(30, 30)); });
        seen.Add(Describe());
        Frame(s => s.LeftButton = true);
        seen.Add(Describe());

        // The touch in the second frame cancels finger 0 although the button is still held. In the
        // third frame the touch has ended, but the held button gives no new Began, since nothing
        // was pressed afresh.
        Assert.Equal(new[] { "0:Began@0,0+0,0", "1:Began@30,30+0,0 0:Canceled@0,0+0,0", "1:Ended@30,30+0,0" }, seen);
    }

    [Fact]
    public void A_frame_without_a_new_snapshot_keeps_what_is_held_and_the_wheel_counts_once()
    {
        Frame(s => { s.RightButton = true; s.WheelDelta = 1f; s.AddTouch(2, new Vector2(9, 9)); });
        Assert.Equal(new Vector2(0f, 1f), rt.Input.MouseScrollDelta);
        Assert.True(rt.Input.GetMouseButtonDown(MouseButton.Right));

        // Stepping without a submit uses up what belongs to one frame, the wheel and the button's
        // down flag, while the held button and finger carry on.
        rt.Step(1f / 60f);

        Assert.Equal(Vector2.Zero, rt.Input.MouseScrollDelta);
        Assert.True(rt.Input.GetMouseButton(MouseButton.Right));
        Assert.False(rt.Input.GetMouseButtonDown(MouseButton.Right));
        Assert.Equal("2:Stationary@9,9+0,0", Describe());
    }

    [Fact]
    public void Submitting_copies_the_snapshot_and_sums_the_wheel_of_submits_between_steps()
    {
        snapshot.AddTouch(1, new Vector2(5, 5));
        snapshot.WheelDelta = 2f;
        rt.Input.Submit(snapshot);
        rt.Input.Submit(snapshot);
        // Emptying the snapshot after the submits must not matter: the touch still begins in the
        // next step, so Submit took a copy.
        snapshot.ClearTouches();
        rt.Step(1f / 60f);

        Assert.Equal("1:Began@5,5+0,0", Describe());
        // The same snapshot was submitted twice, and its wheel value adds up to 2 + 2 = 4, while
        // the touch is still a single one.
        Assert.Equal(4f, rt.Input.MouseScrollDelta.Y);
    }

    [Fact]
    public void A_pressed_key_is_down_for_one_frame_and_presses_of_submits_between_steps_add_up()
    {
        snapshot.PressKey(Key.F3);
        rt.Input.Submit(snapshot);
        // Clearing makes sure that F3 can come only from the first submit and Escape only from the
        // second.
        snapshot.Clear();
        snapshot.PressKey(Key.Escape);
        rt.Input.Submit(snapshot);
        rt.Step(1f / 60f);
        // Enum.GetValues sorts by numeric value, so Escape before F3 is the order of the enum, not
        // of the presses.
        Assert.Equal(new[] { Key.Escape, Key.F3 }, Enum.GetValues<Key>().Where(rt.Input.GetKeyDown));

        // No new snapshot: the keys are not pressed again, as the wheel does not turn again.
        rt.Step(1f / 60f);
        Assert.DoesNotContain(Enum.GetValues<Key>(), rt.Input.GetKeyDown);

        Frame(s => s.PressKey(Key.F12));
        Assert.Equal(new[] { Key.F12 }, Enum.GetValues<Key>().Where(rt.Input.GetKeyDown));
        Frame(_ => { });
        Assert.False(rt.Input.GetKeyDown(Key.F12));
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Input.GetKeyDown((Key)7));
    }

    [Fact]
    public void A_repeated_touch_id_in_one_snapshot_counts_once()
    {
        Frame(s => { s.AddTouch(4, new Vector2(1, 1)); s.AddTouch(4, new Vector2(80, 80)); });
        // The first entry for an id wins; the later position 80,80 is dropped.
        Assert.Equal("4:Began@1,1+0,0", Describe());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void An_unknown_mouse_button_is_refused(int button)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Input.GetMouseButton(button));
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        // These steps come before the measurement so that what is set up on first use is not
        // counted.
        snapshot.AddTouch(1, new Vector2(5, 5));
        snapshot.AddTouch(2, new Vector2(6, 6));
        rt.Input.Submit(snapshot);
        rt.Step(1f / 60f);
        rt.Step(1f / 60f);

        long allocated = Allocations.Cleanest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                snapshot.ClearTouches();
                snapshot.AddTouch(1, new Vector2(5 + i, 5));
                snapshot.AddTouch(2, new Vector2(6, 6 + i));
                rt.Input.Submit(snapshot);
                // BeginFrame is called directly instead of Step, which limits the measurement to
                // the input's own work. Both fingers keep moving, so the rounds are not all idle.
                rt.Input.BeginFrame();
            }
        });
        Assert.Equal(0L, allocated);
    }
}

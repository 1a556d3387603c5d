/*
 * Checks who hears OnParentChanged and how LateUpdateIdle puts a component's late update to sleep.
 * Listener notes both hooks in a list; with WakeOnMove it goes idle when created, wakes when its
 * object gets a new parent and goes idle again after one late update. The tests move objects with
 * SetParent, which runs the hook at once, and step the runtime to see which late updates follow.
 */
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Core;

/// <summary>
/// The parent-change hook and the idle late update: a component that only has work after its
/// object is handed over sleeps through late updates and is woken by the hand-over.
/// </summary>
public class ParentChangeTests
{
    private const float Step = 1f / 60f;

    /// <summary>Notes parent changes and late updates; with <see cref="WakeOnMove"/> it idles until its object moves.</summary>
    private sealed class Listener : Component
    {
        public List<string> Calls { get; set; } = new();
        public string Label { get; set; } = "l";
        public bool WakeOnMove { get; set; }

        protected internal override void OnCreated()
        {
            // Set at creation, before the first frame, so not even that frame's late update runs.
            if (WakeOnMove) LateUpdateIdle = true;
        }

        protected internal override void OnParentChanged()
        {
            // Reads the parent inside the hook, so the new one must already be in place: a move
            // under b notes "mover.parent b", a move to the root "mover.parent none".
            Calls.Add($"{Label}.parent {(Transform.Parent is { } p ? p.SceneObject.Name : "none")}");
            if (WakeOnMove) LateUpdateIdle = false;
        }

        protected internal override void LateUpdate()
        {
            Calls.Add($"{Label}.late");
            // Back to idle from within the late update, so one move brings one run.
            if (WakeOnMove) LateUpdateIdle = true;
        }
    }

    private static Runtime NewRuntime() => new(new RuntimeOptions { RethrowFailures = true });

    [Theory]
    [InlineData("to another parent", true, "mover.parent b")]
    [InlineData("to another parent, local pose kept", false, "mover.parent b")]
    [InlineData("to the root", true, "mover.parent none")]
    [InlineData("to the parent it has", true, "")]
    [InlineData("to a destroyed parent while a root", true, "")]
    public void Only_the_moved_objects_own_components_hear_of_a_new_parent(string move, bool keepWorldPose, string expected)
    {
        var rt = NewRuntime();
        var calls = new List<string>();
        var a = rt.CreateObject("a");
        var b = rt.CreateObject("b");
        // The mover starts as a root here because that is where it stays when the new parent is
        // already destroyed: its parent does not change, so no hook is due.
        bool startsAsRoot = move == "to a destroyed parent while a root";
        var mover = rt.CreateObject("mover", startsAsRoot ? null : a.Transform);
        var child = rt.CreateObject("child", mover.Transform);
        mover.AddComponent(new Listener { Calls = calls, Label = "mover" });
        // The listeners on the child and on both parents are there to stay silent; a call from one
        // of them would show up in the joined text.
        child.AddComponent(new Listener { Calls = calls, Label = "child" });
        a.AddComponent(new Listener { Calls = calls, Label = "a" });
        b.AddComponent(new Listener { Calls = calls, Label = "b" });
        rt.Step(Step);
        calls.Clear();

        switch (move)
        {
            case "to the root": mover.Transform.SetParent(null, keepWorldPose); break;
            case "to the parent it has": mover.Transform.SetParent(a.Transform, keepWorldPose); break;
            case "to a destroyed parent while a root":
                // Destroyed at once, not at the end of the frame, so the parent is already gone
                // when SetParent is called.
                rt.DestroyImmediate(b);
                mover.Transform.SetParent(b.Transform, keepWorldPose);
                break;
            default: mover.Transform.SetParent(b.Transform, keepWorldPose); break;
        }

        Assert.Equal(expected, string.Join(" | ", calls));
    }

    [Fact]
    public void A_component_hears_of_a_move_before_it_starts_and_while_disabled_but_not_while_its_tree_is_built()
    {
        var rt = NewRuntime();
        var calls = new List<string>();
        var holder = rt.CreateObject("holder");
        var template = new SceneObject(rt, "template", isTemplate: true);
        template.AddComponent(new Listener());

        // Made under its holder (no hearing: being made is not a move), then moved in the same frame.
        var clone = rt.Clone(template, holder.Transform);
        var listener = clone.GetComponent<Listener>()!;
        Assert.Empty(listener.Calls);
        // The check above used the listener's own list; from here on the moves are noted in the
        // test's list.
        listener.Calls = calls;
        clone.Transform.SetParent(null);
        // Turned off between the two moves, and no frame has run yet: the first move is heard
        // before the start, the second while disabled.
        listener.Enabled = false;
        clone.Transform.SetParent(holder.Transform);
        Assert.Equal(new[] { "l.parent none", "l.parent holder" }, calls);

        // An object not yet active has created nothing that could hear.
        var sleeper = rt.CreateObject("sleeper");
        // Deactivated before the component is added, so OnCreated has not run when the object
        // moves.
        sleeper.SetActive(false);
        sleeper.AddComponent(new Listener { Calls = calls, Label = "sleeper" });
        calls.Clear();
        sleeper.Transform.SetParent(holder.Transform);
        Assert.Empty(calls);
    }

    [Fact]
    public void An_idle_late_update_sleeps_until_woken_and_then_runs_in_creation_order_in_the_same_frame()
    {
        var rt = NewRuntime();
        var calls = new List<string>();
        var holder = rt.CreateObject("holder");
        var first = rt.CreateObject("first");
        first.AddComponent(new Listener { Calls = calls, Label = "first", WakeOnMove = true });
        var always = rt.CreateObject("always");
        always.AddComponent(new Listener { Calls = calls, Label = "always" });
        var last = rt.CreateObject("last");
        last.AddComponent(new Listener { Calls = calls, Label = "last", WakeOnMove = true });
        rt.Run(3);
        Assert.Equal(new[] { "always.late", "always.late", "always.late" }, calls);

        calls.Clear();
        // Moved in the reverse of creation order: the hooks follow the moves, last then first,
        // while the late updates come in creation order with "always" between them.
        last.Transform.SetParent(holder.Transform);
        first.Transform.SetParent(holder.Transform);
        rt.Step(Step);
        Assert.Equal(new[] { "last.parent holder", "first.parent holder", "first.late", "always.late", "last.late" }, calls);

        // Back to sleep after one late update; turning the component off and on does not wake it.
        calls.Clear();
        var lastListener = last.GetComponent<Listener>()!;
        // One frame off and one frame on give two calls from "always" and none from "last", whose
        // idle flag outlasts the toggle.
        lastListener.Enabled = false;
        rt.Step(Step);
        lastListener.Enabled = true;
        rt.Step(Step);
        Assert.Equal(new[] { "always.late", "always.late" }, calls);

        // Woken while off: the late update comes once it is on again.
        calls.Clear();
        lastListener.Enabled = false;
        // The hook clears the idle flag although the component is off. The first frame then has
        // just "always", the second has "last" after it, and the third "always" alone, as "last"
        // is idle again.
        last.Transform.SetParent(null);
        rt.Step(Step);
        lastListener.Enabled = true;
        rt.Step(Step);
        rt.Step(Step);
        Assert.Equal(new[] { "last.parent none", "always.late", "always.late", "last.late", "always.late" }, calls);
    }
}

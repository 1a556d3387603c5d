/*
 * Pins when a component's hooks run as it is added, enabled, disabled, deactivated with its object
 * or a parent, and destroyed. Recorder components write "label.hook" into a shared list, and the
 * tests compare that list after stepping the runtime. Created, enabled and disabled hooks come at
 * the moment of the change, while start, updates and destruction wait for a frame, so it matters
 * where a Step stands between a change and its check. Other tests cover delayed destruction, a
 * throwing update and the order of the update lists.
 */
using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Winery.Engine.Tests.Core;

public class LifecycleTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// The step and the clear leave the recorder created, enabled and started with an empty list,
    /// so a test sees just what its own change causes. Failures are rethrown, so an exception in a
    /// hook fails the test instead of going to the log.
    /// </summary>
    private static (Runtime rt, SceneObject parent, SceneObject child, Recorder rec, List<string> calls) Fixture()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var calls = new List<string>();
        var parent = rt.CreateObject("parent");
        var child = rt.CreateObject("child", parent.Transform);
        var rec = new Recorder { Calls = calls };
        child.AddComponent(rec);
        rt.Step(Step);
        calls.Clear();
        return (rt, parent, child, rec, calls);
    }

    [Fact]
    public void A_component_added_at_run_time_is_created_and_enabled_at_once_and_started_before_its_first_update()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var calls = new List<string>();
        var obj = rt.CreateObject("o");
        obj.AddComponent(new Recorder { Calls = calls });
        // Checked before any Step: both hooks ran inside AddComponent.
        Assert.Equal(new[] { "r.created", "r.enabled" }, calls);

        rt.Step(Step);
        rt.Step(Step);
        Assert.Equal(new[] { "r.created", "r.enabled", "r.started", "r.update", "r.late", "r.update", "r.late" }, calls);
    }

    /// <summary>
    /// Expected calls cover the change and one frame after it; the theory itself adds the update
    /// and late update of the frame in which a destroy is carried out. No row has "r.started",
    /// since the fixture already started the component and enabling it again does not repeat that.
    /// </summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        { "disable component", new[] { "r.disabled" } },
        { "deactivate object", new[] { "r.disabled" } },
        { "deactivate parent", new[] { "r.disabled" } },
        { "destroy object", new[] { "r.disabled", "r.destroyed" } },
        { "destroy parent", new[] { "r.disabled", "r.destroyed" } },
        { "destroy component", new[] { "r.disabled", "r.destroyed" } },
        { "disable then enable", new[] { "r.disabled", "r.enabled", "r.update", "r.late" } },
        { "deactivate parent, then activate", new[] { "r.disabled", "r.enabled", "r.update", "r.late" } },
        { "deactivate parent, disable, activate parent", new[] { "r.disabled" } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Enable_and_disable_hooks_stay_paired_through_every_change(string change, string[] expected)
    {
        var (rt, parent, child, rec, calls) = Fixture();
        switch (change)
        {
            case "disable component": rec.Enabled = false; break;
            case "deactivate object": child.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": Component.Destroy(child); break;
            case "destroy parent": Component.Destroy(parent); break;
            case "destroy component": Component.Destroy(rec); break;
            case "disable then enable": rec.Enabled = false; rec.Enabled = true; break;
            case "deactivate parent, then activate": parent.SetActive(false); parent.SetActive(true); break;
            // The parent's deactivation gives the one "r.disabled". Disabling the component while
            // it is already off adds nothing, and activating the parent must not turn on a
            // component that was disabled in the meantime.
            case "deactivate parent, disable, activate parent": parent.SetActive(false); rec.Enabled = false; parent.SetActive(true); break;
        }
        if (change.StartsWith("destroy", StringComparison.Ordinal))
        {
            rt.Step(Step);
            // Destruction waits for the end of the frame: the component still ran this frame.
            Assert.Equal(new[] { "r.update", "r.late" }.Concat(expected), calls);
            // A further frame must add nothing: the hooks do not run twice and the destroyed
            // component gets no more updates.
            rt.Step(Step);
            Assert.Equal(new[] { "r.update", "r.late" }.Concat(expected), calls);
            return;
        }
        rt.Step(Step);
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_only_when_the_object_first_becomes_active()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var calls = new List<string>();
        var obj = rt.CreateObject("o");
        obj.SetActive(false);
        obj.AddComponent(new Recorder { Calls = calls });
        rt.Step(Step);
        // Neither adding the component nor stepping a frame runs a hook while the object is
        // inactive.
        Assert.Empty(calls);

        obj.SetActive(true);
        rt.Step(Step);
        Assert.Equal(new[] { "r.created", "r.enabled", "r.started", "r.update", "r.late" }, calls);
    }

    [Fact]
    public void A_disabled_component_is_created_but_not_started_until_enabled()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var calls = new List<string>();
        var obj = rt.CreateObject("o");
        // Disabled before it is added, so AddComponent creates it without enabling it; the frame
        // that follows must not start it.
        var rec = new Recorder { Calls = calls, Enabled = false };
        obj.AddComponent(rec);
        rt.Step(Step);
        Assert.Equal(new[] { "r.created" }, calls);

        rec.Enabled = true;
        rt.Step(Step);
        Assert.Equal(new[] { "r.created", "r.enabled", "r.started", "r.update", "r.late" }, calls);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_every_component()
    {
        var (rt, parent, child, rec, _) = Fixture();
        // Half a second is 30 frames of 1/60 s. The checks stand at frames 29 and 31, one to
        // either side, so rounding in the summed time cannot tip them.
        Component.Destroy(parent, 0.5f);
        rt.Run(29);
        Assert.True(child != null);
        rt.Run(2);
        Assert.True(child.Transform.IsDestroyed);
        // The variable still holds an object, as the use of child.Transform above shows; comparing
        // with null is true because the object has been destroyed.
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.True(rec == null);
    }

    [Fact]
    public void A_delayed_destroy_waits_in_scaled_time()
    {
        var rt = new Runtime();
        var obj = rt.CreateObject("o");
        // At scale zero 120 frames bring the destruction no nearer. Back at scale one, 7 frames
        // make about 0.117 s, just over the 0.1 s delay.
        rt.Time.TimeScale = 0f;
        Component.Destroy(obj, 0.1f);
        rt.Run(120);
        Assert.True(obj != null);
        rt.Time.TimeScale = 1f;
        rt.Run(7);
        Assert.True(obj == null);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_update_is_logged_with_component_and_object_and_the_frame_goes_on()
    {
        var sink = new MemoryLogSink();
        var rt = new Runtime(new RuntimeOptions { LogSinks = new[] { sink } });
        var calls = new List<string>();
        rt.CreateObject("bad").AddComponent<Thrower>();
        // Made after the failing object, so its update comes later in the frame and shows that the
        // failure did not cut the frame short.
        rt.CreateObject("good").AddComponent(new Recorder { Calls = calls });
        rt.Run(2);

        Assert.Equal(2, calls.Count(c => c == "r.update"));
        // Entries are cut to their first line and equal ones merged, so neither stack text nor an
        // exact repeat affects the check.
        var error = Assert.Single(sink.Errors.Distinct(StringComparer.Ordinal).Select(e => e.Split(Environment.NewLine)[0]));
        Assert.Contains("Thrower", error, StringComparison.Ordinal);
        Assert.Contains("'bad'", error, StringComparison.Ordinal);
        Assert.Contains("boom", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Updates_follow_creation_order()
    {
        var rt = new Runtime();
        var calls = new List<string>();
        // Made in the reverse of alphabetical order, so sorting by name would fail the test.
        var b = rt.CreateObject("b");
        var a = rt.CreateObject("a");
        b.AddComponent(new Recorder { Calls = calls, Label = "first" });
        a.AddComponent(new Recorder { Calls = calls, Label = "second" });
        // Goes on the older object but is added last, and must update last: the order follows the
        // components, not the objects that hold them.
        b.AddComponent(new Recorder { Calls = calls, Label = "third" });
        rt.Step(Step);
        calls.Clear();
        rt.Step(Step);
        Assert.Equal(new[] { "first.update", "second.update", "third.update" }, calls.Where(c => c.EndsWith("update", StringComparison.Ordinal)));
    }

    // The update lists are patched with what changed, not rebuilt: whatever comes and goes, the
    // ones that get the hooks are the live, started ones, in the order they were made.
    [Theory]
    [InlineData("off and on again", "a b c d e")]
    [InlineData("off", "a b d e")]
    [InlineData("destroyed", "a b d e")]
    [InlineData("object off and on again", "a b c d e")]
    [InlineData("first and last off, middle destroyed, first on", "a b d")]
    [InlineData("added late, then the oldest off and on", "a b c d e f")]
    [InlineData("disabled before its start, enabled later", "a b c d e")]
    public void Update_and_late_update_keep_creation_order_through_every_change(string change, string expected)
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var calls = new List<string>();
        var objects = new Dictionary<string, SceneObject>();
        var recorders = new Dictionary<string, Recorder>();
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
        {
            objects[name] = rt.CreateObject(name);
            recorders[name] = (Recorder)objects[name].AddComponent(new Recorder { Calls = calls, Label = name });
            // Turned off after being added but before the first frame, so it has been created and
            // enabled but not started.
            if (change.StartsWith("disabled", StringComparison.Ordinal) && name == "c") recorders[name].Enabled = false;
        }
        rt.Step(Step);
        switch (change)
        {
            case "off and on again":
                recorders["c"].Enabled = false;
                // A whole frame passes while c is off, so it has to be put back in its old place
                // and not merely kept there.
                rt.Step(Step);
                recorders["c"].Enabled = true;
                break;
            case "off":
                recorders["c"].Enabled = false;
                break;
            case "destroyed":
                // Carried out at the end of a frame; the settling step after the switch does that
                // before anything is measured.
                rt.Destroy(objects["c"]);
                break;
            case "object off and on again":
                objects["c"].SetActive(false);
                rt.Step(Step);
                objects["c"].SetActive(true);
                break;
            case "first and last off, middle destroyed, first on":
                recorders["a"].Enabled = false;
                recorders["e"].Enabled = false;
                rt.Destroy(objects["c"]);
                rt.Step(Step);
                // The oldest comes back once e is off and c is gone, and must land in front of b,
                // giving "a b d".
                recorders["a"].Enabled = true;
                break;
            case "added late, then the oldest off and on":
                objects["f"] = rt.CreateObject("f");
                objects["f"].AddComponent(new Recorder { Calls = calls, Label = "f" });
                // With f newly added at the end, a is taken out and put back: it must return to
                // the front, not behind f.
                recorders["a"].Enabled = false;
                rt.Step(Step);
                recorders["a"].Enabled = true;
                break;
            case "disabled before its start, enabled later":
                rt.Step(Step);
                // Starts later than d and e but was made before them, so it must take third place,
                // not the last.
                recorders["c"].Enabled = true;
                break;
        }
        // This frame absorbs the change, including starts and destruction; the list is then
        // cleared so that the next frame alone is measured.
        rt.Step(Step);
        calls.Clear();
        rt.Step(Step);
        // A call such as "c.update" is cut at the dot to its label, so the joined text shows both
        // who ran and in what order.
        Assert.Equal(expected, string.Join(" ", calls.Where(c => c.EndsWith(".update", StringComparison.Ordinal)).Select(c => c[..c.IndexOf('.')])));
        Assert.Equal(expected, string.Join(" ", calls.Where(c => c.EndsWith(".late", StringComparison.Ordinal)).Select(c => c[..c.IndexOf('.')])));
    }
}

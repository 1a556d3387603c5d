/*
 * Checks how a button turns pointer input or a direct Click call into method calls on other
 * components. Fixture builds a canvas, an event system, one button and a Target that writes each
 * call it receives into its Calls list. Tests add bindings to onClick, then either call Click or
 * feed pointer frames to ProcessPointer, and read Calls to see what ran and in which order.
 * ValidateSceneData reports bad bindings ahead of time, and Click checks them again for itself.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Logging;
using Winery.Engine.UI;
using static Winery.Engine.Tests.UI.UiFixture;

namespace Winery.Engine.Tests.UI;

public class UiButtonTests
{
    /// <summary>A component with every shape of method a binding might name.</summary>
    public sealed class Target : Component
    {
        /// <summary>
        /// Records calls in order, so tests can check sequence and arguments together. Adding,
        /// renaming or changing the visibility of the methods below can alter the reasons expected
        /// in Refused.
        /// </summary>
        public readonly List<string> Calls = new();

        public int Level { get; set; }

        public void Upgrade() => Calls.Add("Upgrade");

        public void SetLevel(int level) => Calls.Add($"SetLevel {level}");

        public void Toggle(bool on) => Calls.Add($"Toggle {on}");

        public void Say(string text) => Calls.Add($"Say {text}");

        public void Move(int x, int y) => Calls.Add($"Move {x} {y}");

        public int Count() => Calls.Count;

        public static void Reset() { }

        public void Generic<T>() { }

        private void Hidden() => Calls.Add("Hidden");

        internal void Inside() => Hidden();
    }

    /// <summary>
    /// The button covers x 100 to 300 and y 100 to 200, measured from the top left, so (150, 150)
    /// is over it while (10, 10) and (500, 500) are not. The canvas needs its raycaster and the
    /// runtime its event system for pointer frames to reach the button.
    /// </summary>
    private static (Runtime rt, UiButton button, Target target) Fixture()
    {
        var rt = NewRuntime(800, 600);
        var canvas = AddCanvas(rt);
        canvas.SceneObject.AddComponent<UiRaycaster>();
        rt.CreateObject("events").AddComponent<UiEventSystem>();
        var image = AddImage(canvas, "button", 100, 100, 200, 100);
        var button = image.SceneObject.AddComponent<UiButton>();
        var target = rt.CreateObject("target").AddComponent<Target>();
        return (rt, button, target);
    }

    /// <summary>
    /// Fills the bool and string values whatever the kind is, so kind alone decides which value, if
    /// any, is passed to the method.
    /// </summary>
    private static UiCallBinding Bind(Component target, string method, UiCallArgumentKind kind = UiCallArgumentKind.None, int intValue = 0) =>
        new() { target = target, method = method, argument = new UiCallArgument { kind = kind, intValue = intValue, boolValue = true, stringValue = "hi" } };

    [Fact]
    public void A_click_calls_the_bindings_in_order_then_the_listeners()
    {
        var (_, button, target) = Fixture();
        button.onClick.Add(Bind(target, nameof(Target.SetLevel), UiCallArgumentKind.Int, 3));
        button.onClick.Add(Bind(target, nameof(Target.Upgrade)));
        button.onClick.Add(Bind(target, nameof(Target.Toggle), UiCallArgumentKind.Bool));
        button.onClick.Add(Bind(target, nameof(Target.Say), UiCallArgumentKind.String));
        // A named local function, so that the later -= builds a delegate equal to the one added
        // and removes it. The lambda below has no name to remove it by and stays subscribed.
        void Listener() => target.Calls.Add("listener");
        button.Clicked += Listener;
        button.Clicked += () => target.Calls.Add("event");

        var problems = new List<string>();
        button.ValidateSceneData(problems);
        Assert.Empty(problems);
        button.Click();
        Assert.Equal(new[] { "SetLevel 3", "Upgrade", "Toggle True", "Say hi", "listener", "event" }, target.Calls);

        target.Calls.Clear();
        button.Clicked -= Listener;
        button.Click();
        Assert.Equal(new[] { "SetLevel 3", "Upgrade", "Toggle True", "Say hi", "event" }, target.Calls);
    }

    /// <summary>
    /// Each row pairs a method name and argument kind with a part of the expected message. Several
    /// methods would accept the argument and are still refused for what they are: set_Level takes
    /// an int but is an accessor, Count takes nothing but returns a value, and GetType is public
    /// but belongs to System.Object.
    /// </summary>
    public static TheoryData<string, UiCallArgumentKind, string> Refused => new()
    {
        { "Hidden", UiCallArgumentKind.None, "not public" },
        { "Inside", UiCallArgumentKind.None, "not public" },
        { nameof(Target.Move), UiCallArgumentKind.Int, "takes (Int32, Int32)" },
        { nameof(Target.SetLevel), UiCallArgumentKind.Float, "needs one Single parameter" },
        { nameof(Target.SetLevel), UiCallArgumentKind.None, "needs no parameter" },
        { nameof(Target.Upgrade), UiCallArgumentKind.Int, "needs one Int32 parameter" },
        { "Missing", UiCallArgumentKind.None, "does not exist" },
        { nameof(Target.Reset), UiCallArgumentKind.None, "is static" },
        { "set_Level", UiCallArgumentKind.Int, "accessor" },
        { "set_Enabled", UiCallArgumentKind.Bool, "accessor" },
        { nameof(Target.Count), UiCallArgumentKind.None, "returning void" },
        { nameof(Target.Generic), UiCallArgumentKind.None, "generic" },
        { "GetType", UiCallArgumentKind.None, "System.Object" },
        { "MemberwiseClone", UiCallArgumentKind.None, "not public" },
        { "", UiCallArgumentKind.None, "no method is named" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_binding_to_anything_but_a_public_void_component_method_matching_its_argument_is_refused(string method, UiCallArgumentKind kind, string reason)
    {
        var (rt, button, target) = Fixture();
        button.onClick.Add(Bind(target, method, kind));

        var problems = new List<string>();
        button.ValidateSceneData(problems);
        var problem = Assert.Single(problems);
        Assert.StartsWith("onClick[0]: ", problem, StringComparison.Ordinal);
        Assert.Contains(reason, problem, StringComparison.Ordinal);

        // Clicked anyway (bindings made in code skip validation): nothing is called, the error is logged.
        var sink = new MemoryLogSink();
        // Added after validation, so the single error counted below comes from the click. The
        // runtime rethrows failures, yet a refused binding is only logged and Click returns
        // normally.
        rt.Log.AddSink(sink);
        button.Click();
        Assert.Empty(target.Calls);
        Assert.Single(sink.Errors);
        Assert.Equal(0, target.Level);
    }

    [Fact]
    public void A_binding_without_a_target_or_whose_target_was_destroyed_is_skipped()
    {
        var (rt, button, target) = Fixture();
        // A missing target is a problem for validation, while a target destroyed later is simply
        // skipped by the click.
        button.onClick.Add(new UiCallBinding { method = nameof(Target.Upgrade) });
        var problems = new List<string>();
        button.ValidateSceneData(problems);
        Assert.Contains("no target", Assert.Single(problems), StringComparison.Ordinal);

        button.onClick.Clear();
        button.onClick.Add(Bind(target, nameof(Target.Upgrade)));
        button.Click();
        Component.Destroy(target);
        // The destroy takes effect during this step, so the second click finds the target gone and
        // adds no second "Upgrade".
        rt.Step(1f / 60f);
        button.Click();
        Assert.Equal(new[] { "Upgrade" }, target.Calls);
    }

    /// <summary>
    /// Clicking a first clicks b, whose first binding clicks a again. As a is still in its click,
    /// that call is refused with one logged error, b goes on to SetLevel 2, and control returns to
    /// a for Upgrade. Without the guard the two would call each other until the stack overflowed.
    /// </summary>
    [Fact]
    public void Buttons_bound_to_click_each_other_click_once_each_instead_of_recursing()
    {
        var (rt, a, target) = Fixture();
        var b = rt.CreateObject("b").AddComponent<UiButton>();
        a.onClick.Add(Bind(b, nameof(UiButton.Click)));
        a.onClick.Add(Bind(target, nameof(Target.Upgrade)));
        b.onClick.Add(Bind(a, nameof(UiButton.Click)));
        b.onClick.Add(Bind(target, nameof(Target.SetLevel), UiCallArgumentKind.Int, 2));
        var sink = new MemoryLogSink();
        rt.Log.AddSink(sink);

        a.Click();
        Assert.Equal(new[] { "SetLevel 2", "Upgrade" }, target.Calls);
        Assert.Contains("clicked again", Assert.Single(sink.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// Makes one pointer frame. down and up mark the frame in which the press starts or ends, and
    /// held says the button is down now; a lost release is therefore held turning false without an
    /// up.
    /// </summary>
    private static UiPointer At(float x, float y, bool down = false, bool held = false, bool up = false) => new(new Vector2(x, y), down, held, up);

    [Fact]
    public void Press_and_release_over_the_button_clicks_and_states_follow_the_pointer()
    {
        var (rt, button, target) = Fixture();
        button.onClick.Add(Bind(target, nameof(Target.Upgrade)));
        var events = UiEventSystem.Current(rt)!;

        events.ProcessPointer(At(10, 10));
        Assert.Equal(UiButtonState.Normal, button.State);
        events.ProcessPointer(At(150, 150));
        Assert.Equal(UiButtonState.Highlighted, button.State);
        events.ProcessPointer(At(150, 150, down: true, held: true));
        Assert.Equal(UiButtonState.Pressed, button.State);
        Assert.Equal(button.pressedColor, button.TargetGraphic!.Tint);
        // Moving while held does not cancel the press as long as the pointer stays over the
        // button. The click waits for the release, so Calls is still empty here.
        events.ProcessPointer(At(160, 140, held: true));
        Assert.Empty(target.Calls);
        events.ProcessPointer(At(160, 140, up: true));
        Assert.Equal(new[] { "Upgrade" }, target.Calls);
        Assert.Equal(UiButtonState.Highlighted, button.State);

        // A tap that goes down and up between two frames still clicks.
        events.ProcessPointer(At(150, 150, down: true, up: true));
        Assert.Equal(2, target.Calls.Count);
    }

    /// <summary>
    /// A click needs a press that starts on the button, stays unbroken and is released over it
    /// while it can be used. Each gesture breaks one of these conditions and must leave Calls
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("drag out and release")]
    [InlineData("press outside, release over")]
    [InlineData("release lost")]
    [InlineData("made not interactable while pressed")]
    [InlineData("covered by a panel")]
    public void A_press_that_does_not_end_over_an_interactable_button_clicks_nothing(string gesture)
    {
        var (rt, button, target) = Fixture();
        button.onClick.Add(Bind(target, nameof(Target.Upgrade)));
        var events = UiEventSystem.Current(rt)!;
        switch (gesture)
        {
            case "drag out and release":
                events.ProcessPointer(At(150, 150, down: true, held: true));
                events.ProcessPointer(At(500, 500, held: true));
                Assert.Equal(UiButtonState.Normal, button.State);
                events.ProcessPointer(At(500, 500, up: true));
                break;
            case "press outside, release over":
                events.ProcessPointer(At(500, 500, down: true, held: true));
                events.ProcessPointer(At(150, 150, held: true));
                events.ProcessPointer(At(150, 150, up: true));
                break;
            case "release lost":
                events.ProcessPointer(At(150, 150, down: true, held: true));
                // No button is held and no up arrived, so the press is dropped here. The late up
                // in the next frame then has nothing to finish.
                events.ProcessPointer(At(150, 150));
                events.ProcessPointer(At(150, 150, up: true));
                break;
            case "made not interactable while pressed":
                events.ProcessPointer(At(150, 150, down: true, held: true));
                button.Interactable = false;
                events.ProcessPointer(At(150, 150, up: true));
                Assert.Equal(UiButtonState.Disabled, button.State);
                Assert.Equal(button.disabledColor, button.TargetGraphic!.Tint);
                break;
            case "covered by a panel":
                // Sorting order 1 puts this canvas above the button's, which uses 0. Its
                // full-screen image takes the hit even though it has no button, so the one below
                // is neither pressed nor highlighted.
                var popup = AddCanvas(rt, "popup", sortingOrder: 1);
                popup.SceneObject.AddComponent<UiRaycaster>();
                AddImage(popup, "panel", 0, 0, 800, 600);
                events.ProcessPointer(At(150, 150, down: true, held: true));
                events.ProcessPointer(At(150, 150, up: true));
                Assert.Equal(UiButtonState.Normal, button.State);
                break;
        }
        Assert.Empty(target.Calls);
    }

    [Fact]
    public void A_cloned_button_calls_the_cloned_target()
    {
        var (rt, button, _) = Fixture();
        var template = rt.CreateObject("template");
        var t = template.AddComponent<Target>();
        var b = template.AddComponent<UiButton>();
        // The binding points at a component on the same object, so cloning has to redirect it to
        // the copy's own Target. If it still pointed at the template, t.Calls would hold two
        // entries and the copy's none.
        b.onClick.Add(Bind(t, nameof(Target.SetLevel), UiCallArgumentKind.Int, 7));
        b.Click();

        var copy = rt.Clone(template);
        copy.GetComponent<UiButton>()!.Click();
        // One entry also shows that the call recorded by the template before cloning was not
        // carried into the copy.
        Assert.Equal(new[] { "SetLevel 7" }, copy.GetComponent<Target>()!.Calls);
        Assert.Equal(new[] { "SetLevel 7" }, t.Calls);
        _ = button;
    }
}

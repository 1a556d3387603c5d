/*
 * Checks which object lights up under the pointer, and how its colour is brightened. The pointer
 * tests build a small scene under a camera looking straight down, run one frame, then call Update
 * with a screen position and read Target and Covers. Colliders decide what the pointer meets,
 * while Covers answers for the renderers beneath the target. The last test needs no scene, as
 * Brighten works on a colour alone.
 */
using System.Numerics;
using Winery.Desktop.Drawing;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Physics;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Tests.Drawing;

public sealed class PointerHighlightTests
{
    private static (Runtime Runtime, Camera Camera) TopView()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true });
        var cam = rt.CreateObject("Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 10, 0);
        // A pitch of 90 degrees turns the view straight down, so the world origin, where the tests
        // put their machines, shows at (640, 360).
        cam.Transform.LocalRotation = MathUtil.Euler(new Vector3(90, 0, 0));
        var camera = cam.AddComponent<Camera>();
        return (rt, camera);
    }

    private static SceneObject Box(Runtime rt, string name, Vector3 position, Vector3 size)
    {
        var o = rt.CreateObject(name);
        o.Transform.LocalPosition = position;
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    [Fact]
    public void The_thing_under_the_pointer_is_the_target_and_its_children_brighten_with_it()
    {
        var (rt, camera) = TopView();
        // Centred at -0.5 and 1 high, the floor has its top at y = 0, below the machine's top at y
        // = 1, so the ray meets the machine first.
        Box(rt, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 30));
        var machine = Box(rt, "Machine", Vector3.Zero, new Vector3(2, 2, 2));
        // The screw has no collider of its own; it is covered only because its parent is the
        // target.
        var part = rt.CreateObject("Screw", machine.Transform).AddComponent<MeshRenderer>();
        var other = rt.CreateObject("Other").AddComponent<MeshRenderer>();
        rt.Run(1);

        var highlight = new PointerHighlight();
        highlight.Update(rt, camera, new Vector2(640, 360));
        Assert.True(highlight.Target == machine);
        Assert.True(highlight.Covers(part));
        Assert.False(highlight.Covers(other));

        // Off the machine the ray meets only the floor, which is ground and never lights up.
        highlight.Update(rt, camera, new Vector2(100, 100));
        // The same highlight is used again, so this also shows that a miss clears the earlier
        // target.
        Assert.True(highlight.Target == null);
        Assert.False(highlight.Covers(part));
    }

    [Fact]
    public void A_bare_selection_trigger_stands_for_the_machine_it_belongs_to()
    {
        var (rt, camera) = TopView();
        var press = rt.CreateObject("Press");
        var model = rt.CreateObject("Model", press.Transform).AddComponent<MeshRenderer>();
        // Only this child has a collider, so the hit must be passed up to Press; the model, its
        // sibling, is then covered as a child of Press.
        var trigger = rt.CreateObject("SelectTrigger", press.Transform);
        var box = trigger.AddComponent<BoxCollider>();
        box.size = new Vector3(2.6f, 2.8f, 2.6f);
        box.isTrigger = true;
        rt.Run(1);

        var highlight = new PointerHighlight();
        highlight.Update(rt, camera, new Vector2(640, 360));
        Assert.True(highlight.Target == press);
        Assert.True(highlight.Covers(model));
    }

    [Fact]
    public void A_pointer_outside_the_window_lights_nothing()
    {
        var (rt, camera) = TopView();
        Box(rt, "Machine", Vector3.Zero, new Vector3(2, 2, 2));
        rt.Run(1);
        var highlight = new PointerHighlight();
        // Only x is out of range; y stays on the row that passes through the machine.
        highlight.Update(rt, camera, new Vector2(-5, 360));
        Assert.True(highlight.Target == null);
    }

    [Fact]
    public void Brightening_keeps_the_hue_and_alpha_and_stays_in_range()
    {
        var c = PointerHighlight.Brighten(new Color(0.4f, 0.2f, 0.1f, 0.5f));
        Assert.True(c.R > 0.4f && c.G > 0.2f && c.B > 0.1f && c.R <= 1f);
        // Hue is checked only by the channels keeping their order, not their exact ratios.
        Assert.True(c.R > c.G && c.G > c.B);
        Assert.Equal(0.5f, c.A);
        // White has no room to rise, so it must come back unchanged rather than go above 1.
        Assert.Equal(Color.White, PointerHighlight.Brighten(Color.White));
    }
}

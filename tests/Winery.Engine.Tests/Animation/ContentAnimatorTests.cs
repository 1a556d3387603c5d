/*
 * Plays the shipped worker and machine graphs on bare object trees and checks that their states
 * can be reached and that the parts move as they should. Rig builds a root with one child per part
 * name and attaches the Animator to the root. Motion then steps the runtime and records how far
 * each part strays, which the tests compare with thresholds. The graphs are read from the
 * repository's content folder, so editing them can change these results.
 */
using System.Numerics;
using Winery.Engine.Animation;
using Winery.Engine.Core;

namespace Winery.Engine.Tests.Animation;

/// <summary>The game's own animator graphs under content/animators, on rigs built as the models are.</summary>
public class ContentAnimatorTests
{
    private static readonly string[] WorkerParts = { "Body", "LegL", "LegR", "ArmL", "ArmR", "Head" };
    private static readonly string[] MachineParts = { "Rotor", "Press" };

    private static string ContentRoot()
    {
        // Climbs from the test binaries' folder until a directory holds Winery.slnx. Reaching the
        // file system root without finding it ends the loop and throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Winery.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("The repository's content folder was not found.");
    }

    private static (Runtime rt, Animator animator, Dictionary<string, Transform> parts) Rig(string controller, string[] partNames)
    {
        var rt = new Runtime(new RuntimeOptions { RethrowFailures = true, ContentRoot = ContentRoot() });
        var root = rt.CreateObject("model");
        var parts = new Dictionary<string, Transform>();
        float y = 0.3f;
        foreach (var name in partNames)
        {
            var t = rt.CreateObject(name, root.Transform).Transform;
            // The parts get different rest heights, 0.5, 0.7 and so on, so a curve that overwrote
            // the rest position would show up as a large shift.
            t.LocalPosition = new Vector3(0f, y += 0.2f, 0f);
            parts[name] = t;
        }
        var animator = new Animator { controller = controller };
        root.AddComponent(animator);
        return (rt, animator, parts);
    }

    /// <summary>How far each part strays from its rest pose over <paramref name="seconds"/>: the largest angle in degrees plus 100 × the largest shift.</summary>
    private static Dictionary<string, float> Motion(Runtime rt, Dictionary<string, Transform> parts, float seconds)
    {
        // The rest pose is read before the first step here, so callers must not have stepped the
        // runtime yet.
        var rest = parts.ToDictionary(p => p.Key, p => (p.Value.LocalPosition, p.Value.LocalRotation, p.Value.LocalScale));
        var most = parts.Keys.ToDictionary(k => k, _ => 0f);
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            rt.Step(1f / 60f);
            foreach (var (name, t) in parts)
            {
                var (pos, rot, scale) = rest[name];
                // Angle, shift and scale change are added within one frame and the largest sum is
                // kept, so 0.01 units of shift or scale weigh as much as one degree. The
                // thresholds in the tests below are in this mixed measure.
                float m = MathUtil.Angle(rot, t.LocalRotation) + 100f * (Vector3.Distance(pos, t.LocalPosition) + Vector3.Distance(scale, t.LocalScale));
                most[name] = MathF.Max(most[name], m);
            }
        }
        return most;
    }

    [Theory]
    [InlineData("worker", new[] { "Idle", "Walking", "Running", "MovingCart" })]
    [InlineData("machine", new[] { "None", "Idle", "Active" })]
    public void Each_animation_name_is_a_trigger_and_a_state_and_every_clip_is_named_after_its_state(string controller, string[] names)
    {
        var (rt, animator, _) = Rig(controller, controller == "worker" ? WorkerParts : MachineParts);

        for (int i = 0; i < names.Length; i++)
        {
            // From another state: a trigger for the state already playing waits (any-state transitions skip it).
            string name = names[i];
            // The modulo makes the last name start from the first one, so the starting state
            // differs from the target in each pass.
            animator.Play(names[(i + 1) % names.Length]);
            animator.SetTrigger(name);
            rt.RunSeconds(0.5f);
            Assert.True(animator.IsInState(name), $"{controller}: trigger {name} led to {animator.GetCurrentStateName()}");
            Assert.False(animator.GetTrigger(name));
            animator.Play(name);
            Assert.True(animator.IsInState(name));
        }
        // This runs from clips to names only, so a state without a clip of its own also passes.
        Assert.All(animator.Clips, c => Assert.Contains(c.Name, names));
        Assert.All(animator.Clips, c => Assert.True(c.Length > 0f));
    }

    [Theory]
    [InlineData("Idle", new[] { "Body", "Head" }, 0.5f)]
    [InlineData("Walking", new[] { "LegL", "LegR", "ArmL", "ArmR", "Body" }, 4f)]
    [InlineData("Running", new[] { "LegL", "LegR", "ArmL", "ArmR", "Body" }, 8f)]
    [InlineData("MovingCart", new[] { "LegL", "LegR", "ArmL", "ArmR" }, 10f)]
    public void A_worker_visibly_moves_its_limbs_in_each_state(string state, string[] moving, float atLeast)
    {
        var (rt, animator, parts) = Rig("worker", WorkerParts);
        animator.Play(state);

        // At 60 frames a second, 2.5 s are 150 steps, each of which can raise a part's maximum.
        var motion = Motion(rt, parts, 2.5f);

        foreach (var part in moving) Assert.True(motion[part] >= atLeast, $"{state}: {part} moved {motion[part]}");
    }

    [Fact]
    public void A_worker_pushing_a_cart_holds_its_arms_forward()
    {
        var (rt, animator, parts) = Rig("worker", WorkerParts);
        animator.Play("MovingCart");
        rt.RunSeconds(0.5f);

        // Treats the arm as hanging along -Y at rest and rotates that direction. A Z above 0.8
        // means the arm points within about 37 degrees of straight forward.
        var hand = Vector3.Transform(-Vector3.UnitY, parts["ArmL"].LocalRotation);
        Assert.True(hand.Z > 0.8f, $"the arm points {hand}");
    }

    [Theory]
    [InlineData("Active", true)]
    [InlineData("Idle", false)]
    [InlineData("None", false)]
    public void A_machine_turns_and_bobs_when_active_and_stands_still_otherwise(string state, bool moves)
    {
        var (rt, animator, parts) = Rig("machine", MachineParts);
        animator.Play(state);

        var motion = Motion(rt, parts, 2.5f);

        if (moves)
        {
            Assert.True(motion["Rotor"] > 90f, $"the rotor turned {motion["Rotor"]}");
            Assert.True(motion["Press"] > 3f, $"the press moved {motion["Press"]}");
        }
        else
        {
            // The small allowance covers rounding when a pose is written back unchanged; it
            // amounts to a thousandth of a degree or 0.00001 units.
            Assert.All(motion.Values, m => Assert.True(m < 1e-3f));
        }
    }
}

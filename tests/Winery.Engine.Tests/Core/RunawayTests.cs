using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Winery.Engine.Tests.Core;

/// <summary>
/// A scene that multiplies without end is stopped by the runtime: past its object limit, or with
/// clones made ever deeper inside the creation hooks of clones. The stop leaves the frame at once
/// from wherever game code cloned, is one exception with one line, and ends the runtime.
/// </summary>
public class RunawayTests
{
    private const float Step = 1f / 60f;

    /// <summary>Clones its target from one hook, a number of times per call (twice unless told).</summary>
    private sealed class Cloner : Component
    {
        // Scene fields, so that clones copy them.
        [SceneField] public string In = "OnStarted";
        [SceneField] public SceneObject? Target;
        [SceneField] public int PerCall = 2;

        protected internal override void OnStarted()
        {
            if (In == "OnStarted") CloneAll();
            if (In == "a routine") StartRoutine(Later());
        }

        protected internal override void Update()
        {
            if (In == "Update") CloneAll();
        }

        protected internal override void LateUpdate()
        {
            if (In == "LateUpdate") CloneAll();
        }

        private IEnumerator<Wait> Later()
        {
            while (true)
            {
                CloneAll();
                yield return Wait.NextFrame;
            }
        }

        private void CloneAll()
        {
            // A clone of the object this sits on clones itself in turn: its copy of Target is the clone.
            for (int i = 0; i < PerCall; i++) Clone(Target ?? SceneObject);
        }
    }

    /// <summary>Clones a template as it is created: a pool made full, whose objects fill pools of their own.</summary>
    private sealed class CloneOnCreate : Component
    {
        [SceneField] public SceneObject? Next;

        protected internal override void OnCreated()
        {
            if (Next != null) Clone(Next);
        }
    }

    private static (Runtime Runtime, MemoryLogSink Log) NewRuntime(int maxObjects, bool rethrow = false)
    {
        var log = new MemoryLogSink();
        var rt = new Runtime(new RuntimeOptions { MaxObjects = maxObjects, RethrowFailures = rethrow, LogSinks = new ILogSink[] { log } });
        return (rt, log);
    }

    private static SceneRunawayException RunUntilStopped(Runtime rt, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            try
            {
                rt.Step(Step);
            }
            catch (SceneRunawayException e)
            {
                return e;
            }
        }
        throw new Xunit.Sdk.XunitException($"the scene was not stopped in {frames} frames; it holds {rt.Scene.ObjectCount} objects");
    }

    [Theory]
    [InlineData("OnStarted", false)]
    [InlineData("OnStarted", true)]
    [InlineData("Update", false)]
    [InlineData("LateUpdate", false)]
    [InlineData("a routine", false)]
    [InlineData("a routine", true)]
    public void An_object_that_doubles_itself_is_stopped_one_past_the_limit_from_any_hook(string hook, bool rethrow)
    {
        var (rt, log) = NewRuntime(maxObjects: 500, rethrow);
        rt.CreateObject("self").AddComponent(new Cloner { In = hook });

        var e = RunUntilStopped(rt, frames: 40);

        Assert.Equal(500, e.Limit);
        Assert.Equal(501, e.Count);
        Assert.Equal(501, rt.Scene.ObjectCount);
        Assert.Same(e, rt.Runaway);
        Assert.Equal("scene stopped: it grew to 501 objects, past the object limit of 500 (something in it clones without end).", e.Message);
        // The stop is the host's to report: hundreds of clones that failed to clone log nothing.
        Assert.Empty(log.Errors);
        // A stopped runtime stays stopped.
        Assert.Same(e, Assert.Throws<SceneRunawayException>(() => rt.Step(Step)));
    }

    [Fact]
    public void One_hook_that_clones_in_a_long_loop_is_stopped_at_once()
    {
        var (rt, _) = NewRuntime(maxObjects: 1000);
        var part = rt.CreateObject("part");
        rt.CreateObject("filler").AddComponent(new Cloner { Target = part, PerCall = int.MaxValue });

        var e = Assert.Throws<SceneRunawayException>(() => rt.Step(Step));

        Assert.Equal(1001, e.Count);
        Assert.Equal(1001, rt.Scene.ObjectCount);
    }

    [Fact]
    public void Objects_that_are_destroyed_make_room_and_templates_take_none()
    {
        var (rt, _) = NewRuntime(maxObjects: 10);
        var template = new SceneObject(rt, "template", isTemplate: true);
        for (int i = 0; i < 9; i++) new SceneObject(rt, $"part {i}", template.Transform);

        for (int round = 0; round < 100; round++)
        {
            var clone = rt.Clone(template);
            rt.Destroy(clone);
            rt.Step(Step);
        }

        Assert.Null(rt.Runaway);
        Assert.Equal(10, rt.Scene.MaxObjectCount);
        Assert.Equal(0, rt.Scene.ObjectCount);
    }

    // Templates that each clone the next as they are created: a chain as deep as the limit is
    // sound design taken far; one more level and the chain is stopped before the stack overflows.
    [Theory]
    [InlineData(3, false)]
    [InlineData(Lifecycle.MaxCloneNesting, false)]
    [InlineData(Lifecycle.MaxCloneNesting + 1, true)]
    public void Clones_made_inside_creation_hooks_nest_up_to_the_limit(int depth, bool stopped)
    {
        var (rt, _) = NewRuntime(maxObjects: RuntimeOptions.DefaultMaxObjects);
        SceneObject? next = null;
        for (int i = 0; i < depth; i++)
        {
            var template = new SceneObject(rt, $"level {depth - i}", isTemplate: true);
            template.AddComponent(new CloneOnCreate { Next = next });
            next = template;
        }

        if (!stopped)
        {
            rt.Clone(next!);
            Assert.Equal(depth, rt.Scene.ObjectCount);
            Assert.Null(rt.Runaway);
            return;
        }
        var e = Assert.Throws<SceneRunawayException>(() => rt.Clone(next!));
        Assert.Equal(Lifecycle.MaxCloneNesting, e.Limit);
        Assert.Equal(Lifecycle.MaxCloneNesting + 1, e.Count);
        Assert.Contains("deep inside the creation hooks of clones", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_template_that_clones_itself_as_it_is_created_is_stopped_not_a_stack_overflow()
    {
        var (rt, log) = NewRuntime(maxObjects: RuntimeOptions.DefaultMaxObjects);
        var template = new SceneObject(rt, "self", isTemplate: true);
        var self = new CloneOnCreate();
        template.AddComponent(self);
        // Its clone's reference to the template's own tree points at the clone.
        self.Next = template;

        var e = Assert.Throws<SceneRunawayException>(() => rt.Clone(template));

        Assert.Equal(Lifecycle.MaxCloneNesting + 1, e.Count);
        Assert.Equal(Lifecycle.MaxCloneNesting + 1, rt.Scene.ObjectCount);
        Assert.Empty(log.Errors);
    }
}

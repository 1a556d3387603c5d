/*
 * Checks that a Singleton type yields one usable instance per Runtime, whether it registered
 * itself, must be searched for, or has to be created on first read. Manager keeps the inherited
 * creation step, while Unregistered overrides it with an empty one, so the two reach InstanceIn by
 * different routes. Each test builds its own runtime, and frames are stepped by hand before checks
 * on duplicates or scene changes. The last test uses GameTimer, because its duplicate comes from a
 * scene file that names the component type.
 */
using Utils;
using Utils.Lifetime;
using Winery.Engine.Core;

namespace Winery.Game.Tests.Utils;

public class SingletonTests
{
    private sealed class Manager : Singleton<Manager>
    {
    }

    // Replaces the creation step, as some game singletons do, so it is only ever found by the search.
    private sealed class Unregistered : Singleton<Unregistered>
    {
        protected override void OnCreated()
        {
        }
    }

    [Fact]
    public void The_first_created_stays_registered_and_a_duplicate_destroys_its_own_object()
    {
        var rt = Fixture.NewRuntime();
        var first = rt.CreateObject("first").AddComponent<Manager>();
        var second = rt.CreateObject("second").AddComponent<Manager>();
        // A frame runs before the checks, so a destruction left pending within the frame has taken
        // place too.
        rt.Step(1f / 60f);

        Assert.Same(first, Manager.InstanceIn(rt));
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Reading_the_instance_creates_one_object_named_after_the_type_once_per_runtime()
    {
        var a = Fixture.NewRuntime();
        var b = Fixture.NewRuntime();

        // Instance takes no runtime and reads the current one, so MakeCurrent has to come before
        // each first read.
        b.MakeCurrent();
        var inB = Manager.Instance;
        a.MakeCurrent();
        var inA = Manager.Instance;

        Assert.NotSame(inA, inB);
        Assert.Same(inA, Manager.Instance);
        Assert.Equal("Manager", inA.Name);
        Assert.Same(a, inA.Runtime);
        // Instance was read twice while a was current, so a single root shows the second read
        // created nothing.
        Assert.Single(a.Scene.Roots);
    }

    [Fact]
    public void A_destroyed_instance_is_replaced_on_the_next_read()
    {
        var rt = Fixture.NewRuntime();
        var old = Manager.InstanceIn(rt);
        // No step follows, so the next read meets an instance that is already destroyed and must
        // not return it.
        rt.DestroyImmediate(old.SceneObject);

        var fresh = Manager.InstanceIn(rt);
        Assert.NotSame(old, fresh);
        Assert.Same(fresh, Manager.InstanceIn(rt));
    }

    [Fact]
    public void A_type_that_does_not_register_itself_is_found_in_the_scene()
    {
        var rt = Fixture.NewRuntime();
        var placed = rt.CreateObject("placed").AddComponent<Unregistered>();

        Assert.Same(placed, Unregistered.InstanceIn(rt));
        // Still one root: the search returned the placed component and no second object was made.
        Assert.Single(rt.Scene.Roots);
    }

    [Fact]
    public void Dont_destroy_moves_the_registered_instance_to_the_root_and_keeps_it_through_scene_changes()
    {
        var rt = Fixture.NewRuntime();
        var parent = rt.CreateObject("parent");
        var holder = rt.CreateObject("holder", parent.Transform);
        // Kept inactive while the component is added, so dontDestroy is already set when the
        // object is activated.
        holder.SetActive(false);
        var manager = holder.AddComponent<Manager>();
        manager.dontDestroy = true;
        holder.SetActive(true);

        Assert.Null(holder.Transform.Parent);
        Assert.True(holder.SurvivesSceneChange);
        Assert.Same(manager, Manager.InstanceIn(rt));
    }

    [Fact]
    public void A_kept_instance_survives_a_scene_change_and_the_new_scene_s_duplicate_destroys_itself()
    {
        var root = Directory.CreateTempSubdirectory("winery-singleton-").FullName;
        try
        {
            string next = Path.Combine(root, "scenes", "next.json");
            Directory.CreateDirectory(Path.GetDirectoryName(next)!);
            File.WriteAllText(next, """{ "objects": [ { "name": "Timer again", "components": [ { "type": "GameTimer" } ] } ] }""");
            var rt = new Runtime(new RuntimeOptions { RethrowFailures = true, ContentRoot = root, ComponentAssemblies = new[] { typeof(GameTimer).Assembly } });
            var holder = rt.CreateObject("Timer");
            holder.SetActive(false);
            var timer = holder.AddComponent<GameTimer>();
            timer.dontDestroy = true;
            holder.SetActive(true);
            // An ordinary object for contrast: its destruction proves the old scene was really
            // unloaded.
            var other = rt.CreateObject("scenery");

            rt.LoadScene(next);
            rt.Step(1f / 60f);
            rt.Step(1f / 60f);

            Assert.True(other.IsDestroyed);
            Assert.False(holder.IsDestroyed);
            Assert.Same(timer, GameTimer.InstanceIn(rt));
            // The only root being the holder shows that "Timer again" from the new scene is gone
            // as well.
            Assert.Same(holder, Assert.Single(rt.Scene.Roots));
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(root, recursive: true);
        }
    }
}

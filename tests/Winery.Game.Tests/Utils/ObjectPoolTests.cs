/*
 * Exercises an object pool through a small concrete pool that exposes its queue. MakePool prepares
 * a template and an inactive owner, then activates the owner so that the pool fills itself with
 * inactive clones. Get takes from the front of the queue or creates a clone when none is usable,
 * and a clone that is disabled returns to the back. The tests compare queue snapshots by reference
 * to check order, duplicates and ownership.
 */
using System.Numerics;
using Utils.Lifetime;
using Winery.Engine.Core;

namespace Winery.Game.Tests.Utils;

public class ObjectPoolTests
{
    private sealed class Bullet : Component
    {
    }

    private sealed class BulletPool : ObjectPool<Bullet>
    {
        /// <summary>
        /// ToArray copies the queue, so a snapshot taken earlier keeps its contents while the pool
        /// changes.
        /// </summary>
        public Bullet[] Queued => _pooledObjects.ToArray();
    }

    private static BulletPool MakePool(Runtime rt, int count, string name = "pool", bool templateActive = true)
    {
        var template = new SceneObject(rt, "bullet", null, isTemplate: true);
        template.SetActive(templateActive);
        var bullet = template.AddComponent<Bullet>();
        var obj = rt.CreateObject(name);
        // The owner stays inactive until the template and count are set, because on an active
        // object the pool starts up inside AddComponent and would find no template.
        obj.SetActive(false);
        var pool = obj.AddComponent<BulletPool>();
        pool.pooledTemplate = bullet;
        pool.objectCountToPool = count;
        obj.SetActive(true);
        return pool;
    }

    [Fact]
    public void A_new_pool_holds_inactive_clones_and_hands_them_out_in_creation_order()
    {
        var rt = Fixture.NewRuntime();
        var pool = MakePool(rt, 3);
        var clones = pool.Queued;

        Assert.Equal(3, clones.Length);
        Assert.All(clones, c => Assert.False(c.SceneObject.ActiveSelf));
        // Queued clones are children of the pool's own transform.
        Assert.All(clones, c => Assert.Same(pool.Transform, c.Transform.Parent));

        var pos = new Vector3(1, 2, 3);
        var rot = MathUtil.Euler(0, 90, 0);
        for (int i = 0; i < 3; i++)
        {
            var got = pool.Get(pos, rot);
            Assert.Same(clones[i], got);
            Assert.True(got.SceneObject.ActiveInHierarchy);
            Assert.True(Vector3.Distance(pos, got.Transform.Position) < 1e-4f);
        }

        // The three prepared clones are out, so this one is created on demand. It also carries
        // ReturnToPool, so it is tied to the pool like the prepared ones.
        var extra = pool.Get(pos, rot);
        Assert.DoesNotContain(extra, clones);
        Assert.NotNull(extra.GetComponent<ReturnToPool>());
        Assert.Empty(pool.Queued);
    }

    [Fact]
    public void A_disabled_clone_goes_back_to_the_end_of_the_queue_once()
    {
        var rt = Fixture.NewRuntime();
        var pool = MakePool(rt, 2);
        var first = pool.Get(Vector3.Zero, Quaternion.Identity);
        var second = pool.Queued[0];

        first.SceneObject.SetActive(false);
        Assert.Equal(new[] { second, first }, pool.Queued);

        // Both clones are already queued, so putting them back again must not add a second entry;
        // otherwise one clone could be handed out twice.
        pool.PutToPool(first);
        pool.PutToPool(second);
        Assert.Equal(new[] { second, first }, pool.Queued);

        // The front entry is second, so fresh is that same clone, and putting it back moves it
        // behind first.
        var fresh = pool.Get(Vector3.Zero, Quaternion.Identity);
        pool.PutToPool(fresh);
        Assert.Equal(new[] { first, fresh }, pool.Queued);
        Assert.False(fresh.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Pools_of_the_same_type_keep_to_their_own_clones()
    {
        var rt = Fixture.NewRuntime();
        var a = MakePool(rt, 1, "a");
        var b = MakePool(rt, 1, "b");
        var fromA = a.Get(Vector3.Zero, Quaternion.Identity);

        // Both pools share one component type, so the return must follow the clone's own pool and
        // not a lookup by type.
        fromA.SceneObject.SetActive(false);

        Assert.Equal(new[] { fromA }, a.Queued);
        Assert.DoesNotContain(fromA, b.Queued);
    }

    /// <summary>
    /// Covers a clone destroyed while it waits in the queue and one destroyed while in use.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clone_destroyed_meanwhile_is_never_handed_out(bool handedOut)
    {
        var rt = Fixture.NewRuntime();
        var pool = MakePool(rt, 1);
        var doomed = handedOut ? pool.Get(Vector3.Zero, Quaternion.Identity) : pool.Queued[0];
        if (handedOut)
        {
            // Destroyed while active: it is disabled on the way out and reported back to the pool.
            Component.Destroy(doomed.SceneObject);
            rt.Step(1f / 60f);
        }
        else rt.DestroyImmediate(doomed.SceneObject);
        Assert.True(doomed.IsDestroyed);

        // The pool held a single clone, so a usable result here has to be a newly created one.
        var got = pool.Get(Vector3.Zero, Quaternion.Identity);
        Assert.False(got.IsDestroyed);
        Assert.NotSame(doomed, got);
    }

    [Fact]
    public void Disable_all_pooled_keeps_the_clones_queued()
    {
        var rt = Fixture.NewRuntime();
        var pool = MakePool(rt, 2);
        // Activated behind the pool's back, the clones are still queued; disabling them must not
        // queue them again, so the count stays 2.
        foreach (var c in pool.Queued) c.SceneObject.SetActive(true);

        pool.DisableAllPooled();
        Assert.Equal(2, pool.Queued.Length);
        Assert.All(pool.Queued, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_pool_without_its_template_names_the_field()
    {
        var rt = Fixture.NewRuntime();
        // The new object is active, so the missing template is noticed during AddComponent, and
        // the message names both the object and the field.
        var e = Assert.Throws<InvalidOperationException>(() => rt.CreateObject("bullets").AddComponent<BulletPool>());
        Assert.Contains("bullets", e.Message);
        Assert.Contains("pooledTemplate", e.Message);
    }

    /// <summary>
    /// A count of 0 tests a clone made on demand and 1 a clone made in advance; both must be
    /// activated by Get, as the template's own state is inactive.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Get_hands_out_an_active_clone_even_of_an_inactive_template(int count)
    {
        var rt = Fixture.NewRuntime();
        var pool = MakePool(rt, count, templateActive: false);
        var got = pool.Get(Vector3.One, Quaternion.Identity);
        Assert.True(got.SceneObject.ActiveInHierarchy);
        Assert.Same(pool.Transform, got.Transform.Parent);
    }
}

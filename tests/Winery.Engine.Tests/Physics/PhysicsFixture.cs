/*
 * Builds runtimes and parentless colliders for the physics tests: Box and Sphere let Make create
 * the object with the shared settings, then set the size or radius on the collider it returns.
 */
using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Physics;

namespace Winery.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// An exception in a component surfaces in the test that caused it; a test that wants it logged
    /// instead builds its own Runtime.
    /// </summary>
    public static Runtime NewRuntime() => new(new RuntimeOptions { RethrowFailures = true });

    public static BoxCollider Box(Runtime rt, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, string name = "box")
    {
        var box = Make<BoxCollider>(rt, position, layer, trigger, name);
        box.size = size;
        return box;
    }

    public static SphereCollider Sphere(Runtime rt, Vector3 position, float radius, int layer = 0, bool trigger = false, string name = "sphere")
    {
        var sphere = Make<SphereCollider>(rt, position, layer, trigger, name);
        sphere.radius = radius;
        return sphere;
    }

    private static T Make<T>(Runtime rt, Vector3 position, int layer, bool trigger, string name) where T : Collider, new()
    {
        var obj = rt.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var c = obj.AddComponent<T>();
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Compares by straight-line distance, not per axis. A NaN in either vector fails, as NaN &lt;=
    /// tolerance is false.
    /// </summary>
    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

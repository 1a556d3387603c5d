/*
 * Gives tests a runtime whose default seed is fixed, so random draws repeat, and whose failures
 * surface as exceptions that a test can assert on.
 */
using System.Numerics;
using Winery.Engine.Core;

namespace Winery.Game.Tests.Utils;

/// <summary>A runtime that rethrows, and objects placed in it.</summary>
internal static class Fixture
{
    public static Runtime NewRuntime(ulong seed = 1) => new(new RuntimeOptions { RethrowFailures = true, Seed = seed });

    public static Transform At(this Runtime rt, string name, Vector3 position)
    {
        var t = rt.CreateObject(name).Transform;
        t.Position = position;
        return t;
    }
}

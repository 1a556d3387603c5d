/*
 * Bakes navigation for a normal 10 x 10 floor next to one of absurd size or position, and expects
 * a grid of 1 to 4,000,000 cells and a logged "Navigation:" error instead of an exception.
 */
using System.Numerics;

namespace Winery.Engine.Tests.Navigation;

/// <summary>Floors of sizes or places no designer meant, as a mistyped number in a scene makes them.</summary>
public class HugeFloorTests
{
    /// <summary>
    /// The sizes strain float arithmetic in different ways: 7.2e20 squared overflows, neighbouring
    /// floats near 1.8e19 lie about 1e12 apart so a 40 wide floor has no distinct edges, and 3e38
    /// is close to the largest float.
    /// </summary>
    public static TheoryData<string, Vector3, Vector2> Floors => new()
    {
        { "long and thin", Vector3.Zero, new Vector2(7.2e20f, 30f) },
        { "far away", new Vector3(1.8e19f, 0f, 0f), new Vector2(40f, 30f) },
        { "as large as a float", Vector3.Zero, new Vector2(3e38f, 3e38f) },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void A_floor_out_of_all_proportion_bakes_a_bounded_mesh_beside_a_sound_floor(string what, Vector3 position, Vector2 size)
    {
        // The label only tells the cases apart in the test's name.
        _ = what;
        var fx = new NavFixture();
        fx.Floor(new Vector3(0f, 0f, 0f), new Vector2(10f, 10f));
        fx.Floor(position, size);

        fx.Nav.Bake();
        fx.Runtime.Run(2);

        Assert.InRange(fx.Nav.Grid.CellCount, 1, 4_000_000);
        Assert.Contains(fx.Log.Errors, e => e.StartsWith("Navigation:", StringComparison.Ordinal));
    }
}

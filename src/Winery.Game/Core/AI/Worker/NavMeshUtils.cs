using System.Numerics;
using Utils;
using Winery.Engine.Navigation;

namespace Core.AI.Worker;

public static class NavMeshUtils
{
    /// <summary>
    /// Arrived: no path being computed, within stopping distance, and either no path or standing
    /// still. The pending test comes first so an earlier path's distance never reads as arrival.
    /// </summary>
    public static bool HasReachedDestination(NavAgent agent) =>
        !agent.PathPending
        && agent.RemainingDistance <= agent.StoppingDistance
        && (!agent.HasPath || agent.Velocity.LengthSquared() == 0f);

    /// <summary>A random point on the mesh near <paramref name="center"/>; see <see cref="Util.RandomPointOnNavmesh"/>.</summary>
    public static bool TryGetRandomPointOnNavmesh(Vector3 center, float range, out Vector3 result, int iterationCount = 20) =>
        Util.RandomPointOnNavmesh(center, range, out result, iterationCount);
}

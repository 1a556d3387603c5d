using System.Numerics;
using Core.Production.Items;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Navigation;
using Winery.Engine.Physics;

namespace Winery.Benchmarks.Plant;

/// <summary>
/// Queries on a loaded plant the way the game makes them: workers' walks from where each worker
/// stands to item places across the plant, and picking rays from the scene's camera through a grid of screen
/// points. Buffers are made once, so the timed calls allocate nothing.
/// </summary>
public sealed class PlantQueries
{
    public const int PathsPerRun = 64;
    public const int PickColumns = 16;
    public const int PickRows = 9;

    private readonly Runtime runtime;
    private readonly List<Vector3> corners = new(128);
    private readonly Vector3[] starts;
    private readonly Vector3[] ends;
    private readonly Ray[] picks;
    private readonly Ray[] aimed;

    public PlantQueries(Runtime runtime)
    {
        this.runtime = runtime;
        var agents = runtime.Scene.FindAll<NavAgent>();
        var places = runtime.Scene.FindAll<ItemPlace>();
        if (agents.Count == 0 || places.Count == 0) throw new InvalidOperationException("The scene has no workers or no item places.");
        // A spread of worker-to-place pairs: every worker, places taken with a stride prime to their count.
        starts = new Vector3[PathsPerRun];
        ends = new Vector3[PathsPerRun];
        for (int k = 0; k < PathsPerRun; k++)
        {
            starts[k] = agents[k % agents.Count].Transform.Position;
            ends[k] = places[k * 37 % places.Count].Transform.Position;
        }

        var camera = Camera.MainOf(runtime) ?? runtime.Scene.FindFirst<Camera>() ?? throw new InvalidOperationException("The scene has no camera.");
        var screen = runtime.Screen;
        picks = new Ray[PickColumns * PickRows];
        for (int row = 0, k = 0; row < PickRows; row++)
            for (int col = 0; col < PickColumns; col++, k++)
                picks[k] = camera.ScreenPointToRay(new Vector2((col + 0.5f) * screen.Width / PickColumns, (row + 0.5f) * screen.Height / PickRows));

        // Taps on something: from the camera through the point on screen of each collider's centre.
        var colliders = runtime.Scene.FindAll<Collider>();
        aimed = new Ray[colliders.Count];
        for (int i = 0; i < colliders.Count; i++)
        {
            var p = camera.WorldToScreenPoint(colliders[i].Transform.Position);
            aimed[i] = camera.ScreenPointToRay(new Vector2(p.X, p.Y));
        }
    }

    public int AimedCount => aimed.Length;

    public const int PicksPerRun = PickColumns * PickRows;

    /// <summary>The <see cref="PathsPerRun"/> worker-to-place walks once; returns the walks found complete.</summary>
    public int AllPaths()
    {
        int complete = 0;
        var nav = runtime.Navigation;
        for (int i = 0; i < starts.Length; i++)
            if (nav.CalculateAgentPath(starts[i], ends[i], corners) == NavPathStatus.Complete) complete++;
        return complete;
    }

    /// <summary>Every picking ray of the screen grid once, nearest hit on any layer; returns the rays that hit.</summary>
    public int AllPicks() => Cast(picks);

    /// <summary>Every ray aimed at a collider once; returns the rays that hit.</summary>
    public int AllAimedPicks() => Cast(aimed);

    private int Cast(Ray[] rays)
    {
        int hits = 0;
        var physics = runtime.Physics;
        for (int i = 0; i < rays.Length; i++)
            if (physics.Raycast(rays[i], out _, 1000f, Layers.AllMask)) hits++;
        return hits;
    }
}

using System.Numerics;

namespace Winery.Engine.Paths;

/// <summary>One cubic segment: anchors <see cref="P0"/> and <see cref="P3"/>, controls between.</summary>
internal readonly struct CubicBezier
{
    public readonly Vector3 P0;
    public readonly Vector3 P1;
    public readonly Vector3 P2;
    public readonly Vector3 P3;

    // The control polygon's legs, which every derivative needs: a path query takes a few dozen.
    private readonly Vector3 leg0;
    private readonly Vector3 leg1;
    private readonly Vector3 leg2;

    public CubicBezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        P0 = p0;
        P1 = p1;
        P2 = p2;
        P3 = p3;
        leg0 = p1 - p0;
        leg1 = p2 - p1;
        leg2 = p3 - p2;
    }

    public Vector3 Point(float t)
    {
        float u = 1f - t;
        return u * u * u * P0 + 3f * u * u * t * P1 + 3f * u * t * t * P2 + t * t * t * P3;
    }

    public Vector3 Derivative(float t)
    {
        float u = 1f - t;
        return 3f * u * u * leg0 + 6f * u * t * leg1 + 3f * t * t * leg2;
    }

    // Five-point Gauss-Legendre on [0, 1]: exact for the speed's polynomial part and far below a
    // millimetre per metre on the small parameter spans the path table uses.
    private const float Node0 = 0.046910077f, Node1 = 0.23076534f, Node2 = 0.5f, Node3 = 0.76923466f, Node4 = 0.9530899f;
    private const float Weight0 = 0.11846344f, Weight1 = 0.23931434f, Weight2 = 0.28444445f, Weight3 = 0.23931434f, Weight4 = 0.11846344f;

    /// <summary>The arc length between parameters <paramref name="t0"/> and <paramref name="t1"/>.</summary>
    public float Length(float t0, float t1)
    {
        float span = t1 - t0;
        float sum = 0f;
        sum += Weight0 * Derivative(t0 + span * Node0).Length();
        sum += Weight1 * Derivative(t0 + span * Node1).Length();
        sum += Weight2 * Derivative(t0 + span * Node2).Length();
        sum += Weight3 * Derivative(t0 + span * Node3).Length();
        sum += Weight4 * Derivative(t0 + span * Node4).Length();
        return sum * span;
    }
}

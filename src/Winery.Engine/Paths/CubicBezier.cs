using System.Numerics;

namespace Winery.Engine.Paths;

/// <summary>One cubic segment: anchors <see cref="P0"/> and <see cref="P3"/>, controls between.</summary>
internal readonly struct CubicBezier
{
    public readonly Vector3 P0;
    public readonly Vector3 P1;
    public readonly Vector3 P2;
    public readonly Vector3 P3;

    public CubicBezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        P0 = p0;
        P1 = p1;
        P2 = p2;
        P3 = p3;
    }

    public Vector3 Point(float t)
    {
        float u = 1f - t;
        return u * u * u * P0 + 3f * u * u * t * P1 + 3f * u * t * t * P2 + t * t * t * P3;
    }

    public Vector3 Derivative(float t)
    {
        float u = 1f - t;
        return 3f * u * u * (P1 - P0) + 6f * u * t * (P2 - P1) + 3f * t * t * (P3 - P2);
    }

    // Five-point Gauss-Legendre on [0, 1]: exact for the speed's polynomial part and far below a
    // millimetre per metre on the small parameter spans the path table uses.
    private static readonly float[] Nodes = { 0.046910077f, 0.23076534f, 0.5f, 0.76923466f, 0.9530899f };
    private static readonly float[] Weights = { 0.11846344f, 0.23931434f, 0.28444445f, 0.23931434f, 0.11846344f };

    /// <summary>The arc length between parameters <paramref name="t0"/> and <paramref name="t1"/>.</summary>
    public float Length(float t0, float t1)
    {
        float span = t1 - t0;
        float sum = 0f;
        for (int i = 0; i < Nodes.Length; i++) sum += Weights[i] * Derivative(t0 + span * Nodes[i]).Length();
        return sum * span;
    }
}

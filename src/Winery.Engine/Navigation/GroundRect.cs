/*
 * Flattens a floor's or obstacle's transform and size into a yawed rectangle on the ground for the
 * grid bake. The factories check the scaled size first and hand out a default rectangle with false
 * when it is unusable, so callers must test the result. NavGrid then takes Extents to bound the
 * cells worth visiting and Contains to decide each cell by its centre.
 */
using System.Numerics;
using Winery.Engine.Logging;

namespace Winery.Engine.Navigation;

/// <summary>A rectangle on the XZ plane turned about Y: centre, unit axes U and V, half extents, height.</summary>
internal readonly struct GroundRect
{
    public readonly float CenterX, CenterZ, UX, UZ, VX, VZ, HalfU, HalfV, Height;

    private GroundRect(Vector3 center, Vector3 axisX, float halfU, float halfV)
    {
        CenterX = center.X;
        CenterZ = center.Z;
        Height = center.Y;
        var u = new Vector2(axisX.X, axisX.Z);
        // A right axis pointing straight up or down leaves nothing on XZ, and normalising that
        // would give NaN; world X stands in.
        u = u.LengthSquared() > 1e-12f ? Vector2.Normalize(u) : Vector2.UnitX;
        UX = u.X;
        UZ = u.Y;
        // V is U turned a quarter to the left, as local Z is to local X seen from above.
        VX = -u.Y;
        VZ = u.X;
        HalfU = halfU;
        HalfV = halfV;
    }

    public bool Contains(float x, float z, float padU, float padV)
    {
        float dx = x - CenterX, dz = z - CenterZ;
        // Projects the offset onto U and V, edges included. Floors pass zero pads; obstacles pass
        // the cell's half extent, so a mere touch counts.
        return MathF.Abs(dx * UX + dz * UZ) <= HalfU + padU && MathF.Abs(dx * VX + dz * VZ) <= HalfV + padV;
    }

    /// <summary>Half extents of the rectangle's axis-aligned bounds.</summary>
    public void Extents(out float ex, out float ez)
    {
        // Half extents 2 and 1 turned 45 degrees give 2 * 0.707 + 1 * 0.707, about 2.12, on both
        // world axes.
        ex = HalfU * MathF.Abs(UX) + HalfV * MathF.Abs(VX);
        ez = HalfU * MathF.Abs(UZ) + HalfV * MathF.Abs(VZ);
    }

    public static bool TryFromFloor(NavMeshFloor floor, out GroundRect rect, Log log)
    {
        if (TryFromFloor(floor, out rect)) return true;
        log.Error($"Navigation: NavMeshFloor on '{floor.Name}' has size {floor.size} (field 'size'); it needs a positive, finite width and depth. Left out of the mesh.");
        return false;
    }

    /// <summary>The floor's rectangle without a word when it has none: the mesh's bake is where a bad floor is reported.</summary>
    public static bool TryFromFloor(NavMeshFloor floor, out GroundRect rect)
    {
        var t = floor.Transform;
        var s = t.LossyScale;
        float w = floor.size.X * MathF.Abs(s.X), d = floor.size.Y * MathF.Abs(s.Z);
        // The negated comparisons also reject NaN, which a plain w <= 0 would let through.
        if (!(w > 0f) || !(d > 0f) || !float.IsFinite(w) || !float.IsFinite(d) || !IsFinite(t.Position))
        {
            rect = default;
            return false;
        }
        rect = new GroundRect(t.Position, t.Right, w * 0.5f, d * 0.5f);
        return true;
    }

    public static bool TryFromObstacle(NavMeshObstacle obstacle, out GroundRect rect, Log log)
    {
        var t = obstacle.Transform;
        var s = t.LossyScale;
        float w = obstacle.size.X * MathF.Abs(s.X), d = obstacle.size.Z * MathF.Abs(s.Z);
        float margin = obstacle.margin;
        string? bad = null;
        // Unlike a floor, zero size passes: the padded cell test still blocks the cells it
        // touches.
        if (!(w >= 0f) || !(d >= 0f) || !float.IsFinite(w) || !float.IsFinite(d)) bad = $"has size {obstacle.size} (field 'size'); it needs a finite, non-negative width and depth";
        else if (!(margin >= 0f) || !float.IsFinite(margin)) bad = $"has margin {margin} (field 'margin'); it needs a finite, non-negative clearance";
        else if (!IsFinite(obstacle.center)) bad = $"has center {obstacle.center} (field 'center'); it needs finite coordinates";
        if (bad is not null)
        {
            log.Error($"Navigation: NavMeshObstacle on '{obstacle.Name}' {bad}. Left out of the mesh.");
            rect = default;
            return false;
        }
        // The margin is added after scaling, so scale never stretches it: width 2, scale 3 and
        // margin 0.5 give a half extent of 3.5.
        rect = new GroundRect(t.TransformPoint(obstacle.center), t.Right, w * 0.5f + margin, d * 0.5f + margin);
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

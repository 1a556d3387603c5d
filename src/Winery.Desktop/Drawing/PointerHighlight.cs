using System.Numerics;
using Winery.Engine.Cameras;
using Winery.Engine.Core;
using Winery.Engine.Physics;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Drawing;

/// <summary>
/// Which object the pointer rests on, so the scene can brighten it: the first solid collider
/// along the ray through the pointer, unless the pointer is over the UI or the collider is part
/// of the ground (floors and walls are wide; brightening them would flash the whole plant).
/// Triggers count: a machine is often picked through a selection trigger around it.
/// A machine answers the pointer before it is even clicked.
/// </summary>
internal sealed class PointerHighlight
{
    /// <summary>Colliders with a top or side wider than this (square metres) are ground, not things.</summary>
    public const float MaxFaceArea = 16f;

    public const float MaxDistance = 500f;

    private Collider? lastCollider;
    private SceneObject? lastOwner;

    /// <summary>The hovered object, or null.</summary>
    public SceneObject? Target { get; private set; }

    public void Update(Runtime runtime, Camera camera, Vector2 pointer)
    {
        Target = null;
        var screen = runtime.Screen;
        if (pointer.X < 0f || pointer.Y < 0f || pointer.X >= screen.Width || pointer.Y >= screen.Height) return;
        if (runtime.Input.IsOverUi(pointer)) return;
        if (!runtime.Physics.Raycast(camera.ScreenPointToRay(pointer), out var hit, MaxDistance, Layers.AllMask, hitTriggers: true)) return;
        var size = hit.Collider.Bounds.Size;
        if (size.X * size.Z > MaxFaceArea || size.X * size.Y > MaxFaceArea || size.Z * size.Y > MaxFaceArea) return;
        Target = Owner(hit.Collider);
    }

    /// <summary>
    /// What a collider stands for: its own object when it has something drawn, else the nearest
    /// parent that has (a machine's selection trigger is a bare child of the machine).
    /// </summary>
    private SceneObject? Owner(Collider collider)
    {
        if (collider == lastCollider) return lastOwner;
        lastCollider = collider;
        lastOwner = null;
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponentInChildren<Renderer>() != null)
            {
                lastOwner = t.SceneObject;
                break;
            }
        }
        return lastOwner;
    }

    /// <summary>Whether a renderer belongs to the hovered object (is on it or under it).</summary>
    public bool Covers(Renderer renderer)
    {
        var target = Target;
        if (target == null) return false;
        var targetTransform = target.Transform;
        for (var t = renderer.Transform; t != null; t = t.Parent)
            if (t == targetTransform) return true;
        return false;
    }

    /// <summary>The colour a hovered renderer is drawn in: lifted towards white, hue kept.</summary>
    public static Color Brighten(Color c) => new(c.R + (1f - c.R) * 0.22f, c.G + (1f - c.G) * 0.22f, c.B + (1f - c.B) * 0.22f, c.A);
}

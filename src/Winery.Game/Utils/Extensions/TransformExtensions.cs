using System.Numerics;
using Winery.Engine.Core;

namespace Utils.Extensions;

public static class TransformExtensions
{
    /// <summary>Asks to destroy every child's object, last child first.</summary>
    public static void DestroyChildren(this Transform transform)
    {
        for (int i = transform.ChildCount - 1; i >= 0; i--) Component.Destroy(transform.GetChild(i).SceneObject);
    }

    /// <summary>Sets the layer of the object and all of its descendants, each before its own children.</summary>
    public static void SetLayer(this Transform trans, int layer)
    {
        trans.SceneObject.Layer = layer;
        for (int i = 0; i < trans.ChildCount; i++) trans.GetChild(i).SetLayer(layer);
    }

    public static void Reset(this Transform t)
    {
        t.Position = Vector3.Zero;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    public static void ResetLocal(this Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    public static Vector3 DirectionTo(this Transform source, Transform destination) => source.Position.DirectionTo(destination.Position);

    /// <summary>Turns about the vertical axis only, to face the point. A point straight above or below keeps the rotation.</summary>
    public static void LookAtY(this Transform transform, Vector3 point)
    {
        var position = transform.Position;
        var look = new Vector3(point.X - position.X, 0f, point.Z - position.Z);
        if (look.LengthSquared() == 0f) return;
        transform.Rotation = MathUtil.LookRotation(look, Vector3.UnitY);
    }
}

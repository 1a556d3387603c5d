using System.Numerics;

namespace Winery.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. The world pose is derived
/// on demand and cached; changing a local value marks this transform and its subtree dirty.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The children in sibling order. Do not modify.</summary>
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while ((object?)t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return localToWorld.Translation; }
        set
        {
            if ((object?)parent is null) { LocalPosition = value; return; }
            parent.UpdateWorld();
            LocalPosition = Matrix4x4.Invert(parent.localToWorld, out var inv) ? Vector3.Transform(value, inv) : value - parent.localToWorld.Translation;
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            if ((object?)parent is null) { LocalRotation = value; return; }
            LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring the skew that rotated non-uniform parents can add.</summary>
    public Vector3 LossyScale
    {
        get { UpdateWorld(); return worldScale; }
    }

    public Matrix4x4 LocalToWorld
    {
        get { UpdateWorld(); return localToWorld; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : world - Position;

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the transform about its own axes (local space) by Euler degrees.</summary>
    public void RotateLocal(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.Euler(eulerDegrees);

    /// <summary>Turns the transform about world axes by Euler degrees.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => Rotation = MathUtil.Euler(eulerDegrees) * Rotation;

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp) => Rotation = MathUtil.LookRotation(worldPoint - Position, worldUp);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; (object?)t is not null; t = t.parent)
            if (SameInstance(t, other)) return true;
        return false;
    }

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? FindChild(string name)
    {
        foreach (var c in children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    public int GetSiblingIndex() => (object?)parent is null ? SceneObject.Runtime.Scene.RootIndexOf(SceneObject) : parent.children.IndexOf(this);

    /// <summary>Makes this a child of <paramref name="newParent"/> (null: a root of the scene).</summary>
    /// <param name="newParent">The new parent; null, or a destroyed one, makes this a root.</param>
    /// <param name="keepWorldPose">Keep the world pose (true) or keep the local values (false).</param>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == null) newParent = null; // a destroyed parent counts as none
        if (SameInstance(newParent, parent)) return;
        if ((object?)newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{newParent.SceneObject.Name}'.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorldPose)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        var obj = SceneObject;
        if ((object?)parent is not null) parent.children.Remove(this);
        else obj.Runtime.Scene.RemoveRoot(obj);

        parent = newParent;
        if ((object?)newParent is not null) newParent.children.Add(this);
        else obj.Runtime.Scene.AddRoot(obj);
        MarkDirty();

        if (keepWorldPose)
        {
            localPosition = pos;
            localRotation = rot;
            localScale = scale;
            if ((object?)newParent is not null)
            {
                newParent.UpdateWorld();
                if (Matrix4x4.Invert(newParent.localToWorld, out var inv)) localPosition = Vector3.Transform(pos, inv);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.worldRotation) * rot);
                var ps = newParent.worldScale;
                localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
            MarkDirty();
        }

        obj.OnParentChanged();
    }

    private static float SafeDiv(float a, float b) => b == 0f ? a : a / b;

    internal void DetachChildForDestroy(Transform child) => children.Remove(child);

    internal void DetachFromParentForDestroy()
    {
        if ((object?)parent is not null)
        {
            parent.children.Remove(this);
            parent = null;
        }
    }

    internal void AttachInitial(Transform? newParent)
    {
        parent = newParent;
        if ((object?)newParent is not null) newParent.children.Add(this);
        MarkDirty();
    }

    private void MarkDirty()
    {
        // A dirty transform's subtree is dirty already (the flag only ever spreads downwards).
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if ((object?)parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.UpdateWorld();
            localToWorld = local * parent.localToWorld;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
        }
        worldDirty = false;
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;

namespace Winery.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. The world pose is derived
/// on demand and cached; changing a local value marks this transform and its subtree dirty.
/// </summary>
public sealed class Transform : Component
{
    // Shared by every transform without children, so that a leaf carries no list of its own.
    private static readonly List<Transform> NoChildren = new(0);

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private List<Transform>? children;
    private PoseFlags flags = PoseFlags.WorldDirty | PoseFlags.LocalIsShift;
    // Counts the times the pose went from current to stale; see PoseStamp.
    private int poseStamp;

    // The world matrix without its last column, which is always (0, 0, 0, 1): the three axis rows
    // and the translation. The world rotation is not kept; it is cheap to derive where it is asked for.
    private Vector3 worldX = Vector3.UnitX;
    private Vector3 worldY = Vector3.UnitY;
    private Vector3 worldZ = Vector3.UnitZ;
    private Vector3 worldT;
    // Only a transform whose children are placed in world space needs its inverse; most never do.
    private InverseCache? inverse;

    [Flags]
    private enum PoseFlags : byte
    {
        WorldDirty = 1,
        // Rotation exactly identity and scale exactly one: the local matrix only moves.
        LocalIsShift = 2,
        // The cached world matrix only moves (every transform up to the root only moves); valid while clean.
        WorldIsShift = 4,
    }

    private sealed class InverseCache
    {
        public Matrix4x4 Matrix;
        public bool Invertible;
        public bool Current;
        // The inverse of the world rotation, made on the first turn of a child in world space.
        public Quaternion InverseRotation;
        public bool RotationCurrent;
    }

    public Transform? Parent => parent;

    public int ChildCount => children?.Count ?? 0;

    public Transform GetChild(int index) => (children ?? NoChildren)[index];

    /// <summary>The children in sibling order. Do not modify.</summary>
    public IReadOnlyList<Transform> Children => children ?? NoChildren;

    /// <summary>The children as they are now, for the engine's walks that run every frame. Do not keep, nor change the hierarchy while walking it.</summary>
    internal ReadOnlySpan<Transform> ChildSpan => children is null ? default : System.Runtime.InteropServices.CollectionsMarshal.AsSpan(children);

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
        set
        {
            // Writing the value it has already would only dirty the subtree for nothing.
            if (value == localPosition) return;
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Sets a local rotation of unit length that its writer knows to differ from the one it wrote
    /// last (an animator's turned part): no comparison, and only an identity rotation asks whether
    /// the local matrix now only moves.
    /// </summary>
    internal void SetLocalRotationTurned(Quaternion q)
    {
        localRotation = q;
        if (q == Quaternion.Identity)
        {
            LocalChanged();
            return;
        }
        flags &= ~PoseFlags.LocalIsShift;
        MarkDirty();
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (q == localRotation) return;
            localRotation = q;
            LocalChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale) return;
            localScale = value;
            LocalChanged();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            if ((flags & PoseFlags.WorldDirty) == 0) return worldT;
            // A walker moved every frame is often read and moved again before anything needs its
            // matrix: under a parent that only moves, the position comes without building it.
            if ((object?)parent is null) return localPosition;
            if ((parent.flags & (PoseFlags.WorldDirty | PoseFlags.WorldIsShift)) == PoseFlags.WorldIsShift)
                return localPosition + parent.worldT;
            UpdateWorld();
            return worldT;
        }
        set
        {
            if ((object?)parent is null) { LocalPosition = value; return; }
            LocalPosition = parent.WorldToLocalPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if ((object?)parent is null) return localRotation;
            // Under a parent that only moves the parent's rotation is the identity, which multiplies to the same value.
            if ((parent.flags & (PoseFlags.WorldDirty | PoseFlags.WorldIsShift)) == PoseFlags.WorldIsShift)
                return Quaternion.Normalize(localRotation);
            return Quaternion.Normalize(parent.Rotation * localRotation);
        }
        set
        {
            if ((object?)parent is null) { LocalRotation = value; return; }
            LocalRotation = parent.WorldToLocalRotation(value);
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
        get
        {
            if ((object?)parent is null) return localScale;
            // Every transform above one that only moves has a scale of exactly one.
            if ((parent.flags & (PoseFlags.WorldDirty | PoseFlags.WorldIsShift)) == PoseFlags.WorldIsShift) return localScale;
            return parent.LossyScale * localScale;
        }
    }

    /// <summary>
    /// A number that changes whenever this transform's world pose may have changed: its own local
    /// values, its parent or any transform above it. Reading it brings the world pose up to date,
    /// so a reader that keeps the value and later reads the same one knows that nothing moved in
    /// between and whatever it worked out of the pose still holds.
    /// </summary>
    public int PoseStamp
    {
        get { UpdateWorld(); return poseStamp; }
    }

    public Matrix4x4 LocalToWorld
    {
        get { UpdateWorld(); return WorldMatrix; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if ((object?)parent is null)
        {
            SetLocalPositionAndRotation(position, rotation);
            return;
        }
        // Both converted before either is written, so the subtree is dirtied once.
        var p = parent.WorldToLocalPoint(position);
        var q = parent.WorldToLocalRotation(rotation);
        SetLocalPositionAndRotation(p, q);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (position == localPosition && q == localRotation) return;
        localPosition = position;
        localRotation = q;
        LocalChanged();
    }

    /// <summary>
    /// Puts back a local pose read earlier from <see cref="LocalPosition"/> and
    /// <see cref="LocalRotation"/>: the rotation is of unit length already and is kept to the bit
    /// as given, where <see cref="SetLocalPositionAndRotation"/> would normalise it again.
    /// </summary>
    public void RestoreLocalPose(Vector3 position, Quaternion rotation)
    {
        if (position == localPosition && rotation == localRotation) return;
        localPosition = position;
        localRotation = rotation;
        LocalChanged();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        TryInvertWorld(out var inv, keep: true) ? Vector3.Transform(world, inv) : world - worldT;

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
        if (children is null) return null;
        foreach (var c in children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    public int GetSiblingIndex() => (object?)parent is null ? SceneObject.Runtime.Scene.RootIndexOf(SceneObject) : parent.children!.IndexOf(this);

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
        if ((object?)parent is not null) parent.children!.Remove(this);
        else obj.Runtime.Scene.RemoveRoot(obj);

        parent = newParent;
        if ((object?)newParent is not null) newParent.AddChild(this);
        else obj.Runtime.Scene.AddRoot(obj);
        MarkDirty();

        if (keepWorldPose)
        {
            localPosition = pos;
            localRotation = rot;
            localScale = scale;
            if ((object?)newParent is not null)
            {
                // Parenting happens once in an object's life as a rule: no inverse is kept for it.
                if (newParent.TryInvertWorld(out var inv, keep: false)) localPosition = Vector3.Transform(pos, inv);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
                var ps = newParent.LossyScale;
                localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
            LocalChanged();
        }

        obj.OnParentChanged();
    }

    private static float SafeDiv(float a, float b) => b == 0f ? a : a / b;

    internal void DetachChildForDestroy(Transform child) => children?.Remove(child);

    internal void DetachFromParentForDestroy()
    {
        if ((object?)parent is not null)
        {
            parent.children!.Remove(this);
            parent = null;
        }
    }

    internal void AttachInitial(Transform? newParent)
    {
        parent = newParent;
        if ((object?)newParent is not null) newParent.AddChild(this);
        MarkDirty();
    }

    private void AddChild(Transform child) => (children ??= new List<Transform>()).Add(child);

    /// <summary>Where <paramref name="world"/> lies in this transform's space, as <see cref="InverseTransformPoint"/> has it.</summary>
    private Vector3 WorldToLocalPoint(Vector3 world)
    {
        UpdateWorld();
        // The inverse of a pure shift is the opposite shift, to the last bit.
        if ((flags & PoseFlags.WorldIsShift) != 0) return world - worldT;
        return TryInvertWorld(out var inv, keep: true) ? Vector3.Transform(world, inv) : world - worldT;
    }

    /// <summary>The local rotation a child needs to face <paramref name="world"/>.</summary>
    private Quaternion WorldToLocalRotation(Quaternion world)
    {
        UpdateWorld();
        if ((flags & PoseFlags.WorldIsShift) != 0) return world;
        // Items riding a belt are turned in its space every frame: the belt's rotation, made up the
        // whole chain of parents, is worked out once while it stands.
        var cache = inverse ??= new InverseCache();
        if (!cache.RotationCurrent)
        {
            cache.InverseRotation = Quaternion.Inverse(Rotation);
            cache.RotationCurrent = true;
        }
        return cache.InverseRotation * world;
    }

    /// <summary>
    /// The inverse of the world matrix; with <paramref name="keep"/> it is kept until the world
    /// matrix changes, for a parent whose children are placed in world space again and again.
    /// </summary>
    private bool TryInvertWorld(out Matrix4x4 inv, bool keep)
    {
        UpdateWorld();
        var cache = inverse;
        if (cache is null || !cache.Current)
        {
            if (!keep) return Matrix4x4.Invert(WorldMatrix, out inv);
            cache ??= inverse = new InverseCache();
            cache.Invertible = Matrix4x4.Invert(WorldMatrix, out cache.Matrix);
            cache.Current = true;
        }
        inv = cache.Matrix;
        return cache.Invertible;
    }

    private void LocalChanged()
    {
        bool shift = localRotation == Quaternion.Identity && localScale == Vector3.One;
        flags = shift ? flags | PoseFlags.LocalIsShift : flags & ~PoseFlags.LocalIsShift;
        MarkDirty();
    }

    // Most writes find the pose stale already (an animated part whose walker moved, a second write
    // in one frame): the test is inlined into the setters and only a current pose pays for the call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkDirty()
    {
        // A dirty transform's subtree is dirty already (the flag only ever spreads downwards).
        if ((flags & PoseFlags.WorldDirty) == 0) MarkSubtreeDirty();
    }

    private void MarkSubtreeDirty()
    {
        flags |= PoseFlags.WorldDirty;
        // Only a current pose counts its change: a stale one is stale already for whoever kept its
        // stamp, since the stamp is only handed out with the pose made current.
        poseStamp++;
        var kids = children;
        if (kids is null) return;
        for (int i = 0; i < kids.Count; i++) kids[i].MarkDirty();
    }

    private Matrix4x4 WorldMatrix => new(
        worldX.X, worldX.Y, worldX.Z, 0f,
        worldY.X, worldY.Y, worldY.Z, 0f,
        worldZ.X, worldZ.Y, worldZ.Z, 0f,
        worldT.X, worldT.Y, worldT.Z, 1f);

    // Most calls find the pose current (every collider, animator target and billboard asks each
    // frame): the test is inlined into the caller and only a stale pose pays for the call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void UpdateWorld()
    {
        if ((flags & PoseFlags.WorldDirty) != 0) RebuildWorld();
    }

    private void RebuildWorld()
    {
        // Scale, then rotation, then translation, written out: the same values as multiplying the
        // three matrices, without the two products.
        var r = Matrix4x4.CreateFromQuaternion(localRotation);
        var s = localScale;
        var x = new Vector3(r.M11, r.M12, r.M13) * s.X;
        var y = new Vector3(r.M21, r.M22, r.M23) * s.Y;
        var z = new Vector3(r.M31, r.M32, r.M33) * s.Z;
        bool shift = (flags & PoseFlags.LocalIsShift) != 0;
        if ((object?)parent is null)
        {
            worldT = localPosition;
        }
        else
        {
            parent.UpdateWorld();
            if ((parent.flags & PoseFlags.WorldIsShift) != 0)
            {
                // A parent that only moves adds its translation and leaves the axes as they are.
                worldT = localPosition + parent.worldT;
            }
            else
            {
                var m = new Matrix4x4(
                    x.X, x.Y, x.Z, 0f,
                    y.X, y.Y, y.Z, 0f,
                    z.X, z.Y, z.Z, 0f,
                    localPosition.X, localPosition.Y, localPosition.Z, 1f) * parent.WorldMatrix;
                x = new Vector3(m.M11, m.M12, m.M13);
                y = new Vector3(m.M21, m.M22, m.M23);
                z = new Vector3(m.M31, m.M32, m.M33);
                worldT = m.Translation;
                shift = false;
            }
        }
        worldX = x;
        worldY = y;
        worldZ = z;
        if (inverse is not null)
        {
            inverse.Current = false;
            inverse.RotationCurrent = false;
        }
        flags = (flags & ~(PoseFlags.WorldDirty | PoseFlags.WorldIsShift)) | (shift ? PoseFlags.WorldIsShift : 0);
    }
}

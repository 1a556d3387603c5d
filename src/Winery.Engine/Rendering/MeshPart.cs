using System.Numerics;
using Winery.Engine.Core;
using Winery.Engine.Data;

namespace Winery.Engine.Rendering;

/// <summary>
/// One shape of a <see cref="CompoundRenderer"/>: a primitive mesh posed in the renderer's own
/// space, as a child object holding it would be, painted with one of the renderer's materials.
/// A part never changes once made: a template's parts are shared by all of its clones.
/// </summary>
public sealed class MeshPart : ISceneDataCallbacks
{
    [SceneField] private PrimitiveMesh mesh = PrimitiveMesh.Cube;
    [SceneField] private Vector3 position;
    // Euler degrees in scene data, as an object's rotation is.
    [SceneField] private Quaternion rotation = Quaternion.Identity;
    [SceneField] private Vector3 scale = Vector3.One;
    // An index into the renderer's materials.
    [SceneField] private int material;

    private Matrix4x4 pose;

    /// <summary>A cube at the origin, unit-sized, in the first material: what scene data starts from.</summary>
    public MeshPart() => Pose();

    public MeshPart(PrimitiveMesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, int material = 0)
    {
        this.mesh = mesh;
        this.position = position;
        this.rotation = rotation;
        this.scale = scale;
        this.material = material;
        Pose();
    }

    public PrimitiveMesh Mesh => mesh;

    public Vector3 Position => position;

    public Quaternion Rotation => rotation;

    public Vector3 Scale => scale;

    /// <summary>Which of the renderer's materials paints the part.</summary>
    public int Material => material;

    /// <summary>Scale, rotation and position in the renderer's object space.</summary>
    public ref readonly Matrix4x4 LocalPose => ref pose;

    // Built as a transform builds a child's local matrix (the rotation normalised as a transform
    // keeps it, the rows scaled), so that this pose times the object's world matrix is, to the last
    // bit, the world matrix a child object in the part's place had.
    private void Pose()
    {
        rotation = Quaternion.Normalize(rotation);
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        var x = new Vector3(r.M11, r.M12, r.M13) * scale.X;
        var y = new Vector3(r.M21, r.M22, r.M23) * scale.Y;
        var z = new Vector3(r.M31, r.M32, r.M33) * scale.Z;
        pose = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            position.X, position.Y, position.Z, 1f);
    }

    void ISceneDataCallbacks.OnBeforeSerialize()
    {
    }

    void ISceneDataCallbacks.OnAfterDeserialize() => Pose();

    public override string ToString() => $"MeshPart({mesh} at {position}, material {material})";
}

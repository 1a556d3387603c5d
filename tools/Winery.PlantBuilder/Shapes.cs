/*
 * Builds every primitive as a child node with a mesh renderer, so that the model builders can
 * describe a machine as a list of calls. Box, Cylinder, Sphere, Cone and Ring only choose a mesh
 * name and turn their measures into a scale; Shape then makes the child, poses it and asks
 * Material for its surface. Nothing is kept between calls: the result lives in the node tree under
 * the parent.
 */
using System.Numerics;

namespace Winery.PlantBuilder;

/// <summary>Primitive shapes hung under a node: a child with a mesh renderer, posed and sized.</summary>
internal static class Shapes
{
    public static Node Shape(this Node parent, string name, string mesh, Vector3 position, Vector3 size, string color, string texture = "none", Vector3 rotation = default, Vector2? textureScale = null)
    {
        var node = parent.Child(name);
        node.Position = position;
        node.Scale = size;
        node.Rotation = rotation;
        node.Add("MeshRenderer").Set("mesh", mesh).Set("materials", new object[] { Material(color, texture, textureScale) });
        return node;
    }

    /// <summary>
    /// Leaves out a field that is at its default, so a plain colour gives one entry, while a belt's
    /// colour, texture and scale give three. Stations.Belt calls it directly because its renderer
    /// takes two materials, where Shape sets one.
    /// </summary>
    public static (string, object?)[] Material(string color, string texture = "none", Vector2? textureScale = null)
    {
        var fields = new List<(string, object?)> { ("color", new Hex(color)) };
        if (texture != "none") fields.Add(("texture", texture));
        if (textureScale is { } scale) fields.Add(("textureScale", scale));
        return fields.ToArray();
    }

    public static Node Box(this Node parent, string name, Vector3 position, Vector3 size, string color, string texture = "none") =>
        parent.Shape(name, "Cube", position, size, color, texture);

    /// <summary>
    /// Height goes into the y scale, so the axis is upright until a rotation tips it; the belt's
    /// rollers pass 90 about x to lie across the belt.
    /// </summary>
    public static Node Cylinder(this Node parent, string name, Vector3 position, float diameter, float height, string color, Vector3 rotation = default) =>
        parent.Shape(name, "Cylinder", position, new Vector3(diameter, height, diameter), color, rotation: rotation);

    public static Node Sphere(this Node parent, string name, Vector3 position, float diameter, string color) =>
        parent.Shape(name, "Sphere", position, new Vector3(diameter), color);

    public static Node Cone(this Node parent, string name, Vector3 position, float diameter, float height, string color) =>
        parent.Shape(name, "Cone", position, new Vector3(diameter, height, diameter), color);

    /// <summary>
    /// Thickness is a share of the diameter, not a length: a 1.98 ring at 0.1 gets a y scale of
    /// 0.198.
    /// </summary>
    public static Node Ring(this Node parent, string name, Vector3 position, float diameter, string color, Vector3 rotation = default, float thickness = 0.5f) =>
        parent.Shape(name, "Torus", position, new Vector3(diameter, diameter * thickness, diameter), color, rotation: rotation);

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}

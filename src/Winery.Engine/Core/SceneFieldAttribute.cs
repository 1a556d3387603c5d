namespace Winery.Engine.Core;

/// <summary>
/// Marks a field that designers set in the scene data. The loader fills only these fields, under
/// the field's own name, and cloning copies only these (everything else is run-time state that a
/// clone builds for itself).
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SceneFieldAttribute : Attribute
{
    /// <summary>
    /// The component cannot work without it: a scene that leaves the reference unset (or the list
    /// empty) fails to load, naming the file, the object and the field, instead of failing at play.
    /// </summary>
    public bool Required { get; init; }

    /// <summary>
    /// The component clones what this field names by itself, as it comes alive (a shelf that fills
    /// itself, a pool made full): the loader refuses data in which what is cloned holds such a field
    /// that leads back to itself, directly or through other templates, since the clones would
    /// multiply without end. Fields that clone only when the game asks (a tap, a delivery) leave it off.
    /// </summary>
    public bool Clones { get; init; }
}

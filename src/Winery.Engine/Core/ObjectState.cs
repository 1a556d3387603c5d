namespace Winery.Engine.Core;

/// <summary>
/// Where a scene object or component is in its life, as one value. Only <see cref="Lifecycle"/>
/// moves an object on: writing asks for the key that it alone holds; everything else reads.
/// </summary>
[Flags]
internal enum ObjectState : byte
{
    None = 0,

    /// <summary>A component's creation hook has run (a transform is created with its object).</summary>
    Created = 1 << 0,

    /// <summary>A component is created, enabled and on an object active in the hierarchy: it gets its hooks.</summary>
    Live = 1 << 1,

    /// <summary>A component's start hook has run.</summary>
    Started = 1 << 2,

    /// <summary>An object and all of its parents are active.</summary>
    ActiveInHierarchy = 1 << 3,

    /// <summary>Destruction was asked for; it is applied at the end of the frame.</summary>
    DestroyQueued = 1 << 4,

    /// <summary>Gone: compares equal to null from now on.</summary>
    Destroyed = 1 << 5,
}

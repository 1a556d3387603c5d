using Winery.Engine.Core;

namespace Winery.Engine.Data;

/// <summary>
/// A component that hands some of its designer-set state to its clones itself. The cloner leaves
/// the fields marked <see cref="CopiedToClonesByOwnerAttribute"/> alone and, once the clone's other
/// fields are set, calls <see cref="CopyToClone"/> on the template's component: the component can
/// then let the clone share what a field-by-field copy would duplicate for every item (a
/// renderer's materials, copied only when something is about to change them).
/// </summary>
internal interface ICopiesToClones
{
    /// <summary>Sets the marked fields of <paramref name="clone"/>, a new component of this one's type.</summary>
    void CopyToClone(Component clone);
}

/// <summary>A designer-set field that <see cref="ICopiesToClones.CopyToClone"/> copies, not the cloner.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
internal sealed class CopiedToClonesByOwnerAttribute : Attribute
{
}

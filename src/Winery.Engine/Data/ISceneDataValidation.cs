namespace Winery.Engine.Data;

/// <summary>
/// A component that checks its own loaded data (say, that its bindings name real targets). It is
/// asked after every field and reference is set and before anything runs; any problem it adds
/// fails the whole load. A problem that begins <c>field 'name': </c> is reported against that
/// field (a list's item or a data object's field may be named, as in <c>parts[2].material</c>).
/// </summary>
public interface ISceneDataValidation
{
    void ValidateSceneData(ICollection<string> problems);
}

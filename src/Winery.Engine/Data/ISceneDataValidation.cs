namespace Winery.Engine.Data;

/// <summary>
/// A component that checks its own loaded data (say, that its bindings name real targets). It is
/// asked after every field and reference is set and before anything runs; any problem it adds
/// fails the whole load.
/// </summary>
public interface ISceneDataValidation
{
    void ValidateSceneData(ICollection<string> problems);
}

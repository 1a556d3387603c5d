namespace Winery.Engine;

/// <summary>
/// A component that checks its own designer-set values once the scene loader has filled them and
/// resolved their references. Each problem is one line naming the field; the loader adds the file
/// and the object, and a scene with problems starts nothing.
/// </summary>
public interface ISceneDataValidation { void ValidateSceneData(ICollection<string> problems); }

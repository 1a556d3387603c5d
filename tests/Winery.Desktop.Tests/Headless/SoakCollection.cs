namespace Winery.Desktop.Tests.Headless;

/// <summary>
/// Soaks weigh the managed heap, which is the whole process's: they run on their own, after the
/// other tests, so that no other test's objects are counted as theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "soak";
}

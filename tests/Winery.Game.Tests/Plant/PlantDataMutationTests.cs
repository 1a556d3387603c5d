using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using CsCheck;
using Winery.Engine.Core;
using Winery.Engine.Data;
using Winery.Engine.Logging;
using Xunit.Abstractions;

namespace Winery.Game.Tests.Plant;

/// <summary>
/// The plant's scene file, broken at random in the ways files break, must either load or be
/// refused with problems that name the file and the line; never another exception, a hang, a
/// half-built scene, or a component of a type that is not a registered one. A link to a device, a
/// FIFO or a folder in the file's place is refused at once, in one line naming it.
/// </summary>
public partial class PlantDataMutationTests(ITestOutputHelper output)
{
    /// <summary>Broken files each run tries; each is a full load of the plant, so this stays moderate.</summary>
    private const int Mutations = 300;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private static readonly Lazy<JsonNode> Plant = new(() => JsonNode.Parse(
        File.ReadAllText(Path.Combine(new RuntimeOptions().ContentRoot, "scenes", "plant.json")),
        documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!);

    private static readonly Gen<SceneMutation> OneMutation =
        Gen.Select(Gen.Enum<MutationKind>(), Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], (k, t, v) => new SceneMutation(k, t, v));

    private static readonly Gen<SceneMutation[]> SomeMutations = OneMutation.Array[1, 3];

    /// <summary>Mutations of the file, or no file at all in its place: a link to a device, a FIFO, a folder.</summary>
    private static readonly Gen<(SceneMutation[] Mutations, OddFile? Odd)> Cases = Gen.Frequency(
        (15, SomeMutations.Select(m => (m, (OddFile?)null))),
        (1, Gen.Int[0, OddFiles.All.Length - 1].Select(i => (Array.Empty<SceneMutation>(), (OddFile?)OddFiles.All[i]))));

    [GeneratedRegex(@"^.+\.json:\d+: .+", RegexOptions.Singleline)]
    private static partial Regex FileAndLine();

    private enum Outcome { Loaded, Refused, NotAFile }

    /// <summary>Loads <paramref name="bytes"/> as a scene file in a fresh runtime and checks what may come of it.</summary>
    private static Outcome LoadAndJudge(byte[] bytes, string folder, int n, OddFile? odd = null)
    {
        string file = Path.Combine(folder, $"plant-{n}.json");
        string? fifo = OddFiles.MakeOrWrite(file, odd, bytes);
        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = 1,
            LogSinks = new ILogSink[] { log },
            ComponentAssemblies = new[] { GameAssembly.Assembly },
        });
        Exception? failure = null;
        OddFiles.Within(Patience, fifo, () =>
        {
            try
            {
                runtime.LoadSceneNow(file);
                // A scene that loads must also play: a few frames, with no exception leaving the frame.
                runtime.Run(30);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        if (odd == OddFile.Folder) Directory.Delete(file);
        else File.Delete(file);

        if (odd is not null)
        {
            var notAFile = Assert.IsType<SceneLoadException>(failure);
            Assert.Equal($"{file} is not a regular file (a device, FIFO or folder).", Assert.Single(notAFile.Problems));
            Assert.Empty(runtime.Scene.Roots);
            Assert.Equal(0, runtime.Scene.ObjectCount);
            return Outcome.NotAFile;
        }
        if (failure is SceneLoadException refused)
        {
            Assert.NotEmpty(refused.Problems);
            foreach (var problem in refused.Problems)
                Assert.True(FileAndLine().IsMatch(problem) || problem.StartsWith("... and ", StringComparison.Ordinal), $"a problem without file and line: {problem}");
            Assert.Contains(Path.GetFileName(file), refused.Problems[0], StringComparison.Ordinal);
            Assert.Empty(runtime.Scene.Roots);
            Assert.Equal(0, runtime.Scene.ObjectCount);
            return Outcome.Refused;
        }
        if (failure is not null) throw new InvalidOperationException($"the load threw {failure.GetType().Name}, not a SceneLoadException", failure);

        var objects = new List<SceneObject>();
        runtime.Scene.CollectObjects(objects);
        foreach (var obj in objects)
            foreach (var c in obj.Components)
                AssertRegistered(c.GetType());
        return Outcome.Loaded;
    }

    // What the registry may hand out: public, concrete components of the engine or the game.
    private static void AssertRegistered(Type type)
    {
        bool ours = type.Assembly == typeof(Component).Assembly || type.Assembly == GameAssembly.Assembly;
        Assert.True(ours && type.IsPublic && !type.IsAbstract && typeof(Component).IsAssignableFrom(type), $"{type.FullName} was created from scene data");
    }

    [Fact]
    public void The_unbroken_plant_loads_and_plays()
    {
        using var folder = new TempFolder();
        Assert.Equal(Outcome.Loaded, LoadAndJudge(SceneMutation.Apply(Plant.Value, Array.Empty<SceneMutation>()), folder.Path, 0));
    }

    [Fact]
    public void A_broken_plant_file_loads_or_is_refused_with_problems_naming_file_and_line()
    {
        using var folder = new TempFolder();
        int tried = 0, loaded = 0, refused = 0, notFiles = 0;
        var kinds = new int[Enum.GetValues<MutationKind>().Length];
        Cases.Sample(c =>
        {
            int n = Interlocked.Increment(ref tried);
            foreach (var m in c.Mutations) Interlocked.Increment(ref kinds[(int)m.Kind]);
            var bytes = SceneMutation.Apply(Plant.Value, c.Mutations);
            var outcome = LoadAndJudge(bytes, folder.Path, n, c.Odd);
            if (outcome == Outcome.Loaded) Interlocked.Increment(ref loaded);
            else Interlocked.Increment(ref refused);
            if (outcome == Outcome.NotAFile) Interlocked.Increment(ref notFiles);
        }, iter: Mutations);

        output.WriteLine($"{tried} broken plant files tried: {loaded} loaded, {refused} refused, {notFiles} of them not files at all.");
        output.WriteLine(string.Join(", ", Enum.GetValues<MutationKind>().Select(k => $"{k} {kinds[(int)k]}")));
        Assert.True(notFiles > 0, "no device, FIFO or folder was tried");
        Assert.True(refused > tried / 2, $"only {refused} of {tried} broken files were refused: the mutations are too mild to test anything");
    }
}

using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Text;

namespace Winery.Analyzers.Tests;

/// <summary>
/// Compiles a snippet with the analyzer and hands back what it reported. Snippets mark the spans
/// they expect reported with « and »: neither character is C#, so the marks never collide with
/// the brackets and braces of the forms under test.
/// </summary>
internal static class AnalyzerRun
{
    public const char Open = '«';
    public const char Close = '»';

    /// <summary>
    /// The engine's null-likeness in miniature: the operators are the point, so they are written
    /// with the sanctioned raw tests and the stub itself must come out clean.
    /// </summary>
    public const string EngineStub = """
        namespace Winery.Engine.Core
        {
            public abstract class EngineObject
            {
                public bool IsDestroyed { get; set; }

                public static bool operator ==(EngineObject? a, EngineObject? b)
                {
                    bool aGone = (object?)a == null || a.IsDestroyed;
                    bool bGone = (object?)b == null || b.IsDestroyed;
                    return aGone || bGone ? aGone && bGone : (object)a == (object)b;
                }

                public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

                public static implicit operator bool(EngineObject? obj) => (object?)obj is not null && !obj.IsDestroyed;

                public override bool Equals(object? obj) => (object)this == obj;

                public override int GetHashCode() => 0;
            }

            public class Component : EngineObject { }

            public sealed class SceneObject : EngineObject { }
        }
        """;

    // Game-side types the snippets use: a component with members to reach through, an interface it
    // implements, and a plain class that is no engine object.
    private const string SnippetPrelude = """
        using Winery.Engine.Core;

        interface IHeld { int Weight { get; } }

        class Crate : Component, IHeld
        {
            public Crate? Lid;
            public int Weight { get; set; }
            public Crate this[int slot] => this;
        }

        class Plain
        {
            public Plain? Next;
            public Crate? Crate;
        }

        class Probe
        {

        """;

    private static readonly ImmutableArray<MetadataReference> RuntimeReferences = LoadRuntimeReferences();

    private static readonly CSharpParseOptions ParseOptions = new(LanguageVersion.Latest);

    private static readonly CSharpCompilationOptions CompileOptions =
        new(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable);

    public readonly record struct Reported(TextSpan Span, string Id, DiagnosticSeverity Severity, string Message);

    /// <summary>A snippet of members of a class, analysed beside the engine stub in one compilation.</summary>
    public static (ImmutableArray<Reported> Reported, ImmutableArray<TextSpan> Expected) Members(string members)
    {
        (string source, ImmutableArray<TextSpan> expected) = Unmark(SnippetPrelude + members + "\n}\n");
        return (Analyze(source, [CSharpSyntaxTree.ParseText(EngineStub, ParseOptions)], []), expected);
    }

    /// <summary>Whole source files, analysed against any extra references (an engine built apart, say).</summary>
    public static ImmutableArray<Reported> Analyze(
        string source, IEnumerable<SyntaxTree> otherTrees, IEnumerable<MetadataReference> references)
    {
        SyntaxTree tree = CSharpSyntaxTree.ParseText(source, ParseOptions, path: "Snippet.cs");
        CSharpCompilation compilation = Compile("Snippet", [tree, .. otherTrees], references);

        var crashes = new List<Exception>();
        var options = new CompilationWithAnalyzersOptions(
            new AnalyzerOptions([]),
            onAnalyzerException: (exception, _, _) => { lock (crashes) crashes.Add(exception); },
            concurrentAnalysis: true,
            logAnalyzerExecutionTime: false);
        ImmutableArray<Diagnostic> diagnostics = compilation
            .WithAnalyzers([new EngineObjectNullTestAnalyzer()], options)
            .GetAnalyzerDiagnosticsAsync().GetAwaiter().GetResult();
        Assert.Empty(crashes);

        // A report outside the snippet (in the stub) is as wrong as a wrong one inside it.
        Assert.All(diagnostics, d => Assert.Same(tree, d.Location.SourceTree));
        return [.. diagnostics
            .OrderBy(d => d.Location.SourceSpan.Start)
            .Select(d => new Reported(d.Location.SourceSpan, d.Id, d.Severity, d.GetMessage(System.Globalization.CultureInfo.InvariantCulture)))];
    }

    /// <summary>Compiles sources that must be valid C#: a snippet that does not compile proves nothing.</summary>
    public static CSharpCompilation Compile(string name, IEnumerable<SyntaxTree> trees, IEnumerable<MetadataReference> references)
    {
        CSharpCompilation compilation = CSharpCompilation.Create(name, trees, [.. RuntimeReferences, .. references], CompileOptions);
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        return compilation;
    }

    public static SyntaxTree Parse(string source) => CSharpSyntaxTree.ParseText(source, ParseOptions);

    private static (string Source, ImmutableArray<TextSpan> Spans) Unmark(string marked)
    {
        var source = new System.Text.StringBuilder(marked.Length);
        var spans = ImmutableArray.CreateBuilder<TextSpan>();
        int start = -1;
        foreach (char c in marked)
        {
            if (c == Open)
            {
                Assert.True(start < 0, "marks do not nest");
                start = source.Length;
            }
            else if (c == Close)
            {
                Assert.True(start >= 0, "a close mark without an open one");
                spans.Add(TextSpan.FromBounds(start, source.Length));
                start = -1;
            }
            else
            {
                source.Append(c);
            }
        }
        Assert.True(start < 0, "an open mark without a close one");
        return (source.ToString(), spans.ToImmutable());
    }

    // The running runtime's own assemblies: the snippets need no more than the core library.
    private static ImmutableArray<MetadataReference> LoadRuntimeReferences()
    {
        string directory = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        return [.. new[] { typeof(object).Assembly.Location, Path.Combine(directory, "System.Runtime.dll") }
            .Select(path => (MetadataReference)MetadataReference.CreateFromFile(path))];
    }
}

using Microsoft.CodeAnalysis;

namespace Winery.Analyzers.Tests;

public class EngineObjectNullTestAnalyzerTests
{
    // Each row: the start of every message the snippet draws, and the snippet with the spans to report marked.
    [Theory]
    // Conditional access, on a value, a member reached through another object, a chain, an indexer and in a lambda.
    [InlineData("'?.' on 'Crate'", "int? M(Crate c) => c«?.»Weight;")]
    [InlineData("'?.' on 'Crate'", "int? M(Plain p) => p.Crate«?.»Weight;")]
    [InlineData("'?.' on 'Crate'", "int? M(Crate c) => c«?.»Lid«?.»Weight;")]
    [InlineData("'?[]' on 'Crate'", "Crate? M(Crate c) => c«?[»0];")]
    [InlineData("'?.' on 'Crate'", "System.Func<Crate?, int?> M() => c => c«?.»Weight;")]
    [InlineData("'?.' on 'SceneObject'", "bool? M(SceneObject s) => s«?.»IsDestroyed;")]
    // Coalescing.
    [InlineData("'??' on 'Crate'", "Crate M(Crate? a, Crate b) => a «??» b;")]
    [InlineData("'??' on 'Component'", "EngineObject M(Component? c) => c «??» throw new System.InvalidOperationException();")]
    [InlineData("'??=' on 'Crate'", "void M(ref Crate? a, Crate b) { a «??=» b; }")]
    // Null and empty property patterns in is-expressions.
    [InlineData("'is null' on 'Crate'", "bool M(Crate c) => c is «null»;")]
    [InlineData("'is not null' on 'EngineObject'", "bool M(EngineObject o) => o is «not null»;")]
    [InlineData("'is { }' on 'Crate'", "bool M(Crate c) => c is «{ }»;")]
    [InlineData("'is { } held' on 'Crate'", "int M(Crate? c) => c is «{ } held» ? held.Weight : 0;")]
    [InlineData("'is not { }' on 'Crate'", "bool M(Crate c) => c is «not { }»;")]
    [InlineData("The pattern 'null' on 'Crate'", "bool M(Crate c) => c is «null» or { Weight: 0 };")]
    [InlineData("The pattern 'null' on 'Crate'", "bool M(Crate c) => c is { Lid: «null» };")]
    // Switch expressions and statements on an engine object.
    [InlineData("The pattern 'null' on 'Component'", "int M(Component c) => c switch { «null» => 0, _ => 1 };")]
    [InlineData("The pattern '{ }' on 'Component'", "int M(Component c) => c switch { «{ }» => 1, _ => 0 };")]
    [InlineData("'case null' on 'Crate'", "int M(Crate c) { switch (c) { case «null»: return 0; default: return 1; } }")]
    [InlineData("'case null' on 'Crate'", "int M(Crate c, bool f) { switch (c) { case «null» when f: return 0; default: return 1; } }")]
    [InlineData("'case { } x' on 'Crate'", "int M(Crate c) { switch (c) { case «{ } x»: return x.Weight; default: return 0; } }")]
    // Reference identity, through either argument and whichever way the method is named.
    [InlineData("'ReferenceEquals' on 'Crate'", "bool M(Crate a, object b) => «ReferenceEquals(a, b)»;")]
    [InlineData("'ReferenceEquals' on 'Component'", "bool M(object a, Component b) => «object.ReferenceEquals(a, b)»;")]
    [InlineData("'ReferenceEquals' on 'Crate'", "bool M(Crate a, Crate b) => «ReferenceEquals((object)a, b)»;")]
    [InlineData("'ReferenceEquals' on 'Crate'", "bool M(Crate a) => «Crate.ReferenceEquals(a, null)»;")]
    // A named null constant is still null.
    [InlineData("'is None' on 'Crate'", "const Crate? None = null; bool M(Crate c) => c is «None»;")]
    [InlineData("'case None' on 'Crate'", "const Crate? None = null; int M(Crate c) { switch (c) { case «None»: return 0; default: return 1; } }")]
    // Type parameters constrained to an engine type, directly or through another parameter.
    [InlineData("'is null' on 'T'", "bool M<T>(T t) where T : Component => t is «null»;")]
    [InlineData("'?.' on 'T'", "bool? M<T>(T t) where T : Component => t«?.»IsDestroyed;")]
    [InlineData("'??' on 'U'", "T M<T, U>(U? u, T t) where T : Component where U : T => u «??» t;")]
    public void Each_form_that_skips_the_operators_is_reported_where_it_stands(string messageStart, string members)
    {
        var (reported, expected) = AnalyzerRun.Members(members);

        Assert.Equal(expected, reported.Select(r => r.Span));
        Assert.All(reported, r => Assert.StartsWith(messageStart + " skips", r.Message, StringComparison.Ordinal));
    }

    [Theory]
    // The engine's own tests.
    [InlineData("bool M(Crate c) => c == null;")]
    [InlineData("bool M(Crate c) => c != null && c.Lid != null;")]
    [InlineData("int M(Crate c) { if (c) return 1; return 0; }")]
    [InlineData("bool M(Crate c) => !c;")]
    [InlineData("int M(Crate c) => c == null ? 0 : c.Weight;")]
    // A raw reference test asked for by casting to object first.
    [InlineData("bool M(Crate c) => (object?)c is null;")]
    [InlineData("bool M(Crate c) => (object)c is not null;")]
    [InlineData("object M(Crate? c, object o) => (object?)c ?? o;")]
    [InlineData("bool M(Crate a, Crate b) => ReferenceEquals((object)a, (object?)b);")]
    // Not engine objects: strings, interfaces (even one a component implements), plain classes, value types.
    [InlineData("int? M(string? s) => s?.Length;")]
    [InlineData("string M(string? s) => s ?? \"\";")]
    [InlineData("bool M(string? s) => s is null || s is { };")]
    [InlineData("int? M(IHeld? h) => h?.Weight;")]
    [InlineData("bool M(IHeld h) => h is null || ReferenceEquals(h, null);")]
    [InlineData("bool M<T>(T t) where T : class, IHeld => t is not null;")]
    [InlineData("Plain? M(Plain? p) => p?.Next ?? p;")]
    [InlineData("Crate? M(Plain? p) => p?.Crate;")]
    [InlineData("void M(ref Plain? p) { p ??= new Plain(); }")]
    [InlineData("bool M(Plain p) => p is { } && p is not null;")]
    [InlineData("int M(int? i) => i is null ? 0 : i ?? 1;")]
    [InlineData("int? M(Crate[]? crates) => crates?[0].Weight;")]
    // Type tests and member patterns are not null tests.
    [InlineData("int M(EngineObject o) => o is Component c ? 1 : 0;")]
    [InlineData("bool M(EngineObject o) => o is Component or SceneObject;")]
    [InlineData("bool M(EngineObject o) => o is Crate { };")]
    [InlineData("bool M(Crate c) => c is { Weight: 0 };")]
    [InlineData("int M(EngineObject o) { switch (o) { case Crate c: return c.Weight; default: return 0; } }")]
    [InlineData("int M(Component c) => c switch { Crate k => k.Weight, _ => 0 };")]
    public void Tests_that_go_through_the_operators_or_touch_no_engine_object_are_not_reported(string members)
    {
        var (reported, expected) = AnalyzerRun.Members(members);

        Assert.Empty(expected);
        Assert.Empty(reported);
    }

    [Fact]
    public void The_report_is_an_error_that_names_the_operators_to_use()
    {
        var (reported, _) = AnalyzerRun.Members("bool M(Crate c) => c is null;");

        var only = Assert.Single(reported);
        Assert.Equal("WINERY001", only.Id);
        Assert.Equal(DiagnosticSeverity.Error, only.Severity);
        Assert.Equal(
            "'is null' on 'Crate' skips the engine object's null test: use '== null' / '!= null' (or 'if (obj)'), "
                + "because a destroyed engine object must compare equal to null",
            only.Message);
    }

    // The game's projects see the engine as a referenced assembly, not as source of their own.
    [Fact]
    public void An_engine_built_as_a_separate_assembly_is_recognised()
    {
        MetadataReference engine = AnalyzerRun
            .Compile("Winery.Engine", [AnalyzerRun.Parse(AnalyzerRun.EngineStub)], [])
            .ToMetadataReference();

        var reported = AnalyzerRun.Analyze(
            "using Winery.Engine.Core; class Probe { bool M(Component c) => c is null; int? N(Component c) => c?.GetHashCode(); }",
            [],
            [engine]);

        Assert.Equal(2, reported.Length);
    }

    [Fact]
    public void A_compilation_without_the_engine_is_left_alone()
    {
        // The same name outside the engine's namespace is someone else's type.
        var reported = AnalyzerRun.Analyze(
            """
            namespace Elsewhere
            {
                public abstract class EngineObject { }
                class Probe { bool M(EngineObject o) => o is null || o?.GetHashCode() == 0; }
            }
            """,
            [],
            []);

        Assert.Empty(reported);
    }
}

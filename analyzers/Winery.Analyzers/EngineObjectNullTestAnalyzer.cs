using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;
using Microsoft.CodeAnalysis.Text;

namespace Winery.Analyzers;

/// <summary>
/// Reports the C# forms that test an engine object's raw reference for null. A destroyed scene
/// object or component is still a live reference; only its own <c>==</c>, <c>!=</c> and bool
/// conversion know to treat it as null, and every form reported here goes around them. The static
/// type decides: a value already cast to <c>object</c> (or held as an interface) is a deliberate
/// raw test and is left alone.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class EngineObjectNullTestAnalyzer : DiagnosticAnalyzer
{
    public const string DiagnosticId = "WINERY001";
    public const string EngineObjectMetadataName = "Winery.Engine.Core.EngineObject";

    internal static readonly DiagnosticDescriptor Rule = new(
        DiagnosticId,
        title: "Engine objects are tested for null only through their own operators",
        messageFormat: "{0} on '{1}' skips the engine object's null test: use '== null' / '!= null' (or 'if (obj)'), because a destroyed engine object must compare equal to null",
        category: "Usage",
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "A destroyed engine object compares equal to null only through its overloaded == and != and its "
            + "conversion to bool. '?.', '??', '??=', 'is null', 'is not null', empty property patterns such as "
            + "'is { }' and ReferenceEquals test the raw reference, so they treat a destroyed object as live. "
            + "Where a raw reference test is really meant, cast to object first: '(object?)x is null'.");

    // Generic arguments stay, namespaces and nullability marks go: the message names the type as the code does.
    private static readonly SymbolDisplayFormat TypeFormat = new(
        genericsOptions: SymbolDisplayGenericsOptions.IncludeTypeParameters);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics { get; } = ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            // A compilation that neither defines nor references the engine has nothing to check.
            INamedTypeSymbol? engineObject = start.Compilation.GetTypeByMetadataName(EngineObjectMetadataName);
            if (engineObject == null) return;

            var checks = new Checks(engineObject);
            start.RegisterOperationAction(checks.ConditionalAccess, OperationKind.ConditionalAccess);
            start.RegisterOperationAction(checks.Coalescing, OperationKind.Coalesce, OperationKind.CoalesceAssignment);
            start.RegisterOperationAction(checks.ConstantPattern, OperationKind.ConstantPattern);
            start.RegisterOperationAction(checks.RecursivePattern, OperationKind.RecursivePattern);
            start.RegisterOperationAction(checks.Invocation, OperationKind.Invocation);
        });
    }

    /// <summary>The per-compilation checks; immutable, so concurrent callbacks share one instance.</summary>
    private sealed class Checks(INamedTypeSymbol engineObject)
    {
        // Deep enough for any sane chain of type parameters constrained by one another; the compiler
        // rejects cycles, but a broken compilation can still hand one over.
        private const int MaxConstraintDepth = 8;

        public void ConditionalAccess(OperationAnalysisContext context)
        {
            var access = (IConditionalAccessOperation)context.Operation;
            ITypeSymbol? type = access.Operation.Type;
            if (!IsEngineType(type)) return;

            Location location = access.Syntax.GetLocation();
            string form = "'?.'";
            if (access.Syntax is ConditionalAccessExpressionSyntax syntax)
            {
                // Mark the "?." (or "?[") itself: the receiver before it may be a long call chain.
                SyntaxToken question = syntax.OperatorToken;
                SyntaxToken next = question.GetNextToken();
                if (next.IsKind(SyntaxKind.OpenBracketToken)) form = "'?[]'";
                location = Location.Create(syntax.SyntaxTree, TextSpan.FromBounds(question.SpanStart, next.Span.End));
            }
            Report(context, location, form, type!);
        }

        // "a ?? b" and "a ??= b" test their left side alike; the operator is marked, not the operands.
        public void Coalescing(OperationAnalysisContext context)
        {
            (IOperation? tested, SyntaxToken operatorToken, string form) = context.Operation switch
            {
                ICoalesceOperation coalesce =>
                    (coalesce.Value, (coalesce.Syntax as BinaryExpressionSyntax)?.OperatorToken ?? default, "'??'"),
                ICoalesceAssignmentOperation assignment =>
                    (assignment.Target, (assignment.Syntax as AssignmentExpressionSyntax)?.OperatorToken ?? default, "'??='"),
                _ => (null, default, ""),
            };
            ITypeSymbol? type = tested?.Type;
            if (!IsEngineType(type)) return;
            Location location = operatorToken.IsKind(SyntaxKind.None)
                ? context.Operation.Syntax.GetLocation()
                : operatorToken.GetLocation();
            Report(context, location, form, type!);
        }

        // Reaches 'null' in is-expressions, switch arms, case labels (C# makes even a plain
        // "case null:" a pattern) and nested property patterns alike: the pattern's input type is
        // what was tested.
        public void ConstantPattern(OperationAnalysisContext context)
        {
            var pattern = (IConstantPatternOperation)context.Operation;
            if (!IsNullConstant(pattern.Value) || !IsEngineType(pattern.InputType)) return;
            ReportPattern(context, pattern);
        }

        // Only the empty, untyped property pattern ("{ }", "{ } x"): it is nothing but a null test.
        // A typed one ("Component { }") is a type test, and one with members reads them.
        public void RecursivePattern(OperationAnalysisContext context)
        {
            var pattern = (IRecursivePatternOperation)context.Operation;
            if (pattern.Syntax is not RecursivePatternSyntax
                {
                    Type: null,
                    PositionalPatternClause: null,
                    PropertyPatternClause.Subpatterns.Count: 0,
                })
            {
                return;
            }
            if (!IsEngineType(pattern.InputType)) return;
            ReportPattern(context, pattern);
        }

        public void Invocation(OperationAnalysisContext context)
        {
            var invocation = (IInvocationOperation)context.Operation;
            IMethodSymbol method = invocation.TargetMethod;
            if (method.Name != nameof(ReferenceEquals) || method.ContainingType.SpecialType != SpecialType.System_Object) return;

            foreach (IArgumentOperation argument in invocation.Arguments)
            {
                // The compiler's own conversion to object hides the argument's type; a cast written
                // in the code is the sanctioned raw test and stays.
                IOperation value = argument.Value;
                while (value is IConversionOperation { IsImplicit: true } conversion) value = conversion.Operand;
                if (IsEngineType(value.Type))
                {
                    Report(context, invocation.Syntax.GetLocation(), "'ReferenceEquals'", value.Type!);
                    return;
                }
            }
        }

        private void ReportPattern(OperationAnalysisContext context, IPatternOperation pattern)
        {
            // "not null" and "not { }" are reported as a whole, and named after the expression or label they sit in.
            IOperation reported = pattern;
            while (reported.Parent is INegatedPatternOperation negated) reported = negated;
            string text = reported.Syntax.ToString();
            string form = reported.Parent switch
            {
                IIsPatternOperation => $"'is {text}'",
                IPatternCaseClauseOperation => $"'case {text}'",
                _ => $"The pattern '{text}'",
            };
            Report(context, reported.Syntax.GetLocation(), form, pattern.InputType);
        }

        private static void Report(OperationAnalysisContext context, Location location, string form, ITypeSymbol type) =>
            context.ReportDiagnostic(Diagnostic.Create(Rule, location, form, type.ToDisplayString(TypeFormat)));

        private static bool IsNullConstant(IOperation value) =>
            value.ConstantValue is { HasValue: true, Value: null };

        private bool IsEngineType(ITypeSymbol? type, int depth = 0)
        {
            switch (type)
            {
                case INamedTypeSymbol { TypeKind: TypeKind.Class, SpecialType: SpecialType.None } named:
                    for (INamedTypeSymbol? current = named; current != null; current = current.BaseType)
                    {
                        if (SymbolEqualityComparer.Default.Equals(current, engineObject)) return true;
                    }
                    return false;
                case ITypeParameterSymbol parameter when depth < MaxConstraintDepth:
                    foreach (ITypeSymbol constraint in parameter.ConstraintTypes)
                    {
                        if (IsEngineType(constraint, depth + 1)) return true;
                    }
                    return false;
                default:
                    return false;
            }
        }
    }
}

using System.Reflection;
using Winery.Engine.Core;

namespace Winery.Engine.UI;

/// <summary>
/// One call a button makes when clicked: a method of a component, named in scene data, with an
/// optional argument. The name is only ever looked up on the target's own type, and only a narrow
/// kind of method qualifies (see <see cref="TryResolve"/>), so data cannot reach anything else.
/// The lookup happens once; clicks call a ready delegate.
/// </summary>
public sealed class UiCallBinding
{
    [SceneField] public Component? target;

    [SceneField] public string method = "";

    [SceneField] public UiCallArgument argument = new();

    private Action? call;
    private Component? resolvedFor;

    /// <summary>
    /// Finds the method and makes the delegate. It must be a public instance method declared on a
    /// component type (the engine's or the game's, not one of the framework's), not a property or
    /// event accessor, not generic, returning void, with no parameter for no argument or exactly one
    /// parameter of the argument's type. Returns false with the reason otherwise.
    /// </summary>
    public bool TryResolve(out string problem)
    {
        problem = "";
        if (call is not null && EngineObject.SameInstance(resolvedFor, target)) return true;
        argument ??= new UiCallArgument();
        call = null;
        var t = target;
        if (t == null)
        {
            problem = $"method '{method}' has no target component (missing or destroyed).";
            return false;
        }
        if (!TryFindMethod(t.GetType(), method, argument, out var found, out problem)) return false;
        call = MakeCall(found, t, argument);
        resolvedFor = t;
        return true;
    }

    /// <summary>Calls the bound method; a binding that does not resolve, or whose target is gone, calls nothing and says why.</summary>
    public bool TryInvoke(out string problem)
    {
        if (!TryResolve(out problem)) return false;
        if (target == null)
        {
            problem = $"the target of '{method}' was destroyed.";
            return false;
        }
        call!();
        return true;
    }

    private static bool TryFindMethod(Type type, string name, UiCallArgument argument, out MethodInfo found, out string problem)
    {
        found = null!;
        problem = "";
        string where = $"'{type.Name}.{name}'";
        if (string.IsNullOrWhiteSpace(name))
        {
            problem = $"no method is named for target type '{type.Name}'.";
            return false;
        }

        var named = new List<MethodInfo>();
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy))
            if (m.Name == name) named.Add(m);
        if (named.Count == 0)
        {
            problem = $"{where} does not exist.";
            return false;
        }

        // Narrow the candidates one rule at a time, so the message names the rule that refused the last of them.
        if (!Keep(named, m => m.IsPublic, $"{where} is not public.", ref problem)) return false;
        if (!Keep(named, m => !m.IsStatic, $"{where} is static; a click calls a method of its target component.", ref problem)) return false;
        if (!Keep(named, m => !m.IsSpecialName, $"{where} is a property or event accessor, not a method.", ref problem)) return false;
        if (!Keep(named, m => m.DeclaringType is not null && typeof(Component).IsAssignableFrom(m.DeclaringType),
                $"{where} is declared on '{named[0].DeclaringType?.FullName}', not on a component type.", ref problem)) return false;
        if (!Keep(named, m => !m.ContainsGenericParameters, $"{where} is generic.", ref problem)) return false;
        if (!Keep(named, m => m.ReturnType == typeof(void), $"{where} returns {named[0].ReturnType.Name}; a click can only call a method returning void.", ref problem)) return false;

        var wanted = argument.ParameterType;
        foreach (var m in named)
        {
            var ps = m.GetParameters();
            if (wanted is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == wanted)
            {
                found = m;
                return true;
            }
        }
        string takes = string.Join("; ", named.Select(m => "(" + string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name)) + ")"));
        string needs = wanted is null ? "no parameter" : $"one {wanted.Name} parameter";
        problem = $"{where} takes {takes}, but the binding's argument ({argument.kind}) needs {needs}.";
        return false;
    }

    private static bool Keep(List<MethodInfo> candidates, Predicate<MethodInfo> rule, string refusal, ref string problem)
    {
        var rest = candidates.FindAll(rule);
        if (rest.Count == 0)
        {
            problem = refusal;
            return false;
        }
        candidates.Clear();
        candidates.AddRange(rest);
        return true;
    }

    private static Action MakeCall(MethodInfo m, Component target, UiCallArgument argument)
    {
        switch (argument.kind)
        {
            case UiCallArgumentKind.Bool:
            {
                var f = m.CreateDelegate<Action<bool>>(target);
                bool v = argument.boolValue;
                return () => f(v);
            }
            case UiCallArgumentKind.Int:
            {
                var f = m.CreateDelegate<Action<int>>(target);
                int v = argument.intValue;
                return () => f(v);
            }
            case UiCallArgumentKind.Float:
            {
                var f = m.CreateDelegate<Action<float>>(target);
                float v = argument.floatValue;
                return () => f(v);
            }
            case UiCallArgumentKind.String:
            {
                var f = m.CreateDelegate<Action<string>>(target);
                string v = argument.stringValue ?? "";
                return () => f(v);
            }
            default:
                return m.CreateDelegate<Action>(target);
        }
    }
}

using Winery.Engine.Core;
using Winery.Engine.Particles;

namespace Winery.Engine.Animation;

/// <summary>
/// Advances the runtime's enabled animators and particle effects once per frame, in scaled time,
/// in the order they were enabled; and keeps the runtime's animator graphs, each file loaded once.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Runtime runtime;
    private readonly List<Animator> animators = new();
    private readonly List<ParticleEffect> effects = new();
    private readonly Dictionary<string, AnimatorController> controllers = new(StringComparer.Ordinal);

    internal AnimationSystem(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Animators enabled on active objects right now.</summary>
    public int AnimatorCount => animators.Count;

    /// <summary>Particle effects enabled on active objects, in the order they were enabled: what the host draws. Do not modify.</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => effects;

    internal void Add(Animator animator) => animators.Add(animator);

    internal void Remove(Animator animator) => animators.Remove(animator);

    internal void Add(ParticleEffect effect) => effects.Add(effect);

    internal void Remove(ParticleEffect effect) => effects.Remove(effect);

    internal void Advance(float deltaTime)
    {
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            try
            {
                a.Advance(deltaTime);
            }
            catch (Exception e)
            {
                runtime.ReportFailure(a, "Animator", e);
            }
        }
        for (int i = 0; i < effects.Count; i++) effects[i].Simulate(deltaTime);
    }

    /// <summary>
    /// The graph named <paramref name="name"/> under the content root's "animators" folder. Names
    /// come from scene data, so only letters, digits, '-', '_' and '/' between non-empty parts pass.
    /// </summary>
    internal AnimatorController GetController(string name, Animator owner)
    {
        if (controllers.TryGetValue(name, out var cached)) return cached;
        if (!IsValidName(name))
            throw new AnimatorControllerException($"Animator on '{owner.Name}': controller: '{name}' is not an animator name (letters, digits, '-', '_', parts joined by '/').");
        string root = Path.GetFullPath(Path.Combine(runtime.Options.ContentRoot, "animators"));
        string file = Path.GetFullPath(Path.Combine(root, name + ".json"));
        if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new AnimatorControllerException($"Animator on '{owner.Name}': controller: '{name}' leaves the animators folder.");
        if (!File.Exists(file))
            throw new AnimatorControllerException($"{file}: no such animator graph (controller '{name}' of the Animator on '{owner.Name}').");
        var loaded = AnimatorController.LoadShared(file, file);
        controllers.Add(name, loaded);
        return loaded;
    }

    internal static bool IsValidName(string name)
    {
        if (name.Length == 0 || name[0] == '/' || name[^1] == '/' || name.Contains("//", StringComparison.Ordinal) || name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '/')) return false;
        return true;
    }
}

/*
 * Pairs each template name with a freshly built node tree. The scene refers to a template by name
 * through TemplateRef, and All yields the tree under the same constant, which keeps the two sides
 * in step. Two trees are built here; the shipped text comes from Screen.
 */
using System.Numerics;

namespace Winery.PlantBuilder;

/// <summary>Templates that are not items: the floating upgrade text and the upgrade burst.</summary>
internal static class Templates
{
    public const string UpgradedText = "ui/upgraded-text";
    public const string UpgradeBurst = "vfx/upgrade-burst";
    public const string ShippedText = "ui/shipped-text";

    /// <summary>
    /// Runs lazily, so each enumeration builds new trees. A new template needs a line here as well
    /// as its constant.
    /// </summary>
    public static IEnumerable<(string Name, Node Root)> All()
    {
        yield return (UpgradedText, Text());
        yield return (UpgradeBurst, Burst());
        yield return (ShippedText, Screen.ShippedText());
    }

    private static Node Text()
    {
        // The size, 420 by 90, equals that of the UpgradedTextSpot element in Screen, which is the
        // parent given to the spawner.
        var root = new Node("upgraded-text", "Upgraded text")
            .Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 90));
        root.With("UiText", ("text", "Upgraded!"), ("fontSize", 64f), ("color", new Hex(Palette.Button)), ("bold", true));
        // The popup refers to its own node for the text, so label and popup must stay together on
        // the root.
        root.With("TextPopup",
            ("text", root.Ref()),
            ("activateOnAwake", true),
            ("becomeVisibleType", "Scale"), ("becomeVisibleDuration", 0.25f),
            ("addShakeScaleOnVisible", true),
            ("visibleDuration", 0.9f),
            ("becomeInvisibleType", "Fade"), ("becomeInvisibleDuration", 0.4f));
        return root;
    }

    /// <summary>
    /// Two emitters, with the smaller, faster and shorter-lived sparks in a child. Both have an
    /// emission rate of zero, so their particles come from the burst count, and each maximum leaves
    /// room for it: 40 of 64 and 24 of 32. Neither plays on awake, so the effect has to be started.
    /// </summary>
    private static Node Burst()
    {
        var root = new Node("upgrade-burst", "Upgrade burst");
        root.With("ParticleEffect",
            ("duration", 1.2f), ("loop", false), ("playOnAwake", false), ("emissionRate", 0f), ("burstCount", 40),
            ("startLifetime", 1.1f), ("startSpeed", 3.5f), ("startSize", 0.16f),
            ("startColor", new Hex("#F2C14E")), ("endColor", new Hex("#D6493300")),
            ("gravity", 3f), ("shape", "Sphere"), ("shapeRadius", 0.4f), ("maxParticles", 64));
        var sparks = root.Child("Sparks");
        sparks.With("ParticleEffect",
            ("duration", 1.2f), ("loop", false), ("playOnAwake", false), ("emissionRate", 0f), ("burstCount", 24),
            ("startLifetime", 0.8f), ("startSpeed", 5f), ("startSize", 0.08f),
            ("startColor", new Hex("#FFF8EE")), ("endColor", new Hex("#8E458500")),
            ("gravity", 1f), ("shape", "Hemisphere"), ("shapeRadius", 0.2f), ("maxParticles", 32));
        return root;
    }
}

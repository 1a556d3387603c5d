using Winery.Engine.Core;
using Winery.Engine.Data;
using Winery.Engine.Logging;

namespace Winery.Engine.UI;

/// <summary>
/// A clickable element. The event system clicks it when the pointer is pressed and released over
/// it; code can call <see cref="Click"/> directly. A click runs the scene's bindings in list order,
/// then the code listeners in subscription order. The target graphic (the graphic on the same
/// object when not set) is tinted with the colour of the button's state.
/// </summary>
public sealed class UiButton : Component, ISceneDataValidation
{
    [SceneField] private bool interactable = true;

    // Only scene data sets it; the initialiser says so to the compiler.
    [SceneField] private Graphic? targetGraphic = null;

    [SceneField] public Color normalColor = Color.White;

    [SceneField] public Color highlightedColor = new(0.96f, 0.96f, 0.96f);

    [SceneField] public Color pressedColor = new(0.78f, 0.78f, 0.78f);

    [SceneField] public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [SceneField] public List<UiCallBinding> onClick = new();

    // Set by the event system as the pointer moves; both drop when the button is disabled.
    internal bool hovered;
    internal bool pressed;
    private bool clicking;

    /// <summary>Raised after the bindings on every click.</summary>
    public event Action? Clicked;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (IsActiveAndEnabled) ApplyTint();
        }
    }

    public UiButtonState State =>
        !interactable ? UiButtonState.Disabled
        : pressed && hovered ? UiButtonState.Pressed
        : hovered ? UiButtonState.Highlighted
        : UiButtonState.Normal;

    /// <summary>The graphic the state tints: the chosen one, or the first graphic on this object.</summary>
    public Graphic? TargetGraphic => targetGraphic != null ? targetGraphic : GetComponent<Graphic>();

    /// <summary>
    /// Runs the bindings, then the listeners. A binding that cannot be called (not resolvable, its
    /// target destroyed) is skipped with an error line, one that throws is reported as a failure
    /// of this button; the rest still run.
    /// </summary>
    public void Click()
    {
        // Data can bind a button's click to its own Click, or two buttons to each other's.
        if (clicking)
        {
            Log.Error($"Button '{Name}' was clicked again from inside its own click; the inner click is skipped.");
            return;
        }
        clicking = true;
        try
        {
            // Each call is game code: one that throws is reported and the others still run.
            for (int i = 0; i < onClick.Count; i++)
            {
                var binding = onClick[i];
                if (binding is null) continue;
                try
                {
                    if (!binding.TryInvoke(out var problem)) Log.Error($"Button '{Name}' onClick[{i}]: {problem}");
                }
                catch (Exception e)
                {
                    Runtime.ReportFailure(this, $"onClick[{i}]", e);
                }
            }
            try
            {
                Clicked?.Invoke();
            }
            catch (Exception e)
            {
                Runtime.ReportFailure(this, "Clicked", e);
            }
        }
        finally
        {
            clicking = false;
        }
    }

    public void ValidateSceneData(ICollection<string> problems)
    {
        for (int i = 0; i < onClick.Count; i++)
        {
            var binding = onClick[i];
            if (binding is null) problems.Add($"onClick[{i}]: the binding is empty.");
            else if (!binding.TryResolve(out var problem)) problems.Add($"onClick[{i}]: {problem}");
        }
    }

    protected internal override void OnEnabled() => ApplyTint();

    // Cheap, and it also catches `interactable` written straight to the field, as data does.
    protected internal override void LateUpdate() => ApplyTint();

    protected internal override void OnDisabled()
    {
        hovered = false;
        pressed = false;
        ApplyTint();
    }

    internal void SetPointerState(bool isHovered, bool isPressed)
    {
        hovered = isHovered;
        pressed = isPressed;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null) return;
        g.Tint = State switch
        {
            UiButtonState.Disabled => disabledColor,
            UiButtonState.Pressed => pressedColor,
            UiButtonState.Highlighted => highlightedColor,
            _ => normalColor,
        };
    }
}

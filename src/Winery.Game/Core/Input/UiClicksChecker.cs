using System.Numerics;
using Utils;
using Utils.Extensions;
using Utils.Lifetime;
using Winery.Engine.Core;
using Winery.Engine.UI;

namespace Core.Input;

/// <summary>
/// Asks the UI ray caster on its own object whether the first touch (or a held mouse button) is
/// over the user interface. Unlike other singletons it does not register itself when created;
/// <see cref="Singleton{T}.Instance"/> finds it in the scene.
/// </summary>
public sealed class UiClicksChecker : Singleton<UiClicksChecker>
{
    private readonly List<UiRaycastResult> results = new();
    private UiRaycaster? raycaster;
    private bool isTouchInterface;

    protected override void OnCreated()
    {
        raycaster = GetComponent<UiRaycaster>();
        isTouchInterface = Util.IsTouchInterface;
    }

    public bool IsUiClicked()
    {
        var input = Runtime.Input;
        if (isTouchInterface)
        {
            if (input.TouchCount == 0) return false;
            var touch = input.GetTouch(0);
            return touch.IsDown && CheckUiClick(touch.Position);
        }
        if (input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1) || input.GetMouseButton(0) || input.GetMouseButton(1))
            return CheckUiClick(input.MousePosition);
        return false;
    }

    private bool CheckUiClick(Vector2 position)
    {
        var r = raycaster.Required(this, "UiRaycaster on its own object");
        var eventSystem = UiEventSystem.Current(Runtime);
        var record = eventSystem != null ? new UiPointerRecord(eventSystem) { Position = position } : null;
        // Asked every frame a finger is down, so the hit list is kept rather than made anew.
        results.Clear();
        r.Raycast(record is null ? position : record.Position, results);
        bool hit = results.Count > 0;
        results.Clear();
        return hit;
    }
}

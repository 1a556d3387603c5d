using System.Numerics;
using Utils.Extensions;
using Winery.Engine.Core;
using Winery.Engine.Logging;
using Winery.Engine.Physics;
using Winery.Engine.UI;

namespace Core.Input;

/// <summary>
/// Ray casts against the user interface through one event system. The result list is shared by
/// every helper of the runtime and refilled by each cast: read it before the next one.
/// </summary>
public sealed class RaycastGuiHelper : Component
{
    [SceneField] public UiEventSystem? currentUiDispatcher;

    public const string UiLayerName = "UI";

    internal const string NoEventSystemMessage = "Failed to RaycastGui because the scene doesn't have an event system!";

    private UiEventSystem? tempUiDispatcher;
    private UiPointerRecord? tempPointerRecord;

    public int CurrentGuiLayers { get; private set; }

    /// <summary>The runtime's one result list (first made with room for ten).</summary>
    internal List<UiRaycastResult> TempRaycastResults => Runtime.Shared<SharedResults>().List;

    protected override void OnCreated() => CurrentGuiLayers = Layers.GetMask(UiLayerName);

    public bool IsPointOverGui(Vector2 screenPosition) => RaycastGui(screenPosition, CurrentGuiLayers).Count > 0;

    public List<UiRaycastResult> RaycastGui(Vector2 screenPosition) => RaycastGui(screenPosition, CurrentGuiLayers);

    /// <summary>The UI elements under the point whose layer is in the mask, topmost first; the shared list, valid until the next cast.</summary>
    public List<UiRaycastResult> RaycastGui(Vector2 screenPosition, int layerMask)
    {
        var results = TempRaycastResults;
        results.Clear();
        var dispatcher = currentUiDispatcher;
        if (dispatcher == null)
        {
            Log.Error(NoEventSystemMessage);
            return results;
        }
        if (dispatcher != tempUiDispatcher)
        {
            tempUiDispatcher = dispatcher;
            if (tempPointerRecord is not null) tempPointerRecord.Reset(dispatcher);
            else tempPointerRecord = new UiPointerRecord(dispatcher);
        }
        var record = tempPointerRecord!;
        record.Position = screenPosition;
        dispatcher.RaycastAll(record.Position, results);
        for (int i = results.Count - 1; i >= 0; i--)
            if (!layerMask.MaskContains(results[i].SceneObject.Layer)) results.RemoveAt(i);
        return results;
    }

    private sealed class SharedResults
    {
        public readonly List<UiRaycastResult> List = new(10);
    }
}

using System.Globalization;
using System.Numerics;
using Core.Production.InputPlaces;
using Core.Production.Items;
using UI.TextPopups;
using Winery.Engine.Core;
using Winery.Engine.UI;

namespace UI.Gameplay;

/// <summary>
/// Counts the crates shipped since the scene started, in a label of the top bar, and floats a
/// text popup ("+1") over the truck at each shipment. The trucks are the sinks named
/// <see cref="truckName"/>, found when the first frame starts, so every plant of a scene counts.
/// A session counter: nothing is saved and nothing spends it.
/// </summary>
public sealed class ShippedCounter : Component
{
    [SceneField] public UiText? label;
    [SceneField] public string format = "Shipped: {0}";
    [SceneField] public string truckName = "ShippingTruck";

    /// <summary>Cloned over the truck at each shipment; a world-space text popup that ends itself.</summary>
    [SceneField] public TextPopup? shippedTextTemplate;

    /// <summary>Where the popup appears, from the truck's position in world units.</summary>
    [SceneField] public Vector3 shippedTextOffset = new(0f, 3.2f, 0f);

    private readonly List<DestroyInputPlace> trucks = new();
    private Action<DestroyInputPlace, Item>? onReceived;
    private bool listening;

    /// <summary>Crates shipped since the scene started.</summary>
    public int Shipped { get; private set; }

    /// <summary>The trucks this counter hears.</summary>
    public IReadOnlyList<DestroyInputPlace> Trucks => trucks;

    protected override void OnStarted()
    {
        var sinks = Runtime.Scene.FindAll<DestroyInputPlace>();
        for (int i = 0; i < sinks.Count; i++)
            if (string.Equals(sinks[i].Name, truckName, StringComparison.Ordinal)) trucks.Add(sinks[i]);
        if (trucks.Count == 0) Log.Error($"ShippedCounter on '{Name}': no object named '{truckName}' receives items; the counter stays at 0.");
        ShowCount();
        Listen(true);
    }

    // Before the first frame the trucks are not known yet; the start step listens then.
    protected override void OnEnabled() => Listen(true);

    protected override void OnDisabled() => Listen(false);

    private void Listen(bool on)
    {
        if (on == listening) return;
        onReceived ??= OnItemReceived;
        for (int i = 0; i < trucks.Count; i++)
        {
            if (trucks[i] == null) continue;
            if (on) trucks[i].ItemReceived += onReceived;
            else trucks[i].ItemReceived -= onReceived;
        }
        listening = on && trucks.Count > 0;
    }

    private void OnItemReceived(DestroyInputPlace truck, Item item)
    {
        Shipped++;
        ShowCount();
        if (shippedTextTemplate != null)
        {
            var popup = Clone(shippedTextTemplate, truck.Transform.Position + shippedTextOffset, Quaternion.Identity);
            if (!popup.ActivateOnAwake) popup.Activate();
        }
    }

    private void ShowCount()
    {
        if (label != null) label.Text = string.Format(CultureInfo.InvariantCulture, format, Shipped);
    }
}

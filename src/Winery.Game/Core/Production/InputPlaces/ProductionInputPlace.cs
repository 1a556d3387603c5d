namespace Core.Production.InputPlaces;

/// <summary>An input place that runs production and says when a run starts and stops.</summary>
public abstract class ProductionInputPlace : InputPlaceBase
{
    public bool InProduction { get; protected set; }

    public event Action? ProductionStarted;

    public event Action? ProductionStopped;

    public void TriggerProductionStarted() => ProductionStarted?.Invoke();

    public void TriggerProductionStopped() => ProductionStopped?.Invoke();
}

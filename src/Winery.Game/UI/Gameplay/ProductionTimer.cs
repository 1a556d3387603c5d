using Core.Production.InputPlaces;
using UI.Widgets;
using Winery.Engine.Core;

namespace UI.Gameplay;

/// <summary>
/// The progress bar over the vine machine: hidden while the machine waits, shown and filled from
/// empty during a run, always facing the camera. <see cref="holder"/> is a child, so hiding it
/// leaves this component and its subscriptions alive.
/// </summary>
public sealed class ProductionTimer : LookAtCamera
{
    [SceneField(Required = true)] public SceneObject holder = null!;
    [SceneField(Required = true)] public FillSlider fillImage = null!;
    [SceneField(Required = true)] public VineMachineInputPlace vineMachine = null!;

    protected override void OnCreated()
    {
        base.OnCreated();
        OnProductionStopped();
    }

    protected override void OnEnabled()
    {
        vineMachine.ProductionStarted += OnStartedProduction;
        vineMachine.ProductionStopped += OnProductionStopped;
    }

    protected override void OnDisabled()
    {
        vineMachine.ProductionStarted -= OnStartedProduction;
        vineMachine.ProductionStopped -= OnProductionStopped;
    }

    protected override void Update()
    {
        if (vineMachine.InProduction) fillImage.SetFill(vineMachine.GetProductionProgressNormalized(), false);
    }

    private void OnStartedProduction()
    {
        fillImage.SetDefaultFill();
        holder.SetActive(true);
    }

    private void OnProductionStopped()
    {
        fillImage.SetDefaultFill();
        holder.SetActive(false);
    }
}

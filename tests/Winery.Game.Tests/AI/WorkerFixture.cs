/*
 * Builds, on PlantFixture's runtime, a 40 by 40 floor with two four-place shelves and a redirect
 * feeding the second, so that a test only has to add workers and jobs. Job pairs a pick-up with a
 * drop-off, and AddWorker gives such pairs to a new worker in the order passed. Tests then step
 * F.Runtime and read the shelves, the worker and its animation.
 */
using System.Numerics;
using Core.AI.Worker;
using Core.Animations;
using Core.Production;
using Core.Production.InputPlaces;
using Core.Production.Items;
using Winery.Engine.Animation;
using Winery.Engine.Navigation;
using Winery.Game.Tests.Production;

namespace Winery.Game.Tests.AI;

/// <summary>A floor with a source shelf, a redirect into a target shelf, and workers to carry between them.</summary>
internal sealed class WorkerFixture
{
    /// <summary>
    /// The source shelf has four places, so keep sourceItems from 0 to 4.
    /// </summary>
    public WorkerFixture(int sourceItems = 1)
    {
        var floor = F.Runtime.CreateObject("Floor").AddComponent<NavMeshFloor>();
        floor.size = new Vector2(40f, 40f);
        Source = F.Shelf(4, new Vector3(6, 0, 6), "Source");
        Source.takeawayPosition.Position = new Vector3(7, 0, 4);
        for (int i = 0; i < sourceItems; i++) Source.AddItem(F.NewItem(ItemType.Box));
        Target = F.Shelf(4, new Vector3(-8, 0, 6), "Target");
        Into = F.Redirect(Target);
        Into.approachPositionTransform = F.Runtime.CreateObject("Approach").Transform;
        Into.approachPositionTransform.Position = new Vector3(-7, 0, 4);
    }

    /// <summary>
    /// Initialized before the constructor body runs, which already builds on it.
    /// </summary>
    public PlantFixture F { get; } = new();
    public DefaultTakeaway Source { get; }
    public DefaultTakeaway Target { get; }
    public RedirectInputPlace Into { get; }

    public TakeawayInputGroup Job(ProductionTakeawayBase from, InputPlaceBase to) => new() { TakeawayFrom = from, InputPlace = to };

    /// <summary>
    /// The default delay range is (0, 0), which lets a worker set off in the frame it gets its job.
    /// Without jobs it stays at home.
    /// </summary>
    public Worker AddWorker(Vector3 home, Vector2 delayRange = default, params TakeawayInputGroup[] jobs)
    {
        return F.Create<Worker>(w =>
        {
            var obj = w.SceneObject;
            obj.Transform.Position = home;
            w.agent = obj.AddComponent<NavAgent>();
            w.agent.StoppingDistance = 0.1f;
            w.agent.speed = 4f;
            foreach (var part in new[] { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR" }) F.Runtime.CreateObject(part, obj.Transform);
            var animator = obj.AddComponent<Animator>();
            animator.controller = "worker";
            var controller = obj.AddComponent<WorkerAnimationController>();
            controller.animator = animator;
            controller.initialAnimation = WorkerAnimations.Idle;
            w.workerAnimationController = controller;
            w.cart = F.Runtime.CreateObject("Cart", obj.Transform);
            var hands = F.Runtime.CreateObject("Hands", obj.Transform).Transform;
            // Every item type maps to the same hands, so a worker can carry whatever a job yields.
            foreach (var type in Enum.GetValues<ItemType>()) w.transformsByType.Add(type, hands);
            w.takeawayInputGroups.AddRange(jobs);
            w.delayRangeBeforeApproach = delayRange;
        }, "Worker");
    }

    /// <summary>
    /// Only for workers from AddWorker, which adds the Animator looked up here.
    /// </summary>
    public static string Animation(Worker w) => w.GetComponent<Animator>()!.GetCurrentStateName();
}

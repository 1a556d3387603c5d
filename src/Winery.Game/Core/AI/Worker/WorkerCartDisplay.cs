using Winery.Engine.Core;

namespace Core.AI.Worker;

/// <summary>Shows the worker's cart while it carries something, so a bringing worker pushes a cart.</summary>
public sealed class WorkerCartDisplay : Component
{
    [SceneField(Required = true)] public Worker worker = null!;

    protected override void LateUpdate()
    {
        var cart = worker.cart;
        if (cart == null) return;
        bool carrying = worker.Item != null;
        if (cart.ActiveSelf != carrying) cart.SetActive(carrying);
    }
}

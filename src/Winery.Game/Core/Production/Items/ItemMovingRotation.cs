using System.Numerics;
using Winery.Engine.Core;

namespace Core.Production.Items;

/// <summary>Spins part of an item about its own up axis while a worker carries it, a fixed angle per frame.</summary>
public sealed class ItemMovingRotation : Component
{
    [SceneField] public Item item = null!;
    [SceneField] public float rotationSpeed;

    protected override void Update()
    {
        if (item.Moving) Transform.RotateLocal(new Vector3(0f, rotationSpeed, 0f));
    }
}

using Core.Production.Items;
using Utils.Collections;
using Winery.Engine.Core;

namespace Core.AI.Worker;

/// <summary>The anchor on a worker where a carried item of each kind is held.</summary>
public sealed class TransformByItemTypeDictionary : SerializableDictionary<ItemType, Transform>
{
}

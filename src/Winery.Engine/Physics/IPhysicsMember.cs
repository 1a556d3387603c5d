namespace Winery.Engine.Physics;

/// <summary>Something the physics world keeps in a list: its slot there, or -1 when it is not in.</summary>
internal interface IPhysicsMember
{
    int WorldIndex { get; set; }
}

namespace Winery.Engine.Physics;

/// <summary>
/// The colliders found overlapping one trigger at two physics steps: the latest one it overlapped
/// anything in and the one before, for telling enters from stays without a set of every pair in
/// the world. Kept apart from the collider, so that the many colliders that are no trigger (every
/// holder on a belt) carry nothing for it.
/// </summary>
internal sealed class TriggerContacts
{
    public ColliderRef[] Touching = new ColliderRef[4];
    public int TouchingCount;
    public long TouchingStep = long.MinValue;
    public ColliderRef[] Touched = new ColliderRef[4];
    public int TouchedCount;
    public long TouchedStep = long.MinValue;
}

namespace Core.Animations;

/// <summary>What a worker can show; each name is a state, a trigger and a clip of its animator.</summary>
public enum WorkerAnimations
{
    Idle = 0,
    Walking = 1,
    Running = 2,
    MovingCart = 3,
}

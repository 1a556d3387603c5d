using System.Runtime.CompilerServices;
using Winery.Engine.Core;

namespace Winery.Benchmarks.Core;

/// <summary>Lets a plain loop make the same virtual call on the same objects as the runtime's update step.</summary>
public abstract class SpinnerBase : Component
{
    public abstract void Tick();
}

/// <summary>
/// A component that does a little work each frame: turns by its speed times the frame time. Its
/// <see cref="Update"/> and <see cref="Tick"/> have the same body, so timing a plain loop of
/// <see cref="Tick"/> against the runtime's update step leaves only the runtime's own cost.
/// </summary>
public sealed class BenchSpinner : SpinnerBase
{
    public float angle;
    public float speed = 90f;
    public int pulses;

    protected internal override void Update() => Spin();

    public override void Tick() => Spin();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Spin()
    {
        angle += speed * Time.DeltaTime;
        if (angle >= 360f) angle -= 360f;
    }

    /// <summary>A routine that never ends, waiting a quarter second between steps.</summary>
    public IEnumerator<Wait> Pulse()
    {
        while (true)
        {
            pulses++;
            yield return Wait.Seconds(0.25f);
        }
    }
}

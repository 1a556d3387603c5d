using System.Numerics;
using Winery.Engine.UI;

namespace Core.Input;

/// <summary>What one UI ray cast is asked about: the event system it goes through and the screen point.</summary>
public sealed class UiPointerRecord
{
    public UiPointerRecord(UiEventSystem eventSystem)
    {
        EventSystem = eventSystem;
    }

    public UiEventSystem EventSystem { get; private set; }

    public Vector2 Position { get; set; }

    /// <summary>Makes the record as new for another event system.</summary>
    public void Reset(UiEventSystem eventSystem)
    {
        EventSystem = eventSystem;
        Position = Vector2.Zero;
    }
}

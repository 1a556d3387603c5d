using System.Numerics;

namespace Winery.Engine.Input;

/// <summary>A finger as the host sees it: its id and where it is, in screen pixels.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

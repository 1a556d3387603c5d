namespace Winery.Engine.Input;

/// <summary>Mouse buttons by the numbers the input queries take.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

namespace Winery.Engine.Animation;

/// <summary>An animator graph that could not be loaded, or an animator pointing at a bad one.</summary>
public sealed class AnimatorControllerException : Exception
{
    public AnimatorControllerException(string message) : base(message)
    {
    }

    public AnimatorControllerException(string message, Exception inner) : base(message, inner)
    {
    }

    public AnimatorControllerException()
    {
    }
}

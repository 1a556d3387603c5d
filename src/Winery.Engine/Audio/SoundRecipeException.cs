namespace Winery.Engine.Audio;

/// <summary>A sound recipe that could not be read or made into a clip; the message names the file and field.</summary>
public sealed class SoundRecipeException : Exception
{
    public SoundRecipeException(string message) : base(message)
    {
    }

    public SoundRecipeException(string message, Exception inner) : base(message, inner)
    {
    }

    public SoundRecipeException()
    {
    }
}

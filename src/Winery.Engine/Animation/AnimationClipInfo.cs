namespace Winery.Engine.Animation;

/// <summary>What game code may know of a clip: its name and its length in seconds.</summary>
public sealed class AnimationClipInfo
{
    internal AnimationClipInfo(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Length of one play of the clip, in seconds at speed 1.</summary>
    public float Length { get; }

    public override string ToString() => $"{Name} ({Length} s)";
}

namespace Utils;

/// <summary>The platforms a build of the game targets.</summary>
public enum RuntimePlatform
{
    Android = 0,
}

namespace Winery.Engine.Rendering;

/// <summary>The textures the host paints itself; materials name them in lower case ("stripes").</summary>
public enum ProceduralTexture
{
    None,
    Stripes,
    Checker,
    Wood,
    Belt,
}

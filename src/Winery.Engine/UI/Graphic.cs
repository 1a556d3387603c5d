namespace Winery.Engine;

/// <summary>Base of what the UI draws with a colour: images and text labels.</summary>
public abstract class Graphic : Component
{
    [SceneField] public Color color = Color.White;

    public Color Color
    {
        get => color;
        set => color = value;
    }
}

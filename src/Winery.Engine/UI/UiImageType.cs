namespace Winery.Engine.UI;

/// <summary>Whether an image shows whole or only a filled part of it.</summary>
public enum UiImageType
{
    Simple = 0,
    Filled = 1,
}

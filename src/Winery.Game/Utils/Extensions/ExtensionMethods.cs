using Winery.Engine.UI;

namespace Utils.Extensions;

public static class ExtensionMethods
{
    /// <summary>Keeps the graphic's colour and sets only its opacity.</summary>
    public static void SetAlpha(this Graphic graphic, float alpha) => graphic.Color = graphic.Color.WithAlpha(alpha);
}

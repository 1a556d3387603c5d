namespace Utils.Extensions;

/// <summary>Layer masks are plain 32-bit integers, one bit per layer 0 to 31.</summary>
public static class LayerMaskExtensions
{
    public static bool MaskContains(this int mask, int layerNumber) => mask == (mask | (1 << (layerNumber % 32)));

    /// <summary>The layer of a single-layer mask.</summary>
    public static int GetLayer(this int mask) => (int)MathF.Log2(mask);
}

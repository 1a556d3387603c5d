/*
 * Pins down the layer names and numbers in both directions and the masks built from them, where
 * layer n is the bit 1 << n.
 */
using Winery.Engine.Physics;

namespace Winery.Engine.Tests.Physics;

public class LayersTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Equipment", 8)]
    [InlineData("Items", 9)]
    [InlineData("Workers", 10)]
    public void Names_and_numbers_map_both_ways(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        Assert.Equal(name, Layers.LayerToName(layer));
        Assert.Equal(1 << layer, Layers.GetMask(name));
    }

    [Theory]
    [InlineData("equipment")]
    [InlineData("")]
    [InlineData("Nothing")]
    public void Unknown_names_are_no_layer_and_add_nothing_to_a_mask(string name)
    {
        // Lookup is case-sensitive, so "equipment" is unknown. The -1 must not reach the shift, as
        // 1 << -1 sets bit 31 in C#.
        Assert.Equal(-1, Layers.NameToLayer(name));
        Assert.Equal(1 << 9, Layers.GetMask("Items", name));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(-1)]
    public void Unnamed_or_out_of_range_layers_have_an_empty_name(int layer) => Assert.Equal("", Layers.LayerToName(layer));

    [Fact]
    public void A_mask_of_several_names_has_each_layer_bit()
    {
        int mask = Layers.GetMask("Equipment", "Workers", "Default");
        // Bits 8, 10 and 0 give 256 + 1024 + 1 = 1281.
        Assert.Equal(1 << 8 | 1 << 10 | 1, mask);
        Assert.True(Layers.Contains(mask, 10));
        Assert.False(Layers.Contains(mask, 9));
        // C# takes an int's shift count modulo 32, so 1 << 40 equals 1 << 8, a bit this mask has;
        // without a range check the answer would be true.
        Assert.False(Layers.Contains(mask, 40));
    }
}

namespace Core.Production.Items;

/// <summary>The kinds of goods that move through the plant.</summary>
public enum ItemType
{
    Box = 0,
    Barrel = 1,
    Bottle = 2,
    Crate = 3,
    EmptyCrate = 4,
}

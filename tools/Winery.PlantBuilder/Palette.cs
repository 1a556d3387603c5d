/*
 * Holds the scene builder's colours as constant hex strings, which SceneWriter copies into the
 * JSON as they stand, so a malformed value passes through unnoticed. Some uses share a value on
 * purpose of separate names: Aisle and WorkerCap are both #F2C14E, and CarCab and Button are both
 * #7A2E5A. Changing one leaves its twin as it was.
 */
namespace Winery.PlantBuilder;

/// <summary>The plant's colours, one name per use.</summary>
internal static class Palette
{
    public const string Floor = "#D9CFC1";
    public const string Aisle = "#F2C14E";
    public const string Wall = "#B9A58C";
    public const string Wood = "#A0703C";
    public const string WoodDark = "#6E4B26";
    public const string Grape = "#6B2D5C";
    public const string GrapeLight = "#8E4585";
    public const string Barrel = "#8B5A2B";
    public const string Ring = "#3F3A36";
    public const string Glass = "#2F5D3A";
    public const string Cap = "#C9A227";
    public const string Steel = "#9AA5AE";
    public const string SteelDark = "#6F7A83";
    public const string Accent = "#D64933";
    public const string Belt = "#3B3F45";
    public const string Roller = "#6C737A";
    public const string Overalls = "#2D6CDF";
    public const string OverallsDark = "#22539F";
    public const string Skin = "#E0AC69";
    public const string WorkerCap = "#F2C14E";
    public const string CarBody = "#E8E2D6";
    public const string CarCab = "#7A2E5A";
    public const string TruckCab = "#2D6CDF";
    public const string Tyre = "#3A3A3A";
    public const string Window = "#9CC3D5";
    public const string Headlight = "#FFF3C4";
    public const string Hubcap = "#C8CDD2";
    public const string Label = "#F3E9D2";
    public const string Eye = "#3A2E25";
    public const string Hint = "#FFB627";
    /// <summary>
    /// Eight hex digits where the other colours have six, so code that takes a palette string must
    /// accept both lengths.
    /// </summary>
    public const string Panel = "#FFF8EEEB";
    public const string Text = "#3A2E25";
    public const string Button = "#7A2E5A";
    public const string ButtonText = "#FFF8EE";
}

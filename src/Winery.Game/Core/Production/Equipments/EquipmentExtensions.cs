namespace Core.Production.Equipments;

public static class EquipmentExtensions
{
    /// <summary>Levels count from 1, list positions from 0.</summary>
    public static int AsArrayIndex(this int level) => level - 1;
}

namespace Core.Vfx;

/// <summary>What becomes of a played effect's clone once its time is up.</summary>
public enum ActionAfterPlay
{
    None = 0,
    Disable = 1,
    Destroy = 2,
}

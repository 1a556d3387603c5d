namespace Utils;

/// <summary>A point of integer coordinates.</summary>
public readonly record struct Vector3Int(int X, int Y, int Z);

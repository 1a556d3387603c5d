namespace Winery.Game;

/// <summary>Marks the game assembly, for the loader's list of component types.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}

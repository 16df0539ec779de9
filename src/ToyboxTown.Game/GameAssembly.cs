namespace ToyboxTown.Game;

/// <summary>Marks the game assembly; the content loader finds behaviour types through it.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}

namespace ToyboxTown.Game;

/// <summary>The game assembly, handed to the engine by the programs and tests that run the game (its content files name these behaviours).</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}

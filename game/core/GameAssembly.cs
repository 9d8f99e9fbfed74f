namespace Dornak.Features;

/// <summary>Anchors the game's assembly so hosts can register its content types.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}

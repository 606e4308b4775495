namespace Ragblade.Game;

/// <summary>Names the game's assembly for content type lookups.</summary>
public static class GameAssembly
{
}

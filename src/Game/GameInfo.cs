/*
 * Holds the game's title as a compile-time constant, without any state.
 */
namespace Undercroft.Game;

public static class GameInfo
{
    public const string Title = "Undercroft";
}

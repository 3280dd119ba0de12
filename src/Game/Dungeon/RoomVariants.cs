namespace Undercroft.Game.Dungeon;

using Undercroft.Engine;

/// <summary>Room templates by the direction of the spawn point that draws them.</summary>
public sealed class RoomVariants : Component
{
    public SceneObject[] TopRooms = Array.Empty<SceneObject>();
    public SceneObject[] BottomRooms = Array.Empty<SceneObject>();
    public SceneObject[] LeftRooms = Array.Empty<SceneObject>();
    public SceneObject[] RightRooms = Array.Empty<SceneObject>();
}

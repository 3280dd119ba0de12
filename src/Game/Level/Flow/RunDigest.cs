namespace Undercroft.Game.Level.Flow;

using System.Globalization;
using System.Text;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Enemies;
using Undercroft.Game.Player;

/// <summary>
/// A short, exact account of the game state that a recorded run checks on replay: the scene, the
/// run position, the player's position (to the bit) and health, the living enemies and the rooms.
/// Written as plain fields so a mismatch says what differed.
/// </summary>
public static class RunDigest
{
    public static string Of(Host host)
    {
        var s = host.Scene;
        if (s is null) return "no scene";
        var sb = new StringBuilder(128);
        sb.Append("scene=").Append(s.Index);
        var info = s.FindComponent<Levelnfo>();
        if (info is not null) sb.Append(" run=").Append(info.level[0, 0]).Append('-').Append(info.level[0, 1]);
        var player = s.FindComponent<Player>();
        if (player is not null && SceneObject.Exists(player.Object))
        {
            var p = player.Object.Position;
            sb.Append(" player=(").Append(Bits(p.X)).Append(',').Append(Bits(p.Y)).Append(") health=").Append(player.health);
        }
        var enemies = new List<SceneObject>();
        s.FindAllWithTag(Tags.Enemy, enemies);
        sb.Append(" enemies=").Append(enemies.Count);
        sb.Append(" rooms=").Append(RoomSpawner.NumberOfRooms).Append('/').Append(Player.completedRoomQuontity);
        return sb.ToString();
    }

    // Shortest round-trip form: equal text means equal bits.
    private static string Bits(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}

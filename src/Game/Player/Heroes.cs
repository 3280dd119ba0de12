namespace Undercroft.Game.Player;

using System.Numerics;
using Undercroft.Engine;

/// <summary>
/// The heroes of a scene, for everything that picks one: foes, their guns, bees and bosses take the
/// nearest standing hero. With one hero every question answers that hero, fallen or not, so a game
/// of one plays exactly as it always has.
/// </summary>
public static class Heroes
{
    /// <summary>How close a standing hero must be to lift a fallen partner.</summary>
    public const float ReviveReach = 1.6f;

    [ThreadStatic] private static List<Player>? found;

    /// <summary>The scene's heroes in scene order (the first player first); the list is reused by the next call.</summary>
    public static List<Player> All(Scene scene)
    {
        var l = found ??= new List<Player>(2);
        l.Clear();
        scene.FindComponents(l);
        return l;
    }

    /// <summary>A hero that can act: not fallen and not dead.</summary>
    public static bool Standing(Player p) => Component.Exists(p) && !p.isDown && p.Enabled && p.health > 0;

    /// <summary>
    /// The standing hero nearest to <paramref name="from"/> (the earlier one on a tie); when none
    /// stands, the first hero, as a game of one always had it; null without heroes.
    /// </summary>
    public static Player? Nearest(Scene scene, Vector2 from) => NearestOf(All(scene), from);

    private static Player? NearestOf(List<Player> all, Vector2 from)
    {
        if (all.Count <= 1) return all.Count == 1 ? all[0] : null;
        Player? best = null;
        float bestD = float.MaxValue;
        foreach (var p in all)
        {
            if (!Standing(p)) continue;
            float d = Vector2.DistanceSquared(p.Object.Position2, from);
            if (d < bestD) { bestD = d; best = p; }
        }
        return best ?? all[0];
    }

    /// <summary>
    /// The hero a foe turns to at a moment it chooses: the nearest standing one in a game of two,
    /// and in a game of one the hero it already had, untouched.
    /// </summary>
    public static Player? Rechoose(Scene scene, Vector2 from, Player? current)
    {
        // Asked by every foe's gun each frame: one look-up serves both questions.
        var all = All(scene);
        return all.Count > 1 || (current is not null && !Component.Exists(current)) ? NearestOf(all, from) : current;
    }

    /// <summary>The other hero of a game of two, or null.</summary>
    public static Player? Partner(Player p)
    {
        foreach (var h in All(p.Scene))
            if (h != p) return h;
        return null;
    }

    /// <summary>Whether more than one hero plays in the scene.</summary>
    public static bool Together(Scene scene) => All(scene).Count > 1;
}

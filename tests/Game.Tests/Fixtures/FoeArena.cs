namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

/// <summary>
/// A real dungeon level (the game's own scene, content and physics) whose first room is used as
/// the stage: the tests put real templates into it, as the room or a magician would.
/// </summary>
internal sealed class FoeArena : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly TestWorld Game;
    public readonly ContentSet Content;
    public readonly AddRoom Room;
    public readonly Player Player;
    public Scene Scene => Game.Scene;
    public Host Host => Game.Host;

    /// <param name="weaponId">The weapon the hero holds (the saved run's).</param>
    public FoeArena(int seed = 1, bool autoplay = false, int weaponId = 0, int players = 1)
    {
        Game = TestWorld.Game(seed, autoplay: autoplay, players: players);
        Game.Host.Prefs.SetInt(Keys.WeaponId, weaponId);
        Game.Load(SceneIds.Dungeon);
        Host.Run(2);
        Content = ContentSet.Build(null, stage: 3);
        var rooms = new List<AddRoom>();
        Scene.FindComponents(rooms);
        Room = rooms.Single(r => r.Object.Name == Names.MainRoom);
        Player = Scene.FindComponent<Player>()!;
    }

    /// <summary>A copy of a template at a spot of the first room, its child, and listed as its enemy when asked.</summary>
    public SceneObject Put(SceneObject template, float x, float y, bool enlist = false)
    {
        var o = Scene.Instantiate(template, new Vector3(Room.Object.Position2 + new Vector2(x, y), 0), Quaternion.Identity, Room.Object);
        if (enlist) Room.enemies.Add(o);
        return o;
    }

    public T Put<T>(SceneObject template, float x, float y, bool enlist = false) where T : class =>
        Put(template, x, y, enlist).GetComponent<T>()!;

    /// <summary>The player, far from everything, where nothing reaches or bothers it.</summary>
    public void SendPlayerAway() => Player.Object.Position = new Vector3(400, 400, 0);

    public void Run(float seconds) => Host.Run((int)MathF.Round(seconds / Dt), Dt);

    public List<SceneObject> All(string name) => Scene.Roots.Concat(Room.Object.Children).Where(o => o.Name == name && SceneObject.Exists(o)).ToList();

    public void Dispose() => Game.Dispose();
}

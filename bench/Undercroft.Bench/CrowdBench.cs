using System.Numerics;
using BenchmarkDotNet.Attributes;
using Undercroft.Engine;
using Undercroft.Game;
using Undercroft.Game.Content;

namespace Undercroft.Bench;

/// <summary>
/// One frame of the real dungeon level with a crowd in its first room: chasing enemies spread over
/// the floor around the hero (whose health is kept up), or enemy orbs kept at a live count, each
/// replaced by a new one where one ends on a wall. Cost per enemy or shot should stay flat.
/// </summary>
[MemoryDiagnoser]
public class CrowdBench
{
    private BenchGame game = null!;
    private Player player = null!;
    private SceneObject orb = null!;
    private readonly List<SceneObject> shots = new();
    private int fired;

    /// <summary>"N enemies" or "N shots".</summary>
    [Params("5 enemies", "20 enemies", "80 enemies", "4 shots", "50 shots", "200 shots")]
    public string Crowd = "";

    private int Enemies => Crowd.EndsWith("enemies") ? int.Parse(Crowd.Split(' ')[0]) : 0;
    private int Projectiles => Crowd.EndsWith("shots") ? int.Parse(Crowd.Split(' ')[0]) : 0;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(4, autoplay: false);
        var host = game.Host;
        var scene = host.LoadScene(SceneIds.Dungeon);
        host.Run(300, BenchGame.Dt); // the level grows and its walls settle
        player = scene.FindComponent<Player>()!;
        var content = ContentSet.Build(null);
        var room = scene.Find(Names.MainRoom)!;
        int side = (int)MathF.Ceiling(MathF.Sqrt(Enemies));
        for (int i = 0; i < Enemies; i++)
        {
            var at = new Vector3(-7f + 14f * (i % side + 0.5f) / side, -6f + 12f * (i / side + 0.5f) / side, 0);
            var e = scene.Instantiate(content.Enemies.Ghoul, at, Quaternion.Identity, room);
            room.GetComponent<AddRoom>()!.enemies.Add(e);
        }
        orb = content.Projectiles.EnemyOrb;
        orb.GetComponent<Bullet>()!.whatIsSolid = Layers.Mask(GameLayers.Walls);
        for (int i = 0; i < 120; i++) Frame(); // past the first contacts, shots at their steady count
    }

    [Benchmark]
    public void Frame()
    {
        player.health = 100;
        for (int i = shots.Count - 1; i >= 0; i--)
            if (!SceneObject.Exists(shots[i])) shots.RemoveAt(i);
        var scene = game.Host.Scene!;
        while (shots.Count < Projectiles)
        {
            float angle = fired++ * 137.5f;
            shots.Add(scene.Instantiate(orb, new Vector3(0, 1, 0), Angles.FromEuler(0, 0, angle)));
        }
        game.Host.Step(BenchGame.Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}

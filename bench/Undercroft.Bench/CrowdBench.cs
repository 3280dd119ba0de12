using System.Numerics;
using BenchmarkDotNet.Attributes;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

namespace Undercroft.Bench;

/// <summary>
/// One frame of the real dungeon level with a crowd in its first room: chasing enemies spread over
/// the floor around the hero (whose health is kept up), or enemy orbs kept at a live count, each
/// replaced by a new one where one ends on a wall. Cost per enemy or shot should stay flat.
/// "Wanderers" are the same enemies with the hero out of their sight, so they roam the room instead
/// of piling up on one spot; "scattered shots" start from points all over the floor rather than from
/// one gun.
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
    [Params("5 enemies", "20 enemies", "80 enemies", "20 wanderers", "80 wanderers",
        "4 shots", "50 shots", "200 shots", "50 scattered shots", "200 scattered shots")]
    public string Crowd = "";

    private int Count => int.Parse(Crowd.Split(' ')[0]);
    private int Enemies => Crowd.EndsWith("enemies") || Crowd.EndsWith("wanderers") ? Count : 0;
    private int Projectiles => Crowd.EndsWith("shots") ? Count : 0;
    private bool Scattered => Crowd.Contains("scattered");

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(4, autoplay: false);
        var host = game.Host;
        var scene = host.LoadScene(SceneIds.Dungeon);
        host.Run(300, BenchGame.Dt); // the level grows and its walls settle
        player = scene.FindComponent<Player>()!;
        if (Crowd.EndsWith("wanderers"))
        {
            player.rb!.Kind = BodyKind.Kinematic;
            player.Object.Position = new Vector3(500, 500, 0); // far beyond every enemy's sight
        }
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
            float angle = fired * 137.5f;
            var from = Scattered ? new Vector3(-7f + 14f * Frac(fired * 0.618034f), -6f + 12f * Frac(fired * 0.414214f), 0) : new Vector3(0, 1, 0);
            fired++;
            shots.Add(scene.Instantiate(orb, from, Angles.FromEuler(0, 0, angle)));
        }
        game.Host.Step(BenchGame.Dt);
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}

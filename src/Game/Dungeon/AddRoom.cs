namespace Undercroft.Game.Dungeon;

using System.Collections;
using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

/// <summary>A room's encounter: closes on entry, fills with enemies, reopens when they are gone.</summary>
public sealed class AddRoom : Component
{
    public SceneObject[] walls = Array.Empty<SceneObject>();
    public SceneObject? wallEffect;
    public SceneObject[] enemyTypes = Array.Empty<SceneObject>();
    public int maxEnemiesInRoom;
    public List<SceneObject> enemies = new();
    public bool spawned;
    public bool wallsDestroyed;
    public SceneObject[] enemySpawners = Array.Empty<SceneObject>();
    public SceneObject? chest;
    public float upperSpawnBorder;
    public float rightSpawnBorder;
    public int layerMask;

    /// <summary>Enemies that die at once must not open the room before the entry has settled.</summary>
    private const float ClearDelay = 1f;
    private const float FloorProbeLength = 100f;
    /// <summary>A room whose area has no free floor must still finish starting.</summary>
    private const int MaxFreePointDraws = 300;

    protected override void OnStart() => RandomizePositions();

    public void RandomizePositions()
    {
        // The spawn points are part of the grown level: they draw from the dungeon's stream.
        var growth = Host.Streams[RandomConcerns.Dungeon];
        enemySpawners = new SceneObject[Math.Max(0, maxEnemiesInRoom)];
        for (int i = 0; i < enemySpawners.Length; i++)
        {
            var xy = GenerateXY(growth);
            enemySpawners[i] = Scene.CreateObject(Names.Spawner, new Vector3(xy, 0), Object);
        }
    }

    /// <summary>A random point of the room whose first collider below is floor (layer 3), or none.</summary>
    private Vector2 GenerateXY(GameRandom random)
    {
        var p = Object.Position2;
        for (int attempt = 0; attempt < MaxFreePointDraws; attempt++)
        {
            float x = random.Range(p.X - rightSpawnBorder, p.X + rightSpawnBorder);
            float y = random.Range(p.Y - upperSpawnBorder, p.Y + upperSpawnBorder);
            if (!Physics.RayCast(new Vector2(x, y), new Vector2(0, -1), FloorProbeLength, layerMask, out var hit)
                || hit.Object.Layer == GameLayers.Floor)
                return new Vector2(x, y);
        }
        Logger.Write($"{Object.Name}: no free point after {MaxFreePointDraws} draws; using the room centre");
        return p;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.Player || spawned) return;
        BringPartnersIn(other.Object);
        CloseWalls();
        if (enemyTypes.Length > 0)
        {
            foreach (var point in enemySpawners)
            {
                var template = enemyTypes[Random.Range(0, enemyTypes.Length)];
                var enemy = Instantiate(template, point.Position);
                enemies.Add(enemy);
                enemy.SetParent(Object, keepWorld: true);
            }
        }
        spawned = true;
        StartRoutine(nameof(CheckEnemies));
    }

    private IEnumerator CheckEnemies()
    {
        yield return Wait.Seconds(ClearDelay);
        yield return Wait.Until(() => enemies.Count == 0);
        if (Object.ChildCount > 0) Object.GetChild(Object.ChildCount - 1).SetActive(true);
        Player.completedRoomQuontity++;
        RunStats.Of(Host).RoomCleared();
        DestroyWalls();
        if (Object.Name != Names.MainRoom && Object.Tag != Tags.WeaponRoom) GenerateChest();
    }

    /// <summary>
    /// The room starts when the first hero enters; a partner left outside (in the corridor) is
    /// brought to that hero before the doors shut, so no one is locked out of the fight.
    /// </summary>
    private void BringPartnersIn(SceneObject entering)
    {
        var heroes = Heroes.All(Scene);
        if (heroes.Count < 2) return;
        var area = GetComponent<BoxCollider>();
        foreach (var h in heroes.ToArray())
        {
            if (h.Object == entering || !h.Enabled) continue;
            if (area is not null && Within(area, h.Object.Position2)) continue;
            h.Object.Position = new Vector3(entering.Position2, h.Object.Position.Z);
            if (h.rb is not null) h.rb.Velocity = Vector2.Zero;
        }
    }

    private static bool Within(BoxCollider box, Vector2 p)
    {
        var d = p - (box.Object.Position2 + box.Offset);
        return MathF.Abs(d.X) <= box.Size.X * 0.5f && MathF.Abs(d.Y) <= box.Size.Y * 0.5f;
    }

    public void CloseWalls()
    {
        foreach (var wall in walls)
            if (SceneObject.Exists(wall) && wall.ChildCount > 0) wall.GetChild(0).SetActive(true);
    }

    public void DestroyWalls()
    {
        foreach (var wall in walls)
        {
            if (!SceneObject.Exists(wall) || wall.ChildCount == 0) continue;
            if (wallEffect is not null) Instantiate(wallEffect, wall.Position);
            wall.GetChild(0).SetActive(false);
        }
        wallsDestroyed = true;
        foreach (var point in enemySpawners) Destroy(point);
    }

    public void GenerateChest()
    {
        if (chest is null) return;
        var xy = GenerateXY(Random); // placed during play, so it leaves the growth stream alone
        Instantiate(chest, new Vector3(xy, 0), null, Object);
    }
}

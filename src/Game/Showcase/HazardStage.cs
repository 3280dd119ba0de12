namespace Undercroft.Game.Showcase;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.World;

/// <summary>
/// The busiest room the content makes, staged in a real dungeon level's first room: five magicians
/// firing their rings, fifteen bees, a row of ten barrels that goes off as a chain every few
/// seconds, two fire patches with gunners standing in them, and the hero sliding to and fro on an
/// ice sheet. Bees, barrels and fires are put back as they go, so the room stays this busy. It serves
/// the frame benchmark and pictures of the moments (--scene hazards).
/// </summary>
public sealed class HazardStage : Component
{
    public const string SceneName = "Hazards";

    public int Bees = 15;
    public int Barrels = 10;
    /// <summary>Seconds between the chain's first link going off, from the moment the row is in place.</summary>
    public float ChainEvery = 4f;
    public float ChainFirstAt = 2.5f;
    public float FireEvery = 12f;
    /// <summary>The hero's slide: hold right, then left, this long each.</summary>
    public float SlideSeconds = 1.2f;

    public MagicianContent Foes { get; private set; } = null!;
    public AddRoom Room { get; private set; } = null!;

    private static readonly Vector2[] MagicianSpots = { new(-7, 2.5f), new(7, 2.5f), new(-8, -2), new(8, -2), new(0, 2.8f) };
    private static readonly Vector2[] FireSpots = { new(-5f, -6f), new(5f, -6f) };
    private const float BarrelRowY = 6.3f, BarrelStep = 1.8f;
    private static readonly Vector3 HeroSpot = new(0, -1.5f, 0);

    [NotCopied] private ContentSet content = null!;
    [NotCopied] private SceneObject barrel = null!;
    [NotCopied] private Player? player;
    [NotCopied] private readonly List<SceneObject> barrels = new();
    [NotCopied] private float nextChain, nextFire, slide;
    [NotCopied] private int beeSpot;

    public static void Register(Host host, int sceneId) => host.Scenes.Register(sceneId, SceneName, s =>
    {
        GameScenes.BuildDungeon(s);
        s.CreateObject(nameof(HazardStage)).Add(new HazardStage());
    });

    protected override void OnStart()
    {
        content = ContentSet.Build(Host.Mixer.Sfx, stage: 3);
        Foes = content.Foes;
        barrel = content.Hazards.Barrel();
        Room = Find(Names.MainRoom)!.GetComponent<AddRoom>()!;
        player = FindComponent<Player>();
        if (player is not null) player.Object.Position = HeroSpot;
        HazardContent.Ice(Room.Object, 0, -1.5f, 10, 3);

        var kinds = new[] { Foes.Rosk, Foes.Vambrel, Foes.Umbrik, Foes.Morrik, Foes.Rosk };
        for (int i = 0; i < kinds.Length; i++) Enlist(kinds[i], MagicianSpots[i]);
        PlaceBarrels();
        LightFires();
        nextChain = ChainFirstAt;
        nextFire = FireEvery;
    }

    private SceneObject Enlist(SceneObject template, Vector2 at)
    {
        var o = Instantiate(template, new Vector3(Room.Object.Position2 + at, 0), null, Room.Object);
        Room.enemies.Add(o);
        return o;
    }

    private void PlaceBarrels()
    {
        barrels.Clear();
        float x0 = -(Barrels - 1) * BarrelStep / 2;
        for (int i = 0; i < Barrels; i++)
            barrels.Add(Instantiate(barrel, new Vector3(x0 + i * BarrelStep, BarrelRowY, 0), null, Room.Object));
    }

    private void LightFires()
    {
        foreach (var spot in FireSpots)
        {
            Instantiate(content.Hazards.Fire, new Vector3(spot, 0));
            // Gunners rooted in the flames: they burn while they shoot.
            foreach (var dx in new[] { -0.5f, 0.5f })
                if (Enlist(content.Enemies.Cultist, spot + new Vector2(dx, 0)).GetComponent<Enemy>() is { } e) e.isChasingEnemy = false;
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (player is not null && Component.Exists(player))
        {
            player.health = RunRules.MaxHealth; // a stage, not a fight
            slide += dt;
            bool right = slide % (2 * SlideSeconds) < SlideSeconds;
            Input.SetKey(Key.D, right);
            Input.SetKey(Key.A, !right);
        }

        int bees = 0;
        foreach (var e in Room.enemies)
            if (SceneObject.Exists(e) && e.GetComponent<EnemyBee>() is not null) bees++;
        for (; bees < Bees; bees++)
        {
            // In from the top corners and the top middle, in turn.
            float x = (beeSpot++ % 3 - 1) * 8f;
            Enlist(Foes.Bee, new Vector2(x, 8f));
        }

        nextChain -= dt;
        if (nextChain <= 0)
        {
            bool anyLeft = false;
            foreach (var b in barrels) anyLeft |= SceneObject.Exists(b);
            if (!anyLeft) { PlaceBarrels(); nextChain = ChainFirstAt; }
            else
            {
                if (barrels[0] is { } first && SceneObject.Exists(first)) first.GetComponent<ExplosingBox>()?.StartRoutine(nameof(ExplosingBox.ExplodeBox));
                nextChain = ChainEvery;
            }
        }

        nextFire -= dt;
        if (nextFire <= 0) { LightFires(); nextFire = FireEvery; }
    }
}

namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.World;
using Dir = Undercroft.Game.Dungeon.RoomSpawner.Direction;

public enum RoomDecor { Hall, Crypt, Nook, Main, Arena }

/// <summary>One room template's shape: floor half-extents in units, look, exits and encounter.</summary>
public sealed record RoomPlan(string Name, int HalfW, int HalfH, FloorStyle Style, RoomDecor Decor, Dir[] Spawns, int Enemies, bool Pillars)
{
    /// <summary>Further floor rectangles (x0, y0, x1, y1) in units, such as the first room's alcove.</summary>
    public (int x0, int y0, int x1, int y1)[] Annexes { get; init; } = Array.Empty<(int, int, int, int)>();

    /// <summary>Doorways start in their no-neighbour form (a room that can never have neighbours).</summary>
    public bool Sealed { get; init; }
}

/// <summary>
/// The dungeon's rooms. Rooms sit on a grid of <see cref="Spacing"/> units; every room has a doorway
/// wall on each side, centred, <see cref="DoorWidth"/> wide, and a corridor half from its doorway to
/// the grid midline, so two neighbours' corridors meet halfway. A wall's neighbour test (a 10 × 1 box
/// 25.8 units beyond the wall) then lands inside the neighbour's floor for every pair of room sizes
/// from <see cref="MinHalf"/> to <see cref="MaxHalf"/>; with no neighbour the doorway is sealed.
///
/// Spawn points follow a pinwheel: a room placed through a Top point may grow on to the top (straight)
/// and to the left (turn), a Left room down and left, a Bottom room right and down, a Right room up and
/// right. So the four neighbours of the first room never aim two points at one cell in the same frame.
/// </summary>
public sealed partial class RoomContent
{
    public const float Spacing = 30f;
    public const float WallCheckDistance = 25.8f;
    public const int DoorWidth = 4;
    public const int MinHalf = 8, MaxHalf = 11;
    /// <summary>Reach of the opening rays from a room's centre: past its own doorway to the neighbour's.</summary>
    public const float NeighbourRayLength = 22f;

    public static readonly int FreePointMask = Layers.Mask(GameLayers.Floor);
    public static readonly int NeighbourBoxMask = Layers.Mask(GameLayers.Floor);
    public static readonly int DoorRayMask = Layers.Mask(GameLayers.Doors);

    public static readonly Dir[] Sides = { Dir.Top, Dir.Bottom, Dir.Left, Dir.Right };

    public required SceneObject[] TopRooms, BottomRooms, LeftRooms, RightRooms;
    public required IReadOnlyList<RoomPlan> Plans;

    /// <summary>The turn each direction's rooms may take besides going straight on.</summary>
    public static Dir Turn(Dir d) => d switch { Dir.Top => Dir.Left, Dir.Left => Dir.Bottom, Dir.Bottom => Dir.Right, _ => Dir.Top };

    public static Vector2 Outward(Dir d) => d switch
    {
        Dir.Top => Vector2.UnitY,
        Dir.Bottom => -Vector2.UnitY,
        Dir.Left => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };

    /// <summary>The three shapes, in each of the four directions: twelve templates.</summary>
    public static IReadOnlyList<RoomPlan> TemplatePlans()
    {
        var list = new List<RoomPlan>();
        foreach (var d in Sides)
        {
            bool vertical = d is Dir.Top or Dir.Bottom;
            list.Add(new RoomPlan($"{d}Hall", 11, 9, FloorStyle.Stone, RoomDecor.Hall, new[] { d, Turn(d) }, Enemies: 4, Pillars: true));
            list.Add(new RoomPlan($"{d}Crypt", 9, 9, FloorStyle.Crypt, RoomDecor.Crypt, new[] { d }, Enemies: 3, Pillars: true));
            list.Add(new RoomPlan($"{d}Nook", vertical ? 8 : 10, vertical ? 10 : 8, FloorStyle.Moss, RoomDecor.Nook, new[] { Turn(d) }, Enemies: 2, Pillars: false));
        }
        return list;
    }

    public static readonly RoomPlan MainPlan = new(Names.MainRoom, 10, 9, FloorStyle.Brick, RoomDecor.Main, Sides, Enemies: 0, Pillars: false)
    {
        // The alcove where a saved run's NPC stands, at (15, 10).
        Annexes = new[] { (10, 6, 16, 13) },
    };

    public static RoomContent Build(EnemyContent enemies, ItemContent items, EffectContent fx, Furniture? furniture = null)
    {
        var plans = TemplatePlans();
        SceneObject[] Of(Dir d) => plans.Where(s => s.Name.StartsWith(d.ToString(), StringComparison.Ordinal))
            .Select(s => Room(s, furniture is null ? EnemyMix(s.Decor, enemies) : EnemyMix(s.Decor, enemies, furniture), items, fx, furniture)).ToArray();
        return new RoomContent
        {
            TopRooms = Of(Dir.Top), BottomRooms = Of(Dir.Bottom), LeftRooms = Of(Dir.Left), RightRooms = Of(Dir.Right), Plans = plans,
        };
    }

    /// <summary>Ghouls outnumber cultists in open halls; crypts favour the gunners.</summary>
    public static SceneObject[] EnemyMix(RoomDecor decor, EnemyContent e) => decor switch
    {
        RoomDecor.Hall => new[] { e.Ghoul, e.Ghoul, e.Cultist },
        RoomDecor.Crypt => new[] { e.Ghoul, e.Cultist, e.Cultist },
        RoomDecor.Arena => new[] { e.Ghoul, e.Cultist },
        _ => new[] { e.Ghoul },
    };

    // ----- geometry -----

    /// <summary>The floor rectangles of a plan, in units around its centre.</summary>
    public static IEnumerable<(float x0, float y0, float x1, float y1)> FloorRects(RoomPlan s)
    {
        yield return (-s.HalfW, -s.HalfH, s.HalfW, s.HalfH);
        foreach (var a in s.Annexes) yield return (a.x0, a.y0, a.x1, a.y1);
    }

    /// <summary>Where a side's doorway wall sits: in the middle of the wall's thickness.</summary>
    public static Vector2 WallPosition(RoomPlan s, Dir side) => Outward(side) * (Half(s, side) + 0.5f);

    private static int Half(RoomPlan s, Dir side) => side is Dir.Top or Dir.Bottom ? s.HalfH : s.HalfW;

    /// <summary>Corridor half length from the wall's outer face to the grid midline.</summary>
    public static float CorridorLength(RoomPlan s, Dir side) => Spacing / 2 - (Half(s, side) + 1);

    /// <summary>A point d units out from the wall and a units along it, in the room's frame.</summary>
    private static Vector2 Local(Dir side, float d, float a) => side switch
    {
        Dir.Top => new(a, d),
        Dir.Bottom => new(a, -d),
        Dir.Right => new(d, a),
        _ => new(-d, a),
    };

    private static Vector2 SizeOf(Dir side, float along, float outward) =>
        side is Dir.Top or Dir.Bottom ? new(along, outward) : new(outward, along);

    private sealed class Grid
    {
        public readonly int X0, Y0, W, H;
        public readonly TileArt.Cell[,] Cells; // [x, y], y up

        public Grid(int x0, int y0, int x1, int y1) { X0 = x0; Y0 = y0; W = x1 - x0; H = y1 - y0; Cells = new TileArt.Cell[W, H]; }

        public TileArt.Cell this[int x, int y]
        {
            get => x >= X0 && y >= Y0 && x < X0 + W && y < Y0 + H ? Cells[x - X0, y - Y0] : TileArt.Cell.Empty;
            set { if (x >= X0 && y >= Y0 && x < X0 + W && y < Y0 + H) Cells[x - X0, y - Y0] = value; }
        }
    }

    private static Grid Layout(RoomPlan s)
    {
        var rects = FloorRects(s).ToList();
        var g = new Grid((int)rects.Min(r => r.x0) - 1, (int)rects.Min(r => r.y0) - 1, (int)rects.Max(r => r.x1) + 1, (int)rects.Max(r => r.y1) + 1);
        foreach (var (x0, y0, x1, y1) in rects)
            for (int x = (int)x0; x < x1; x++) for (int y = (int)y0; y < y1; y++) g[x, y] = TileArt.Cell.Floor;
        for (int x = g.X0; x < g.X0 + g.W; x++)
            for (int y = g.Y0; y < g.Y0 + g.H; y++)
            {
                if (g[x, y] != TileArt.Cell.Empty) continue;
                for (int dx = -1; dx <= 1; dx++) for (int dy = -1; dy <= 1; dy++)
                    if (g[x + dx, y + dy] == TileArt.Cell.Floor) g[x, y] = TileArt.Cell.Wall;
            }
        if (s.Pillars)
            foreach (var (px, py) in PillarCells(s)) g[px, py] = TileArt.Cell.Pillar;
        // Doorways: the wall cells across each side's centre become floor; gates and seals cover them.
        foreach (var side in Sides)
            for (int a = -DoorWidth / 2; a < DoorWidth / 2; a++)
            {
                var p = Local(side, Half(s, side) + 0.5f, a + 0.5f);
                g[(int)MathF.Floor(p.X), (int)MathF.Floor(p.Y)] = TileArt.Cell.Floor;
            }
        return g;
    }

    /// <summary>Pillars stand in the margin outside the spawn area, so no enemy or chest lands in one.</summary>
    public static IEnumerable<(int x, int y)> PillarCells(RoomPlan s)
    {
        int px = s.HalfW - 2, py = s.HalfH - 2;
        foreach (var (x, y) in new[] { (px, py), (-px - 1, py), (px, -py - 1), (-px - 1, -py - 1) })
            yield return (x, y);
    }

    /// <summary>Spawn area half-extents: two units clear of the walls and pillars.</summary>
    /// <summary>
    /// Half extents of the box enemies appear in around the room's centre; the arena keeps them to its
    /// middle band, clear of the hero's start by the south wall.
    /// </summary>
    public static (float right, float upper) SpawnBorders(RoomPlan s) => s.Decor == RoomDecor.Arena ? (s.HalfW - 3, ArenaSpawnHalfHeight) : (s.HalfW - 3, s.HalfH - 3);

    public const float ArenaSpawnHalfHeight = 2.5f;

    /// <summary>Wall and pillar cells merged into as few boxes as possible: (x0, y0, x1, y1).</summary>
    private static List<(int x0, int y0, int x1, int y1)> SolidBoxes(Grid g)
    {
        var done = new List<(int, int, int, int)>();
        var open = new Dictionary<(int, int), (int y0, int y1)>();
        for (int y = g.Y0; y < g.Y0 + g.H; y++)
        {
            var runs = new List<(int, int)>();
            for (int x = g.X0; x < g.X0 + g.W;)
            {
                if (g[x, y] is TileArt.Cell.Wall or TileArt.Cell.Pillar)
                {
                    int a = x;
                    while (g[x, y] is TileArt.Cell.Wall or TileArt.Cell.Pillar) x++;
                    runs.Add((a, x));
                }
                else x++;
            }
            foreach (var key in open.Keys.ToList())
                if (!runs.Contains(key)) { var (y0, y1) = open[key]; done.Add((key.Item1, y0, key.Item2, y1)); open.Remove(key); }
            foreach (var r in runs)
                open[r] = open.TryGetValue(r, out var v) ? (v.y0, y + 1) : (y, y + 1);
        }
        foreach (var (key, (y0, y1)) in open) done.Add((key.Item1, y0, key.Item2, y1));
        return done;
    }

    private static Picture RoomPicture(RoomPlan s, Grid g) => Art.Get("room_" + s.Name, () =>
    {
        var rows = new TileArt.Cell[g.H, g.W];
        for (int r = 0; r < g.H; r++) for (int c = 0; c < g.W; c++) rows[r, c] = g.Cells[c, g.H - 1 - r];
        return TileArt.Render("room_" + s.Name, rows, s.Style, s.Name.Length * 13 + s.HalfW);
    });

    // ----- templates -----

    /// <summary>Builds a room from its plan. The first room and the arena are built the same way, for the scene.</summary>
    public static SceneObject Room(RoomPlan s, SceneObject[] enemyTypes, ItemContent items, EffectContent fx, Furniture? furniture = null)
    {
        var g = Layout(s);
        var room = Kit.Obj(s.Name, layer: GameLayers.Rooms);
        // The encounter starts once the player is well inside, clear of the gates that close behind it.
        Kit.Box(room, 2 * s.HalfW - 3, 2 * s.HalfH - 3, trigger: true);
        room.Add(new SoundSource { Volume = 0.8f });

        var picture = Kit.Obj("Picture", room, g.X0 + g.W / 2f, g.Y0 + g.H / 2f);
        StageLooks.Dress(picture, RoomPicture(s, g), Sorting.Room);

        var floor = Kit.Obj("Floor", room, layer: GameLayers.Floor);
        foreach (var (x0, y0, x1, y1) in FloorRects(s)) Kit.Box(floor, x1 - x0, y1 - y0, trigger: true, (x0 + x1) / 2, (y0 + y1) / 2);

        var solid = Kit.Obj("Walls", room, tag: Tags.Wall, layer: GameLayers.Walls);
        foreach (var (x0, y0, x1, y1) in SolidBoxes(g)) Kit.Box(solid, x1 - x0, y1 - y0, false, (x0 + x1) / 2f, (y0 + y1) / 2f);

        var decor = Kit.Obj("Decor", room);
        Decorate(Kit.Obj("Stage1", decor), s);
        StageLooks.Props(decor, s.HalfW, s.HalfH, s.Name.Length * 7 + s.HalfW);
        StageLooks.Background(room, s.HalfW, s.HalfH, StageLooks.BackgroundPieces());
        if (furniture is not null) Furnish(Kit.Obj("Furniture", room), s, furniture);

        var walls = Sides.Select(side => DoorwayWall(room, s, side, withSound: side == Dir.Top)).ToArray();

        foreach (var d in s.Spawns)
        {
            var at = Outward(d) * Spacing;
            var p = Kit.Obj($"Spawn_{d}", room, at.X, at.Y, tag: Tags.RoomPoint, layer: GameLayers.RoomPoints);
            p.Add(new Body { Kind = BodyKind.Kinematic }); // so two points' triggers report their overlap
            Kit.Box(p, 1, 1, trigger: true);
            p.Add(new RoomSpawner { direction = d });
        }

        var (right, upper) = SpawnBorders(s);
        room.Add(new AddRoom
        {
            walls = walls, wallEffect = fx.WallDust, enemyTypes = enemyTypes, maxEnemiesInRoom = s.Enemies,
            chest = items.Chest, upperSpawnBorder = upper, rightSpawnBorder = right, layerMask = FreePointMask,
        });
        // Last child: the opening rays. The clearing step activates the room's last child, which must be harmless.
        Kit.Obj("NeighbourCheck", room).Add(new CheckNeighbourWalls { raycastDistance = NeighbourRayLength, layerMask = DoorRayMask });
        return room;
    }

    /// <summary>
    /// A doorway wall: child 0 the gate (closed at first), 1 the corridor half, 2 the seal used when no
    /// room lies behind, 3 the corridor's side walls.
    /// </summary>
    private static SceneObject DoorwayWall(SceneObject room, RoomPlan s, Dir side, bool withSound)
    {
        var at = WallPosition(s, side);
        bool vertical = side is Dir.Left or Dir.Right; // the doorway runs along y
        var wall = Kit.Obj($"{side}Wall", room, at.X, at.Y, tag: Tags.Wall, layer: GameLayers.Doors);
        var across = SizeOf(side, DoorWidth, 1);
        Kit.Box(wall, across.X, across.Y, trigger: true); // what the opening rays meet
        wall.Add(new Wall { boxLayer = NeighbourBoxMask });

        var gate = Kit.Obj("Gate", wall, tag: Tags.Wall, layer: GameLayers.Walls);                   // child 0
        Kit.Sprite(gate, TileArt.Gate(vertical), Sorting.Door);
        Kit.Box(gate, across.X, across.Y);
        if (withSound) gate.Add(new GateSounds { closeSound = Sounds.DoorClose, openSound = Sounds.DoorOpen });
        gate.SetActive(!s.Sealed);

        float len = CorridorLength(s, side);
        var mid = Local(side, 0.5f + len / 2, 0);
        var passage = Kit.Obj("Passage", wall, mid.X, mid.Y, layer: GameLayers.Floor);              // child 1
        StageLooks.Dress(passage, TileArt.Corridor((int)len, !vertical, s.Style), Sorting.Corridor);
        // The corridor's floor, from the room's edge through the doorway: it goes with the passage.
        var floorSize = SizeOf(side, DoorWidth, len + 1);
        var floorAt = Local(side, -0.5f, 0);
        Kit.Box(passage, floorSize.X, floorSize.Y, trigger: true, floorAt.X, floorAt.Y);

        var seal = Kit.Obj("Seal", wall, tag: Tags.Wall, layer: GameLayers.Walls);                   // child 2
        StageLooks.Dress(seal, TileArt.Seal(vertical), Sorting.Door);
        Kit.Box(seal, across.X, across.Y);
        seal.SetActive(s.Sealed);

        passage.SetActive(!s.Sealed);
        var sides = Kit.Obj("PassageWalls", wall, tag: Tags.Wall, layer: GameLayers.Walls);          // child 3
        sides.SetActive(!s.Sealed);
        var sz = SizeOf(side, 1, len);
        foreach (float a in new[] { -(DoorWidth / 2f + 0.5f), DoorWidth / 2f + 0.5f })
        {
            var o = Local(side, 0.5f + len / 2, a);
            Kit.Box(sides, sz.X, sz.Y, false, o.X, o.Y);
        }
        return wall;
    }

    private static void Decorate(SceneObject decor, RoomPlan s)
    {
        void Put(string name, Picture p, float x, float y, int order = Sorting.FloorDecor)
        {
            var o = Kit.Obj(name, decor, x, y);
            Kit.Sprite(o, p, order);
        }
        void Torch(float x, float y)
        {
            var o = Kit.Obj("Torch", decor, x, y);
            Kit.Sprite(o, Art.Torch(0), Sorting.Door + 1);
            var flame = Kit.Obj("Flame", o, 0, 0.3f);
            flame.Add(new Particles
            {
                Looping = true, Rate = 7, Burst = 2, Lifetime = 0.5f, Speed = 0.8f, StartSize = 0.14f, EndSize = 0.02f,
                StartColor = Palette.Yellow, EndColor = Palette.OrangeDark.WithAlpha(0), Spread = 40, Drag = 0, SortingOrder = Sorting.Effect - 1,
            });
        }
        float top = s.HalfH + 0.5f;
        switch (s.Decor)
        {
            case RoomDecor.Hall:
            case RoomDecor.Arena:
                Put("Rug", Art.Rug(6, 4, Palette.RedDark, Palette.Gold), 0, 0);
                Torch(-5, top); Torch(5, top);
                break;
            case RoomDecor.Crypt:
                Torch(-4, top); Torch(4, top);
                for (int i = 0; i < 5; i++)
                    Put(i % 2 == 0 ? "Bones" : "Skull", i % 2 == 0 ? Art.Bones : Art.Skull,
                        (Hash.Unit(i, s.HalfW, 3) * 2 - 1) * (s.HalfW - 2), (Hash.Unit(i, s.HalfH, 4) * 2 - 1) * (s.HalfH - 2));
                break;
            case RoomDecor.Nook:
                Torch(0, top);
                Put("Bones", Art.Bones, s.HalfW - 2, -s.HalfH + 2);
                break;
            case RoomDecor.Main:
                Put("Rug", Art.Rug(4, 4, Palette.BlueDark, Palette.Gold), 0, 0);
                Torch(-5, top); Torch(5, top); Torch(13, 13.5f);
                break;
        }
    }

    // ----- level furniture -----

    /// <summary>The exit: a swirling purple and cyan ring, hidden until the level is cleared.</summary>
    public static SceneObject Portal(string name, float x, float y, bool bossFight)
    {
        var o = Kit.Obj(name, null, x, y, layer: GameLayers.Items);
        var look = Kit.Obj("Look", o);
        Kit.Sprite(look, Art.PortalLook(0), Sorting.Item - 1);
        Kit.Circle(o, 1.1f, trigger: true);
        o.Add(new Portal { isBossFight = bossFight });
        o.Add(new AnimationController
        {
            Look = look,
            Graph = new AnimationGraph().State("swirl", new AnimationClip("swirl", 0.8f)
            {
                Scale = t => new Vector2(1 + 0.06f * MathF.Sin(t * MathF.PI * 2), 1 + 0.06f * MathF.Sin(t * MathF.PI * 2)),
            }.WithFrames(Art.PortalLook(0), Art.PortalLook(1), Art.PortalLook(2), Art.PortalLook(3))),
        });
        o.Add(new Particles
        {
            Looping = true, Rate = 10, Burst = 20, Lifetime = 0.9f, Speed = 1.5f, StartSize = 0.18f, EndSize = 0.02f,
            StartColor = Palette.Cyan, EndColor = Palette.Purple.WithAlpha(0), SortingOrder = Sorting.Effect,
        });
        o.Add(new SoundSource());
        o.Add(new PlayOnStart { clip = Sounds.Portal, volume = 0.8f });
        o.SetActive(false);
        return o;
    }

    /// <summary>The yellow arrow that circles the player and points at the portal.</summary>
    public static SceneObject Arrow(SceneObject player, SceneObject portal)
    {
        var o = Kit.Obj("ArrowPointer");
        Kit.Sprite(o, Art.Arrow, Sorting.WorldUi - 1);
        o.Add(new PlayerPointer { player = player, portal = portal, pointerDistance = 2.2f });
        o.SetActive(false);
        return o;
    }
}

/*
 * Builds the showcase room in code and connects it to its director. Register gives the host Build,
 * which lays the tiles, places the actors, calls BuildUi for the widgets, then fills a
 * ShowcaseDirector's fields and subscribes it to the button and slider. Pictures come from
 * character maps, written out or generated, and coloured through Palette.Map. Child names carry
 * meaning: Build finds an actor's sprite as "Look", and the director finds the fires as "Flame".
 * After that, motion comes from the director, the animation graphs and the particles.
 */
namespace Undercroft.Game.Showcase;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;

/// <summary>
/// A look-and-feel room for the desktop program, drawn from the game's one palette: pixel-art sprites, animation, particles,
/// Ukrainian text and every interactive widget kind. Reached with --scene showcase.
/// </summary>
public static class ShowcaseScene
{
    public const string SceneName = "Showcase";

    // 64 screen pixels per world unit at 720 lines: 16-pixel tiles scale by exactly 4.
    public const float CameraSize = 5.625f;

    /// <summary>
    /// Must stay above HeroStepMap: static fields initialise in textual order, and that one slices
    /// this array. It takes rows 0 to 12 and adds three of its own, so a change to the body shows
    /// in both frames, but one to the last three rows does not.
    /// </summary>
    private static readonly string[] HeroMap =
    {
        ".....kkkkkk.....",
        "....khhhhhhk....",
        "....khsssshk....",
        "....kskssksk....",
        "....kssssssk....",
        ".....kssssk.....",
        "....kbbbbbbk....",
        "...kbBbbbbBbk...",
        "..ksbBbbbbBbsk..",
        "..ksNNNyNNNNsk..",
        "...kbBbbbbBbk...",
        "...kbBbbbbBbk...",
        "....kGGkkGGk....",
        "....kGGk.kGGk...",
        "...kNNNNk.kNNNNk",
        "...kkkkkk.kkkkkk",
    };

    // The step frame shares the body and spreads the feet.
    private static readonly string[] HeroStepMap = HeroMap[..13].Concat(new[]
    {
        "...kGGk..kGGk...",
        "..kNNNNk.kNNNNk.",
        "..kkkkkk.kkkkkk.",
    }).ToArray();

    private static readonly string[] SlimeMap =
    {
        "................",
        "................",
        "................",
        "................",
        "......kkkk......",
        "....kkllllkk....",
        "...klliillllk...",
        "..kliwwllwwllk..",
        "..kllwkllwkllk..",
        "..kllllllllllk..",
        ".kllllkkkkllllk.",
        ".kLllllllllllLk.",
        ".kLLllllllllLLk.",
        "..kkLLLLLLLLkk..",
        "...kkkkkkkkkk...",
        "................",
    };

    /// <summary>
    /// The five empty rows at the bottom lift the skull about 0.31 units off the lower edge of its
    /// one-unit sprite, which leaves a gap above the shadow.
    /// </summary>
    private static readonly string[] SkullMap =
    {
        "................",
        ".....kkkkkk.....",
        "....kwwwwwwk....",
        "...kwwwwwwwwk...",
        "...kwwwwwwwwk...",
        "...kwkkwwkkwk...",
        "...kwkrwwkrwk...",
        "...kwwwkkwwwk...",
        "....kwwwwwwk....",
        "....kwkwkwkk....",
        ".....kkkkkk.....",
        "................",
        "................",
        "................",
        "................",
        "................",
    };

    private static readonly string[] ChestMap =
    {
        "................",
        "................",
        "...kkkkkkkkkk...",
        "..kNNNNNNNNNNk..",
        "..kNnnnnnnnnNk..",
        "..kNNNNNNNNNNk..",
        "..kllllyyllllk..",
        "..kNNNNkkNNNNk..",
        "..kNnnNyyNnnNk..",
        "..kNNNNNNNNNNk..",
        "..kNnnnnnnnnNk..",
        "..kNNNNNNNNNNk..",
        "..kkkkkkkkkkkk..",
        "................",
        "................",
        "................",
    };

    /// <summary>
    /// The bowl starts at row 8, exactly the middle of the picture, so its rim lies at the actor's
    /// own height. The Flame child at 0.05 therefore burns just above it.
    /// </summary>
    private static readonly string[] BrazierMap =
    {
        "................",
        "................",
        "................",
        "................",
        "................",
        "................",
        "................",
        "................",
        "...kkkkkkkkkk...",
        "...kttttttttk...",
        "....kTttttTk....",
        ".....kTttTk.....",
        "......kttk......",
        ".....kkttkk.....",
        "....kTttttTk....",
        "....kkkkkkkk....",
    };

    private static readonly string[] ShieldMap =
    {
        "..kkkkkkkkkkkk..",
        ".kbbbbbiibbbbbk.",
        ".kbiibbiibbiibk.",
        ".kbibbbyybbbibk.",
        ".kbbbbyyyybbbbk.",
        ".kiiyyyyyyyyiik.",
        ".kiiyyyyyyyyiik.",
        ".kbbbbyyyybbbbk.",
        ".kbbbbbyybbbbbk.",
        "..kbbbbyybbbbk..",
        "..kbbbbbbbbbbk..",
        "...kbbbbbbbbk...",
        "....kbbbbbbk....",
        ".....kbbbbk.....",
        "......kbbk......",
        ".......kk.......",
    };

    public static void Register(Host host, int index) => host.Scenes.Register(index, SceneName, Build);

    /// <summary>Stone floor, generated: 8×8 slabs with mortar seams, chips and cracks from a fixed seed.</summary>
    internal static Picture FloorTile(int variant)
    {
        // The seed depends on the variant alone, so a variant gives the same tile on each run.
        var rng = new Random(1234 + variant);
        var rows = new char[16][];
        for (int y = 0; y < 16; y++)
        {
            rows[y] = new char[16];
            for (int x = 0; x < 16; x++)
            {
                // Rows 8 to 15 are shifted by 4, which puts their upright seams at x = 3 and 11
                // instead of 7 and 15. The wrap at 16 keeps the slabs continuous across
                // neighbouring tiles.
                int sx = (y / 8) % 2 == 0 ? x : (x + 4) % 16; // offset every other slab row
                bool seam = y % 8 == 7 || sx % 8 == 7;
                // The seam wins over the edge: what remains of a slab's top row and left column
                // gets 'e', its inside 'f'.
                char c = seam ? 'F' : (y % 8 == 0 || sx % 8 == 0) ? 'e' : 'f';
                // About one slab pixel in nine becomes a chip. Seam pixels draw no random number,
                // so moving a seam also moves the chips that follow it.
                if (!seam && rng.Next(9) == 0) c = 'F';
                rows[y][x] = c;
            }
        }
        // Of variants 0 to 3 only 1 gets the crack. Integer division steps it right every second
        // row: x = 2, 2, 3, 3, 4 for y = 3 to 7.
        if (variant % 3 == 1) for (int i = 0; i < 5; i++) rows[3 + i][2 + i / 2] = 'F'; // a crack
        return Picture.FromMap("floor" + variant, rows.Select(r => new string(r)).ToArray(), Palette.Map);
    }

    internal static Picture WallTile()
    {
        var rows = new string[16];
        for (int y = 0; y < 16; y++)
        {
            var r = new char[16];
            for (int x = 0; x < 16; x++)
            {
                // Courses are 4 rows high and bricks 8 wide; odd courses shift by half a brick, so
                // their joints fall at x = 3 and 11.
                int sx = (y / 4) % 2 == 0 ? x : (x + 4) % 16;
                // The first match wins, so the order matters: joints, then the top row of each
                // course, then the lowest course in 'M', then the rest. Row 12 is thus mostly 'u',
                // and 'M' shows only in rows 13 and 14.
                r[x] = y % 4 == 3 || sx % 8 == 7 ? 'k' : y % 4 == 0 ? 'u' : y >= 12 ? 'M' : 'm';
            }
            rows[y] = new string(r);
        }
        return Picture.FromMap("wall", rows, Palette.Map);
    }

    private static void Build(Scene s)
    {
        var cam = s.CreateObject("Main Camera").AddComponent<CameraView>();
        cam.OrthographicSize = CameraSize;
        cam.Background = Palette.Void;

        var floors = Enumerable.Range(0, 4).Select(FloorTile).ToArray();
        var wall = WallTile();
        var world = s.CreateObject("Room");
        // 11 rows by 20 columns. The half-unit shift in x centres the columns on -9.5 to 9.5, so
        // the room is symmetrical about the camera's middle.
        for (int y = -5; y <= 5; y++)
            for (int x = -10; x <= 9; x++)
            {
                // The walls are sprites only, with no collider. What holds the hero inside is the
                // clamp in ShowcaseDirector.OnFrame, so a change of room size needs a change there
                // too.
                bool edge = y == 5 || y == -5 || x == -10 || x == 9;
                var tile = world.AddChild("tile", x + 0.5f, y);
                // The sum is masked before the remainder, since a negative sum would give a
                // negative index. For x = -9, y = -4 the sum is -115, the mask makes it 141, and
                // 141 % 4 picks floor 1.
                tile.Add(new SpriteView { Picture = edge ? wall : floors[(x * 7 + y * 13 & 0xff) % 4], SortingOrder = edge ? -5 : -10 });
            }

        var heroFrames = new[] { Picture.FromMap("hero", HeroMap, Palette.Map), Picture.FromMap("hero-step", HeroStepMap, Palette.Map) };
        var hero = Actor(s, "Hero", new Vector2(-2, -0.5f), heroFrames[0], 1.25f);
        var heroLook = hero.FindChild("Look")!;
        // The idle sine moves the hero 0.04 both up and down. The walk takes the absolute value,
        // so the hero only rises, twice per period, like two steps. "Moving" must match the name
        // the director sets each frame.
        var walkGraph = new AnimationGraph()
            .State("Idle", new AnimationClip("idle", 1.2f) { Offset = t => new Vector2(0, 0.04f * MathF.Sin(t * MathF.Tau)) }.WithFrames(heroFrames[0]))
            .State("Walk", new AnimationClip("walk", 0.4f) { Offset = t => new Vector2(0, 0.06f * MathF.Abs(MathF.Sin(t * MathF.Tau))) }.WithFrames(heroFrames))
            .Go("Idle", "Walk", Condition.IsTrue("Moving"))
            .Go("Walk", "Idle", Condition.IsFalse("Moving"));
        // The controller sits on the root, where the director looks it up, but poses the Look
        // child. The bob therefore never fights with the position the director writes to the root.
        hero.Add(new AnimationController { Graph = walkGraph, Look = heroLook });
        var nameTag = hero.AddChild("Name", 0, 1.05f).Add(new TextLabel
        {
            Space = WidgetSpace.World, Text = s.Host.Texts["showcase.hero"], FontSize = 0.36f, Size = new Vector2(2, 0.45f), Color = Palette.Yellow,
        });
        _ = nameTag;

        var slimePic = Picture.FromMap("slime", SlimeMap, Palette.Map);
        for (int i = 0; i < 3; i++)
        {
            var slime = Actor(s, "Slime", new Vector2(3 + i * 1.6f, 1.5f - i * 1.4f), slimePic, 1.0f);
            // Declared inside the loop so that each lambda captures its own value. Capturing i
            // would leave all three slimes with its final 3, hopping in step. The values 0, 0.33
            // and 0.66 spread them over one sine period.
            float phase = i * 0.33f;
            // Width and height change in opposite directions, up to 1.12 by 0.88, so the slime
            // seems to keep its volume.
            var squash = new AnimationGraph().State("Hop", new AnimationClip("hop", 0.9f)
            {
                Scale = t => { float q = MathF.Sin((t + phase) * MathF.Tau); return new Vector2(1 + 0.12f * q, 1 - 0.12f * q); },
            });
            slime.Add(new AnimationController { Graph = squash, Look = slime.FindChild("Look") });
        }

        var skullPic = Picture.FromMap("skull", SkullMap, Palette.Map);
        for (int i = 0; i < 2; i++)
        {
            var skull = Actor(s, "Skull", new Vector2(-6 + i * 2.5f, 2.6f - i * 0.4f), skullPic, 1.0f);
            if (i == 1) skull.LocalScale = new Vector3(-1, 1, 1); // mirrored by a negative scale
            // Height, tilt and tint follow the same sine: at t = 0.25 the skull is at its highest,
            // turned by 8 and half violet. The blend runs from 0 to 0.5, so it never reaches the
            // full tint.
            var floatGraph = new AnimationGraph().State("Float", new AnimationClip("float", 1.6f)
            {
                Offset = t => new Vector2(0, 0.15f * MathF.Sin(t * MathF.Tau)),
                Rotation = t => 8f * MathF.Sin(t * MathF.Tau),
                Color = t => Rgba.Lerp(Rgba.White, Palette.EpicViolet, 0.25f + 0.25f * MathF.Sin(t * MathF.Tau)),
            });
            skull.Add(new AnimationController { Graph = floatGraph, Look = skull.FindChild("Look") });
        }

        var chest = Actor(s, "Chest", new Vector2(0.5f, 2.8f), Picture.FromMap("chest", ChestMap, Palette.Map), 1.0f);
        var brazierPic = Picture.FromMap("brazier", BrazierMap, Palette.Map);
        foreach (var x in new[] { -8.5f, 8f })
        {
            var b = Actor(s, "Brazier", new Vector2(x, 3.6f), brazierPic, 1.0f);
            // SetFlameRate selects emitters by the name "Flame"; rename it and the slider stops
            // working. Rate 40 is also the starting value of the slider and its label in BuildUi,
            // so change the three together.
            b.AddChild("Flame", 0, 0.05f).Add(new Particles
            {
                Looping = true, Rate = 40, Burst = 0, Lifetime = 0.8f, Speed = 1.6f, SpeedJitter = 0.4f, Spread = 40, Drag = 1f,
                StartSize = 0.3f, EndSize = 0.06f, StartColor = Palette.Yellow, EndColor = Palette.OrangeDark.WithAlpha(0f), SortingOrder = 60,
            });
        }

        // Burst = 90 is also the count the director passes to Emit, both on its timer and for the
        // button.
        var burst = chest.AddChild("Sparkles", 0, 0.2f).Add(new Particles
        {
            Burst = 90, PlayOnStart = true, Lifetime = 1.1f, Speed = 5.5f, SpeedJitter = 0.6f, Drag = 2.5f,
            StartSize = 0.2f, EndSize = 0.03f, StartColor = Palette.White, EndColor = Palette.Purple.WithAlpha(0f), SortingOrder = 70,
        });

        BuildUi(s, out var health, out var cooldown, out var button, out var slider, out var sliderLabel, out var move, out var aim);
        var director = s.CreateObject("Showcase").AddComponent<ShowcaseDirector>();
        director.Hero = hero;
        director.Burst = burst;
        director.Health = health;
        director.Cooldown = cooldown;
        director.Move = move;
        director.Aim = aim;
        director.RateLabel = sliderLabel;
        // Both handlers are attached after BuildUi has set the slider, so the flames start from
        // their own Rate without a call to SetFlameRate.
        button.Clicked += director.Celebrate;
        slider.ValueChanged += director.SetFlameRate;
    }

    /// <summary>An actor: a root that moves, with a "look" child that carries the sprite and the animation pose.</summary>
    private static Picture? shadow;

    /// <summary>A soft oval under every actor so it sits on the floor.</summary>
    private static Picture Shadow()
    {
        // Built on first use, then shared by all actors and by later builds of the scene.
        if (shadow is not null) return shadow;
        var px = new Rgba[16 * 6];
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 16; x++)
            {
                // Measured from the middle of the 16 by 6 grid and divided by the half-width and
                // half-height, so d < 1 means inside the oval. Pixel (0, 0) gives about 1.57 and
                // stays clear, (0, 2) gives 0.91 and gets the faint rim, (7, 2) gives 0.03 and
                // gets the darker core.
                float dx = (x - 7.5f) / 8f, dy = (y - 2.5f) / 3f;
                float d = dx * dx + dy * dy;
                px[y * 16 + x] = d < 1 ? Palette.Void.WithAlpha(d < 0.55f ? 0.45f : 0.25f) : Rgba.Clear;
            }
        return shadow = new Picture("shadow", 16, 6, px);
    }

    private static SceneObject Actor(Scene s, string name, Vector2 at, Picture pic, float size)
    {
        var root = s.CreateObject(name, new Vector3(at, 0));
        // Hangs on the root rather than on Look, so it stays on the floor while the sprite bobs or
        // squashes. Its drop and size scale with the actor: at 1.25 it lies 0.525 below the centre
        // and is 1 unit wide. Order -1 keeps it above the floor and wall tiles.
        root.AddChild("Shadow", 0, -0.42f * size).Add(new SpriteView { Picture = Shadow(), Size = new Vector2(0.8f * size, 0.3f * size), SortingOrder = -1 });
        // Callers fetch this child by the name "Look" and hand it to their AnimationController.
        var look = root.AddChild("Look");
        look.Add(new SpriteView { Picture = pic, Size = new Vector2(size, size) });
        return root;
    }

    /// <summary>
    /// Creates the widgets and hands back those Build must connect; it attaches no handler itself.
    /// </summary>
    private static void BuildUi(Scene s, out ImageWidget health, out ImageWidget cooldown, out ButtonWidget button,
        out SliderWidget slider, out TextLabel sliderLabel, out Stick move, out Stick aim)
    {
        // Anchors and pivots run from (0, 0) at the top left to (1, 1) at the bottom right, and
        // offsets grow right and down. Widgets tied to the right or bottom edge therefore have
        // negative offsets.
        var ui = s.CreateObject("Canvas");
        ui.AddChild("Title").Add(new TextLabel
        {
            Text = s.Host.Texts["showcase.title"], FontSize = 40, Anchor = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0),
            Offset = new Vector2(0, 16), Size = new Vector2(800, 48), Color = Palette.White,
        });

        // Note card (top left) with Ukrainian text.
        ui.AddChild("NotePanel").Add(new ImageWidget
        {
            Color = Palette.Void.WithAlpha(0.86f), Anchor = Vector2.Zero, Pivot = Vector2.Zero, Offset = new Vector2(20, 20), Size = new Vector2(300, 150),
        });
        // The note's texts are siblings of the panel, placed by their own offsets, so moving the
        // panel means moving both.
        ui.AddChild("NoteTitle").Add(new TextLabel
        {
            Text = s.Host.Texts["showcase.note"], FontSize = 30, Anchor = Vector2.Zero, Pivot = Vector2.Zero, Offset = new Vector2(36, 28),
            Size = new Vector2(270, 36), Align = TextAlign.Left, Color = Palette.Yellow,
        });
        ui.AddChild("NoteText").Add(new TextLabel
        {
            Text = s.Host.Texts["showcase.note_text"], FontSize = 20, Anchor = Vector2.Zero, Pivot = Vector2.Zero,
            Offset = new Vector2(36, 70), Size = new Vector2(270, 90), Align = TextAlign.Left, WordWrap = true, Color = Palette.LightGrey,
        });

        // Shield, health and cooldown (top right).
        ui.AddChild("ShieldIcon").Add(new ImageWidget
        {
            Picture = Picture.FromMap("shield", ShieldMap, Palette.Map), Anchor = new Vector2(1, 0), Pivot = new Vector2(1, 0),
            Offset = new Vector2(-236, 22), Size = new Vector2(48, 48),
        });
        // Ends 230 from the right edge, 6 short of the icon that begins at 236; left alignment
        // keeps the text beside it.
        ui.AddChild("ShieldLabel").Add(new TextLabel
        {
            Text = s.Host.Texts["showcase.shield"], FontSize = 30, Anchor = new Vector2(1, 0), Pivot = new Vector2(1, 0), Offset = new Vector2(-150, 28),
            Size = new Vector2(80, 36), Align = TextAlign.Left, Color = Palette.Ice,
        });
        ui.AddChild("HealthBack").Add(new ImageWidget
        {
            Color = Palette.FloorDark, Anchor = new Vector2(1, 0), Pivot = new Vector2(1, 0), Offset = new Vector2(-20, 80), Size = new Vector2(264, 26),
        });
        // Inset by 4 on each side of its 264 by 26 back, which leaves 256 by 18. The fill of 0.7
        // lasts only until the director's first frame overwrites it.
        health = ui.AddChild("Health").Add(new ImageWidget
        {
            Color = Palette.Red, Filled = true, FillDirection = FillDirection.Horizontal, FillAmount = 0.7f,
            Anchor = new Vector2(1, 0), Pivot = new Vector2(1, 0), Offset = new Vector2(-24, 84), Size = new Vector2(256, 18), SortingOrder = 1,
        });
        ui.AddChild("CooldownBack").Add(new ImageWidget
        {
            Color = Palette.Void.WithAlpha(0.9f), Anchor = new Vector2(1, 0), Pivot = new Vector2(1, 0), Offset = new Vector2(-20, 20), Size = new Vector2(52, 52),
        });
        // Uses the same 4-pixel inset, 44 inside 52, and the director overwrites this fill as
        // well.
        cooldown = ui.AddChild("Cooldown").Add(new ImageWidget
        {
            Color = Palette.Purple, Filled = true, FillDirection = FillDirection.Radial, FillAmount = 0.3f,
            Anchor = new Vector2(1, 0), Pivot = new Vector2(1, 0), Offset = new Vector2(-24, 24), Size = new Vector2(44, 44), SortingOrder = 1,
        });

        button = ui.AddChild("BurstButton").Add(new ButtonWidget
        {
            Label = s.Host.Texts["showcase.boom"], Shortcut = Key.F, Anchor = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1),
            Offset = new Vector2(-170, -28), Size = new Vector2(220, 56), FontSize = 24,
        });
        // Shows the disabled look; it is not handed back, so Build connects nothing to it.
        ui.AddChild("LockedButton").Add(new ButtonWidget
        {
            Label = s.Host.Texts["showcase.locked"], Usable = false, Anchor = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1),
            Offset = new Vector2(70, -28), Size = new Vector2(180, 56), FontSize = 22,
        });
        // The range is the span of particle rates a user can set. Counted up from the bottom edge,
        // the buttons fill 28 to 84, the slider 104 to 126 and its label 132 to 158.
        slider = ui.AddChild("RateSlider").Add(new SliderWidget
        {
            Min = 0, Max = 120, Anchor = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), Offset = new Vector2(0, -104), Size = new Vector2(360, 22),
        });
        slider.SetWithoutNotify(40);
        sliderLabel = ui.AddChild("RateLabel").Add(new TextLabel
        {
            Text = s.Host.Texts.Format("showcase.flame", 40), FontSize = 20, Anchor = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), Offset = new Vector2(0, -132),
            Size = new Vector2(360, 26), Color = Palette.LightGrey,
        });

        move = ui.AddChild("MoveStick").Add(new Stick
        {
            PadStick = PadStick.Left, Anchor = new Vector2(0, 1), Pivot = new Vector2(0, 1), Offset = new Vector2(40, -30), Size = new Vector2(170, 170), Radius = 70,
        });
        // Mirrors the move stick at the other corner. The director takes only the facing from it,
        // so it never moves the hero.
        aim = ui.AddChild("AimStick").Add(new Stick
        {
            PadStick = PadStick.Right, Anchor = new Vector2(1, 1), Pivot = new Vector2(1, 1), Offset = new Vector2(-40, -30), Size = new Vector2(170, 170), Radius = 70,
        });
    }
}

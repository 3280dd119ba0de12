namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Frontend;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.World;

/// <summary>
/// Every screen a player meets, laid out at the window sizes and interface sizes the game supports
/// in both languages: no two visible elements overlap (a plate and what sits on it excepted), every
/// element is on the screen, and every text fits its box at a size that still reads.
/// </summary>
public sealed class LayoutTests
{
    private const float Dt = 1f / 60f;

    public static readonly (int w, int h)[] Windows = { (800, 600), (1280, 720), (1280, 800), (1920, 1080), (2560, 1440) };
    public static readonly float[] UiScales = { 0.75f, 1f, 1.25f, 1.5f };

    /// <summary>
    /// Letters smaller than this many window pixels do not read: held at the default interface size
    /// and above (below it the player asked for smaller letters).
    /// </summary>
    private const float SmallestReadable = 9f;
    /// <summary>A dim at least this opaque hides what lies under it from the check (the player reads what is on top).</summary>
    private const float HidingDim = 0.6f;

    private const string NotePrefix = "note.", NpcPrefix = "npc.";

    public enum State { Menu, SlideOut, Settings, Pause, Cards, Fight, BossStart, BossFight, Death, Figures, Note, Dialog, AdCard, PhoneFight, PhoneBossFight }

    /// <summary>Heroes on the screen: a second one's HUD fills the mirrored slots (see <see cref="SecondHero"/>).</summary>
    public static readonly int[] Heroes = { 1, 2 };

    public static TheoryData<State, string, int> Cases()
    {
        var d = new TheoryData<State, string, int>();
        foreach (var s in Enum.GetValues<State>())
            foreach (var lang in new[] { "uk", "en" })
                foreach (int heroes in Heroes)
                    if (heroes == 1 || s is not (State.PhoneFight or State.PhoneBossFight)) d.Add(s, lang, heroes); // a phone has one hero
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_state_lays_out_without_overlaps_and_with_every_text_inside_its_box(State state, string language, int heroes)
    {
        using var g = TestWorld.Game(seed: 4, controls: state is State.PhoneFight or State.PhoneBossFight ? "mobile" : "pc", players: heroes);
        g.Host.Texts.Language = GameSettings.Of(g.Host).Language = language;
        var extra = Reach(g, state);
        if (heroes > 1) SecondHero(g.Scene);

        var faults = new List<string>();
        foreach (var (w, h) in Windows)
            foreach (var ui in UiScales)
            {
                (g.Host.ScreenWidth, g.Host.ScreenHeight) = ScreenShape.For(w, h);
                g.Host.UiScale = ui;
                g.Step(2); // what places itself each frame (pointers, labels over the world) follows the new size
                float windowScale = MathF.Min(w / (float)g.Host.ScreenWidth, h / (float)g.Host.ScreenHeight);
                // The advert card is drawn over a near-opaque dim of everything else.
                var items = extra is null ? Visible(g.Scene) : extra(g.Host).ToList();
                Check(items, g.Host, ui >= 1f ? windowScale : 0f, $"{state} {language} {w}×{h} at {ui * 100:0}%", faults);
            }
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults.Distinct().Take(40)));
    }

    /// <summary>A thing on the screen: its box, whether it may hold others, its text and letter size.</summary>
    public sealed record Item(string Name, float X, float Y, float W, float H, int Order, bool Holds, string? Text = null, float Size = 0, bool Wrap = false)
    {
        /// <summary>A dim over the whole screen.</summary>
        public bool Covers { get; init; }
        /// <summary>A button's caption: checked for fit; the button's own box stands for it among the others.</summary>
        public bool Inside { get; init; }
        public float Right => X + W;
        public float Bottom => Y + H;
    }

    /// <summary>Plays the game to the state as a player would get there; returns what the program draws there itself (the ad card).</summary>
    private static Func<Host, IEnumerable<Item>>? Reach(TestWorld g, State state)
    {
        switch (state)
        {
            case State.Menu: g.Load(SceneIds.Menu); g.Step(5); return null;
            case State.SlideOut:
                g.Load(SceneIds.Menu); g.Step(5);
                g.Find<Menu_UI_Manager>().MainButton();
                g.Seconds(1f);
                return null;
            case State.Settings:
                g.Load(SceneIds.Menu); g.Step(5);
                g.Find<SettingsPanel>().Open();
                g.Step(3);
                return null;
            case State.Cards: g.Load(SceneIds.Dungeon); g.Step(30); return null;
            case State.BossStart: Boss(g); g.Step(30); return null;
            case State.BossFight or State.PhoneBossFight:
                Boss(g); g.Step(30); TakeCard(g);
                g.Seconds(1.5f); // the bars are up and the name card still shows
                return null;
            case State.AdCard:
                g.Load(SceneIds.Dungeon); g.Step(30); TakeCard(g);
                g.Host.Ads.Initialize("layout", testMode: true);
                g.Host.Ads.Update(10f);
                g.Host.Ads.Show(RewardedAds.Placements[0]);
                return AdCard;
        }
        g.Load(SceneIds.Dungeon); g.Step(30); TakeCard(g);
        var player = g.Find<Player>();
        var gm = g.Find<GameManager>();
        switch (state)
        {
            case State.Fight or State.PhoneFight: break;
            case State.Pause: gm.OpenPause(); g.Step(3); break;
            case State.Death: player.ChangeHealth(-10_000); g.Step(3); break;
            case State.Figures:
                player.ChangeHealth(-10_000); g.Step(3);
                g.Find<StatsPanel>().Open(); g.Step(2);
                break;
            case State.Note:
                Near(g, player, Tags.Note).Add(new Note { NoteText = LongestLine(g.Host, NotePrefix) });
                g.Step(3); player.ActionButton(); g.Step(3);
                break;
            case State.Dialog:
                Near(g, player, Tags.NPC).Add(new NPC { Name = "Pellam", ReplicToSay = LongestLine(g.Host, NpcPrefix), answerText = "" });
                g.Step(3); player.ActionButton(); g.Step(3);
                break;
        }
        return null;
    }

    /// <summary>
    /// A second hero's HUD: a game of two builds its own in the right-hand corners; a scene without
    /// heroes (the menu) gets the first hero's slots copied there, should it ever have any.
    /// </summary>
    private static void SecondHero(Scene scene)
    {
        var canvas = scene.Roots.FirstOrDefault(r => r.Name == "Canvas");
        if (canvas is null || canvas.FindChild("P2") is not null || canvas.FindChild("P1") is not { } first) return;
        var second = scene.Instantiate(first, first.Position, first.Rotation, canvas);
        second.Name = "P2";
        foreach (var slot in second.Children) if (slot.GetComponent<SlotMirror>() is null) slot.Add(new SlotMirror());
    }

    private static void Boss(TestWorld g)
    {
        g.Host.Prefs.SetInt(Keys.Stage, 1);
        g.Host.Prefs.SetInt(Keys.Level, GameScenes.LevelsPerStage);
        g.Load(SceneIds.BossFight);
    }

    private static void TakeCard(TestWorld g)
    {
        g.Host.Input.SetKey(Key.One, true); g.Step();
        g.Host.Input.SetKey(Key.One, false); g.Step(3);
    }

    private static SceneObject Near(TestWorld g, Player player, string tag)
    {
        var o = g.Scene.CreateObject(tag, player.Object.Position);
        o.Tag = tag;
        o.Layer = GameLayers.Items;
        o.Add(new CircleCollider { Radius = 1f, IsTrigger = true });
        return o;
    }

    /// <summary>The longest text under a key prefix, in the language shown (the worst case of its panel).</summary>
    private static string LongestLine(Host host, string prefix)
    {
        string best = "";
        foreach (var key in host.Texts.Keys(host.Texts.Language))
            if (key.StartsWith(prefix, StringComparison.Ordinal) && host.Texts[key].Length > best.Length) best = host.Texts[key];
        Assert.NotEqual("", best);
        return best;
    }

    private static IEnumerable<Item> AdCard(Host host)
    {
        var at = AdCardLayout.For(host.ScreenWidth, host.ScreenHeight);
        var c = host.Ads.Creative!;
        Item I(string name, (float X, float Y, float Width, float Height) r, bool holds, string? text = null, float size = 0, bool wrap = false) =>
            new(name, r.X, r.Y, r.Width, r.Height, 10_000, holds, text, size, wrap);
        yield return I("ad card", at.Card, true);
        yield return I("ad title", at.Title, false, host.Texts[c.TitleKey], AdCardLayout.TitleSize);
        yield return I("ad countdown", at.Countdown, false, host.Texts.Format(c.CountdownKey, 3), AdCardLayout.TitleSize);
        yield return I("ad picture", at.Art, false);
        yield return I("ad caption", at.Caption, false, host.Texts[c.CaptionKey], AdCardLayout.CaptionSize, wrap: true);
        yield return I("ad bar", at.Bar, false);
        yield return I("ad skip", at.Skip, false, host.Texts[c.SkipKey], AdCardLayout.SkipSize);
    }

    /// <summary>The screen widgets a player sees, each with its box; those under an opaque dim are left out.</summary>
    private static List<Item> Visible(Scene scene)
    {
        var widgets = new List<Widget>();
        scene.FindComponents(widgets);
        // The reticle rides the pointer over everything by design.
        var shown = widgets.Where(w => w.Space == WidgetSpace.Screen && w.IsActiveAndEnabled && Seen(w) && w.Object.GetComponent<Reticle>() is null).ToList();
        int floor = shown.Where(w => w is ImageWidget { CoversScreen: true } i && i.Color.A >= HidingDim).Select(w => w.SortingOrder).DefaultIfEmpty(int.MinValue).Max();
        var items = new List<Item>();
        foreach (var w in shown)
        {
            if (w.SortingOrder < floor) continue;
            var (tl, sz) = w.ReferenceRect();
            string name = Path(w.Object);
            float k = w.UiScaleFactor;
            switch (w)
            {
                case ImageWidget i: items.Add(new Item(name, tl.X, tl.Y, sz.X, sz.Y, w.SortingOrder, Holds: true) { Covers = i.CoversScreen }); break;
                case TextLabel t: items.Add(new Item(name, tl.X, tl.Y, sz.X, sz.Y, w.SortingOrder, false, t.Text, t.FontSize * k, t.WordWrap)); break;
                case ButtonWidget b:
                    float icon = b.Icon is null ? 0 : sz.Y * 0.7f;
                    items.Add(new Item(name, tl.X, tl.Y, sz.X, sz.Y, w.SortingOrder, Holds: true));
                    if (b.Label.Length > 0) items.Add(new Item(name + " (label)", tl.X + icon, tl.Y, sz.X - icon, sz.Y, w.SortingOrder, false, b.Label, b.FontSize * k) { Inside = true });
                    break;
                default: items.Add(new Item(name, tl.X, tl.Y, sz.X, sz.Y, w.SortingOrder, false)); break;
            }
        }
        return items;
    }

    private static bool Seen(Widget w) => w switch
    {
        TextLabel t => t.Text.Length > 0 && t.Color.A > 0.05f,
        ImageWidget i => i.Color.A > 0.05f,
        _ => true,
    };

    private static string Path(SceneObject o) => o.Parent is { } p ? Path(p) + "/" + o.Name : o.Name;

    private static void Check(List<Item> items, Host host, float windowScale, string where, List<string> faults)
    {
        var screen = new Vector2(host.ScreenWidth, host.ScreenHeight);
        var lines = new List<string>();
        foreach (var a in items)
        {
            if (a.Covers) continue;
            if (a.X < -1 || a.Y < -1 || a.Right > screen.X + 1 || a.Bottom > screen.Y + 1)
                faults.Add($"{where}: {a.Name} leaves the screen ({a.X:0},{a.Y:0} {a.W:0}×{a.H:0})");
            if (a.Text is { Length: > 0 } text)
            {
                var (size, fits) = TextFit.Fit(text, a.W, a.H, a.Size, a.Wrap, TextFit.Estimate, lines);
                if (!fits) faults.Add($"{where}: \"{Short(text)}\" does not fit {a.Name} ({a.W:0}×{a.H:0} at {a.Size:0})");
                else if (windowScale > 0 && size * windowScale < SmallestReadable) faults.Add($"{where}: \"{Short(text)}\" in {a.Name} is {size * windowScale:0.0} px on screen");
            }
        }
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                var (a, b) = (items[i], items[j]);
                if (a.Covers || b.Covers || a.Inside || b.Inside) continue;
                float ox = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X), oy = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
                if (ox <= 1 || oy <= 1) continue;
                if (a.Holds && Within(b, a) || b.Holds && Within(a, b)) continue;
                faults.Add($"{where}: {a.Name} and {b.Name} overlap by {ox:0}×{oy:0}");
            }
    }

    private static bool Within(Item inner, Item outer) =>
        inner.X >= outer.X - 1 && inner.Y >= outer.Y - 1 && inner.Right <= outer.Right + 1 && inner.Bottom <= outer.Bottom + 1;

    private static string Short(string s) => s.Length <= 40 ? s.Replace('\n', ' ') : s[..40].Replace('\n', ' ') + "…";
}

namespace Undercroft.Game.Player;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>
/// What a landed hit shows, read from the game's hit feed: the target's sprites flash white (a new
/// hit restarts the flash, never stacks it), and its lost health floats up from the spot and fades
/// (a setting, on by default). The numbers are a fixed pool of world labels made once, and their
/// texts come from a table made once, so a fight costs no allocation per hit or per frame. It
/// changes no rule and draws from no random stream.
/// </summary>
public sealed class HitFeedback : Component
{
    /// <summary>Seconds of the white flash, and of a number's rise and fade; how far it rises in world units.</summary>
    public float flashSeconds = 0.1f, numberSeconds = 0.7f, numberRise = 1.1f;
    /// <summary>Letter height of a number in world units.</summary>
    public float numberSize = 0.55f;
    /// <summary>How far a hit jolts the target's picture away from the hero (world units, gone with the flash).</summary>
    public float jolt = 0.14f;
    public Rgba numberColour = Rgba.White, heroHurtColour = Rgba.Hex(0xff6b6b);
    public int poolSize = 24;
    /// <summary>Whether numbers show (the settings' switch).</summary>
    public bool showNumbers = true;

    [NotCopied] private TextLabel[] labels = Array.Empty<TextLabel>();
    [NotCopied] private Vector2[] from = Array.Empty<Vector2>();
    [NotCopied] private float[] age = Array.Empty<float>();
    [NotCopied] private Rgba[] colour = Array.Empty<Rgba>();
    [NotCopied] private int next;
    [NotCopied] private readonly List<SpriteView> sprites = new();
    [NotCopied] private Action<Hit>? listener;
    [NotCopied] private HitFeed? feed;

    private static readonly string[] Numbers = MakeNumbers(1000);

    private static string[] MakeNumbers(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    protected override void OnCreate()
    {
        labels = new TextLabel[poolSize];
        from = new Vector2[poolSize];
        age = new float[poolSize];
        colour = new Rgba[poolSize];
        for (int i = 0; i < poolSize; i++)
        {
            labels[i] = Object.AddChild("Number" + i).Add(new TextLabel
            {
                Space = WidgetSpace.World, Text = "", Size = new Vector2(3, numberSize * 1.2f), FontSize = numberSize, SortingOrder = 60,
            });
            age[i] = float.MaxValue;
        }
        feed = HitFeed.Of(Host);
        listener = OnHit;
        feed.Landed += listener;
    }

    protected override void OnDestroyed()
    {
        if (feed is not null && listener is not null) feed.Landed -= listener;
    }

    private void OnHit(Hit hit)
    {
        if (!SceneObject.Exists(hit.Target)) return;
        double now = Time.Elapsed;
        // The design has no knock-back: the jolt moves the picture only, away from the hero nearest
        // to it (in a game of two, the partner's hits jolt away from the partner; a hero hit stays put).
        var hero = Heroes.Nearest(Scene, hit.Target.Position2);
        var away = hero is null || hero.Object == hit.Target ? Vector2.Zero : hit.Target.Position2 - hero.Object.Position2;
        away = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) * jolt : Vector2.Zero;
        sprites.Clear();
        Collect(hit.Target, sprites);
        for (int k = 0; k < sprites.Count; k++) { sprites[k].Flash(now, flashSeconds); sprites[k].Jolt = away; }
        sprites.Clear();
        if (!showNumbers || hit.HealthLost <= 0) return;
        int i = next;
        next = (next + 1) % labels.Length; // the oldest number gives way when all are in flight
        labels[i].Text = Numbers[Math.Min(hit.HealthLost, Numbers.Length - 1)];
        // Spread a little by the pool slot, not by chance: the rules' random streams stay untouched.
        from[i] = new Vector2(hit.Position.X + ((i % 5) - 2) * 0.18f, hit.Position.Y + 0.6f);
        colour[i] = hit.Target.Tag == Tags.Player ? heroHurtColour : numberColour;
        age[i] = 0f;
        Place(i);
    }

    private static void Collect(SceneObject o, List<SpriteView> into)
    {
        var parts = o.Components; // by index: a foreach over the interface would box an enumerator per hit
        for (int i = 0; i < parts.Count; i++) if (parts[i] is SpriteView s) into.Add(s);
        for (int i = 0; i < o.ChildCount; i++) if (o.GetChild(i).ActiveSelf) Collect(o.GetChild(i), into);
    }

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDelta;
        for (int i = 0; i < labels.Length; i++)
        {
            if (age[i] == float.MaxValue) continue;
            age[i] += dt;
            if (age[i] >= numberSeconds) { age[i] = float.MaxValue; labels[i].Text = ""; continue; }
            Place(i);
        }
    }

    private void Place(int i)
    {
        float t = age[i] / numberSeconds;
        float rise = numberRise * (1 - (1 - t) * (1 - t)); // quick then slowing
        labels[i].Object.Position = new Vector3(from[i].X, from[i].Y + rise, 0);
        labels[i].Color = colour[i].WithAlpha(t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
    }
}

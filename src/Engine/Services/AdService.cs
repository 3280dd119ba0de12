namespace Undercroft.Engine;

public enum ShowResult { Failed, Skipped, Finished }

/// <summary>
/// Local stand-in for the advertising service (no network here): placements become ready shortly
/// after initialisation, and showing one raises a short skippable full-screen card.
/// </summary>
public sealed class AdService
{
    private readonly List<IAdListener> listeners = new();
    private readonly HashSet<string> ready = new();

    public bool Initialized { get; private set; }
    public bool TestMode { get; private set; }
    public string? GameId { get; private set; }
    /// <summary>The placement on screen, or null.</summary>
    public string? Showing { get; private set; }
    public float ShowingLeft { get; private set; }
    public float CardSeconds { get; set; } = 3f;
    public int ShowCount { get; private set; }
    /// <summary>The placement names the program shows; all become ready at initialisation.</summary>
    public string[] Placements { get; set; } = Array.Empty<string>();
    /// <summary>The card's look; null draws a plain card.</summary>
    public AdCreative? Creative { get; set; }
    /// <summary>Seconds the card has been up (drives its animation).</summary>
    public float ShowingFor => Showing is null ? 0f : CardSeconds - ShowingLeft;

    public void AddListener(IAdListener l) { if (!listeners.Contains(l)) listeners.Add(l); }
    public void RemoveListener(IAdListener l) => listeners.Remove(l);

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId; TestMode = testMode;
        if (Initialized) return;
        Initialized = true;
        foreach (var p in Placements)
        {
            ready.Add(p);
            foreach (var l in listeners.ToArray()) l.OnAdReady(p);
        }
    }

    public bool IsReady(string? placement = null) =>
        Initialized && Showing is null && (placement is null ? ready.Count > 0 : ready.Contains(placement));

    public void Show(string placement)
    {
        if (!IsReady(placement)) { foreach (var l in listeners.ToArray()) l.OnAdError($"placement '{placement}' not ready"); return; }
        Showing = placement; ShowingLeft = CardSeconds; ShowCount++;
        foreach (var l in listeners.ToArray()) l.OnAdStarted(placement);
    }

    /// <summary>Counts the card down in real time; it finishes by itself.</summary>
    public void Update(float unscaledDt)
    {
        if (Showing is null) return;
        ShowingLeft -= unscaledDt;
        if (ShowingLeft <= 0) End(ShowResult.Finished);
    }

    public void Skip() { if (Showing is not null) End(ShowResult.Skipped); }

    /// <summary>The card's Skip button in screen pixels (left, top, width, height), by the bottom-right corner.</summary>
    /// <summary>The card's Skip button in a screen of the given size: bottom right of a centred card 840 × 560 at 1280 × 720.</summary>
    public static (float X, float Y, float Width, float Height) SkipButton(int screenWidth, int screenHeight) =>
        AdCardLayout.For(screenWidth, screenHeight).Skip;

    public static bool OnSkip(System.Numerics.Vector2 p, int screenWidth, int screenHeight)
    {
        var (x, y, w, h) = SkipButton(screenWidth, screenHeight);
        return p.X >= x && p.Y >= y && p.X <= x + w && p.Y <= y + h;
    }

    /// <summary>While the card is up, a click on Skip, Escape, Enter or A or B on a pad the panels answer to skips it.</summary>
    public void HandleCardInput(InputState input, int screenWidth, int screenHeight)
    {
        if (Showing is null) return;
        if ((input.GetMouseButtonDown(0) && OnSkip(input.PointerPosition, screenWidth, screenHeight)) || input.GetKeyDown(Key.Escape)
            || input.GetKeyDown(Key.Enter) || input.PanelPadDown(PadButton.B) || input.PanelPadDown(PadButton.A))
            Skip();
    }

    private void End(ShowResult r)
    {
        var p = Showing!;
        Showing = null;
        foreach (var l in listeners.ToArray()) l.OnAdFinished(p, r);
    }
}

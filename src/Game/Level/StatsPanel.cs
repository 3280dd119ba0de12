namespace Undercroft.Game.Level;

using System.Text;
using Undercroft.Engine;

/// <summary>
/// The run's statistics over the HUD: opens by itself once when the run ends (death or the last
/// boss), and on request from the death screen; its close button is the panel's back button.
/// </summary>
public sealed class StatsPanel : Component
{
    public SceneObject? panel;
    public TextLabel? title, body;
    public ButtonWidget? closeButton;
    /// <summary>A closing comic that shows the figures as it ends: while it plays, the panel does not open by itself.</summary>
    public SceneObject? comic;

    /// <summary>The list's text size, and its size when it also lists each hero of a game of two.</summary>
    public float FontSize = 24f, SharedFontSize = 20f;

    [NotCopied] private bool openedAtEnd;
    [NotCopied] private (bool pad, string? language) closeShown;

    public bool IsOpen => SceneObject.Exists(panel) && panel!.ActiveSelf;

    protected override void OnFrame()
    {
        // The close button names what closes it on the device used last.
        var now = (pad: Input.LastDevice == InputDevice.Gamepad, language: Texts.Language);
        if (closeButton is not null && IsOpen && now != closeShown)
        {
            closeShown = now;
            closeButton.Label = Texts["stats.close"] + (now.pad ? " (B)" : " [Space]");
        }
        if (openedAtEnd || RunStats.Of(Host).Outcome is null || comic is { ActiveInHierarchy: true }) return;
        Open();
    }

    public void Open()
    {
        openedAtEnd = true;
        var stats = RunStats.Of(Host);
        if (title is not null) title.Text = Texts[stats.Outcome == "won" ? "stats.title_won" : "stats.title"];
        if (body is not null)
        {
            body.Text = Describe(stats, Texts);
            // The two heroes' lines make the list longer: a size smaller keeps it inside the box.
            body.FontSize = stats.Shared ? SharedFontSize : FontSize;
        }
        panel?.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    /// <summary>The figures as the panel lists them, one per line.</summary>
    public static string Describe(RunStats s, TextCatalogue texts)
    {
        var sb = new StringBuilder();
        var t = TimeSpan.FromSeconds(Math.Max(0, s.Seconds));
        sb.AppendLine(texts.Format("stats.time", t.TotalHours >= 1 ? t.ToString(@"h\:mm\:ss") : t.ToString(@"m\:ss")));
        sb.AppendLine(texts.Format("stats.reached", s.Stage, s.Level));
        sb.AppendLine(texts.Format("stats.rooms", s.RoomsCleared));
        if (s.Kills.Count == 0) sb.AppendLine(texts["stats.kills_none"]);
        else
        {
            var kinds = new List<string>();
            foreach (var (kind, n) in s.Kills)
            {
                var key = "stats.kind." + kind;
                kinds.Add($"{n} × {(texts[key] == key ? kind : texts[key])}");
            }
            sb.AppendLine(texts.Format("stats.kills", $"{s.TotalKills} ({string.Join(", ", kinds)})"));
        }
        sb.AppendLine(texts.Format("stats.damage", s.DamageDealt, s.DamageTaken));
        sb.AppendLine(texts.Format("stats.accuracy", Math.Round(s.Accuracy * 100), s.Hits, s.ShotsFired));
        sb.AppendLine(texts.Format("stats.weapons", s.WeaponsFound));
        // A game of two: each hero's own share, the first player's first.
        if (s.Shared)
            for (int seat = 0; seat < s.DealtBySeat.Length; seat++)
                sb.AppendLine(texts.Format("stats.player", texts[$"hud.p{seat + 1}"], s.DealtBySeat[seat], s.KillsBySeat[seat],
                    Math.Round(s.AccuracyOf(seat) * 100), s.TakenBySeat[seat]));
        sb.Append(SeedLine(s, texts));
        return sb.ToString();
    }

    public static string SeedLine(RunStats s, TextCatalogue texts) => texts.Format(s.Daily ? "stats.seed_daily" : "stats.seed", s.Seed);
}

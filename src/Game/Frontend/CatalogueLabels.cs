namespace Undercroft.Game.Frontend;

using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>
/// Keeps the fixed texts of a canvas in the chosen language: at start it notes which catalogue
/// entry each label and button under it shows (keys with the listed prefixes first, so "Продовжити"
/// reads as the pause panel's and not the menu's), and when the language changes in the settings it
/// writes them again in the new language, without waiting for the next scene.
/// </summary>
public sealed class CatalogueLabels : Component
{
    public string[] prefixes = Array.Empty<string>();

    [NotCopied] private readonly List<(TextLabel? label, ButtonWidget? button, string key)> entries = new();
    [NotCopied] private string? language;

    protected override void OnStart()
    {
        language = Texts.Language;
        var byText = new Dictionary<string, string>();
        foreach (var prefix in prefixes)
            foreach (var key in Texts.Keys(language))
                if (key.StartsWith(prefix, StringComparison.Ordinal)) byText.TryAdd(Texts[key], key);
        var labels = new List<TextLabel>();
        var buttons = new List<ButtonWidget>();
        Collect(Object, labels, buttons);
        foreach (var l in labels) if (l.Text.Length > 0 && byText.TryGetValue(l.Text, out var k)) entries.Add((l, null, k));
        foreach (var b in buttons) if (b.Label.Length > 0 && byText.TryGetValue(b.Label, out var k)) entries.Add((null, b, k));
    }

    private static void Collect(SceneObject o, List<TextLabel> labels, List<ButtonWidget> buttons)
    {
        foreach (var c in o.Components)
        {
            if (c is TextLabel t) labels.Add(t);
            else if (c is ButtonWidget b) buttons.Add(b);
        }
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), labels, buttons);
    }

    protected override void OnFrame()
    {
        if (Texts.Language == language) return;
        language = Texts.Language;
        foreach (var (label, button, key) in entries)
        {
            if (label is not null) label.Text = Texts[key];
            if (button is not null) button.Label = Texts[key];
        }
    }
}

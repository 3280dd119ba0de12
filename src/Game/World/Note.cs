namespace Undercroft.Game.World;

using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>A readable note lying in a room: one text from the general ones and those of the current stage.</summary>
public sealed class Note : Component
{
    /// <summary>The general texts; at start extended by the texts of the current stage.</summary>
    public string[] NoteTexts = Array.Empty<string>();
    public string[] NoteTexts_1 = Array.Empty<string>();
    public string[] NoteTexts_2 = Array.Empty<string>();
    public string[] NoteTexts_3 = Array.Empty<string>();
    /// <summary>The chosen text, read by the player.</summary>
    public string NoteText = "";

    protected override void OnStart()
    {
        // Without a saved run the player is in the first stage; a stage outside 1..3 adds nothing.
        int stage = Prefs.HasKey(Keys.Stage) ? Prefs.GetInt(Keys.Stage) : 1;
        var extra = stage switch { 1 => NoteTexts_1, 2 => NoteTexts_2, 3 => NoteTexts_3, _ => Array.Empty<string>() };
        if (extra.Length > 0) NoteTexts = [.. NoteTexts, .. extra];
        // A note without texts keeps whatever text it was given.
        if (NoteTexts.Length > 0) NoteText = NoteTexts[Host.Streams[RandomConcerns.Flavour].Range(0, NoteTexts.Length)];
    }
}

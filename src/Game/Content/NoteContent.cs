/*
 * Builds the note pickup by adding a Note component to the shared item pickup, its four text
 * arrays read from the catalogue once, while the template is built.
 */
namespace Undercroft.Game.Content;

using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.World;

/// <summary>The note template: a page on the floor whose texts come from the text catalogue.</summary>
public static class NoteContent
{
    public const int GeneralNotes = 6, NotesPerStage = 3;

    public static SceneObject Note(TextCatalogue texts)
    {
        var o = ItemContent.Pickup("Note", LootArt.NotePage, Tags.Note);
        // Keys count from 1: Of("stage1", 3) reads note.stage1.1 to note.stage1.3, so a raised
        // count asks the catalogue for further keys.
        string[] Of(string family, int n) => Enumerable.Range(1, n).Select(i => texts[$"note.{family}.{i}"]).ToArray();
        o.Add(new Note
        {
            NoteTexts = Of("general", GeneralNotes),
            NoteTexts_1 = Of("stage1", NotesPerStage), NoteTexts_2 = Of("stage2", NotesPerStage), NoteTexts_3 = Of("stage3", NotesPerStage),
        });
        return o;
    }
}

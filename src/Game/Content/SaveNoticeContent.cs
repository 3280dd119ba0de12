namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>The one-time "saving is off" line along the bottom of the screen.</summary>
public static class SaveNoticeContent
{
    public static SaveNotice Build(Scene s)
    {
        var root = s.CreateObject("SaveNotice");
        var label = Kit.Label(root, "Text", "", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1100, 40), 22, colour: Palette.Yellow, order: 400);
        label.WordWrap = true;
        label.Object.SetActive(false);
        return root.Add(new SaveNotice { label = label });
    }
}

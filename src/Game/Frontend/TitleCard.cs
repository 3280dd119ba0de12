namespace Undercroft.Game.Frontend;

using Undercroft.Engine;

/// <summary>A title card shown from the comic's first frame until its first panel appears (so the comic never opens on black).</summary>
public sealed class TitleCard : Component
{
    public SceneObject? card, firstPanel;
    [NotCopied] private bool done;

    protected override void OnFrame()
    {
        if (done || card is null) return;
        bool show = firstPanel is null || !firstPanel.ActiveSelf;
        if (card.ActiveSelf != show) card.SetActive(show);
        done = !show;
    }
}

namespace Undercroft.Game.Autoplay;

using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Frontend;

/// <summary>
/// The --autoplay demo of the menu: it opens the settings, moves the music slider, closes them,
/// starts a new game (or continues the saved one), and skips the intro with two presses, so the
/// dungeon's own bot takes over in level 1-1. It acts through the menu's buttons, as a player would.
/// </summary>
public sealed class MenuAutopilot : Component
{
    /// <summary>Seconds into the menu of each move.</summary>
    public float OpenAt = 1f, SlideAt = 1.6f, CloseAt = 2.6f, StartAt = 3.4f, SkipAt = 5f;

    [NotCopied] private Menu_UI_Manager? menu;
    [NotCopied] private float clock;
    [NotCopied] private int done;

    protected override void OnStart() => menu = FindComponent<Menu_UI_Manager>();

    protected override void OnFrame()
    {
        if (menu is null) return;
        clock += Time.UnscaledDelta;
        switch (done)
        {
            case 0 when clock >= OpenAt: if (menu.MainBtn?.Click() == true) done++; break;
            case 1 when clock >= SlideAt:
                var sliders = new List<Volume_Control>();
                Scene.FindComponents(sliders);
                foreach (var v in sliders) if (v.volumeParameter == AudioMixer.MusicVolume && v.musicSlider is { } s) s.Value = 0.55f;
                done++;
                break;
            case 2 when clock >= CloseAt: if (menu.MainBtn?.Click() == true) done++; break;
            case 3 when clock >= StartAt:
                if (menu.loadBtn is { Usable: true } cont) cont.Click();
                else menu.StartNewGame();
                done++;
                break;
            case 4 when clock >= SkipAt:
            case 5 when clock >= SkipAt + 0.5f:
                if (menu.StartComics?.GetComponent<ComicSkip>() is { } skip && skip.IsActiveAndEnabled) skip.Press();
                done++;
                break;
        }
    }
}

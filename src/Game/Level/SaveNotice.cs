using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>Tells the player once per session that progress is not being saved, and why it is safe.</summary>
public sealed class SaveNotice : Component
{
    public TextLabel? label;
    public float showFor = 7f;

    protected override void OnStart()
    {
        if (label is null) return;
        bool show = Host.SaveFiles.TakeNotice();
        label.Object.SetActive(show);
        if (!show) return;
        label.Text = Texts["save.off"];
        CallLater(nameof(Hide), showFor);
    }

    public void Hide() => label?.Object.SetActive(false);
}

namespace Undercroft.Game.Level;

using Undercroft.Engine;

/// <summary>
/// Tells the player once per session that progress is not being saved. It watches every frame,
/// because a catalogue file found unreadable a second into a level turns saving off then.
/// </summary>
public sealed class SaveNotice : Component
{
    public TextLabel? label;
    public float showFor = 7f;

    protected override void OnStart() => label?.Object.SetActive(false);

    protected override void OnFrame()
    {
        if (label is null || !Host.SaveFiles.TakeNotice()) return;
        label.Text = Texts["save.off"];
        label.Object.SetActive(true);
        CallLater(nameof(Hide), showFor);
    }

    public void Hide() => label?.Object.SetActive(false);
}

namespace Undercroft.Game.Level;

using Undercroft.Engine;

/// <summary>
/// Tells the player once per session that progress is not being saved, and once per spell of
/// failed writes (a full disk, no rights) that saving failed and why. It watches every frame,
/// because a catalogue file found unreadable a second into a level turns saving off then.
/// </summary>
public sealed class SaveNotice : Component
{
    public TextLabel? label;
    public float showFor = 7f;

    protected override void OnStart() => label?.Object.SetActive(false);

    protected override void OnFrame()
    {
        if (label is null) return;
        var failed = Host.SaveFiles.TakeWriteFailure();
        string? key = failed switch
        {
            WriteFailure.NoSpace => "save.failed.space",
            WriteFailure.NoRights => "save.failed.rights",
            WriteFailure.Other => "save.failed.other",
            _ => Host.SaveFiles.TakeNotice() ? "save.off" : null,
        };
        if (key is null) return;
        label.Text = Texts[key];
        label.Object.SetActive(true);
        CallLater(nameof(Hide), showFor);
    }

    public void Hide() => label?.Object.SetActive(false);
}

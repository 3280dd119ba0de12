namespace Undercroft.Game.Frontend;

using Undercroft.Engine;

/// <summary>Shows a backing band only while its label has something to say.</summary>
public sealed class BandBehindText : Component
{
    public TextLabel? label;
    public SceneObject? band;

    protected override void OnLateFrame()
    {
        if (label is null || band is null) return;
        bool show = !string.IsNullOrEmpty(label.Text);
        if (band.ActiveSelf != show) band.SetActive(show);
    }
}

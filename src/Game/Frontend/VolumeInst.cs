namespace Undercroft.Game.Frontend;

using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>Re-applies a stored mixer level when its scene starts, so the setting survives scene changes.</summary>
public sealed class VolumeInst : Component
{
    public string volumeParameter = Keys.MasterVolume;
    public AudioMixer? mixer;

    protected override void OnStart()
    {
        mixer ??= Host.Mixer;
        if (!Prefs.HasKey(volumeParameter)) return;
        float db = Prefs.GetFloat(volumeParameter);
        if (float.IsFinite(db)) mixer.SetFloat(volumeParameter, db);
    }
}

namespace Undercroft.Game.Frontend;

using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>Plays one looping track of a pool on its object's sound source, picked from the flavour stream.</summary>
public sealed class MusicOnStart : Component
{
    public SoundClip[] tracks = Array.Empty<SoundClip>();

    protected override void OnStart()
    {
        if (tracks.Length == 0 || GetComponent<SoundSource>() is not { } source) return;
        source.Clip = tracks[Host.Streams[RandomConcerns.Flavour].Range(0, tracks.Length)];
        source.Loop = true;
        source.Play();
    }
}

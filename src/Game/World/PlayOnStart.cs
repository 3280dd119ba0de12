namespace Undercroft.Game.World;

using Undercroft.Engine;

/// <summary>Plays a clip once on its own sound source when the object starts.</summary>
public sealed class PlayOnStart : Component
{
    public SoundClip? clip;
    public float volume = 1f;

    protected override void OnStart() => GetComponent<SoundSource>()?.PlayOneShot(clip, volume);
}

namespace Undercroft.Game.World;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;

/// <summary>Plays a clip once on its own sound source when the object starts.</summary>
public sealed class PlayOnStart : Component
{
    public SoundClip? clip;
    public float volume = 1f;

    protected override void OnStart() => GetComponent<SoundSource>()?.PlayOneShot(clip, volume);
}

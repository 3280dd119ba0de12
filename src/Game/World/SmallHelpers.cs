namespace Undercroft.Game.World;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;

/// <summary>Removes its object a set time after it starts (effects, marks, spent sounds).</summary>
public sealed class ExpireAfter : Component
{
    public float seconds = 1f;

    protected override void OnStart() => Destroy(Object, seconds);
}

/// <summary>Switches an object on after a delay: the fuse of the angry chest's bomb.</summary>
public sealed class Fuse : Component
{
    public float delay = 1f;
    public SceneObject? target;

    protected override void OnStart() => CallLater(nameof(Light), delay);

    public void Light() { if (SceneObject.Exists(target)) target!.SetActive(true); }
}

/// <summary>Plays a clip once on its own sound source when the object starts.</summary>
public sealed class PlayOnStart : Component
{
    public SoundClip? clip;
    public float volume = 1f;

    protected override void OnStart() => GetComponent<SoundSource>()?.PlayOneShot(clip, volume);
}

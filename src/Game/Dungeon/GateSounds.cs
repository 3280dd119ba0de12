namespace Undercroft.Game.Dungeon;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>
/// The sound of a room's gates: the clank when they close behind the player and the scrape when
/// they open. Sits on one gate per room and only sounds when the player is in that room, so gates
/// changing far away stay quiet.
/// </summary>
public sealed class GateSounds : Component
{
    public float hearingRadius = 16f;
    public SoundClip? closeSound, openSound;
    [NotCopied] private bool ready;

    protected override void OnStart() => ready = true;

    protected override void OnEnabled() { if (ready) Play(closeSound); }

    // Only the gate's own switch-off counts; a room being torn down also disables its gates.
    protected override void OnDisabled() { if (ready && !Object.ActiveSelf) Play(openSound); }

    private void Play(SoundClip? clip)
    {
        if (clip is null) return;
        var room = Object.GetComponentInParent<AddRoom>();
        var src = room?.GetComponent<SoundSource>();
        var player = FindWithTag(Tags.Player);
        if (room is null || src is null || player is null) return;
        if (Vector2.Distance(player.Position2, room.Object.Position2) <= hearingRadius) src.PlayOneShot(clip);
    }
}

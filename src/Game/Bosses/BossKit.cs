namespace Undercroft.Game.Bosses;

using System.Collections;
using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.World;

/// <summary>
/// Pieces of the boss frame that the three bosses share as plain helpers (they share no base type):
/// the destination draw, straight travel, the ring volley and the voice-line draw.
/// </summary>
internal static class BossKit
{
    /// <summary>A destination drawn this often without passing its tests falls back to the player's position.</summary>
    public const int MaxDestinationDraws = 64;
    /// <summary>A random destination lies farther than this from the boss.</summary>
    public const float MinDestinationDistance = 7f;
    /// <summary>Half the side of the square that must be clear at a destination, for a boss without a solid circle.</summary>
    public const float DestinationClearance = 0.5f;
    public const int RingSize = 12;
    private static readonly Vector3 RingOrigin = new(3, 4, 0);

    /// <summary>
    /// Two draws in three the player's position (when <paramref name="playerChance"/>), otherwise a
    /// random arena point on free floor more than 7 units from <paramref name="from"/>. Drawing again
    /// is bounded: after <see cref="MaxDestinationDraws"/> draws the player's position is used, once
    /// logged, so an arena with no free floor cannot hang the fight.
    /// </summary>
    public static Vector2 Destination(Component boss, AddRoom? room, Vector2 from, bool playerChance)
    {
        var rnd = boss.Random;
        for (int draw = 0; draw < MaxDestinationDraws; draw++)
        {
            if ((playerChance || draw > 0) && rnd.Range(0, 3) is 1 or 2) return PlayerPosition(boss, from);
            if (RandomFreePoint(boss, room, from) is { } p) return p;
        }
        boss.Logger.Write($"{boss.Object.Name}: no destination after {MaxDestinationDraws} draws; heading for the player");
        return PlayerPosition(boss, from);
    }

    /// <summary>Steps 2 to 4 of the draw: one random point that passes the floor and distance tests, or none.</summary>
    public static Vector2? RandomFreePoint(Component boss, AddRoom? room, Vector2 from)
    {
        var rnd = boss.Random;
        var c = room is not null && Component.Exists(room) ? room.Object.Position2 : boss.Object.Position2;
        float rx = room?.rightSpawnBorder ?? 0f, uy = room?.upperSpawnBorder ?? 0f;
        float x = rnd.Range(c.X - rx, c.X + rx), y = rnd.Range(c.Y - uy, c.Y + uy);
        var p = new Vector2(x, y);
        // The boss's whole footprint must be clear: a body that lands half on a rock is stopped by it.
        return Fits(boss, p) && Vector2.Distance(from, p) > MinDestinationDistance ? p : null;
    }

    /// <summary>Whether the boss's body would stand at the point over free floor, clear of what blocks and of <paramref name="alsoClearOf"/>.</summary>
    public static bool Fits(Component boss, Vector2 p, int alsoClearOf = 0)
    {
        float clearance = boss.GetComponent<CircleCollider>() is { IsTrigger: false } body ? body.Radius : DestinationClearance;
        return FloorTest.IsFree(boss.Physics, p, clearance, FloorTest.Blocking | alsoClearOf);
    }

    public static Vector2 PlayerPosition(Component boss, Vector2 fallback)
    {
        var player = Heroes.Nearest(boss.Scene, boss.Object.Position2);
        return player is not null && SceneObject.Exists(player.Object) ? player.Object.Position2 : fallback;
    }

    /// <summary>Moves an object straight towards a point by at most one step, landing exactly on it.</summary>
    public static void StepTowards(SceneObject o, Vector3 target, float step)
    {
        var at = o.Position;
        var d = new Vector2(target.X - at.X, target.Y - at.Y);
        float len = d.Length();
        o.Position = len <= step || len < 1e-6f ? new Vector3(target.X, target.Y, 0) : new Vector3(at.X + d.X / len * step, at.Y + d.Y / len * step, 0);
    }

    public static bool Arrived(SceneObject o, Vector3 target) => Vector3.DistanceSquared(o.Position, target) < 1e-10f;

    /// <summary>Closer than this to its destination a travelling boss has arrived.</summary>
    public const float ArrivalDistance = 0.05f;
    /// <summary>What a travel may take beyond its distance over its speed before the boss stops where it stands.</summary>
    public const float TravelSlack = 0.3f;

    /// <summary>How long a travel from here to the point at this speed may last, blocked or not.</summary>
    public static float TravelTime(SceneObject o, Vector3 target, float speed) =>
        speed > 0f ? Vector2.Distance(o.Position2, new Vector2(target.X, target.Y)) / speed + TravelSlack : TravelSlack;

    /// <summary>
    /// One physics step of a boss's travel, driven through its body's velocity rather than by placing
    /// it: the solver then stops it at walls, and a hero pinned against a wall stops it as well, where
    /// a body placed step by step would squeeze the hero through the wall. True once it has arrived
    /// or its time is up (something stood in the way): it then stands where it is.
    /// </summary>
    public static bool Travel(Body? body, SceneObject o, Vector3 target, float speed, float dt, ref float timeLeft)
    {
        var d = new Vector2(target.X, target.Y) - o.Position2;
        float len = d.Length();
        timeLeft -= dt;
        if (body is null || len <= ArrivalDistance || timeLeft <= 0f || !(dt > 0f))
        {
            Hold(body);
            return true;
        }
        body.Velocity = d / len * MathF.Min(speed, len / dt);
        return false;
    }

    /// <summary>A boss that is not travelling stands its ground: a shove moves it only for the step it lands in.</summary>
    public static void Hold(Body? body)
    {
        if (body is not null && body.Velocity != Vector2.Zero) body.Velocity = Vector2.Zero;
    }

    /// <summary>Twelve projectiles from above the boss's right shoulder, member i turned by i × 30 degrees.</summary>
    public static void Ring(Component boss, SceneObject[] bullets, SceneObject? shootEffect)
    {
        if (bullets.Length > 0)
        {
            var at = boss.Object.Position + RingOrigin;
            at.Z = 0;
            for (int i = 0; i < RingSize; i++)
                boss.Instantiate(bullets[boss.Random.Range(0, bullets.Length)], at, Angles.FromZ(i * 360f / RingSize));
        }
        if (shootEffect is not null) boss.Instantiate(shootEffect, boss.Object.Position);
    }

    /// <summary>A uniformly random line, drawn from the flavour stream: what is said must not shift the fight.</summary>
    public static SoundClip? Pick(Component boss, SoundClip[] clips) =>
        clips.Length == 0 ? null : clips[boss.Host.Streams[RandomConcerns.Flavour].Range(0, clips.Length)];

    public static void Say(SoundSource? source, SoundClip? clip)
    {
        if (clip is not null && source is not null && Component.Exists(source)) source.PlayOneShot(clip);
    }

    /// <summary>What the area-hit circle beside the boss overlaps this physics step.</summary>
    public static Collider[] Overlap(Component boss, Vector2 centre, float radius, int layers, List<Collider> found, Collider[] previous)
    {
        found.Clear();
        boss.Physics.OverlapCircle(centre, radius, layers, found);
        return Overlaps.Keep(found, previous);
    }

    /// <summary>
    /// The area hit: every player in last step's overlap hears a line and loses <paramref name="damage"/>,
    /// once however many of its colliders the circle overlaps (the hero has a body and a pickup area).
    /// </summary>
    public static void AreaHit(SceneObject boss, Collider[] colliders, SoundSource? voice, Func<SoundClip?> line, AnimationController? animator, int damage)
    {
        for (int i = 0; i < colliders.Length; i++)
        {
            var c = colliders[i];
            if (c is null || !SceneObject.Exists(c.Object) || c.Object.Tag != Tags.Player || Damage.SeenBefore(colliders, i)) continue;
            Say(voice, line());
            animator?.SetTrigger("Hit");
            Damage.Deal(c.Object, damage, boss);
        }
    }

    /// <summary>Six ring volleys, each after a line and a short breath.</summary>
    public static IEnumerator SixVolleys(Component boss, SoundSource? voice, Func<SoundClip?> line, SceneObject[] bullets, SceneObject? shootEffect)
    {
        for (int j = 0; j < 6; j++)
        {
            Say(voice, line());
            yield return Wait.Seconds(boss.Random.Range(0.3f, 0.5f));
            Ring(boss, bullets, shootEffect);
            yield return Wait.Seconds(boss.Random.Range(0.1f, 0.2f));
        }
    }
}

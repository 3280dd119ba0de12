namespace Undercroft.Game.World;

using System.Collections;
using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

/// <summary>An exploding box; explosive projectiles carry it too and set off its immediate explosion.</summary>
public sealed class ExplosingBox : Component
{
    public bool isMakingSound = true;
    public SceneObject? explosionEffect;
    public SceneObject? explosionPostEffect;
    public bool isDestroying;
    public int circleLayer;
    public MixerGroup? audioMixerGroupSFX;
    public Vector2 circlePosition;
    /// <summary>What lies in the blast circle now, searched when asked rather than every frame.</summary>
    public Collider[] colliders { get { FindInCircle(); return inCircle; } }
    private Collider[] inCircle = Array.Empty<Collider>();
    public int damage = 20;
    public float radius = 2.5f;
    public SoundSource? audioSrc;
    public SoundClip? exlposionSound;
    public SceneObject? audioSrcPrefab;
    public AddRoom? room;

    /// <summary>Damage an explosion deals to breakable boxes.</summary>
    private const int BoxDamage = 10;
    private const float ChainDelay = 0.1f;

    [NotCopied] private List<Collider>? found;
    [NotCopied] private Collider[]?[]? spareColliders;
    [NotCopied] private long seenWorld = -1;
    [NotCopied] private (int, int, int, int) seenQuery;
    [NotCopied] private Collider[]? seenColliders;

    protected override void OnStart()
    {
        room = Object.GetComponentInParent<AddRoom>();
        if (Object.ChildCount > 0) audioSrc = Object.GetChild(Object.ChildCount - 1).GetComponent<SoundSource>() ?? audioSrc;
    }

    /// <summary>What lies in the blast circle now.</summary>
    private void FindInCircle()
    {
        circlePosition = Object.Position2;
        var query = (BitConverter.SingleToInt32Bits(circlePosition.X), BitConverter.SingleToInt32Bits(circlePosition.Y),
            BitConverter.SingleToInt32Bits(radius), circleLayer);
        // The circle finds what it found last frame, in the same order, while no collider anywhere
        // has changed: the order is the broad phase's, which a change on any layer may reshuffle.
        // Reading the version brings the physics world up to date exactly as the query would.
        long world = -1;
        if (float.IsFinite(circlePosition.X) && float.IsFinite(circlePosition.Y))
        {
            world = Physics.LayerVersion(Layers.All);
            if (world == seenWorld && query == seenQuery && ReferenceEquals(inCircle, seenColliders)) return;
        }
        found ??= new List<Collider>();
        found.Clear();
        Physics.OverlapCircle(circlePosition, radius, circleLayer, found);
        inCircle = Overlaps.Keep(found, inCircle, spareColliders ??= new Collider[]?[4]);
        (seenWorld, seenQuery, seenColliders) = (world, query, inCircle);
    }

    /// <summary>The chain explosion: goes off 0.1 s later and sets neighbours off the same way.</summary>
    public IEnumerator ExplodeBox()
    {
        yield return Wait.Seconds(ChainDelay);
        Explode(chained: true, calledFromAnother: false);
    }

    /// <summary>The immediate explosion; boxes it reaches go off at once and pass nothing on.</summary>
    public void DestroyBox(bool calledFromAnother) => Explode(chained: false, calledFromAnother);

    private void Explode(bool chained, bool calledFromAnother)
    {
        // A box finds itself in its own circle; its immediate form would otherwise go off twice
        // and hurt everything twice. Once exploding, it ignores every further call.
        if (isDestroying) return;
        isDestroying = true;
        var at = Object.Position;
        if (explosionEffect is not null) Instantiate(explosionEffect, at);
        CameraEffects.SetTrigger(Scene, "big_shake");
        PlaySoundUnderCamera();

        // The blast hits what lies in its circle as it goes off, and each thing once, however many of
        // its colliders lie in it.
        var inBlast = colliders;
        var source = Object;
        bool heroShot = GetComponent<Bullet>() is { HeroShot: true };
        for (int i = 0; i < inBlast.Length; i++)
        {
            var c = inBlast[i];
            if (c is null || !SceneObject.Exists(c.Object) || Damage.SeenBefore(inBlast, i)) continue;
            var o = c.Object;
            switch (o.Tag)
            {
                case Tags.DestroyingBox:
                    Damage.Deal(o, BoxDamage, source);
                    break;
                case Tags.ExplosingBox:
                    if (o.GetComponent<ExplosingBox>() is not { } other) break;
                    if (chained) { if (o.ActiveInHierarchy) other.StartRoutine(nameof(ExplodeBox)); }
                    else if (!calledFromAnother) other.DestroyBox(true);
                    break;
                case Tags.Player:
                    Damage.Deal(o, damage, source);
                    break;
                case Tags.Boss:
                    if (chained) Damage.Deal(o, damage, source, heroShot);
                    break;
                case Tags.Enemy:
                    Damage.Deal(o, damage, source, heroShot);
                    break;
            }
        }

        if (explosionPostEffect is not null)
            Instantiate(explosionPostEffect, at, chained ? Angles.FromZ(Random.Range(0, 180)) : Quaternion.Identity);
        Destroy(Object);
    }

    /// <summary>The sound source moves under the camera so the bang outlives the box.</summary>
    private void PlaySoundUnderCamera()
    {
        if (!Component.Exists(audioSrc)) return;
        var source = audioSrc!;
        if (CameraEffects.MainCameraObject(Scene) is { } cam)
        {
            source.Object.SetParent(cam);
            // Gathered sounds would pile up under the camera; each goes once it has played out.
            if (exlposionSound is not null) Destroy(source.Object, exlposionSound.Length + 0.1f);
        }
        if (audioMixerGroupSFX is not null) source.Group = audioMixerGroupSFX;
        source.PlayOneShot(exlposionSound);
    }
}

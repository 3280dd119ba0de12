using System.Collections;
using System.Numerics;
using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>A breakable box with a few hit points.</summary>
public sealed class DestroyingBox : Component
{
    public SceneObject? destroyEffect;
    public int hp = 3;

    public void DestroyBox(int damage) { }
    public void DestroyBox(int damage, Bullet bullet) { bullet.quontityOfCrossedItems += 1; DestroyBox(damage); }
}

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
    public Collider[] colliders = Array.Empty<Collider>();
    public int damage = 20;
    public float radius = 2.5f;
    public SoundSource? audioSrc;
    public SoundClip? exlposionSound;
    public SceneObject? audioSrcPrefab;
    public AddRoom? room;

    public IEnumerator ExplodeBox() { yield break; }
    public void DestroyBox(bool calledFromAnother) { }
}

/// <summary>A box that bursts into a fire patch when a projectile hits it.</summary>
public sealed class FireBox : Component
{
    public SceneObject? fire;
    public SceneObject? explosionEffect;

    public void DestroyBox() { }
}

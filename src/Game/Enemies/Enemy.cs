using System.Collections;
using System.Numerics;
using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>The common room enemy: wanders, chases in windows, attacks in reach, dies and drops.</summary>
public sealed class Enemy : Component
{
    public bool isInFire;
    public SceneObject[] dropItems = Array.Empty<SceneObject>();
    public bool isChasingEnemy = true;
    public float timeBtwAttack;
    public float startTimeBtwAttack = 1f;
    public int damage = 10;
    public int startHealth = 10;
    public int health = 10;
    public float speed = 2f;
    public SceneObject? deathEffect;
    public float stopTime;
    public float startStopTime = 0.2f;
    public float normalSpeed;
    public Player? player;
    public AnimationController? anim;
    public AddRoom? room;
    public ImageWidget? healthBar;
    public Body? rb;
    public float chasingSpeed = 4f;
    public SoundSource? audioSrc;
    public SoundClip[] replics = Array.Empty<SoundClip>();
    public SoundClip[] deathReplics = Array.Empty<SoundClip>();
    public SceneObject? deathPostEffect;
    public float chasingDistance = 8f;
    public Vector2 directionToPlayer;
    public bool isChasing;
    public Vector2 directionNotChasing;
    public float changeVectorCooldown;
    public float leftTimeToChangeBorder = 1f;
    public float rightTimeToChangeBorder = 3f;
    public float raycastDistance = 1f;
    public int rayCount = 8;
    public int layerMask;
    public float changeMinus = 1f;
    public float chasingTime = 3f;
    public bool CanChase = true;
    public int dropChance;
    public SceneObject? diePostEffect;

    public void TakeDamage(int damage) { health -= damage; }
    public IEnumerator Freeze() { yield break; }
    public void OnEnemyAttack() { }
    public void SetCanChaseTrue() { }
    public void ChangeVector() { }
    public SoundClip? GetRandomReplic() => replics.Length == 0 ? null : replics[Random.Range(0, replics.Length)];
    public SoundClip? GetRandomDeathReplic() => deathReplics.Length == 0 ? null : deathReplics[Random.Range(0, deathReplics.Length)];
}

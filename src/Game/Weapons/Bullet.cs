using System.Numerics;
using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>A projectile: flies along its up axis, casts a ray ahead and acts on what it finds.</summary>
public sealed class Bullet : Component
{
    public enum TypeOfBullet { Default = 0, Ricochette = 1, RPG = 2, Freezy = 3, TNT = 4 }

    public float speed = 20f;
    public float lifetime = 2f;
    public float distance = 0.3f;
    public int damage = 1;
    public int destroyItemsDamage = 1;
    public int whatIsSolid;
    public SceneObject? freeze;
    public int quantityOfRicochettes;
    public RayHit? hitInfo;
    public int quontityOfCrossedItems;
    public int quontityOfCrossingItems;
    public SceneObject? destroyEffect;
    public Body? rb;
    public Vector3 lastVelocity;
    public TypeOfBullet typeOfBullet;
    public bool enemyBullet;
    public bool isFromBoss;

    public void DestroyBullet() { }
    public void BlowUp() { }
}

/// <summary>Swallows every projectile that enters its trigger area.</summary>
public sealed class DestroyBullet : Component { }

namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Enemies;
using Undercroft.Game.World;

/// <summary>
/// The angry chest: a red chest whose lid is a mouth. It hisses on a one-second fuse and spits a
/// bomb where it stood, then hops after the player and bites. Low health and a red bar over it
/// make it a short fight: two or three bursts of the starter rifle.
/// </summary>
public static class LootContent
{
    public const int AngryChestHealth = 18;

    public static SceneObject AngryChest(EffectContent fx, ProjectileContent shots, SceneObject[] drops)
    {
        var o = EnemyContent.Root("ChestAngry", Art.ChestAngryLook(0), Palette.Red, out var look);
        o.Add(new ChestAngry());
        o.Add(new AnimationController
        {
            Look = look,
            Graph = EnemyContent.WalkAndAttack(new AnimationClip("chomp", 0.3f)
            {
                Offset = t => new Vector2(MathF.Sin(t * MathF.PI * 6) * 0.06f, 0.08f * MathF.Abs(MathF.Sin(t * MathF.PI * 2))),
                Scale = t => new Vector2(1 + 0.08f * MathF.Sin(t * MathF.PI * 2), 1 - 0.08f * MathF.Sin(t * MathF.PI * 2)),
            }.WithFrames(Art.ChestAngryLook(0), Art.ChestAngryLook(1)), "bite", 0.4f, 0.3f, Art.ChestAngryLook(1)),
        });
        o.Add(new Enemy
        {
            dropItems = drops, isChasingEnemy = true, timeBtwAttack = 1.0f, startTimeBtwAttack = 1.1f, damage = 6,
            startHealth = AngryChestHealth, health = AngryChestHealth, speed = 1.8f, chasingSpeed = 3.6f, chasingDistance = 9f,
            deathEffect = fx.ChestOpen, startStopTime = 0.15f, replics = Sounds.GhoulVoices, deathReplics = Sounds.DeathCries,
            leftTimeToChangeBorder = 1f, rightTimeToChangeBorder = 2f, raycastDistance = 1f, rayCount = 8,
            layerMask = EnemyContent.ObstacleMask, diePostEffect = fx.Scorch,
        });
        o.Add(new PlayOnStart { clip = Sounds.Fuse });
        var bomb = WeaponContent.AttachBomb(o, shots);
        bomb.SetActive(false);
        o.Add(new Fuse { delay = 1.0f, target = bomb });
        return o;
    }
}

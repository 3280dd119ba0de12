namespace Undercroft.Game.Enemies;

using System.Numerics;
using Undercroft.Engine;

/// <summary>The pieces the walking enemy kinds share without sharing a base type.</summary>
internal static class EnemyParts
{
    /// <summary>The fill image of the bar holder (child 0); the bar itself (its child 0) is hidden until the first hit.</summary>
    public static ImageWidget? SetUpHealthBar(SceneObject o)
    {
        if (o.ChildCount == 0) return null;
        var holder = o.GetChild(0);
        var fill = holder.GetComponentInChildren<ImageWidget>();
        if (holder.ChildCount > 0) holder.GetChild(0).SetActive(false);
        return fill;
    }

    public static void ShowHealthBar(SceneObject o)
    {
        if (o.ChildCount > 0 && o.GetChild(0) is { ChildCount: > 0 } holder) holder.GetChild(0).SetActive(true);
    }

    /// <summary>The bar over the foe shows what is left of its health.</summary>
    public static void FillHealthBar(ImageWidget? bar, int health, int startHealth)
    {
        if (bar is not null) bar.FillAmount = (float)health / startHealth;
    }

    /// <summary>A hit stops the foe for a moment: no speed until the stop time has run out.</summary>
    public static void StopOrGo(ref float speed, ref float stopTime, float normalSpeed, float dt)
    {
        if (stopTime <= 0) speed = normalSpeed;
        else { speed = 0; stopTime -= dt; }
    }

    /// <summary>The wander while not chasing: walk the wander direction, and turn it at random when its time runs out.</summary>
    public static void Wander(Component foe, Body? rb, float speed, float dt, ref Vector2 direction, ref float cooldown, float minTurnTime, float maxTurnTime)
    {
        if (rb is not null) rb.Velocity = Angles.Normalized(direction) * speed;
        cooldown -= dt;
        if (cooldown <= 0) Turn(foe, ref direction, ref cooldown, minTurnTime, maxTurnTime);
    }

    /// <summary>A random turn of up to 90 degrees either way, and a fresh time until the next.</summary>
    public static void Turn(Component foe, ref Vector2 direction, ref float cooldown, float minTurnTime, float maxTurnTime)
    {
        direction = Angles.Rotate(direction, foe.Random.Range(-90f, 90f));
        cooldown = foe.Random.Range(minTurnTime, maxTurnTime);
    }

    /// <summary>
    /// Rays all round; the first hit turns the wander back, at most once per cooldown. While the
    /// turn-back cools down no ray can change anything, so none is cast.
    /// </summary>
    public static void TurnBackFromObstacles(PhysicsWorld physics, Vector2 origin, int rayCount, float length, int mask,
        float dt, float cooldown, ref float changeMinus, ref Vector2 direction)
    {
        changeMinus -= dt;
        // While the turn-back cools down no ray can change anything, so none is cast.
        if (changeMinus > 0) return;
        // Nothing on the rays' layers comes near: none of the rays could hit.
        if (!physics.MayFindWithin(origin, length, mask)) return;
        for (int i = 0; i < rayCount; i++)
        {
            float theta = i * 2f * MathF.PI / rayCount;
            if (!physics.RayCast(origin, new Vector2(MathF.Cos(theta), MathF.Sin(theta)), length, mask, out _)) continue;
            changeMinus = cooldown;
            direction = -direction;
            return;
        }
    }
}

namespace Undercroft.Game.Player;

using System.Collections;
using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Weapons;

/// <summary>
/// The level's ultimate: it charges as long as it lasts, shown by a flame that fills; once charged
/// the button runs it, the flame draining, and at its end everything it changed is put back.
/// </summary>
public sealed class PlayerUltimate : Component
{
    public enum UltimateType { TimeScale = 0, Invisible = 1, DoubleWeapon = 2, LowScale = 3 }

    public UltimateType ultimateType;
    /// <summary>Both the charging time and the duration, in seconds.</summary>
    public float ultimateResetTime = 12f;
    private float currentTime;
    public ImageWidget? ultimateFlame;
    private bool isAvaliable;
    private bool isUltimated;
    public AnimationController? anim;
    public Player? player;

    private const float SlowTimeScale = 0.5f, FadedAlpha = 0.2f, SmallScale = 0.2f;

    /// <summary>The charge in seconds (the flame shows it over <see cref="ultimateResetTime"/>).</summary>
    public float Charge => currentTime;
    public bool IsAvailable => isAvaliable;
    public bool IsRunning => isUltimated;

    protected override void OnStart() => currentTime = 0f;

    protected override void OnPhysicsStep()
    {
        float t = Time.FixedDelta;
        if (!isAvaliable) { currentTime += t; ShowFlame(); }
        if (isUltimated) { currentTime -= t; ShowFlame(); }
        if (currentTime >= ultimateResetTime) isAvaliable = true;
    }

    private void ShowFlame()
    {
        if (ultimateFlame is not null && ultimateResetTime > 0f) ultimateFlame.FillAmount = currentTime / ultimateResetTime;
    }

    public void UltimateStart()
    {
        if (isAvaliable) StartRoutine(nameof(Ultimate));
    }

    public void SetUltimate(UltimateType choosed)
    {
        ultimateType = choosed;
        anim?.SetTrigger("CloseCards");
    }

    public IEnumerator Ultimate()
    {
        isUltimated = true;
        // Each run remembers the gun it quickened, so its end doubles that gun back and no other
        // (a swap, or a second run overlapping this one, must not leave a gun at the wrong rate).
        var quickened = Apply(ultimateType);
        yield return Wait.Seconds(ultimateResetTime);
        Restore(ultimateType, quickened);
        currentTime = 0f;
        isAvaliable = false;
        isUltimated = false;
    }

    /// <summary>Applies the ultimate; returns the gun whose interval it halved, if any.</summary>
    private Weapon? Apply(UltimateType type)
    {
        if (player is null) return null;
        switch (type)
        {
            case UltimateType.TimeScale:
                Time.TimeScale = SlowTimeScale;
                break;
            case UltimateType.Invisible:
                player.isInInvise = true;
                SetAlpha(FadedAlpha);
                break;
            case UltimateType.DoubleWeapon:
                if (HeldGun() is { gunVariant: Weapon.GunVariant.Dual } dual)
                {
                    dual.startTimeBtwShoots *= 0.5f;
                    return dual;
                }
                if (SceneObject.Exists(player.doubleWeapon)) player.doubleWeapon!.SetActive(true);
                break;
            case UltimateType.LowScale:
                SetSize(SmallScale);
                player.isSmall = true;
                break;
        }
        return null;
    }

    private void Restore(UltimateType type, Weapon? quickened)
    {
        if (player is null) return;
        switch (type)
        {
            case UltimateType.TimeScale:
                // Only its own slow motion: a death's slower time (0.3) set meanwhile stays, and so
                // does the partner's slow motion while it still runs.
                if (Time.TimeScale == SlowTimeScale && !SlowingTime(Scene, this)) Time.TimeScale = 1f;
                break;
            case UltimateType.Invisible:
                player.isInInvise = false;
                SetAlpha(1f);
                break;
            case UltimateType.DoubleWeapon:
                // The gun that was quickened gets its interval back, held or dropped; a spare copy
                // shown for a single gun goes away again.
                if (Component.Exists(quickened)) quickened!.startTimeBtwShoots *= 2f;
                if (SceneObject.Exists(player.doubleWeapon))
                {
                    player.doubleWeapon!.SetActive(false);
                    if (SceneObject.Exists(player.WeaponInHand)) player.doubleWeapon.Rotation = player.WeaponInHand!.Rotation;
                }
                break;
            case UltimateType.LowScale:
                SetSize(1f);
                player.isSmall = false;
                break;
        }
    }

    /// <summary>Whether a hero's slow motion runs, other than <paramref name="but"/>'s.</summary>
    public static bool SlowingTime(Scene scene, PlayerUltimate? but)
    {
        foreach (var h in Heroes.All(scene))
            if (h.Object.GetComponent<PlayerUltimate>() is { IsRunning: true, ultimateType: UltimateType.TimeScale } u && u != but) return true;
        return false;
    }

    private Weapon? HeldGun() =>
        player is not null && SceneObject.Exists(player.WeaponInHand) ? player.WeaponInHand!.GetComponent<Weapon>() : null;

    /// <summary>Every axis at the size, keeping the facing (the sign of the x scale).</summary>
    private void SetSize(float size)
    {
        var o = player!.Object;
        float sign = o.LocalScale.X < 0 ? -1f : 1f;
        o.LocalScale = new Vector3(size * sign, size, size);
    }

    /// <summary>The children of the first child, then the direct children; those without a sprite are skipped.</summary>
    private void SetAlpha(float alpha)
    {
        var o = player!.Object;
        if (o.ChildCount > 0)
        {
            var first = o.GetChild(0);
            for (int i = 0; i < first.ChildCount; i++) Fade(first.GetChild(i), alpha);
        }
        for (int i = 0; i < o.ChildCount; i++) Fade(o.GetChild(i), alpha);
    }

    private static void Fade(SceneObject o, float alpha)
    {
        if (o.GetComponent<SpriteView>() is { } sprite) sprite.Color = sprite.Color.WithAlpha(alpha);
    }
}

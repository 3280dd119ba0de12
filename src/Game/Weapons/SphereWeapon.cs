namespace Undercroft.Game.Weapons;

/// <summary>A weapon that creates its projectile once when it starts and never fires.</summary>
public sealed class SphereWeapon : Weapon
{
    protected override void OnStart()
    {
        if (bullet is not null) Instantiate(bullet, Object.Position, Object.Rotation);
    }

    protected override void OnFrame() { }

    public override void Shoot() { timeBtwShoots = startTimeBtwShoots; }
}

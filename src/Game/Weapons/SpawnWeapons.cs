namespace Undercroft.Game.Weapons;

using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>Puts one catalogue weapon on each of its points, three seconds after its start (after the catalogue's load).</summary>
public sealed class SpawnWeapons : Component
{
    public Weapons? weapons;
    public List<SceneObject> spawnPoints = new();

    private const float Delay = 3f;

    protected override void OnStart()
    {
        weapons = Find(Names.Weapons)?.GetComponent<Weapons>();
        CallLater(nameof(Spawn), Delay);
    }

    public void Spawn()
    {
        if (weapons is null) return;
        foreach (var point in spawnPoints)
        {
            if (!SceneObject.Exists(point)) continue;
            // The catalogue never hands out nothing while it knows a weapon; an empty one leaves the stand bare.
            if (weapons.GetRandomWeapon() is { } template) Instantiate(template, point.Position);
        }
    }
}

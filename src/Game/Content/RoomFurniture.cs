namespace Undercroft.Game.Content;

using Undercroft.Engine;

public sealed partial class RoomContent
{
    /// <summary>What a level's rooms are furnished with beyond their walls: the foes of its stage and the boxes.</summary>
    public sealed record Furniture(MagicianContent Foes, HazardContent Hazards, int Stage);

    /// <summary>
    /// The first stage meets chasers, gunners and the two plainest magicians (Rosk's rings, Umbrik's
    /// blinks); from the second on the bee summoner, Morrik and loose bees join, and the third leans
    /// on the magicians.
    /// </summary>
    public static SceneObject[] EnemyMix(RoomDecor decor, EnemyContent e, Furniture f)
    {
        var m = f.Foes;
        return (f.Stage, decor) switch
        {
            (1, RoomDecor.Hall) => new[] { e.Ghoul, e.Ghoul, e.Cultist, m.Rosk },
            (1, RoomDecor.Crypt) => new[] { e.Ghoul, e.Cultist, e.Cultist, m.Umbrik },
            (1, _) => new[] { e.Ghoul, e.Ghoul, m.Rosk },
            (2, RoomDecor.Hall) => new[] { e.Ghoul, e.Ghoul, e.Cultist, m.Rosk, m.Vambrel, m.Bee },
            (2, RoomDecor.Crypt) => new[] { e.Ghoul, e.Cultist, m.Umbrik, m.Morrik },
            (2, _) => new[] { e.Ghoul, m.Bee, m.Bee, m.Vambrel },
            (_, RoomDecor.Hall) => new[] { e.Ghoul, e.Cultist, m.Rosk, m.Vambrel, m.Morrik, m.Bee },
            (_, RoomDecor.Crypt) => new[] { e.Ghoul, e.Cultist, m.Umbrik, m.Morrik, m.Vambrel },
            _ => new[] { e.Ghoul, m.Bee, m.Bee, m.Umbrik },
        };
    }

    /// <summary>
    /// Boxes and ice off the centre lines (where the way in runs from each doorway): a barrel cluster
    /// beside a doorway to blow up a crowd coming through, fire crates beside the spots gunners keep,
    /// crates as cover, and ice where a slide carries the hero into trouble.
    /// </summary>
    private static void Furnish(SceneObject parent, RoomPlan s, Furniture f)
    {
        var h = f.Hazards;
        void Put(Func<SceneObject?, float, float, SceneObject> box, float x, float y) => box(parent, x, y);
        switch (s.Decor)
        {
            case RoomDecor.Hall:
                Put(h.Barrel, -4f, 7.3f); Put(h.Barrel, -5.1f, 7.5f); Put(h.Barrel, -4.6f, 6.3f);
                Put(h.Barrel, 6.2f, -6.6f); Put(h.Barrel, 7.3f, -6.8f);
                Put(h.Crate, 4f, 7.4f); Put(h.Crate, 5f, 7.4f); Put(h.Crate, -7f, -6.2f); Put(h.Crate, -6f, -6.9f);
                Put(h.FireCrate, 8.2f, 3.2f); Put(h.FireCrate, -8.2f, -3.2f);
                if (f.Stage >= 2) HazardContent.Ice(parent, -6.5f, 3.5f, 4, 3);
                break;
            case RoomDecor.Crypt:
                Put(h.Barrel, 4.6f, 6.4f); Put(h.Barrel, 5.6f, 6.6f); Put(h.Barrel, 5.1f, 5.5f);
                Put(h.FireCrate, -5f, 5f); Put(h.FireCrate, 5f, -5f);
                Put(h.Crate, -6f, 5.2f); Put(h.Crate, -5.2f, 6.2f); Put(h.Crate, 6.1f, -4.2f);
                HazardContent.Ice(parent, -5f, -5f, 4, 3);
                break;
            case RoomDecor.Nook:
                HazardContent.Ice(parent, -4f, -4f, 5, 4);
                Put(h.Crate, 5f, 5f); Put(h.Crate, 6f, 4.4f);
                Put(h.Barrel, 5f, -5f); Put(h.Barrel, 6f, -5.5f); Put(h.Barrel, 5.8f, -4.3f);
                if (f.Stage >= 2) Put(h.FireCrate, -5f, 5f);
                break;
        }
    }
}

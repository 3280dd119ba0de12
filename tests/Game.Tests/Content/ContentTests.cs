/*
 * Checks the game's built content at four levels: the templates by themselves, the geometry of the
 * rooms, the loaded scenes, and levels played through. The template and geometry tests read
 * objects straight from ContentSet.Build and run no frames. The scene and playthrough tests load a
 * scene through TestWorld.Game, where preferences have to be set before the load, and then advance
 * the host by frames. Much of what is checked is layout that other code reads by child index, tag,
 * layer or name, so moving a child or renaming an object can fail here although nothing looks
 * different.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;
using Dir = Undercroft.Game.Dungeon.RoomSpawner.Direction;

public class ContentTemplateTests
{
    private static ContentSet Content() => ContentSet.Build(null);

    /// <summary>
    /// The id doubles as the index into the catalogue, and the gun test further down stores an id
    /// in the preferences and expects that weapon in hand. Inserting a weapon in the middle
    /// therefore shifts the meaning of the ids after it.
    /// </summary>
    [Fact]
    public void Weapon_ids_are_catalogue_positions_and_every_variant_is_there()
    {
        var c = Content();
        for (int i = 0; i < c.Weapons.All.Count; i++)
            Assert.Equal(i, c.Weapons.All[i].GetComponent<Weapon>()!.weapon_id);
        // The sets are compared whole, so a variant added to the enum without a weapon that uses
        // it fails here.
        var variants = c.Weapons.All.Select(o => o.GetComponent<Weapon>()!.gunVariant).ToHashSet();
        Assert.Equal(Enum.GetValues<Weapon.GunVariant>().ToHashSet(), variants);
        // Both rarities exist, and every rare weapon labels itself in a colour other than white.
        var weapons = c.Weapons.All.Select(o => o.GetComponent<Weapon>()!).ToList();
        Assert.Contains(weapons, w => w.weaponRarity == Weapon.Rarity.Common);
        Assert.All(weapons.Where(w => w.weaponRarity == Weapon.Rarity.Rare), w => Assert.NotEqual(Rgba.White, w.rarityColor));
        // The tiers hold catalogue weapons only, each weapon in one tier at most.
        var tiered = c.Weapons.RareTier.Concat(c.Weapons.EpicTier).Concat(c.Weapons.LegendaryTier).ToList();
        // The three tiers are joined before duplicates are dropped, so a weapon listed in two
        // tiers, or twice in one, makes the distinct count smaller.
        Assert.Equal(tiered.Count, tiered.Distinct().Count());
        Assert.All(tiered, t => Assert.Contains(t, c.Weapons.All));
        Assert.All(new[] { c.Weapons.RareTier, c.Weapons.EpicTier, c.Weapons.LegendaryTier }, t => Assert.NotEmpty(t));
    }

    [Fact]
    public void Weapon_templates_have_the_layout_the_weapon_code_reads()
    {
        foreach (var o in Content().Weapons.All)
        {
            var w = o.GetComponent<Weapon>()!;
            Assert.Equal(Tags.Weapon, o.Tag);
            Assert.Contains(o.Components, c => c is Collider { IsTrigger: true });
            // Children are read by index: 1 is the look on the floor, and 2 is the second gun of a
            // dual weapon or a sprite on a sniper. With fewer than three, the lookups below would
            // have nothing to read.
            Assert.True(o.ChildCount >= 3, o.Name);
            Assert.Equal("FloorLook", o.GetChild(1).Name);
            Assert.NotNull(w.shotPoint);
            // The shot point has to lie under the weapon's own object, or it would not move with
            // the gun.
            Assert.True(w.shotPoint!.IsDescendantOf(o));
            Assert.NotNull(w.bullet?.GetComponent<Bullet>());
            Assert.NotNull(w.shootSound);
            Assert.Equal(-90f, w.offset);
            Assert.True(w.startTimeBtwShoots > 0);
            if (w.gunVariant == Weapon.GunVariant.Dual)
            {
                // The second gun of a pair is a complete Weapon on child 2 with a shot point below
                // that child, not one shared with the first gun.
                var second = o.GetChild(2).GetComponent<Weapon>();
                Assert.NotNull(second?.shotPoint);
                Assert.True(second!.shotPoint!.IsDescendantOf(o.GetChild(2)));
            }
            if (w.gunVariant == Weapon.GunVariant.Sniper) Assert.NotNull(o.GetChild(2).GetComponent<SpriteView>());
        }
    }

    [Fact]
    public void Projectiles_carry_what_their_kind_needs()
    {
        var p = Content().Projectiles;
        var all = new[] { p.Pellet, p.ShotgunPellet, p.DualRound, p.SniperRound, p.BounceBolt, p.Rocket, p.IceShard, p.Dynamite, p.EnemyOrb, p.ChestBomb };
        // Several projectiles may share a kind, but the set of kinds must match the enum exactly,
        // so a new kind needs a projectile in the list above.
        Assert.Equal(Enum.GetValues<Bullet.TypeOfBullet>().ToHashSet(), all.Select(o => o.GetComponent<Bullet>()!.typeOfBullet).ToHashSet());
        foreach (var o in all)
        {
            var b = o.GetComponent<Bullet>()!;
            Assert.Equal(Tags.Bullet, o.Tag);
            // A shot never sees its own layer, the floor sensors or the room triggers.
            Assert.False(Layers.Contains(b.whatIsSolid, o.Layer));
            Assert.False(Layers.Contains(b.whatIsSolid, GameLayers.Floor));
            Assert.False(Layers.Contains(b.whatIsSolid, GameLayers.Rooms));
            // Both sides are booleans, so this checks two rules at once: a hostile shot sees the
            // player's layer, and the player's own shot does not.
            Assert.Equal(b.enemyBullet, Layers.Contains(b.whatIsSolid, GameLayers.Player));
            switch (b.typeOfBullet)
            {
                case Bullet.TypeOfBullet.RPG or Bullet.TypeOfBullet.TNT:
                    // The blast has a layer mask of its own, separate from the shot's. It must
                    // follow the same hostile-or-not rule, or a player's rocket could pass its
                    // owner in flight and still hurt them when it bursts.
                    var blast = o.GetComponent<ExplosingBox>();
                    Assert.NotNull(blast);
                    Assert.NotNull(o.GetChild(o.ChildCount - 1).GetComponent<SoundSource>()); // the blast's sound rides the last child
                    Assert.Equal(b.enemyBullet, Layers.Contains(blast!.circleLayer, GameLayers.Player));
                    break;
                case Bullet.TypeOfBullet.Ricochette:
                    // Bouncing is left to the physics, which needs a dynamic body and a collider
                    // that is not a trigger; a trigger reports contacts but is not pushed back by
                    // them.
                    Assert.Equal(BodyKind.Dynamic, o.GetComponent<Body>()!.Kind);
                    Assert.Contains(o.Components, c => c is Collider { IsTrigger: false });
                    break;
                case Bullet.TypeOfBullet.Freezy:
                    Assert.NotNull(b.freeze);
                    break;
            }
        }
    }

    [Fact]
    public void Enemies_have_the_health_bar_attack_and_gun_layouts()
    {
        var e = Content().Enemies;
        foreach (var o in new[] { e.Ghoul, e.Cultist })
        {
            var enemy = o.GetComponent<Enemy>()!;
            Assert.Equal(Tags.Enemy, o.Tag);
            Assert.NotNull(o.GetComponent<Body>());
            Assert.NotNull(o.GetComponent<SoundSource>());
            Assert.Contains(o.Components, c => c is Collider { IsTrigger: true });
            Assert.Contains(o.Components, c => c is Collider { IsTrigger: false });
            var holder = o.GetChild(0);
            // The bar starts inactive, yet this search must return it and not the reload indicator
            // beside it. That depends on the order of the holder's children, with the bar first.
            var fill = holder.GetComponentInChildren<ImageWidget>();
            Assert.Same(holder.GetChild(0).GetComponent<ImageWidget>(), fill); // the bar itself carries the fill
            Assert.False(holder.GetChild(0).ActiveSelf);
            Assert.NotNull(holder.GetChild(1).GetComponent<ImageWidget>());     // an enemy gun's reload indicator
            Assert.True(enemy.startHealth > 0 && enemy.health == enemy.startHealth);
            Assert.NotEmpty(enemy.dropItems);
            Assert.NotEmpty(enemy.replics);
            // An enemy's own layer stays out of its mask, so neither itself nor its fellows are
            // picked up by what the mask is used for.
            Assert.False(Layers.Contains(enemy.layerMask, GameLayers.Enemies));
            // The attack clip deals the blow through its event.
            var anim = o.GetComponent<AnimationController>()!;
            Assert.Contains(anim.Graph!.Transitions, t => t.Conditions.Any(c => c is { Kind: ConditionKind.Trigger, Parameter: "attack" }));
            // The clip names the method to call as text. Without this event the attack would
            // animate but the blow would not land.
            Assert.Contains(anim.Graph.States.Values, clip => clip.Events.Any(ev => ev.Method == nameof(Enemy.OnEnemyAttack)));
        }
        // Single demands exactly one child with a Weapon on the cultist; the last check demands
        // none on the ghoul.
        var gun = e.Cultist.Children.Select(ch => ch.GetComponent<Weapon>()).Single(w => w is not null)!;
        Assert.Equal(Weapon.GunType.Enemy, gun.gunType);
        // Each pair is a lower and an upper limit, X then Y; equal values are allowed, reversed
        // ones are not.
        Assert.True(gun.calmBorders.X <= gun.calmBorders.Y && gun.attackBorders.X <= gun.attackBorders.Y);
        Assert.DoesNotContain(e.Ghoul.Children, ch => ch.GetComponent<Weapon>() is not null);
    }

    [Fact]
    public void Items_and_chests_are_tagged_for_the_player()
    {
        var i = Content().Items;
        Assert.Equal(Tags.Healing, i.Potion.Tag);
        // The big potion is recognised by its item name, and the next check pins that name
        // character by character, so retyping it with similar-looking letters fails.
        Assert.Equal(ItemContent.DrunkPotionName, i.BigPotion.GetComponent<HealthItem>()!.nameOfItem);
        Assert.Equal("R\u0435\u0432\u043e", ItemContent.DrunkPotionName);
        Assert.Equal(Tags.Shield, i.ShieldPickup.Tag);
        var chest = i.Chest.GetComponent<Chest>()!;
        Assert.Equal(Tags.Chest, i.Chest.Tag);
        Assert.NotEmpty(chest.loot);
        Assert.NotNull(chest.chestAngry?.GetComponent<ChestAngry>());
        Assert.NotNull(chest.chest_closed);
        Assert.NotNull(chest.chest_opened);
        // The angry chest's bomb is the one sphere weapon, lit by its fuse.
        var bomb = chest.chestAngry!.Children.Single(ch => ch.GetComponent<SphereWeapon>() is not null);
        // The bomb starts inactive, and the fuse must point at this very child, since the fuse is
        // what brings it to life.
        Assert.False(bomb.ActiveSelf);
        Assert.Same(bomb, chest.chestAngry.GetComponent<Fuse>()!.target);
        Assert.All(new[] { i.Hermit, i.Merchant }, n => Assert.Equal(Tags.NPC, n.Tag));
    }

    [Fact]
    public void Player_animation_offers_every_parameter_the_code_sets()
    {
        // Kind and parameter are kept together because "isShooting" is needed twice, as a bool and
        // as a trigger. A set of names alone would hide the loss of either one.
        var names = PlayerContent.Graph().Transitions.SelectMany(t => t.Conditions).Select(c => (c.Kind, c.Parameter)).ToHashSet();
        Assert.Contains((ConditionKind.BoolTrue, "isRunning"), names);
        Assert.Contains((ConditionKind.Trigger, "died"), names);
        Assert.Contains((ConditionKind.FloatGreater, "ShootSpeed"), names);
        Assert.Contains((ConditionKind.BoolTrue, "isShooting"), names);
        foreach (var t in new[] { "isShooting", "isShootingOnlyMain", "isShootingOnlyDouble" })
            Assert.Contains((ConditionKind.Trigger, t), names);
    }

    [Fact]
    public void Pictures_sounds_and_music_generate()
    {
        // Reading these properties is the test: a picture that cannot be drawn throws here, and
        // the values themselves are discarded.
        _ = Art.Flame; _ = Art.CardBack(Palette.Blue); _ = Art.CultistHead; _ = Art.Heart;
        foreach (var v in Enum.GetValues<Weapon.GunVariant>()) Assert.True(Sounds.Shot(v).Length > 0);
        var clips = new[] { Sounds.Hit, Sounds.Hurt, Sounds.Explosion, Sounds.Footsteps, Sounds.Pickup, Sounds.DoorClose, Sounds.DoorOpen,
            Sounds.Portal, Sounds.ChestOpen, Sounds.Freeze, Sounds.Fuse, Sounds.EnemyShot }
            .Concat(Sounds.GhoulVoices).Concat(Sounds.CultistVoices).Concat(Music.Dungeon).Append(Music.MenuTheme)
            .Concat(Enumerable.Range(1, 3).SelectMany(Music.Boss)).Append(Music.ComicTheme); // music made when first played keeps its promised length
        foreach (var clip in clips)
        {
            Assert.True(clip.Length > 0.02f, clip.Name);
            // Reading the samples makes the sound in full. A value that is not a number, is
            // infinite or lies outside -1 to 1 would click or clip when played.
            Assert.All(clip.Samples, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f));
        }
        Assert.All(Music.Dungeon, m => Assert.InRange(m.Length, 10f, 60f));
    }

    /// <summary>
    /// Equal temperament multiplies the frequency by 2^(1/12) per semitone, counted from A4 at 440
    /// Hz. C4 lies nine semitones below, 440 * 2^(-9/12) = 261.63, and C#5 four above, 440 *
    /// 2^(4/12) = 554.37. The comparison rounds to one decimal place.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#5", 554.37f)]
    public void Notes_use_equal_temperament(string note, float hz) => Assert.Equal(hz, Music.Frequency(note), 1);
}

/// <summary>
/// Works out by hand where the boxes of two neighbouring rooms lie, from local positions and
/// collider sizes alone, with no physics running. Rotation and scale are not taken into account.
/// </summary>
public class RoomGeometryTests
{
    private static RoomContent Rooms() => ContentSet.Build(null).Rooms;

    private static SceneObject[] Of(RoomContent r, Dir d) => d switch
    {
        Dir.Top => r.TopRooms,
        Dir.Bottom => r.BottomRooms,
        Dir.Left => r.LeftRooms,
        _ => r.RightRooms,
    };

    /// <summary>
    /// Gives the wall of a neighbour that faces back: a room placed to the left of another is
    /// entered through its right wall.
    /// </summary>
    private static Dir Opposite(Dir d) => d switch { Dir.Top => Dir.Bottom, Dir.Bottom => Dir.Top, Dir.Left => Dir.Right, _ => Dir.Left };

    /// <summary>World rectangles of a room's colliders on a layer, with the room placed at a point.</summary>
    private static List<(Vector2 min, Vector2 max)> Rects(SceneObject room, Vector2 at, int layer, bool? trigger = null)
    {
        // Walks the object tree and adds up local positions, so each box ends in world
        // coordinates. A null trigger takes solid and trigger boxes alike. An inactive object's
        // own boxes are left out, but its children are still visited and judged by their own flag.
        var list = new List<(Vector2, Vector2)>();
        void Walk(SceneObject o, Vector2 origin)
        {
            var here = origin + new Vector2(o.LocalPosition.X, o.LocalPosition.Y);
            if (o.ActiveSelf && o.Layer == layer)
                foreach (var box in o.Components.OfType<BoxCollider>())
                    if (trigger is null || box.IsTrigger == trigger)
                        list.Add((here + box.Offset - box.Size / 2, here + box.Offset + box.Size / 2));
            foreach (var ch in o.Children) Walk(ch, here);
        }
        // Walk adds the room's local position back in its first step, so it is taken off here. A
        // room stored at (5, 0) and asked for at (30, 0) starts from (25, 0) and lands on (30, 0).
        Walk(room, at - new Vector2(room.LocalPosition.X, room.LocalPosition.Y));
        return list;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that share just an edge do not overlap. Walls from
    /// x = 0 to 1 and from 1 to 2 count as clear of each other, which lets neighbouring corridors
    /// meet.
    /// </summary>
    private static bool Overlaps((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    /// <summary>The wall's neighbour test box, as the wall component places it.</summary>
    private static (Vector2, Vector2) CheckBox(Vector2 wallAt, Dir side)
    {
        // The box is 1 unit deep along the outward direction and 10 units wide along the wall.
        // These sizes and the distance must stay equal to what the wall component uses, or the
        // geometry tests would check a box the game does not.
        var centre = wallAt + RoomContent.Outward(side) * RoomContent.WallCheckDistance;
        var half = side is Dir.Left or Dir.Right ? new Vector2(0.5f, 5f) : new Vector2(5f, 0.5f);
        return (centre - half, centre + half);
    }

    /// <summary>
    /// Walls are found by name, such as "LeftWall", so a renamed wall makes this lookup fail. The
    /// position is relative to the room's root, moved to the given point.
    /// </summary>
    private static Vector2 WallAt(SceneObject room, Vector2 at, Dir side)
    {
        var w = room.FindChild($"{side}Wall")!;
        return at + new Vector2(w.LocalPosition.X, w.LocalPosition.Y);
    }

    [Fact]
    public void There_are_at_least_three_templates_per_direction_in_different_shapes()
    {
        var r = Rooms();
        foreach (var d in RoomContent.Sides)
        {
            var rooms = Of(r, d);
            Assert.True(rooms.Length >= 3);
            // The room's own floor is the one around its centre (the corridors' lie at its sides).
            var sizes = rooms.Select(o => Rects(o, Vector2.Zero, GameLayers.Floor).Single(b => b.min.X < 0 && b.max.X > 0 && b.min.Y < 0 && b.max.Y > 0))
                .Select(b => b.max - b.min).ToHashSet();
            // Templates of equal width and height fall together in the set, so equal counts mean
            // that no two rooms of a direction share a floor size.
            Assert.Equal(rooms.Length, sizes.Count);
        }
    }

    [Fact]
    public void Every_neighbour_pair_finds_each_other_through_its_doorway_walls()
    {
        var r = Rooms();
        // The first room is built separately because it is not among the templates by direction.
        // It joins the list as a starting room but not as the neighbour, which comes from the list
        // for the side being tested.
        var main = RoomContent.Room(RoomContent.MainPlan, Array.Empty<SceneObject>(), ContentSet.Build(null).Items, EffectContent.Build());
        var all = RoomContent.Sides.SelectMany(d => Of(r, d)).Append(main).ToList();
        foreach (var a in all)
            foreach (var side in RoomContent.Sides)
                foreach (var b in Of(r, side))
                {
                    // Rooms stand on a grid one spacing apart, so a neighbour is placed by moving
                    // one spacing outwards.
                    var bAt = RoomContent.Outward(side) * RoomContent.Spacing;
                    // A's wall on that side sees B's floor, and B's wall back towards A sees A's floor.
                    var boxA = CheckBox(WallAt(a, Vector2.Zero, side), side);
                    Assert.Contains(Rects(b, bAt, GameLayers.Floor), f => Overlaps(boxA, f));
                    var boxB = CheckBox(WallAt(b, bAt, Opposite(side)), Opposite(side));
                    Assert.Contains(Rects(a, Vector2.Zero, GameLayers.Floor), f => Overlaps(boxB, f));
                    // Nothing solid of the two rooms overlaps.
                    foreach (var sa in Rects(a, Vector2.Zero, GameLayers.Walls, trigger: false))
                        Assert.DoesNotContain(Rects(b, bAt, GameLayers.Walls, trigger: false), sb => Overlaps(sa, sb));
                }
    }

    /// <summary>
    /// The counterpart of the pair test above. If the check box reached back over the room's own
    /// floor, a wall with nothing beyond it would take that floor for a neighbour and leave its
    /// doorway open.
    /// </summary>
    [Fact]
    public void A_wall_with_no_neighbour_finds_no_floor_of_its_own_room()
    {
        foreach (var a in RoomContent.Sides.SelectMany(d => Of(Rooms(), d)))
            foreach (var side in RoomContent.Sides)
                Assert.DoesNotContain(Rects(a, Vector2.Zero, GameLayers.Floor), f => Overlaps(CheckBox(WallAt(a, Vector2.Zero, side), side), f));
    }

    [Fact]
    public void Corridor_halves_meet_at_the_midline()
    {
        foreach (var plan in RoomContent.TemplatePlans().Append(RoomContent.MainPlan))
            foreach (var side in RoomContent.Sides)
            {
                // Multiplying the position by the outward direction, component by component, drops
                // the coordinate along the wall. For a left wall at (-9, 0) and the direction (-1,
                // 0) this gives (9, 0), a distance of 9. Adding half a unit and the corridor must
                // reach half the spacing, so that the halves of two neighbours close the gap.
                float reach = (RoomContent.WallPosition(plan, side) * RoomContent.Outward(side)).Length() + 0.5f + RoomContent.CorridorLength(plan, side);
                Assert.Equal(RoomContent.Spacing / 2, reach, 3);
                Assert.InRange(RoomContent.CorridorLength(plan, side), 2f, 8f);
            }
    }

    [Fact]
    public void Spawn_points_follow_the_pinwheel_and_sit_on_the_grid()
    {
        var r = Rooms();
        foreach (var d in RoomContent.Sides)
            foreach (var room in Of(r, d))
            {
                var points = room.Children.Where(c => c.GetComponent<RoomSpawner>() is not null).ToList();
                Assert.NotEmpty(points);
                foreach (var p in points)
                {
                    var rs = p.GetComponent<RoomSpawner>()!;
                    Assert.Equal(Tags.RoomPoint, p.Tag);
                    Assert.Contains(p.Components, c => c is Collider { IsTrigger: true });
                    // A room grows either straight on, in the direction it was chosen for, or
                    // round one turn. No point may lead back to the room it was entered from, and
                    // two rooms could otherwise be sent to one cell.
                    Assert.Contains(rs.direction, new[] { d, RoomContent.Turn(d) });
                    var expected = RoomContent.Outward(rs.direction) * RoomContent.Spacing;
                    // The point lies exactly where the next room's centre will be, relative to
                    // this room, so a small offset here would shift the room grown from it off the
                    // grid.
                    Assert.Equal(expected, new Vector2(p.LocalPosition.X, p.LocalPosition.Y));
                }
            }
    }

    [Fact]
    public void Rooms_carry_walls_with_four_children_and_an_encounter()
    {
        foreach (var room in RoomContent.Sides.SelectMany(d => Of(Rooms(), d)))
        {
            var add = room.GetComponent<AddRoom>()!;
            Assert.Equal(4, add.walls.Length);
            // The names are compared as a set, so the order of the walls is free, but there must
            // be one for each side.
            Assert.Equal(RoomContent.Sides.Select(s => s + "Wall").ToHashSet(), add.walls.Select(w => w.Name).ToHashSet());
            foreach (var w in add.walls)
            {
                Assert.NotNull(w.GetComponent<Wall>());
                // A wall's children are read by index as well: 0 is the gate and 2 the seal, which
                // is switched on where no neighbour is found.
                Assert.Equal(4, w.ChildCount);
                Assert.True(w.GetChild(0).ActiveSelf);  // gates start closed
                Assert.False(w.GetChild(2).ActiveSelf); // the seal waits for the wall check
            }
            // One gate of the room sounds the doors, and it holds both of their sounds.
            var sounding = add.walls.Select(w => w.GetChild(0).GetComponent<GateSounds>()).OfType<GateSounds>().ToList();
            // Assert.Single is evaluated first and fails unless exactly one gate has sounds, so
            // the index in the second half of the tuple is in range.
            Assert.Equal((Sounds.DoorClose, Sounds.DoorOpen), (Assert.Single(sounding).closeSound, sounding[0].openSound));
            Assert.InRange(add.maxEnemiesInRoom, 2, 5);
            Assert.NotEmpty(add.enemyTypes);
            Assert.NotNull(add.chest);
            Assert.NotNull(add.wallEffect);
            Assert.True(Layers.Contains(add.layerMask, GameLayers.Floor));
            Assert.NotNull(room.GetChild(room.ChildCount - 1).GetComponent<CheckNeighbourWalls>());
            // The spawn area stays clear of pillars.
            var plan = RoomContent.TemplatePlans().Single(s => s.Name == room.Name);
            foreach (var (x, y) in plan.Pillars ? RoomContent.PillarCells(plan) : Enumerable.Empty<(int, int)>())
                Assert.True(Math.Max(Math.Abs(x + 0.5f) - 0.5f, 0) > add.rightSpawnBorder || Math.Max(Math.Abs(y + 0.5f) - 0.5f, 0) > add.upperSpawnBorder);
        }
    }
}

public class ContentSceneTests
{
    [Fact]
    public void The_dungeon_scene_holds_every_named_object_and_layout()
    {
        using var g = TestWorld.Game();
        var s = g.Load(SceneIds.Dungeon);
        Assert.NotNull(s.Find(Names.MainRoom)?.GetComponent<AddRoom>());
        Assert.NotNull(s.Find(Names.Weapons)?.GetComponent<Weapons>());
        Assert.NotNull(s.Find(Names.NPCs)?.GetComponent<NPCs>());
        Assert.NotNull(s.Find(Names.Music)?.GetComponent<SoundSource>());
        var variants = s.FindWithTag(Tags.Rooms)!.GetComponent<RoomVariants>()!;
        Assert.All(new[] { variants.TopRooms, variants.BottomRooms, variants.LeftRooms, variants.RightRooms }, l => Assert.True(l.Length >= 3));

        var gm = s.FindComponent<GameManager>()!;
        Assert.NotNull(gm.Info);
        Assert.NotEmpty(gm.tipsArray);
        Assert.NotEmpty(gm.Soundtracks);
        Assert.False(gm.isBossFight);
        Assert.NotNull(gm.portal?.GetComponent<Portal>());
        // The exit starts hidden; the playthrough further down sees it become active once all the
        // rooms are cleared.
        Assert.False(gm.portal!.ActiveSelf);
        Assert.True(gm.LevelsForNextStage >= 1);
        Assert.NotNull(gm.canvasAnim);

        var player = s.FindComponent<Player>()!;
        Assert.Equal(Tags.Player, player.Object.Tag);
        Assert.Equal(GameLayers.Player, player.Object.Layer);
        Assert.Equal(Player.ControlType.PC, player.controlType);
        Assert.Same(player.Object, player.WeaponPos!.Parent);
        Assert.Same(player.Object, player.doubleWeaponPos!.Parent);
        Assert.NotNull(player.Object.GetChild(1).GetChild(0).GetComponent<ImageWidget>());
        Assert.False(player._Shield!.ActiveSelf);
        Assert.False(player.ShieldTimer!.Object.ActiveSelf);
        Assert.False(player.dieScreen!.ActiveSelf);
        // The arrow must point at the same portal object that the game manager opens, not at
        // another copy of it.
        Assert.Same(player.arrowPointer!.GetComponent<PlayerPointer>()!.portal, gm.portal);
        Assert.All(new object?[] { player.NoteUI, player.NoteText, player.DialogUI, player.DialogText, player.DialogSprite, player.floatingText,
            player.SwapBtn, player.ActionBtn, player.weaponAudioSrc, player.footsteps, player.deathEffect, player.pickEffect, player.dieEffect }, Assert.NotNull);
        Assert.Null(player.shootJoystick);

        // The camera: the follow moves the rig; the main camera below it carries the shake and reel.
        var cam = CameraView.Main(s)!;
        var follow = s.FindComponent<CameraFollow>()!;
        Assert.Same(follow.Object, cam.Object.Parent);
        Assert.Same(player.Object, follow.target);
        var camTriggers = cam.GetComponent<AnimationController>()!.Graph!.Transitions.SelectMany(t => t.Conditions).Select(c => c.Parameter).ToHashSet();
        Assert.Contains("big_shake", camTriggers);
        Assert.Contains("cam_drunk", camTriggers);

        // The NPC spot of a saved run lies on the first room's floor.
        var floor = s.Find(Names.MainRoom)!.FindChild("Floor")!;
        // Asks for a floor box that holds the point (15, 10) with half a unit to spare. For a box
        // centred on the room that means at least 31 wide and 21 high, since 15.5 and 10.5 must
        // fit into its halves.
        Assert.Contains(floor.Components.OfType<BoxCollider>(), b =>
            MathF.Abs(15 - b.Offset.X) + 0.5f <= b.Size.X / 2 && MathF.Abs(10 - b.Offset.Y) + 0.5f <= b.Size.Y / 2);
    }

    /// <summary>
    /// After 120 frames the index must be unchanged, which also rules out a scene that at once
    /// sends the player somewhere else.
    /// </summary>
    [Theory]
    [InlineData(SceneIds.Menu)]
    [InlineData(SceneIds.Dungeon)]
    [InlineData(SceneIds.BossFight)]
    public void Each_scene_builds_and_runs(int index)
    {
        using var g = TestWorld.Game();
        g.Load(index);
        g.Host.Run(120);
        Assert.Equal(index, g.Scene.Index);
    }

    [Fact]
    public void The_boss_fight_is_one_arena_with_its_own_portal()
    {
        using var g = TestWorld.Game();
        var s = g.Load(SceneIds.BossFight);
        var gm = s.FindComponent<GameManager>()!;
        Assert.True(gm.isBossFight);
        Assert.True(gm.portal!.GetComponent<Portal>()!.isBossFight);
        var rooms = new List<AddRoom>();
        // Inactive rooms are counted too, so a second room that was merely switched off would
        // still fail the check.
        s.FindComponents(rooms, includeInactive: true);
        Assert.Single(rooms);
        Assert.DoesNotContain(rooms[0].Object.Children, c => c.GetComponent<RoomSpawner>() is not null);
        // No room can ever stand beside the arena, so its doorways are walls from the first frame.
        Assert.All(rooms[0].walls, w => Assert.True(w.GetChild(2).ActiveSelf && !w.GetChild(0).ActiveSelf && !w.GetChild(1).ActiveSelf));
        // The arena's encounter never starts (only a boss's death opens the way), and the player
        // starts inside it, farther from the boss's spot than a boss's random destination may be.
        Assert.True(rooms[0].spawned);
        var p = s.FindComponent<Player>()!.Object.Position;
        Assert.InRange(p.Y - rooms[0].Object.Position.Y, -BossArenaScene.Plan.HalfH, BossArenaScene.Plan.HalfH);
        // The distance has to exceed 7, the reach of a boss's random destination, so that the boss
        // does not arrive on top of the hero by its first move.
        Assert.True(Vector3.Distance(p, BossArenaScene.BossStart) > 7f);
    }

    [Fact]
    public void The_report_nests_rooms_player_enemies_and_portal()
    {
        using var g = TestWorld.Game();
        g.Load(SceneIds.Dungeon);
        g.Host.Run(5);
        var r = RunReport.ReportFields(g.Host);
        var rooms = Assert.IsType<Dictionary<string, object?>>(r["rooms"]);
        // The keys are compared in order as well as by name, so reordering the report's fields
        // fails here.
        Assert.Equal(new[] { "spawned", "budget", "cleared" }, rooms.Keys);
        var player = Assert.IsType<Dictionary<string, object?>>(r["player"]);
        Assert.True(player.ContainsKey("health"));
        // The player's own health may drop below zero; the report shows 0 in its place. A new
        // report is taken after each change, because the earlier dictionaries hold the earlier
        // values.
        g.Scene.FindComponent<Player>()!.health = -7; // a blow bigger than what was left
        Assert.Equal(0, Assert.IsType<Dictionary<string, object?>>(RunReport.ReportFields(g.Host)["player"])["health"]);
        Assert.Equal(2, Assert.IsType<float[]>(player["position"]).Length);
        Assert.Equal(true, player["onFloor"]); // the hero starts on the first room's floor
        g.Scene.FindComponent<Player>()!.Object.Position = new Vector3(500, 500, 0);
        Assert.Equal(false, Assert.IsType<Dictionary<string, object?>>(RunReport.ReportFields(g.Host)["player"])["onFloor"]);
        Assert.IsType<int>(Assert.IsType<Dictionary<string, object?>>(r["enemies"])["alive"]);
        Assert.IsType<bool>(Assert.IsType<Dictionary<string, object?>>(r["portal"])["active"]);
        Assert.Equal(1, r["stage"]);
        Assert.Equal(1, r["level"]);
        Assert.Empty(ReportOf(SceneIds.Menu));
    }

    private static IDictionary<string, object?> ReportOf(int index)
    {
        using var g = TestWorld.Game();
        g.Load(index);
        return RunReport.ReportFields(g.Host);
    }

    [Theory]
    [InlineData("pc", Player.ControlType.PC)]
    [InlineData("mobile", Player.ControlType.Mobile)]
    public void Controls_follow_the_host_option_and_a_phone_gets_two_sticks(string option, Player.ControlType expected)
    {
        using var g = TestWorld.Game(controls: option);
        var s = g.Load(SceneIds.Dungeon);
        var player = s.FindComponent<Player>()!;
        Assert.Equal(expected, player.controlType);
        var sticks = new List<Stick>();
        s.FindComponents(sticks);
        bool phone = expected == Player.ControlType.Mobile;
        Assert.Equal(phone ? 2 : 0, sticks.Count);
        // On a phone both sticks must exist and be different objects. On a PC it is enough for the
        // right side that one is missing; the count above is what shows that there are none.
        Assert.Equal(phone, player.joystick is not null && player.shootJoystick is not null && player.joystick != player.shootJoystick);
        g.Host.Run(60);
    }
}

public class ContentPlaythroughTests
{
    /// <summary>
    /// Collects the active rooms of the scene at the moment of the call, so it has to be called
    /// after the level has finished growing.
    /// </summary>
    private static List<AddRoom> Rooms(Scene s)
    {
        var rooms = new List<AddRoom>();
        s.FindComponents(rooms);
        return rooms;
    }

    /// <summary>
    /// A whole level, played by a stand-in: walk into each room, kill what it spawned, watch it
    /// reopen and drop a chest, until the exit opens. Every room must connect to a cleared one.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void A_level_grows_to_its_budget_and_can_be_cleared_room_by_room(int seed)
    {
        using var g = TestWorld.Game(seed);
        var s = g.Load(SceneIds.Dungeon);
        // Rooms appear over several frames, so the counts are read once 300 have passed.
        g.Host.Run(300);
        var rooms = Rooms(s);
        // Both numbers are static on RoomSpawner and include the first room, so the level must
        // have used its budget to the last room, with one AddRoom in the scene for each.
        Assert.Equal(RoomSpawner.maxNumberOfRooms, RoomSpawner.NumberOfRooms);
        Assert.Equal(RoomSpawner.NumberOfRooms, rooms.Count);
        Assert.Equal(rooms.Count, rooms.Select(r => r.Object.Position2).Distinct().Count()); // no two rooms on one cell
        var main = rooms.Single(r => r.Object.Name == Names.MainRoom);
        Assert.True(main.wallsDestroyed);

        var player = s.FindComponent<Player>()!;
        var cleared = new HashSet<AddRoom> { main };
        // First throws when no room qualifies, so a level with a cut-off room fails at once and
        // does not loop for ever. The distance limit lets through neighbours along the grid but
        // not diagonal ones, which stand about 1.41 spacings away.
        while (cleared.Count < rooms.Count)
        {
            // The next room is one whose doorway towards a cleared neighbour stands open.
            var next = rooms.First(r => !cleared.Contains(r) && cleared.Any(c => Vector2.Distance(c.Object.Position2, r.Object.Position2) < RoomContent.Spacing + 0.1f
                && r.walls.Any(w => !w.GetChild(0).ActiveSelf && !w.GetComponent<Wall>()!.isDeleted)));
            player.Object.Position = new Vector3(next.Object.Position2, 0);
            Assert.True(g.Host.RunUntil(() => next.spawned, 30));
            Assert.InRange(next.enemies.Count, 2, 5);
            Assert.All(next.walls, w => Assert.True(w.GetChild(0).ActiveSelf)); // shut in
            g.Host.Run(10);
            // The list is copied first, because a dying enemy may leave the room's list while the
            // loop is still running over it.
            foreach (var e in next.enemies.ToList()) Damage.Deal(e, 1000, null); // chasers, gunners and magicians alike
            Assert.True(g.Host.RunUntil(() => next.wallsDestroyed, 120));
            Assert.Contains(next.Object.Children, c => c.GetComponent<Chest>() is not null);
            cleared.Add(next);
        }
        // The first room counts as completed although nothing was fought there, so the total
        // equals the number of rooms.
        Assert.Equal(rooms.Count, Player.completedRoomQuontity);
        g.Host.Run(5);
        var gm = s.FindComponent<GameManager>()!;
        Assert.True(gm.portal!.ActiveInHierarchy);
        Assert.Empty(g.Host.Log.Errors);
        Assert.Equal(true, ((Dictionary<string, object?>)RunReport.ReportFields(g.Host)["portal"]!)["active"]);
    }

    /// <summary>Aims the held gun at a room's enemies with the mouse until they are all down.</summary>
    [Theory]
    [InlineData(0)] // the rifle: ordinary pellets
    [InlineData(1)] // the shotgun: a fan of five
    [InlineData(2)] // the bazooka: rockets and their blast
    [InlineData(3)] // the laser: bouncing rings
    [InlineData(4)] // the ice wand: freezing shards in a ring
    [InlineData(5)] // the twin pistols: two barrels
    [InlineData(6)] // the sniper rifle
    [InlineData(8)] // the grenade launcher: dynamite with a short fuse
    [InlineData(10)] // the prism: faster bouncing rings
    [InlineData(12)] // the colts: faster twin barrels
    public void Each_kind_of_gun_clears_a_room_by_shooting(int weaponId)
    {
        using var g = TestWorld.Game(11);
        // The weapon is taken from the preferences while the scene loads, so it must be stored
        // before that.
        g.Host.Prefs.SetInt(Keys.WeaponId, weaponId);
        var s = g.Load(SceneIds.Dungeon);
        g.Host.Run(300);
        var player = s.FindComponent<Player>()!;
        Assert.Equal(weaponId, player.WeaponInHand!.GetComponent<Weapon>()!.weapon_id);
        var room = Rooms(s).First(r => r.Object.Name != Names.MainRoom);
        player.Object.Position = new Vector3(room.Object.Position2, 0);
        Assert.True(g.Host.RunUntil(() => room.spawned, 30));
        var cam = CameraView.Main(s)!;
        // Used as the stop condition, but it also plays the hero: on each call it restores health,
        // picks the first enemy still existing, moves beside it and aims. It returns true once no
        // enemy is left.
        bool Clear()
        {
            player.health = 100; // the test is about the gun, not about surviving
            var target = room.enemies.FirstOrDefault(SceneObject.Exists);
            if (target is null) return true;
            // Stand beside the target, on the side of the room's middle, so walls and pillars never
            // block the line of fire (an enemy that wanders again after a freeze may hug a wall).
            var inwards = Angles.Normalized(room.Object.Position2 - target.Position2);
            // An enemy exactly at the centre gives no direction to the middle, and the hero would
            // stand inside it. Any fixed direction will do there.
            if (inwards == Vector2.Zero) inwards = -Vector2.UnitX;
            player.Object.Position = new Vector3(target.Position2 + inwards * 3f, 0);
            // The mouse is given in screen coordinates, so the point is worked out again on each
            // call, as target, hero and camera move.
            g.Host.Input.PointerPosition = cam.WorldToScreen(target.Position2, g.Host.ScreenWidth, g.Host.ScreenHeight);
            return false;
        }
        // The button is held from here on, so the gun fires as fast as its own delay allows.
        g.Host.Input.SetMouseButton(0, true);
        Assert.True(g.Host.RunUntil(Clear, 60 * 40), $"{room.enemies.Count} enemies left");
        Assert.True(g.Host.RunUntil(() => room.wallsDestroyed, 120));
        Assert.Empty(g.Host.Log.Errors);
    }

    [Fact]
    public void Hostile_shots_and_the_angry_chest_hurt_the_player_and_the_players_blasts_do_not()
    {
        using var g = TestWorld.Game(2);
        var s = g.Load(SceneIds.Dungeon);
        g.Host.Run(200);
        var player = s.FindComponent<Player>()!;
        var c = ContentSet.Build(null);
        var at = player.Object.Position;

        s.Instantiate(c.Projectiles.EnemyOrb, at + new Vector3(0, -2, 0), Quaternion.Identity); // flies up, into the player
        g.Host.Run(40);
        Assert.Equal(100 - c.Projectiles.EnemyOrb.GetComponent<Bullet>()!.damage, player.health);

        // Health is restored so that the orb's damage does not blur the next check.
        player.health = 100;
        var rocket = s.Instantiate(c.Projectiles.Rocket, at + new Vector3(0.5f, 0, 0), Quaternion.Identity).GetComponent<Bullet>()!;
        // Without speed the rocket stays half a unit from the hero, well inside its own blast.
        rocket.speed = 0;
        // These frames let the rocket's blast gather what is around it. An explosion before the
        // first step finds nothing, and the check for unhurt would then pass without proving
        // anything.
        g.Host.Run(2);
        rocket.BlowUp(); // the player's own rocket, set off at its feet
        g.Host.Run(5);
        Assert.Equal(100, player.health);

        s.Instantiate(c.Items.AngryChest, at + new Vector3(1, 0, 0), Quaternion.Identity);
        g.Host.Run(100); // fuse, bomb, blast
        // The exact loss is left open; the chest's blast just has to hurt, unlike the hero's own
        // rocket at the same health.
        Assert.True(player.health < 100);
        Assert.Empty(g.Host.Log.Errors);
    }

    [Fact]
    public void Six_hundred_frames_of_the_dungeon_run_without_faults()
    {
        using var g = TestWorld.Game(3);
        g.Load(SceneIds.Dungeon);
        // Running and firing are held down throughout, so movement, shots and collisions with
        // walls are exercised together; the log must stay free of errors and the scene must not
        // change.
        g.Host.Input.SetKey(Key.D, true);
        g.Host.Input.SetMouseButton(0, true);
        g.Host.Run(600);
        Assert.Empty(g.Host.Log.Errors);
        Assert.Equal(SceneIds.Dungeon, g.Scene.Index);
    }
}

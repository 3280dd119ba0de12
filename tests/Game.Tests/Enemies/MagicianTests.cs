/*
 * Times the magicians' attacks frame by frame in a FoeArena and checks how their templates are put
 * together. Most behaviour tests send the player away, put one magician into the first room with
 * its calm fixed at one second, and step the host while they watch for fireballs, bees or effects
 * by object name or component. Timings are therefore counted in frames of FoeArena.Dt, and their
 * ranges leave a few frames of slack. The content tests at the end read the templates directly,
 * without running a world.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Kind = Undercroft.Game.Enemies.Magician_Enemy.TypeOfEnemy;

public sealed class MagicianTests
{
    /// <summary>
    /// Objects are found by their exact name, and an instance carries the template's name with
    /// "(Clone)" behind it; renaming the template would leave these tests counting nothing.
    /// </summary>
    private const string FireBall = "Bullet_FireBall(Clone)";

    /// <summary>
    /// Morrik is served by the default arm, so a kind added to the enum gets Morrik's template
    /// until it has an arm of its own.
    /// </summary>
    private static SceneObject Template(FoeArena a, Kind k) => k switch
    {
        Kind.Rosk => a.Content.Foes.Rosk,
        Kind.Vambrel => a.Content.Foes.Vambrel,
        Kind.Umbrik => a.Content.Foes.Umbrik,
        _ => a.Content.Foes.Morrik,
    };

    /// <summary>A magician of the real template with a fixed one-second calm, so its cycle can be timed.</summary>
    private static Magician_Enemy Magician(FoeArena a, Kind k, float x = 0, float y = 3)
    {
        // Enlisting puts the magician among the room's enemies, the list that decides whether the
        // room may open.
        var m = a.Put<Magician_Enemy>(Template(a, k), x, y, enlist: true);
        m.calmBorders = new Vector2(1f, 1f);
        return m;
    }

    [Theory]
    [InlineData(Kind.Rosk, 8)]
    [InlineData(Kind.Morrik, 8)]
    [InlineData(Kind.Umbrik, 6)]
    public void A_ring_flies_out_evenly_with_member_zero_towards_plus_y(Kind kind, int n)
    {
        using var a = new FoeArena();
        a.SendPlayerAway();
        var m = Magician(a, kind);
        // 200 frames are 3.3 s, enough for Umbrik too, which spends two calm seconds, one before
        // its move and one after, before its ring flies.
        Assert.True(a.Host.RunUntil(() => a.All(FireBall).Count > 0, 200, FoeArena.Dt));
        var centre = m.Object.Position2; // Umbrik fires from where it has just moved to
        var balls = a.All(FireBall);
        Assert.Equal(n, balls.Count);
        // Sorted by creation, member k flies along (−sin θ, cos θ), θ = k · 360 / n.
        for (int k = 0; k < n; k++)
        {
            // For n = 8, member 2 has θ = 90° and flies along (-1, 0), to the left: the ring runs
            // counter-clockwise from straight up.
            float theta = k * 360f / n * Angles.Deg2Rad;
            var expected = new Vector2(-MathF.Sin(theta), MathF.Cos(theta));
            Assert.True(Vector2.Distance(expected, balls[k].Up) < 1e-4f, $"member {k} flies {balls[k].Up}, not {expected}");
        }
        // The places are noted before the balls move on, so that the path really flown can be
        // compared with the direction each ball faces.
        var start = balls.Select(b => b.Position2).ToList();
        a.Run(0.3f);
        for (int k = 0; k < n; k++)
        {
            if (!SceneObject.Exists(balls[k])) continue; // a wall or a box took it
            var moved = balls[k].Position2 - start[k];
            // A dot product of 0.999 allows about 2.5 degrees between the path and the ball's own
            // up direction.
            Assert.True(Vector2.Dot(Vector2.Normalize(moved), balls[k].Up) > 0.999f);
            Assert.True(Vector2.Distance(start[k], centre) < 0.2f, $"member {k} set out from {start[k]}, not from the magician at {centre}");
        }
    }

    [Fact]
    public void Rosk_fires_three_rings_three_quarters_of_a_second_apart_after_its_calm()
    {
        using var a = new FoeArena();
        a.SendPlayerAway();
        Magician(a, Kind.Rosk);
        var counts = new List<(double t, int n)>();
        var seen = new HashSet<SceneObject>(); // balls that met a wall are gone, but were fired
        // 160 frames cover 2.67 s, which takes in rings at about 1, 1.75 and 2.5 s.
        for (int f = 0; f < 160; f++)
        {
            a.Host.Run(1, FoeArena.Dt);
            seen.UnionWith(a.All(FireBall));
            counts.Add((f * FoeArena.Dt, seen.Count));
        }
        // Gives the time of the first frame by which that many balls had been fired. With eight to
        // a ring, balls 1, 9 and 17 are the first of each ring.
        double First(int atLeast) => counts.First(c => c.n >= atLeast).t;
        Assert.InRange(First(1), 0.95, 1.1);
        Assert.InRange(First(9) - First(1), 0.73, 0.79);
        Assert.InRange(First(17) - First(9), 0.73, 0.79);
        Assert.Equal(24, counts.Last().n);
    }

    [Fact]
    public void Vambrel_summons_three_to_five_bees_into_the_room_which_stays_closed_until_they_are_dead()
    {
        using var a = new FoeArena(seed: 5);
        a.SendPlayerAway();
        var m = Magician(a, Kind.Vambrel);
        // The filter below adds to this set as it tests, so a bee passes once, in the frame it is
        // first seen.
        var seen = new HashSet<SceneObject>();
        var batches = new List<int>();
        // The start of -10 makes the first bee open a batch whenever it comes; otherwise a bee
        // within the first 1.2 s would be counted into an empty list and throw.
        double lastBee = -10, t = 0;
        for (int f = 0; f < 60 * 25 && batches.Count < 3; f++)
        {
            a.Host.Run(1, FoeArena.Dt);
            t += FoeArena.Dt;
            foreach (var o in a.Room.enemies.Where(o => o.GetComponent<EnemyBee>() is not null && seen.Add(o)))
            {
                Assert.Same(a.Room.Object, o.Parent);
                Assert.InRange(o.Position.Y - m.Object.Position.Y, 2.5f, 3.5f); // 3 above the magician (it wanders on meanwhile)
                // A pause of the calm and the shout lies between two summonings; 0.5 s between bees of one.
                if (t - lastBee > 1.2) batches.Add(0);
                batches[^1]++;
                lastBee = t;
            }
        }
        Assert.True(batches.Count >= 3, "no three summonings in 25 s");
        Assert.All(batches.Take(batches.Count - 1), n => Assert.InRange(n, 3, 5));
        // The loop stops in the frame the third batch opens, so that batch may still be growing
        // and is only held to the upper limit.
        Assert.InRange(batches[^1], 1, 5);

        m.TakeDamage(1000);
        a.Run(1.5f);
        Assert.DoesNotContain(m.Object, a.Room.enemies);
        Assert.False(a.Room.wallsDestroyed); // the bees still live
        // Goes over a copy, because a dying bee leaves the room's list and would break the
        // enumeration.
        foreach (var bee in a.Room.enemies.ToList()) bee.GetComponent<EnemyBee>()!.TakeDamage(100);
        a.Run(0.2f);
        Assert.Empty(a.Room.enemies);
        Assert.True(a.Room.wallsDestroyed);
    }

    [Fact]
    public void Umbrik_moves_with_an_effect_at_both_ends_and_fires_its_ring_from_the_new_spot_without_a_word()
    {
        using var a = new FoeArena(seed: 3);
        a.SendPlayerAway();
        var m = Magician(a, Kind.Umbrik, x: -4, y: 2);
        const string effect = "FX_Summon_Umbrik(Clone)";
        var anim = m.GetComponent<AnimationController>()!;
        bool attacked = false, spoke = false;
        Vector2 before = m.Object.Position2;
        while (a.All(effect).Count == 0)
        {
            // Taken before each frame, so when the loop ends it holds the spot where the magician
            // stood just before it moved.
            before = m.Object.Position2;
            a.Host.Run(1, FoeArena.Dt);
            // Gathered over the frames, because a trigger that is set in one frame may be used up
            // by a later one.
            attacked |= anim.IsTriggerSet("attack");
        }
        var effects = a.All(effect).Select(e => e.Position2).ToList();
        var after = m.Object.Position2;
        Assert.Equal(2, effects.Count);
        Assert.True(Vector2.Distance(effects[0], before) < 0.2f, "no effect where it left");
        Assert.True(Vector2.Distance(effects[1], after) < 0.1f, "no effect where it arrived");
        Assert.True(Vector2.Distance(before, after) > 0.5f);
        // Inside the room's spawn area, whatever the draw.
        Assert.InRange(MathF.Abs(after.X - a.Room.Object.Position.X), 0, a.Room.rightSpawnBorder);
        Assert.InRange(MathF.Abs(after.Y - a.Room.Object.Position.Y), 0, a.Room.upperSpawnBorder);
        Assert.Empty(a.All(FireBall));

        // The second calm pause, then the ring of 6 from where it now stands.
        int frames = 0;
        // The count rises once for each frame run, and not in the check that finds the ring: 60
        // means 1.0 s. Without a ring it ends at 121, about 2.02 s, which the range below rejects.
        while (a.All(FireBall).Count == 0 && frames++ < 120)
        {
            a.Host.Run(1, FoeArena.Dt);
            attacked |= anim.IsTriggerSet("attack");
            spoke |= m.lastReplick is not null;
        }
        Assert.InRange(frames * FoeArena.Dt, 0.9f, 1.1f);
        Assert.Equal(6, a.All(FireBall).Count);
        Assert.All(a.All(FireBall), b => Assert.True(Vector2.Distance(b.Position2, m.Object.Position2) < 0.2f));
        Assert.False(attacked);
        Assert.False(spoke);
    }

    [Fact]
    public void Without_any_free_floor_in_reach_the_teleport_gives_up_with_one_log_line_and_stays()
    {
        using var a = new FoeArena();
        a.SendPlayerAway();
        var m = Magician(a, Kind.Umbrik, x: -4, y: 2);
        m.teleportMask = Layers.All; // every probe meets something that is not free floor
        a.Room.upperSpawnBorder = 0.5f; a.Room.rightSpawnBorder = 0.5f; // rooms walls lie below any spot
        var at = m.Object.Position2;
        float longestStep = 0;
        // 66 frames are 1.1 s, just past the calm second, which leaves time for one attempt and so
        // for one log line.
        for (int f = 0; f < 66; f++)
        {
            a.Host.Run(1, FoeArena.Dt);
            // A teleport would show as one long step between two frames, while wandering adds up
            // from small ones; hence the longest step is kept and not the total distance.
            longestStep = MathF.Max(longestStep, Vector2.Distance(at, m.Object.Position2));
            at = m.Object.Position2;
        }
        Assert.InRange(longestStep, 0f, 0.1f); // it only wandered
        Assert.Single(a.Host.Log.Recent, l => l.Contains("no free spot to teleport to"));
    }

    /// <summary>
    /// Public because the public theory below takes it as a parameter, and C# refuses a parameter
    /// type less visible than its method.
    /// </summary>
    public enum Hold { Nothing, Frozen, Stunned }

    [Theory]
    [InlineData(Hold.Nothing)]
    [InlineData(Hold.Frozen)]
    [InlineData(Hold.Stunned)]
    public void A_frozen_or_stunned_magician_still_attacks_on_time(Hold hold)
    {
        using var a = new FoeArena();
        a.SendPlayerAway();
        var m = Magician(a, Kind.Morrik);
        // Longer than the frames counted below, so a stun still holds the speed at 0 when it is
        // checked.
        m.startStopTime = 10f;
        a.Host.Run(1, FoeArena.Dt);
        if (hold == Hold.Frozen) m.StartRoutine(nameof(Magician_Enemy.Freeze));
        if (hold == Hold.Stunned) m.TakeDamage(1);
        int frames = 0;
        while (a.All(FireBall).Count == 0 && frames++ < 120) a.Host.Run(1, FoeArena.Dt);
        // The extra one is the frame run before the hold began: 59 counted frames make 60 / 60 =
        // 1.0 s.
        Assert.InRange((frames + 1) * FoeArena.Dt, 0.95f, 1.1f);
        Assert.Equal(hold == Hold.Nothing ? m.normalSpeed : 0f, m.speed);
    }

    [Fact]
    public void Overlapping_freezes_extend_the_first_and_give_back_the_true_speed_for_magician_and_chasing_enemy()
    {
        using var a = new FoeArena();
        a.SendPlayerAway();
        var m = Magician(a, Kind.Rosk, x: -4);
        var e = a.Put<Enemy>(a.Content.Enemies.Ghoul, 4, 3, enlist: true);
        a.Host.Run(1, FoeArena.Dt);
        float mSpeed = m.normalSpeed, eSpeed = e.normalSpeed;
        // A speed of 0 would let the checks after the thaw pass without showing that anything was
        // given back.
        Assert.True(mSpeed > 0 && eSpeed > 0);
        void FreezeBoth() { m.StartRoutine(nameof(Magician_Enemy.Freeze)); e.StartRoutine(nameof(Enemy.Freeze)); }
        FreezeBoth();
        a.Run(2f);
        FreezeBoth(); // while the first still holds
        a.Run(2f);
        Assert.Equal(0f, m.normalSpeed); // 4 s after the first, 2 s after the second: still frozen
        Assert.Equal(0f, e.normalSpeed);
        // Now 5.1 s after the first freeze and 3.1 s after the second. Had the second one noted
        // the speed it found, it would have noted 0 and given that back.
        a.Run(1.1f);
        Assert.Equal(mSpeed, m.normalSpeed);
        Assert.Equal(eSpeed, e.normalSpeed);
    }

    [Theory]
    [InlineData(Kind.Rosk)]
    [InlineData(Kind.Vambrel)]
    [InlineData(Kind.Umbrik)]
    [InlineData(Kind.Morrik)]
    public void Two_consecutive_voice_lines_always_differ_and_every_line_gets_said(Kind kind)
    {
        using var a = new FoeArena();
        var m = Magician(a, kind);
        Assert.True(m.replics.Distinct().Count() >= 3);
        var said = Enumerable.Range(0, 300).Select(_ => m.GetRandomReplic()!).ToList();
        for (int i = 1; i < said.Count; i++) Assert.NotSame(said[i - 1], said[i]);
        // Draws and list are compared by distinct text, so a line that never came up in the 300
        // draws makes the counts differ.
        Assert.Equal(m.replics.Distinct().Count(), said.Distinct().Count());

        // A list of one line cannot offer another: it is said again rather than hanging the attack.
        m.replics = new[] { m.replics[0] };
        Assert.Same(m.replics[0], m.GetRandomReplic());
        // The line said before is now surely this one, so the draw has nothing different to offer.
        Assert.Same(m.replics[0], m.GetRandomReplic());
        Assert.Single(a.Host.Log.Recent, l => l.Contains("no other line"));
    }
}

public sealed class MagicianContentTests
{
    [Fact]
    public void The_four_magicians_are_named_after_their_kind_look_different_and_carry_the_enemy_layout()
    {
        var foes = Game.Content.ContentSet.Build(null).Foes;
        var looks = new List<Picture>();
        foreach (var t in foes.Magicians)
        {
            var m = t.GetComponent<Magician_Enemy>()!;
            // Ties the enum member's name to the template's name; renaming just one of them fails
            // here.
            Assert.Equal(m.type.ToString(), t.Name);
            Assert.Equal(Tags.Enemy, t.Tag);
            Assert.True(m.replics.Distinct().Count() >= 3);
            Assert.NotNull(m._fireBall);
            Assert.Equal(m.type == Magician_Enemy.TypeOfEnemy.Vambrel, m._bee is not null);
            // Child 0 holds the bar (its child 0, hidden until the first hit, with the fill image).
            var bar = t.GetChild(0).GetChild(0);
            Assert.False(bar.ActiveSelf);
            Assert.NotNull(bar.GetComponentInChildren<ImageWidget>());
            // The look is child 1, behind the bar's holder at 0, so the order in which a template
            // gets its children matters.
            looks.Add(t.GetChild(1).GetComponent<SpriteView>()!.Picture!);
        }
        // Silhouettes (picture heights) or colours tell each pair apart.
        for (int i = 0; i < looks.Count; i++)
            for (int j = i + 1; j < looks.Count; j++)
                Assert.True(looks[i].Height != looks[j].Height || !looks[i].Pixels.SequenceEqual(looks[j].Pixels));
        // And each robe has a main colour of its own (besides the outline).
        Rgba Robe(Picture p) => p.Pixels.Where(c => c.A > 0 && c != Game.Content.Palette.Outline)
            .GroupBy(c => c).OrderByDescending(g => g.Count()).First().Key;
        // Robe drops clear and outline pixels, groups the rest by colour and takes the largest
        // group, on a tie the colour met first. Four distinct results mean that no two magicians
        // share a main colour.
        Assert.Equal(4, looks.Select(Robe).Distinct().Count());

        var bee = foes.Bee;
        Assert.Equal(Tags.Enemy, bee.Tag);
        Assert.Equal(BodyKind.Kinematic, bee.GetComponent<Body>()!.Kind); // flies through walls, still touches the player
        Assert.True(bee.GetComponent<EnemyBee>()!.speed > 3f);
        Assert.False(bee.GetChild(0).GetChild(0).ActiveSelf);
    }
}

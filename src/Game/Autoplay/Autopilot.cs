namespace Undercroft.Game.Autoplay;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.World;

/// <summary>
/// The --autoplay bot: it plays the level through the host's input, as a player's hands would.
/// Once the level has grown it walks from cleared room to cleared room along the corridors' centre
/// lines, through an open doorway into the next room, fights what the room spawned (aims the pointer
/// or the right stick at the nearest enemy and fires), and when every room is clear walks into the
/// portal. In the boss arena the fight starts at once. It is a demo, not a player: it tops the
/// player's health up whenever it runs low, and where a chest or a pillar blocks its straight walks it
/// steps aside once and then hops past rather than finding a way round. On the way it holds Z, so the
/// view shows more of the level.
/// </summary>
public sealed partial class Autopilot : Component
{
    public enum Phase { Settling, Walking, Entering, Fighting, ToPortal, Done }

    /// <summary>Health under which the bot fills the player up again.</summary>
    public int TopUpBelow = 50;
    /// <summary>Targets further than this are walked towards while firing.</summary>
    public float EngageDistance = 6f;
    /// <summary>Enemies closer than this are circled away from.</summary>
    public float KeepAway = 3f;

    public Phase Current { get; private set; } = Phase.Settling;
    /// <summary>The room being walked into or fought in.</summary>
    public AddRoom? Heading { get; private set; }
    /// <summary>The cleared room the bot leaves through its doorway <see cref="Doorway"/>.</summary>
    public AddRoom? LeavingFrom { get; private set; }
    public SceneObject? Doorway { get; private set; }
    /// <summary>Times the bot hopped past something it could not walk through.</summary>
    public int Hops { get; private set; }

    /// <summary>The level's spawn points are gone and its doorways settled three seconds in.</summary>
    private const float SettleSeconds = 3.5f;
    private const float ArriveDistance = 0.45f, SteerDeadZone = 0.25f;
    /// <summary>Without this much progress in <see cref="StuckSeconds"/> the bot hops.</summary>
    private const float ProgressStep = 0.3f, StuckSeconds = 0.8f, DodgeSeconds = 0.4f, SidestepSeconds = 0.4f;
    /// <summary>Enemies this close are shot at on the way.</summary>
    private const float PassingFireDistance = 9f;
    /// <summary>The pointer stays this close to the gun, clear of the HUD's buttons.</summary>
    private const float PointerReach = 240f;
    private static readonly Key[] HeldKeys = { Key.W, Key.A, Key.S, Key.D, Key.Z };

    [NotCopied] private Host? host;
    [NotCopied] private Player? player;
    [NotCopied] private GameManager? gm;
    [NotCopied] private StatsPanel? stats;
    [NotCopied] private float statsShownFor;
    [NotCopied] private bool statsLooked;
    [NotCopied] private readonly List<AddRoom> rooms = new();
    [NotCopied] private readonly Queue<Vector2> route = new();
    [NotCopied] private Vector2 enterDir;
    [NotCopied] private double settleUntil;
    [NotCopied] private float bestDistance = float.MaxValue, sinceProgress;
    [NotCopied] private Vector2 progressGoal = new(float.NaN);
    [NotCopied] private readonly List<SceneObject> nearby = new();
    [NotCopied] private bool dodged;
    [NotCopied] private float dodgeLeft;
    [NotCopied] private Vector2 dodgeDir;
    [NotCopied] private float sidestepLeft;
    [NotCopied] private Vector2 sidestep;
    /// <summary>The fought room's enemies and their health, summed: it falls as the fight goes on.</summary>
    [NotCopied] private int enemiesLeft;

    private bool Mobile => player?.controlType == Player.ControlType.Mobile;

    protected override void OnStart()
    {
        host = Host;
        player = FindComponent<Player>();
        gm = FindComponent<GameManager>();
        settleUntil = Time.Elapsed + SettleSeconds;
    }

    /// <summary>Whoever switched the bot off may have moved the player: plan afresh.</summary>
    protected override void OnEnabled()
    {
        route.Clear();
        if (Current is not (Phase.Settling or Phase.Done)) Current = Phase.Walking;
    }

    protected override void OnDisabled() => LetGo();

    /// <summary>How long the bot looks at the run's figures before it closes them.</summary>
    private const float StatsLookSeconds = 3f;

    // After the camera has moved, so the pointer is placed in the view the next frame is aimed in.
    protected override void OnLateFrame()
    {
        if (ReadStats()) return;
        if (player is null || !Component.Exists(player) || !player.Enabled || Time.TimeScale == 0f || Current == Phase.Done)
        {
            LetGo();
            return;
        }
        if (player.health < TopUpBelow && !GameOptions.Of(host!).FairAutoplay) player.health = RunRules.MaxHealth;
        if (StallTick()) FindAnotherWay();
        ZoomOut(Current is Phase.Walking or Phase.Entering or Phase.ToPortal);
        TakeCard();
        if (LiftPartner()) return;
        if (FightBoss()) return;

        // While the level grows only a room with enemies in it (the boss arena) is worth a move.
        bool settling = Current == Phase.Settling && Time.Elapsed < settleUntil;
        if (rooms.Count == 0 || settling) Collect();
        var fight = RoomBeingFought(settling);
        if (fight is not null) { Fight(fight); return; }
        if (Current == Phase.Fighting) Progressed(); // the room is cleared
        if (settling) { Steer(Vector2.Zero); Fire(null); return; }
        if (Current is Phase.Settling or Phase.Fighting)
        {
            if (Current == Phase.Settling) Collect();
            Current = Phase.Walking;
            route.Clear();
        }

        if (Current == Phase.Walking && RunErrands()) return;

        if (gm?.portal is { } portal && SceneObject.Exists(portal) && portal.ActiveInHierarchy)
        {
            if (Current != Phase.ToPortal) PlanTo(portal.Position2);
            Follow(passingFire: true);
            return;
        }
        if (Current == Phase.ToPortal) { Current = Phase.Done; LetGo(); ReportLevel(); return; } // the portal took us

        if (Current == Phase.Entering) { Enter(); return; }
        if (route.Count == 0 && !PlanNextRoom())
        {
            // Nowhere to go with the corridors left out: try them all again.
            avoided.Clear();
            Steer(Vector2.Zero); Fire(null); return;
        }
        if (Follow(passingFire: true)) { Current = Phase.Entering; ResetProgress(); }
    }

    /// <summary>On the way the view is zoomed out (Z held), so a viewer sees the level; fights are seen close up.</summary>
    private void ZoomOut(bool on)
    {
        if (!ZoomByHands(on)) Input.SetKey(Key.Z, on);
    }

    private void Collect()
    {
        rooms.Clear();
        Scene.FindComponents(rooms);
    }

    // ----- planning -----

    private static (int x, int y) Cell(Vector2 p) => ((int)MathF.Round(p.X / RoomContent.Spacing), (int)MathF.Round(p.Y / RoomContent.Spacing));

    private AddRoom? RoomAt((int x, int y) cell) => rooms.FirstOrDefault(r => Component.Exists(r) && Cell(r.Object.Position2) == cell);

    private static readonly (int dx, int dy, Vector2 dir)[] Steps =
    {
        (0, 1, Vector2.UnitY), (1, 0, Vector2.UnitX), (0, -1, -Vector2.UnitY), (-1, 0, -Vector2.UnitX),
    };

    /// <summary>Cleared rooms by their distance through open corridors from the player's room, each with the way to it.</summary>
    private List<(AddRoom room, List<AddRoom> path)> Reachable()
    {
        var found = new List<(AddRoom, List<AddRoom>)>();
        var start = RoomAt(Cell(player!.Object.Position2));
        if (start is null || !start.wallsDestroyed) return found;
        var seen = new HashSet<AddRoom> { start };
        var queue = new Queue<(AddRoom, List<AddRoom>)>();
        queue.Enqueue((start, new List<AddRoom> { start }));
        while (queue.Count > 0)
        {
            var (room, path) = queue.Dequeue();
            found.Add((room, path));
            var c = Cell(room.Object.Position2);
            foreach (var (dx, dy, _) in Steps)
                if (RoomAt((c.x + dx, c.y + dy)) is { wallsDestroyed: true } n && !Avoided(c, (c.x + dx, c.y + dy)) && seen.Add(n))
                    queue.Enqueue((n, new List<AddRoom>(path) { n }));
        }
        return found;
    }

    /// <summary>The nearest cleared room with an unvisited neighbour: walk to its centre, then on through the doorway.</summary>
    private bool PlanNextRoom()
    {
        foreach (var (from, path) in Reachable())
        {
            var c = Cell(from.Object.Position2);
            foreach (var (dx, dy, dir) in Steps)
            {
                if (RoomAt((c.x + dx, c.y + dy)) is not { spawned: false } next || Avoided(c, (c.x + dx, c.y + dy))) continue;
                var door = from.walls.FirstOrDefault(w => SceneObject.Exists(w) && Vector2.Dot(Vector2.Normalize(w.Position2 - from.Object.Position2), dir) > 0.9f);
                if (door is null || (door.ChildCount > 0 && door.GetChild(0).ActiveSelf)) continue;
                (Heading, LeavingFrom, Doorway, enterDir) = (next, from, door, dir);
                SetRoute(Waypoints(path));
                Current = Phase.Walking;
                Say($"heading for {next.Object.Name} at {next.Object.Position2} through {from.Object.Name}'s {door.Name}");
                return true;
            }
        }
        // Not in a cleared room (pushed out or hopped astray): back to the first room.
        if (RoomAt(Cell(player!.Object.Position2)) is not { wallsDestroyed: true } && rooms.FirstOrDefault(r => r.Object.Name == Names.MainRoom) is { } main)
        {
            Hop(main.Object.Position2);
            return false;
        }
        return false;
    }

    private void PlanTo(Vector2 goal)
    {
        Current = Phase.ToPortal;
        var target = RoomAt(Cell(goal));
        var path = Reachable().FirstOrDefault(x => x.room == target).path ?? new List<AddRoom>();
        // Already in the portal's room: straight there.
        SetRoute(path.Count == 1 ? new[] { goal } : Waypoints(path).Append(goal));
        Say($"every room is clear, walking to the portal at {goal}");
    }

    /// <summary>Hero widths from a waypoint that something solid stands on (an opened chest in a room's middle) that count as there.</summary>
    private const float BesideTaken = 1.6f;
    private static readonly int Taken = FloorTest.Blocking | Layers.Mask(GameLayers.Items);
    [NotCopied] private readonly List<Collider> takenBy = new();

    /// <summary>
    /// Whether a waypoint is reached. In a game of two one that something solid stands on is reached
    /// beside it: walking into it and hopping onto it only ever pushed the hero back where it stood.
    /// A game of one walks as it always has.
    /// </summary>
    private bool Arrived(Vector2 at, Vector2 point)
    {
        float d = Vector2.Distance(at, point);
        if (d < ArriveDistance) return true;
        if (d >= BesideTaken || !Heroes.Together(Scene)) return false;
        // Only what stands in the way: a pickup's or the portal's reach is walked into.
        takenBy.Clear();
        Physics.OverlapBox(point, new Vector2(0.6f), 0f, Taken, takenBy);
        foreach (var c in takenBy)
            if (!c.IsTrigger) return true;
        return false;
    }

    private void SetRoute(IEnumerable<Vector2> points)
    {
        route.Clear();
        foreach (var p in points) route.Enqueue(p);
        ResetProgress();
        dodged = false;
        dodgeLeft = 0;
    }

    // ----- doing -----

    /// <summary>Walks the route; true once its last point is reached.</summary>
    private bool Follow(bool passingFire)
    {
        var at = player!.Object.Position2;
        while (route.Count > 0 && Arrived(at, route.Peek())) { route.Dequeue(); ResetProgress(); dodged = false; Progressed(); }
        Fire(passingFire ? NearestEnemy(PassingFireDistance) : null);
        if (route.Count == 0) { Steer(Vector2.Zero); return true; }
        var goal = route.Peek();
        if (dodgeLeft > 0)
        {
            dodgeLeft -= Time.FrameDelta;
            Steer(dodgeDir);
            return false;
        }
        if (Stuck(goal))
        {
            // First step aside (a chest or a pillar on the line), then hop.
            if (dodged) Hop(goal);
            else
            {
                dodged = true;
                dodgeLeft = DodgeSeconds;
                var d = goal - at;
                dodgeDir = new Vector2(-d.Y, d.X);
                ResetProgress();
            }
        }
        Steer(goal - at);
        return false;
    }

    /// <summary>Straight on from the cleared room's centre through the doorway until the next room closes behind the player.</summary>
    private void Enter()
    {
        if (Heading is null || !Component.Exists(Heading)) { Current = Phase.Walking; route.Clear(); return; }
        var goal = Heading.Object.Position2;
        Fire(null);
        if (Stuck(goal)) Hop(player!.Object.Position2 + enterDir * 2f);
        Steer(enterDir);
    }

    private void Fight(AddRoom room)
    {
        if (Current != Phase.Fighting)
        {
            Current = Phase.Fighting;
            Heading = room;
            ResetProgress();
            Progressed();
            enemiesLeft = int.MaxValue;
            Say($"fighting {room.enemies.Count} in {room.Object.Name}");
        }
        var at = player!.Object.Position2;
        SceneObject? target = null;
        float best = float.MaxValue;
        foreach (var e in room.enemies)
        {
            if (!SceneObject.Exists(e)) continue;
            float d = Vector2.Distance(e.Position2, at);
            if (d < best) { best = d; target = e; }
        }
        // Progress in a fight: an enemy down or hurt.
        int strength = 0;
        foreach (var e in room.enemies)
            if (SceneObject.Exists(e)) strength += 1 + Math.Max(0, e.GetComponent<Enemy>()?.health ?? 0);
        if (strength < enemiesLeft) Progressed();
        enemiesLeft = strength;
        Fire(BarrelAmongEnemies(room) ?? target);
        UseUltimate();
        if (sidestepLeft > 0)
        {
            sidestepLeft -= Time.FrameDelta;
            Steer(sidestep);
            return;
        }
        if (target is not null && best < KeepAway)
        {
            // Circle off sideways, on the side of the room's middle, so the hero is not pinned to a
            // wall in a crowd; a while in one direction, or the hero would twitch round every frame.
            var away = Angles.Normalized(at - target.Position2);
            var side = new Vector2(-away.Y, away.X);
            var middle = room.Object.Position2 - at;
            if (Vector2.Dot(side, middle) < 0) side = -side;
            sidestep = side + away * 0.5f + Angles.Normalized(middle) * 0.5f;
            sidestepLeft = SidestepSeconds;
            Steer(sidestep);
            ResetProgress();
            return;
        }
        if (target is null || best <= EngageReach()) { Steer(target is null ? Vector2.Zero : LineUp(target)); ResetProgress(); return; }
        var goal = target.Position2;
        if (Stuck(goal)) Hop(goal + Vector2.Normalize(at - goal) * (EngageDistance * 0.5f));
        Steer(goal - at);
    }

    /// <summary>In a game of two a fallen partner comes first: walk to them, shooting what is near, until they stand.</summary>
    private bool LiftPartner()
    {
        if (Heroes.Partner(player!) is not { isDown: true } fallen) return false;
        var d = fallen.Object.Position2 - player!.Object.Position2;
        Steer(d.Length() > 0.6f ? d : Vector2.Zero);
        Fire(NearestEnemy(PassingFireDistance));
        return true;
    }

    private SceneObject? NearestEnemy(float within)
    {
        nearby.Clear();
        Scene.FindAllWithTag(Tags.Enemy, nearby);
        var at = player!.Object.Position2;
        SceneObject? best = null;
        float bestD = within;
        foreach (var e in nearby)
        {
            float d = Vector2.Distance(e.Position2, at);
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }

    private bool Stuck(Vector2 goal)
    {
        float d = Vector2.Distance(player!.Object.Position2, goal);
        if (goal != progressGoal) { progressGoal = goal; bestDistance = d; sinceProgress = 0; return false; }
        if (d < bestDistance - ProgressStep) { bestDistance = d; sinceProgress = 0; Progressed(); return false; }
        sinceProgress += Time.FrameDelta;
        return sinceProgress >= StuckSeconds;
    }

    private void ResetProgress()
    {
        progressGoal = new Vector2(float.NaN);
        sinceProgress = 0;
    }

    /// <summary>The run's figures, when they show at its end: looked at for a moment, then closed with their own button.</summary>
    private bool ReadStats()
    {
        // Built with the HUD, before the bot: looked for once, not every frame of a scene without it.
        if (!statsLooked) { stats = FindComponent<StatsPanel>(); statsLooked = true; }
        if (stats is null || !stats.IsOpen) { statsShownFor = 0f; return false; }
        LetGo();
        statsShownFor += Time.UnscaledDelta;
        if (statsShownFor < StatsLookSeconds) return true;
        stats.Close();
        Say("read the run's figures");
        return true;
    }

    /// <summary>Log lines carry the program's frame number, so --frames can stop on a moment.</summary>
    private void Say(string what) => Logger.Write($"autoplay, frame {Host.Frames}: {what}");

    private void Hop(Vector2 to)
    {
        Hops++;
        Say($"blocked at {player!.Object.Position2}, hopping to {to}");
        player.Object.Position = new Vector3(to, player.Object.Position.Z);
        ResetProgress();
    }

    // ----- the hands -----

    /// <summary>Movement keys (or the left stick) towards a direction; nothing inside the dead zone.</summary>
    private void Steer(Vector2 towards)
    {
        towards = AvoidHazards(towards);
        float x = MathF.Abs(towards.X) > SteerDeadZone ? MathF.Sign(towards.X) : 0;
        float y = MathF.Abs(towards.Y) > SteerDeadZone ? MathF.Sign(towards.Y) : 0;
        if (Mobile)
        {
            Input.GamepadPresent = true;
            Input.LeftStick = Angles.Normalized(new Vector2(x, y));
            return;
        }
        if (SteerByHands(x, y)) return;
        Input.SetKey(Key.D, x > 0);
        Input.SetKey(Key.A, x < 0);
        Input.SetKey(Key.W, y > 0);
        Input.SetKey(Key.S, y < 0);
    }

    /// <summary>Aims at the target and holds the trigger; with none, lets go and points the way the player faces.</summary>
    private void Fire(SceneObject? target)
    {
        var gun = SceneObject.Exists(player!.WeaponInHand) ? player.WeaponInHand!.Position2 : player.Object.Position2;
        var aim = target is null ? Vector2.Zero : target.Position2 - gun;
        if (Mobile)
        {
            Input.GamepadPresent = true;
            Input.RightStick = aim == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(aim);
            return;
        }
        if (FireByHands(aim)) return;
        Input.SetMouseButton(0, target is not null);
        if (CameraView.Main(Scene) is not { } cam) return;
        var from = cam.WorldToScreen(gun, Host.ScreenWidth, Host.ScreenHeight);
        var to = target is null
            ? cam.WorldToScreen(gun + new Vector2(player.facingRight ? 1 : -1, 0), Host.ScreenWidth, Host.ScreenHeight)
            : cam.WorldToScreen(target.Position2, Host.ScreenWidth, Host.ScreenHeight);
        var d = to - from;
        if (d.Length() > PointerReach) d = Vector2.Normalize(d) * PointerReach;
        Input.PointerPosition = from + d;
    }

    private void LetGo()
    {
        if (host is null) return; // never started
        var input = host.Input;
        foreach (var k in HeldKeys) input.SetKey(k, false);
        input.SetMouseButton(0, false);
        if (Mobile) input.LeftStick = input.RightStick = Vector2.Zero;
        LetGoHands(input);
    }
}

namespace Undercroft.Game.Dungeon;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;

/// <summary>
/// The map of the level's rooms, on the grid they grow on: a room is known once the player has been
/// in it or in a room beside it (its doorway shows the way), entered ones are filled, cleared ones
/// light, the current one gold, and the portal shows once it has been revealed. A small map sits in
/// the corner during play; the map action (Tab, M, the pad's Back) shows the whole map large.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>Grid step between room centres, in world units.</summary>
    public float spacing = 30f;
    /// <summary>How far from its centre the player counts as inside a room (the corridors lie beyond).</summary>
    public float insideReach = 11f;
    public Picture? cellPicture;
    public Rgba seenColour = Rgba.Hex(0x4a4260), enteredColour = Rgba.Hex(0x8a4a52), clearedColour = Rgba.Hex(0xc9c2d8),
        currentColour = Rgba.Hex(0xf2d16b), partnerColour = Rgba.Hex(0x8fe07a), portalColour = Rgba.Hex(0xa070ff), frameColour = Rgba.Hex(0x14101c);
    /// <summary>Where the corner map is centred, and its cell size and gap in reference pixels.</summary>
    public Vector2 cornerAnchor = new(1, 0), cornerCentre = new(-90, 160);
    public float cornerCell = 16, cornerGap = 6, cornerRadius = 70;
    public float fullCell = 44, fullGap = 16;
    public int order = 40, fullOrder = 180;
    public ImageWidget? cornerFrame, fullBackdrop;
    public TextLabel? fullTitle;
    public GameManager? gameManager;

    public bool FullMap { get; private set; }
    public bool PortalRevealed { get; private set; }
    public AddRoom? Current { get; private set; }
    /// <summary>The room a second hero is in, when it is not the first one's (shown in the partner's colour).</summary>
    public AddRoom? PartnerRoom { get; private set; }

    [NotCopied] private readonly List<AddRoom> rooms = new();
    [NotCopied] private readonly HashSet<AddRoom> known = new(), entered = new();
    [NotCopied] private readonly Dictionary<AddRoom, ImageWidget> cells = new();
    [NotCopied] private readonly List<ImageWidget> links = new();
    [NotCopied] private readonly List<Vector2> grids = new();
    [NotCopied] private readonly List<bool> knownFlags = new();
    [NotCopied] private readonly List<int> knownRooms = new(); // indices of the known ones, in order
    [NotCopied] private readonly List<(int x, int y)> enteredCells = new();
    [NotCopied] private ImageWidget? portalMark;
    [NotCopied] private Player? player;

    public IReadOnlyCollection<AddRoom> Known => known;
    public bool Entered(AddRoom r) => entered.Contains(r);

    public (int x, int y) CellOf(Vector2 p) => ((int)MathF.Round(p.X / spacing), (int)MathF.Round(p.Y / spacing));

    protected override void OnStart()
    {
        player = FindComponent<Player>();
        gameManager ??= FindComponent<GameManager>();
    }

    protected override void OnFrame()
    {
        // Either player of a game of two opens and closes it on their own device.
        bool toggle = GameControls.Pressed(Input, GameControls.Map, Key.Tab) || (Seats.Of(Host) is { Taken: true } seats && seats.AnyPressed(GameControls.Map));
        if (toggle && !Input.PanelOpen) FullMap = !FullMap;
        // Back (Escape or B) closes the full map rather than opening the pause panel behind it.
        else if (FullMap && !Input.PanelOpen && (Input.GetKeyDown(Key.Escape) || Input.PanelPadDown(PadButton.B)))
        {
            FullMap = false;
            Input.PanelTookInput = true;
        }
        if (FullMap && Time.TimeScale == 0f && Input.PanelOpen) FullMap = false; // a panel over the map closes it
        rooms.Clear();
        Scene.FindComponents(rooms);
        bool tracked = Track();
        // Most frames nothing the map shows has changed: it is worked out and drawn again only when something has.
        if (AsDrawn()) return;
        if (tracked) SeeNeighbours();
        Draw();
        KeepDrawn();
    }

    /// <summary>Follows the heroes into rooms; false without a hero (nothing more is learnt).</summary>
    private bool Track()
    {
        if (player is null || !Component.Exists(player)) return false;
        Current = RoomAt(player.Object.Position2);
        foreach (var r in rooms) if (r.spawned) Enter(r);
        if (Current is not null) Enter(Current);
        PartnerRoom = null;
        if (Heroes.Partner(player) is { } partner && RoomAt(partner.Object.Position2) is { } theirs && theirs != Current)
        {
            PartnerRoom = theirs;
            Enter(theirs);
        }
        if (gameManager?.portal is { } portal && SceneObject.Exists(portal) && portal.ActiveInHierarchy) PortalRevealed = true;
        return true;
    }

    // What the map was last worked out from. The rooms known follow from the rooms and those
    // entered (a room entered is known at once), so these are all the drawing reads.
    [NotCopied] private readonly List<AddRoom> drawnRooms = new();
    [NotCopied] private readonly List<bool> drawnCleared = new();
    [NotCopied] private (bool Full, AddRoom? Current, AddRoom? Partner, int Entered, bool Portal, Vector2? PortalAt) drawnFrom;
    [NotCopied] private bool drawnOnce;

    private (bool, AddRoom?, AddRoom?, int, bool, Vector2?) Inputs() =>
        (FullMap, Current, PartnerRoom, entered.Count, PortalRevealed,
         gameManager?.portal is { } p && SceneObject.Exists(p) ? p.Position2 : null);

    private bool AsDrawn()
    {
        if (!drawnOnce || drawnFrom != Inputs() || drawnRooms.Count != rooms.Count) return false;
        for (int i = 0; i < rooms.Count; i++)
            if (drawnRooms[i] != rooms[i] || drawnCleared[i] != rooms[i].wallsDestroyed) return false;
        return true;
    }

    private void KeepDrawn()
    {
        drawnOnce = true;
        drawnFrom = Inputs();
        drawnRooms.Clear(); drawnCleared.Clear();
        foreach (var r in rooms) { drawnRooms.Add(r); drawnCleared.Add(r.wallsDestroyed); }
    }

    private AddRoom? RoomAt(Vector2 at)
    {
        var cell = CellOf(at);
        AddRoom? found = null;
        foreach (var r in rooms)
        {
            var c = r.Object.Position2;
            if (CellOf(c) != cell) continue;
            if (MathF.Abs(at.X - c.X) <= insideReach && MathF.Abs(at.Y - c.Y) <= insideReach || r.spawned) found = r;
        }
        return found;
    }

    private void Enter(AddRoom r)
    {
        if (entered.Add(r)) known.Add(r);
    }

    /// <summary>Rooms beside an entered one are known, also those that grew there after it was entered.</summary>
    private void SeeNeighbours()
    {
        // The entered rooms' cells once, not once per room still unknown.
        enteredCells.Clear();
        foreach (var e in entered)
            if (Component.Exists(e)) enteredCells.Add(CellOf(e.Object.Position2));
        if (enteredCells.Count == 0) return;
        foreach (var n in rooms)
        {
            if (known.Contains(n)) continue;
            var d = CellOf(n.Object.Position2);
            foreach (var c in enteredCells)
                if (Math.Abs(d.x - c.x) + Math.Abs(d.y - c.y) == 1) { known.Add(n); break; }
        }
    }

    // ----- drawing: one square per known room, a short link between known neighbours -----

    private void Draw()
    {
        bool full = FullMap;
        if (cornerFrame is not null) cornerFrame.Enabled = !full;
        if (fullBackdrop is not null) fullBackdrop.Enabled = full;
        if (fullTitle is not null) fullTitle.Enabled = full;
        float cell = full ? fullCell : cornerCell, step = cell + (full ? fullGap : cornerGap);
        var anchor = full ? new Vector2(0.5f, 0.5f) : cornerAnchor;
        var centre = full ? Vector2.Zero : cornerCentre;
        Vector2 origin = Current is not null ? Grid(Current) : Vector2.Zero;
        if (full) origin = KnownMiddle();

        // Each room's cell and whether it is known, once: the links below pair every room with every other.
        grids.Clear(); knownFlags.Clear(); knownRooms.Clear();
        foreach (var r in rooms)
        {
            bool isKnown = known.Contains(r);
            if (isKnown) knownRooms.Add(grids.Count);
            grids.Add(Grid(r)); knownFlags.Add(isKnown);
        }
        int linkCount = 0;
        for (int i = 0; i < rooms.Count; i++)
        {
            var r = rooms[i];
            if (!knownFlags[i]) { if (cells.TryGetValue(r, out var hidden)) hidden.Enabled = false; continue; }
            var g = grids[i] - origin;
            var at = centre + new Vector2(g.X, -g.Y) * step;
            var w = CellFor(r);
            bool inView = full || (at - centre).Length() <= cornerRadius;
            w.Enabled = inView;
            if (!inView) continue;
            Place(w, anchor, at, new Vector2(cell), full, 2);
            bool wasIn = r != Current && entered.Contains(r);
            w.Color = r == Current ? currentColour : r == PartnerRoom ? partnerColour : wasIn && r.wallsDestroyed ? clearedColour : wasIn ? enteredColour : seenColour;
            // Links to the known neighbours right and up (each pair once).
            foreach (int j in knownRooms)
            {
                var d = grids[j] - grids[i];
                bool right = d == Vector2.UnitX, up = d == Vector2.UnitY;
                if (!right && !up) continue;
                var link = LinkAt(linkCount++);
                var mid = at + (right ? new Vector2(step / 2, 0) : new Vector2(0, -step / 2));
                Place(link, anchor, mid, right ? new Vector2(step - cell, cell * 0.3f) : new Vector2(cell * 0.3f, step - cell), full, 1);
                link.Enabled = full || (mid - centre).Length() <= cornerRadius;
                link.Color = seenColour;
            }
        }
        for (int i = linkCount; i < links.Count; i++) links[i].Enabled = false;

        if (PortalRevealed && gameManager?.portal is { } portal && SceneObject.Exists(portal))
        {
            portalMark ??= MakeImage("PortalMark", 2);
            var g = portal.Position2 / spacing - origin;
            var at = centre + new Vector2(g.X, -g.Y) * step;
            Place(portalMark, anchor, at, new Vector2(cell * 0.5f), full, 3);
            portalMark.Color = portalColour;
            portalMark.Enabled = full || (at - centre).Length() <= cornerRadius;
        }
        else if (portalMark is not null) portalMark.Enabled = false;
    }

    private Vector2 Grid(AddRoom r)
    {
        var c = CellOf(r.Object.Position2);
        return new Vector2(c.x, c.y);
    }

    private Vector2 KnownMiddle()
    {
        if (known.Count == 0) return Vector2.Zero;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in known)
        {
            if (!Component.Exists(r)) continue;
            var g = Grid(r);
            min = Vector2.Min(min, g);
            max = Vector2.Max(max, g);
        }
        return min.X > max.X ? Vector2.Zero : (min + max) / 2;
    }

    private void Place(ImageWidget w, Vector2 anchor, Vector2 at, Vector2 size, bool full, int layer)
    {
        w.Anchor = anchor;
        w.Offset = at;
        w.Size = size;
        w.SortingOrder = (full ? fullOrder : order) + layer;
    }

    private ImageWidget CellFor(AddRoom r)
    {
        if (!cells.TryGetValue(r, out var w)) cells[r] = w = MakeImage("Room", 2);
        return w;
    }

    private ImageWidget LinkAt(int i)
    {
        while (links.Count <= i) links.Add(MakeImage("Link", 1));
        return links[i];
    }

    private ImageWidget MakeImage(string name, int layer) =>
        Object.AddChild(name).Add(new ImageWidget { Picture = cellPicture, SortingOrder = order + layer, Pivot = new Vector2(0.5f, 0.5f) });
}

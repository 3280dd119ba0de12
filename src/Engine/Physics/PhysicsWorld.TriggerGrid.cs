using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Undercroft.Engine;

// Static triggers (rooms, doors, hazards) never move between static changes, and only colliders
// carried by a body can meet them. Instead of each static trigger asking the broad phase, their
// boxes sit in a coarse grid, rebuilt on any static change; once per step every carried fixture's
// tree box is looked up there and handed to the triggers it meets. Each trigger then takes its
// candidates in the tree's report order, so it meets them exactly as its own query would.
public sealed partial class PhysicsWorld
{
    private const float GridCell = 4f;

    private sealed class GridSlot
    {
        public ColliderState Trigger = null!;
        public Fixture Fixture = null!;
        public AABB Box;
        public int Mask, LastProxy;
        public Candidate[] Candidates = new Candidate[4];
        public int Count;
    }

    private readonly List<GridSlot> gridSlots = new();
    private readonly List<GridSlot> spareSlots = new();
    // The cells over the static triggers' bounds, row by row from (gridX, gridY); null where none lies.
    private List<GridSlot>?[] grid = Array.Empty<List<GridSlot>?>();
    private readonly List<List<GridSlot>> spareCells = new();
    private int gridX, gridY, gridWidth, gridHeight;
    private int gridLayers; // the layers some static trigger in the grid meets
    private int gridFill; // counts the fills; a trigger whose slot got a candidate in a fill is stamped with it
    // The grid holds static triggers only: a wall or crate that comes or goes leaves it as it is.
    private long triggerEpoch, gridEpoch = -1;
    private const int MaxGridCells = 1 << 16;

    /// <summary>A static collider on this layer came, went, moved or changed shape.</summary>
    private void StaticChanged(ColliderState st, int layer)
    {
        staticVersions[layer & 31]++;
        CellsChanged(st);
        // As it is asked now or as its fixtures were made: a collider switching between the two counts either way.
        if (st.IsTrigger || st.Geometry.Trigger) triggerEpoch++;
    }

    /// <summary>Whether the grid can file the box: finite, and over a sensible number of cells.</summary>
    private static bool Fits(in AABB b)
    {
        const float MaxSpan = 64 * GridCell, MaxCoordinate = 1e6f;
        return MathF.Abs(b.LowerBound.X) < MaxCoordinate && MathF.Abs(b.LowerBound.Y) < MaxCoordinate &&
            MathF.Abs(b.UpperBound.X) < MaxCoordinate && MathF.Abs(b.UpperBound.Y) < MaxCoordinate &&
            b.UpperBound.X - b.LowerBound.X < MaxSpan && b.UpperBound.Y - b.LowerBound.Y < MaxSpan;
    }

    private static int CellOf(float v) => (int)MathF.Floor(v / GridCell);

    private void RebuildGrid()
    {
        foreach (var sl in gridSlots) { sl.Trigger = null!; sl.Fixture = null!; spareSlots.Add(sl); }
        gridSlots.Clear();
        for (int i = 0; i < grid.Length; i++)
            if (grid[i] is { } cell) { cell.Clear(); spareCells.Add(cell); grid[i] = null; }
        gridWidth = gridHeight = 0;
        gridLayers = 0;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        foreach (var st in triggers)
        {
            st.GridSlot = -1;
            if (st.Body is not null || st.Fixtures.Count == 0 || !st.Active) continue;
            int mask = collideMask[st.Layer];
            if (mask == 0) continue;
            st.GridSlot = gridSlots.Count;
            foreach (var f in st.Fixtures)
            {
                var slot = TakeSpare(spareSlots);
                f.Body.GetTransform(out Transform xf);
                f.Shape.ComputeAABB(out slot.Box, ref xf, 0);
                slot.Trigger = st; slot.Fixture = f; slot.Mask = mask; slot.Count = 0;
                gridSlots.Add(slot);
                gridLayers |= mask;
                if (!Fits(slot.Box))
                {
                    gridEpoch = -1; // no grid for a box it cannot file: each trigger asks for itself
                    return;
                }
                x0 = Math.Min(x0, CellOf(slot.Box.LowerBound.X)); x1 = Math.Max(x1, CellOf(slot.Box.UpperBound.X));
                y0 = Math.Min(y0, CellOf(slot.Box.LowerBound.Y)); y1 = Math.Max(y1, CellOf(slot.Box.UpperBound.Y));
            }
        }
        if (gridSlots.Count > 0)
        {
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxGridCells) { gridEpoch = -1; return; }
            gridX = x0; gridY = y0; gridWidth = x1 - x0 + 1; gridHeight = y1 - y0 + 1;
            if (grid.Length < gridWidth * gridHeight) grid = new List<GridSlot>?[gridWidth * gridHeight];
            foreach (var slot in gridSlots)
                for (int x = CellOf(slot.Box.LowerBound.X); x <= CellOf(slot.Box.UpperBound.X); x++)
                    for (int y = CellOf(slot.Box.LowerBound.Y); y <= CellOf(slot.Box.UpperBound.Y); y++)
                    {
                        ref var cell = ref grid[(y - gridY) * gridWidth + (x - gridX)];
                        (cell ??= TakeSpare(spareCells)).Add(slot);
                    }
        }
        gridEpoch = triggerEpoch;
    }

    /// <summary>
    /// Hands every carried fixture to the static triggers whose box its tree box meets. False when
    /// there is no grid to use (the static triggers then ask the tree, each for itself).
    /// </summary>
    /// <remarks>A trigger's candidates are put in tree order afterwards, so the order they are handed in does not matter.</remarks>
    private bool FillGrid()
    {
        if (!ListsUsable) return false;
        if (gridEpoch != triggerEpoch) RebuildGrid();
        if (gridEpoch != triggerEpoch) return false;
        if (gridSlots.Count == 0) return true;
        gridFill++;
        foreach (var s in gridSlots) { s.Count = 0; s.LastProxy = -1; }
        var cells = grid;
        int gx1 = gridX + gridWidth - 1, gy1 = gridY + gridHeight - 1;
        for (int layer = 0; layer < 32; layer++)
        {
            var list = onLayer[2 * layer + 1];
            int bit = 1 << layer;
            // Shots and foes on layers no static trigger meets would only be turned away by every slot.
            if (list.Count == 0 || (gridLayers & bit) == 0) continue;
            foreach (var st in CollectionsMarshal.AsSpan(list))
                foreach (var f in CollectionsMarshal.AsSpan(st.Fixtures))
                {
                    var proxies = f.Proxies;
                    for (int k = 0; k < f.ProxyCount; k++)
                    {
                        int id = proxies[k].ProxyId;
                        FatBox(id, out AABB fat);
                        if (!Fits(fat)) return false;
                        int x0 = Math.Max(CellOf(fat.LowerBound.X), gridX), x1 = Math.Min(CellOf(fat.UpperBound.X), gx1);
                        int y0 = Math.Max(CellOf(fat.LowerBound.Y), gridY), y1 = Math.Min(CellOf(fat.UpperBound.Y), gy1);
                        for (int y = y0; y <= y1; y++)
                            for (int x = x0; x <= x1; x++)
                            {
                                if (cells[(y - gridY) * gridWidth + (x - gridX)] is not { } cell) continue;
                                foreach (var s in CollectionsMarshal.AsSpan(cell))
                                {
                                    if ((s.Mask & bit) == 0 || s.LastProxy == id || !AABB.TestOverlap(ref fat, ref s.Box)) continue;
                                    s.LastProxy = id;
                                    s.Trigger.GridFill = gridFill;
                                    if (s.Count == s.Candidates.Length) Array.Resize(ref s.Candidates, s.Count * 2);
                                    s.Candidates[s.Count++] = new Candidate { Fixture = f, ProxyId = id };
                                }
                            }
                    }
                }
        }
        return true;
    }

    /// <summary>
    /// Whether the static trigger is filed in the grid and none of its slots met a carried fixture in
    /// the last fill. Its slots are its own: the grid is filed anew whenever a static trigger comes,
    /// goes, moves or changes shape, and every listed trigger's slot is set then.
    /// </summary>
    private bool NoGridCandidates(ColliderState st) => st.GridSlot >= 0 && st.GridFill != gridFill;

    /// <summary>The carried candidates of a static trigger's fixture, in tree order, in <see cref="found"/>.</summary>
    private bool GridCandidates(ColliderState st, int fixture)
    {
        foundCount = 0;
        if (st.GridSlot < 0 || st.GridSlot + fixture >= gridSlots.Count) return false;
        var s = gridSlots[st.GridSlot + fixture];
        if (s.Trigger != st || s.Fixture != st.Fixtures[fixture]) return false;
        if (s.Count == 0) return true; // most static triggers meet nothing in a given step
        if (found.Length < s.Count) Array.Resize(ref found, Math.Max(s.Count, found.Length * 2));
        Array.Copy(s.Candidates, found, s.Count);
        foundCount = s.Count;
        if (Order()) return true;
        foundCount = 0;
        return false;
    }

    // ----- static colliders by cell -----
    //
    // A carried trigger (a shot) or a short ray on dense static layers (the walls) would walk the
    // whole tree, meeting every other shot on the way. Static fixtures keep their tree boxes between
    // static changes, so they are filed by cell once; such a query takes the static ones from the
    // cells it covers and the few carried ones from the layer lists, then puts them in tree order.
    // A static collider that changes (a crate broken, a pickup set down or taken) is filed again on
    // its own before the next such query: its old entries are marked dead and its new ones added to
    // their cells. The cells are filed whole again only when a new box lies beyond them or the dead
    // entries grow many.

    internal sealed class StaticEntry
    {
        public ColliderState Owner = null!;
        public Fixture? Fixture; // null: dead, its collider changed since
        public int ProxyId, Layer, Stamp;
        public AABB Fat;
    }

    private const int MaxQueryCells = 16;
    // The cells over the static fixtures' bounds, row by row from (cellsX, cellsY); null where none lies.
    private List<StaticEntry>?[] staticCells = Array.Empty<List<StaticEntry>?>();
    private int cellsX, cellsY, cellsWidth, cellsHeight;
    private readonly List<List<StaticEntry>> spareEntryCells = new();
    private readonly List<StaticEntry> spareEntries = new();
    // Every entry in the cells, the dead among them too (they go back to the spares on a whole filing).
    private readonly List<StaticEntry> liveEntries = new();
    // The static colliders changed since the cells were last brought up to date.
    private readonly List<ColliderState> cellsPending = new();
    private bool staticCellsFiled, staticCellsUsable;
    private int entryStamp, deadEntries;

    /// <summary>Notes that the static collider's entries in the cells are to be filed again.</summary>
    private void CellsChanged(ColliderState st)
    {
        if (st.CellsPending) return;
        st.CellsPending = true;
        cellsPending.Add(st);
    }

    /// <summary>Brings the cells up to date: each changed collider filed again, or all of them when that cannot be done in place.</summary>
    private void UpdateStaticCells()
    {
        if (staticCellsFiled && staticCellsUsable && cellsPending.Count <= liveEntries.Count)
        {
            bool whole = false;
            foreach (var st in cellsPending)
            {
                st.CellsPending = false;
                if (!whole && !Refile(st)) whole = true;
            }
            cellsPending.Clear();
            if (!whole && deadEntries <= liveEntries.Count / 2 + 16) return;
        }
        RebuildStaticCells();
    }

    /// <summary>Marks the collider's entries dead and files its fixtures as they are now; false if one lies beyond the cells.</summary>
    private bool Refile(ColliderState st)
    {
        if (st.CellEntries is { } old)
        {
            foreach (var e in old) { e.Fixture = null; deadEntries++; }
            old.Clear();
        }
        if (!st.Active || st.IndexedLayer < 0 || (st.IndexedLayer & 1) != 0) return true;
        foreach (var f in CollectionsMarshal.AsSpan(st.Fixtures))
            for (int k = 0; k < f.ProxyCount; k++)
            {
                int id = f.Proxies[k].ProxyId;
                FatBox(id, out AABB fat);
                if (!Fits(fat) || CellOf(fat.LowerBound.X) < cellsX || CellOf(fat.UpperBound.X) >= cellsX + cellsWidth
                    || CellOf(fat.LowerBound.Y) < cellsY || CellOf(fat.UpperBound.Y) >= cellsY + cellsHeight) return false;
                File(NewEntry(st, f, id, st.IndexedLayer >> 1, fat));
            }
        return true;
    }

    private StaticEntry NewEntry(ColliderState st, Fixture f, int proxyId, int layer, in AABB fat)
    {
        var e = TakeSpare(spareEntries);
        e.Owner = st; e.Fixture = f; e.ProxyId = proxyId; e.Layer = layer; e.Fat = fat; e.Stamp = 0;
        liveEntries.Add(e);
        (st.CellEntries ??= new List<StaticEntry>(1)).Add(e);
        return e;
    }

    /// <summary>The last of the spares (taken off the list), or a new one when there is none.</summary>
    private static T TakeSpare<T>(List<T> spares) where T : new()
    {
        if (spares.Count == 0) return new T();
        var t = spares[^1];
        spares.RemoveAt(spares.Count - 1);
        return t;
    }

    private void File(StaticEntry e)
    {
        for (int x = CellOf(e.Fat.LowerBound.X); x <= CellOf(e.Fat.UpperBound.X); x++)
            for (int y = CellOf(e.Fat.LowerBound.Y); y <= CellOf(e.Fat.UpperBound.Y); y++)
            {
                ref var cell = ref staticCells[(y - cellsY) * cellsWidth + (x - cellsX)];
                (cell ??= TakeSpare(spareEntryCells)).Add(e);
            }
    }

    private void RebuildStaticCells()
    {
        foreach (var st in cellsPending) st.CellsPending = false;
        cellsPending.Clear();
        foreach (var e in liveEntries)
        {
            e.Owner.CellEntries?.Clear();
            e.Owner = null!; e.Fixture = null;
            spareEntries.Add(e);
        }
        liveEntries.Clear();
        deadEntries = 0;
        for (int i = 0; i < staticCells.Length; i++)
            if (staticCells[i] is { } cell) { cell.Clear(); spareEntryCells.Add(cell); staticCells[i] = null; }
        cellsWidth = cellsHeight = 0;
        staticCellsFiled = true;
        staticCellsUsable = false;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (int layer = 0; layer < 32; layer++)
            foreach (var st in CollectionsMarshal.AsSpan(onLayer[2 * layer]))
                foreach (var f in CollectionsMarshal.AsSpan(st.Fixtures))
                    for (int k = 0; k < f.ProxyCount; k++)
                    {
                        int id = f.Proxies[k].ProxyId;
                        FatBox(id, out AABB fat);
                        if (!Fits(fat)) return;
                        NewEntry(st, f, id, layer, fat);
                        x0 = Math.Min(x0, CellOf(fat.LowerBound.X)); x1 = Math.Max(x1, CellOf(fat.UpperBound.X));
                        y0 = Math.Min(y0, CellOf(fat.LowerBound.Y)); y1 = Math.Max(y1, CellOf(fat.UpperBound.Y));
                    }
        if (liveEntries.Count > 0)
        {
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxGridCells) return;
            cellsX = x0; cellsY = y0; cellsWidth = x1 - x0 + 1; cellsHeight = y1 - y0 + 1;
            if (staticCells.Length < cellsWidth * cellsHeight) staticCells = new List<StaticEntry>?[cellsWidth * cellsHeight];
            foreach (var e in liveEntries) File(e);
        }
        staticCellsUsable = true;
    }

    /// <summary>
    /// Like <see cref="Gather"/>, but static fixtures come from their cells, so dense static layers
    /// cost only what lies near the box. False when the box is too big or the carried ones too many.
    /// Unordered, the same fixtures in no particular order (for a caller that only asks whether any).
    /// </summary>
    private bool GatherNear(int layerMask, ref AABB box, bool ordered = true)
    {
        if (Gather(layerMask, ref box, ordered)) return true;
        foundCount = 0;
        if (!ListsUsable || !Fits(box)) return false;
        int x0 = CellOf(box.LowerBound.X), x1 = CellOf(box.UpperBound.X), y0 = CellOf(box.LowerBound.Y), y1 = CellOf(box.UpperBound.Y);
        if ((x1 - x0 + 1) * (y1 - y0 + 1) > MaxQueryCells || Exceeds(layerMask, Kinds.Carried, ScanLimit)) return false;
        if (!staticCellsFiled || cellsPending.Count > 0) UpdateStaticCells();
        if (!staticCellsUsable) return false;
        int stamp = ++entryStamp;
        // Only the part of the box over the filed cells: none lies beyond them.
        int cx0 = Math.Max(x0, cellsX), cx1 = Math.Min(x1, cellsX + cellsWidth - 1);
        int cy0 = Math.Max(y0, cellsY), cy1 = Math.Min(y1, cellsY + cellsHeight - 1);
        for (int x = cx0; x <= cx1; x++)
            for (int y = cy0; y <= cy1; y++)
            {
                if (staticCells[(y - cellsY) * cellsWidth + (x - cellsX)] is not { } cell) continue;
                foreach (var e in CollectionsMarshal.AsSpan(cell))
                {
                    if (e.Stamp == stamp || (layerMask & (1 << e.Layer)) == 0 || e.Fixture is not { } fixture) continue;
                    e.Stamp = stamp;
                    if (!AABB.TestOverlap(ref e.Fat, ref box)) continue;
                    if (foundCount == found.Length) Array.Resize(ref found, found.Length * 2);
                    found[foundCount++] = new Candidate { Fixture = fixture, ProxyId = e.ProxyId };
                }
            }
        if (Scan(layerMask, ref box, Kinds.Carried, ScanLimit) && (!ordered || Order())) return true;
        foundCount = 0;
        return false;
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;

namespace Restfield.Engine.Physics;

/// <summary>Uniform grid hash over the registered colliders. Each collider sits in the cells of a slightly fattened
/// box, so small moves (a character's step, a bobbing pickup) do not touch the grid. Very large colliders
/// (floors) go to a short list that every query checks.
/// <para>Crowds of trigger volumes at rest (a pile of a few hundred pickups fills one grid column, and everyone
/// walking past would be handed all of them) leave the cells for a bounding-box tree, <see cref="Resting"/>, which
/// hands out only those near. A cell only counts the tree's members over it, so queries far from any pile never
/// look at the tree. A resting volume that moves goes back to the cells.</para>
/// <para>Volumes that hear only what is under a root (<see cref="Collider.hearsOnlyUnder"/>) are filed apart, in
/// lists and a tree of their own, so a walker that none of them hears never visits them.</para></summary>
internal static class BroadPhase
{
    public const float CellSize = 2f;
    /// <summary>Cells are taller than wide: the world is flat and tall stacks (pickup piles) stay in one column.</summary>
    public const float CellHeight = 8f;
    const float InvCell = 1f / CellSize, InvCellY = 1f / CellHeight;
    public static readonly Vector3 CellDims = new(CellSize, CellHeight, CellSize);
    const float Margin = 0.4f;
    const int MaxCellsPerCollider = 128;

    /// <summary>One grid cell: solids, trigger volumes and volumes that hear only a root apart, since most users
    /// want only some kinds.</summary>
    internal sealed class GridCell
    {
        // queues of walkers stand five to eight in a cell: solids start with room for them
        public readonly List<Collider> Solids = new(8), Triggers = new(4), Heard = new(4);
        /// <summary>Members of the resting trees whose box is over this cell.</summary>
        public int TreeCount, HeardTreeCount;
        public List<Collider> For(int kind) => kind == BroadPhase.Solids ? Solids : kind == BroadPhase.Triggers ? Triggers : Heard;
        public bool IsEmpty => Solids.Count == 0 && Triggers.Count == 0 && Heard.Count == 0 && TreeCount == 0 && HeardTreeCount == 0;
        public int Volumes => Triggers.Count + Heard.Count + TreeCount + HeardTreeCount;
    }

    /// <summary>Kinds of collider, as bits of a query's kinds: solids, trigger volumes, volumes hearing only a root.</summary>
    public const int Solids = 1, Triggers = 2, Heard = 4, Volumes = Triggers | Heard, All = Solids | Triggers | Heard;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int KindOf(Collider c) => !c.TriggerFlag ? Solids : c.HearsRoot != null ? Heard : Triggers;

    static readonly Dictionary<long, GridCell> s_cells = new();
    static readonly Stack<GridCell> s_pool = new();
    internal static readonly List<Collider> Large = new();
    /// <summary>Colliders registered since the last sync: their pose may have been set after they were listed
    /// (pools switch an object on, then place it), so queries re-file them first.</summary>
    internal static readonly List<Collider> Fresh = new();

    public static void FlushFresh()
    {
        if (Fresh.Count == 0) return;
        for (int i = 0; i < Fresh.Count; i++)
        {
            var c = Fresh[i];
            if (c._index < 0) continue;
            c.EnsureShape();
            Update(c);
        }
        Fresh.Clear();
    }
    /// <summary>Contact passes a trigger volume must stay still before it may move to the tree.</summary>
    public const int RestSteps = 10;
    /// <summary>Volumes in a cell (in its lists or the tree over it) from which a resting one moves to the tree:
    /// a few volumes in a cell are cheaper to scan than a tree to descend.</summary>
    public const int CrowdedCell = 12;
    /// <summary>How far a resting volume may shift (a shape edit, a nudge) and stay in the tree.</summary>
    const float TreeMargin = 0.05f;
    internal static readonly AabbTree Resting = new(), RestingHeard = new();
    static AabbTree TreeOf(int kind) => kind == Heard ? RestingHeard : Resting;
    /// <summary>Leaves of volumes that left the world, still to be taken out of their tree (the heard tree's marked
    /// with <see cref="HeardLeaf"/>).</summary>
    static readonly List<int> s_forgotten = new();
    const int HeardLeaf = 1 << 30;
    const int ForgottenPerStep = 48;
    /// <summary>Trigger volumes in the grid cells, counted towards their move to the tree.</summary>
    static readonly SlotList<Collider> s_restless = new(c => c._restIndex, (c, i) => c._restIndex = i);
    // A pile laid at once is restless at once.
    internal static void ReserveRestless(int colliders) => s_restless.Reserve(colliders);

    static int s_stamp;
    static int s_count;
    internal static bool HasCells;
    internal static int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;

    public static int NewStamp() => ++s_stamp;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v * InvCell), -1_000_000f, 1_000_000f);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int CellY(float v) => (int)Math.Clamp(MathF.Floor(v * InvCellY), -1_000_000f, 1_000_000f);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    public static void Insert(Collider c)
    {
        if (c._inGrid) return;
        c._fatMin = FatMin(c._shape.Min, Margin);
        c._fatMax = c._shape.Max + new Vector3(Margin);
        Place(c);
        s_count++;
    }

    /// <summary>The low corner of a grid box: the margin below stops at the floor of the shape's cell row, so what
    /// stands on the ground (most of the world) is not filed in the row under it as well.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 FatMin(Vector3 min, float margin)
    {
        float y = min.Y - margin, floor = CellY(min.Y) * CellHeight;
        if (floor > y && floor <= min.Y) y = floor; // (far out the row index is clamped: no floor then)
        return new Vector3(min.X - margin, y, min.Z - margin);
    }

    static void Place(Collider c)
    {
        int x0 = Cell(c._fatMin.X), y0 = CellY(c._fatMin.Y), z0 = Cell(c._fatMin.Z);
        int x1 = Cell(c._fatMax.X), y1 = CellY(c._fatMax.Y), z1 = Cell(c._fatMax.Z);
        c._gx0 = x0; c._gy0 = y0; c._gz0 = z0; c._gx1 = x1; c._gy1 = y1; c._gz1 = z1;
        c._inGrid = true;
        int kind = c._gridKind = KindOf(c);
        long n = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (kind == Triggers) VolumesMoved(c, large: n > MaxCellsPerCollider);
        if (n > MaxCellsPerCollider) { c._inLarge = true; Large.Add(c); return; }
        c._inLarge = false;
        if (kind != Solids) { c._restSteps = 0; s_restless.Add(c); }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    CellAt(x, y, z).For(kind).Add(c);
        Grow(x0, y0, z0, x1, y1, z1);
    }

    static GridCell CellAt(int x, int y, int z)
    {
        var cell = Lookup(x, y, z);
        if (cell != null) return cell;
        long k = Key(x, y, z);
        if (!s_cells.TryGetValue(k, out cell))
        {
            cell = s_pool.Count > 0 ? s_pool.Pop() : new GridCell();
            s_cells[k] = cell;
            SetDense(x, y, z, cell);
        }
        return cell;
    }

    static void DropIfEmpty(int x, int y, int z, long k, GridCell cell)
    {
        if (!cell.IsEmpty) return;
        // A cell that once held a crowd (a pile of volumes, a queue of walkers) stays where it is, empty, with its
        // lists: the next crowd there finds the room, where a pooled cell would grow its lists all over again.
        if (cell.Heard.Capacity > 8 || cell.Triggers.Capacity > 8 || cell.Solids.Capacity > 8) return;
        s_cells.Remove(k);
        s_pool.Push(cell);
        SetDense(x, y, z, null);
    }

    /// <summary>Makes the cells under a box hold <paramref name="volumes"/> volumes that hear only a root each without
    /// growing (a pile to come there), and keeps them when they empty.</summary>
    internal static void ReserveHeard(Vector3 min, Vector3 max, int volumes)
    {
        if (volumes <= 0) return;
        var fatMin = FatMin(min, Margin); var fatMax = max + new Vector3(Margin);
        int x0 = Cell(fatMin.X), y0 = CellY(fatMin.Y), z0 = Cell(fatMin.Z);
        int x1 = Cell(fatMax.X), y1 = CellY(fatMax.Y), z1 = Cell(fatMax.Z);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider) return;
        // past 8 the cell counts as a crowd's and is kept
        int room = Math.Max(volumes, 9);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    CellAt(x, y, z).Heard.EnsureCapacity(room);
        Grow(x0, y0, z0, x1, y1, z1);
    }

    static void Grow(int x0, int y0, int z0, int x1, int y1, int z1)
    {
        if (!HasCells) { HasCells = true; MinX = x0; MinY = y0; MinZ = z0; MaxX = x1; MaxY = y1; MaxZ = z1; }
        else
        {
            if (x0 < MinX) MinX = x0; if (y0 < MinY) MinY = y0; if (z0 < MinZ) MinZ = z0;
            if (x1 > MaxX) MaxX = x1; if (y1 > MaxY) MaxY = y1; if (z1 > MaxZ) MaxZ = z1;
        }
        if (MinX < s_bx0 || MinY < s_by0 || MinZ < s_bz0 || MaxX > s_bx1 || MaxY > s_by1 || MaxZ > s_bz1) Redense();
    }

    // ---- the cells as a flat array over the occupied world ----
    // Every query looks cells up, most of them empty: an array index instead of a hash lookup. The dictionary stays
    // the store; the array mirrors it over the box of cells ever used (with room to grow), while that box is small.

    const int MaxDense = 1 << 18;
    static GridCell[] s_dense = Array.Empty<GridCell>();
    static int s_dx0, s_dy0, s_dz0, s_dnx, s_dny, s_dnz;
    // the box of cells the array was last laid out for (it may have been refused as too big)
    static int s_bx0 = 1, s_by0 = 1, s_bz0 = 1, s_bx1 = 0, s_by1 = 0, s_bz1 = 0;

    static void Redense()
    {
        s_bx0 = MinX - 8; s_by0 = MinY - 1; s_bz0 = MinZ - 8;
        s_bx1 = MaxX + 8; s_by1 = MaxY + 1; s_bz1 = MaxZ + 8;
        long nx = s_bx1 - s_bx0 + 1, ny = s_by1 - s_by0 + 1, nz = s_bz1 - s_bz0 + 1;
        Array.Clear(s_dense);
        s_dnx = s_dny = s_dnz = 0;
        if (nx * ny * nz > MaxDense) return; // too spread out: the dictionary alone
        s_dx0 = s_bx0; s_dy0 = s_by0; s_dz0 = s_bz0;
        s_dnx = (int)nx; s_dny = (int)ny; s_dnz = (int)nz;
        if (s_dense.Length < nx * ny * nz) s_dense = new GridCell[nx * ny * nz];
        foreach (var kv in s_cells)
        {
            long k = kv.Key;
            SetDense(Unkey(k, 42), Unkey(k, 21), Unkey(k, 0), kv.Value);
        }
    }

    static int Unkey(long k, int shift) => (int)((k >> shift) & 0x1FFFFF) << 11 >> 11;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void SetDense(int x, int y, int z, GridCell cell)
    {
        uint ix = (uint)(x - s_dx0), iy = (uint)(y - s_dy0), iz = (uint)(z - s_dz0);
        if (ix < (uint)s_dnx && iy < (uint)s_dny && iz < (uint)s_dnz) s_dense[(iy * (uint)s_dnz + iz) * (uint)s_dnx + ix] = cell;
    }

    /// <summary>The cell at (x, y, z), or null when none holds anything.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static GridCell Lookup(int x, int y, int z)
    {
        uint ix = (uint)(x - s_dx0), iy = (uint)(y - s_dy0), iz = (uint)(z - s_dz0);
        if (ix < (uint)s_dnx && iy < (uint)s_dny && iz < (uint)s_dnz) return s_dense[(iy * (uint)s_dnz + iz) * (uint)s_dnx + ix];
        return s_cells.TryGetValue(Key(x, y, z), out var cell) ? cell : null;
    }

    public static void Remove(Collider c)
    {
        if (!c._inGrid) return;
        if (c._inTree) LeaveTree(c, later: true);
        else Unplace(c);
        s_count--;
    }

    static void EnterTree(Collider c)
    {
        c._fatMin = FatMin(c._shape.Min, TreeMargin);
        c._fatMax = c._shape.Max + new Vector3(TreeMargin);
        bool heard = c._gridKind == Heard;
        c._treeLeaf = TreeOf(c._gridKind).Insert(c, c._fatMin, c._fatMax);
        c._inTree = c._inGrid = true;
        int x0 = Cell(c._fatMin.X), y0 = CellY(c._fatMin.Y), z0 = Cell(c._fatMin.Z);
        int x1 = Cell(c._fatMax.X), y1 = CellY(c._fatMax.Y), z1 = Cell(c._fatMax.Z);
        c._gx0 = x0; c._gy0 = y0; c._gz0 = z0; c._gx1 = x1; c._gy1 = y1; c._gz1 = z1;
        if (c._gridKind == Triggers) VolumesMoved(c, large: false);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    if (heard) CellAt(x, y, z).HeardTreeCount++; else CellAt(x, y, z).TreeCount++;
        Grow(x0, y0, z0, x1, y1, z1);
    }

    /// <summary>Out of the tree; <paramref name="later"/>: its leaf is only forgotten now and taken out by
    /// <see cref="Settle"/>, a few a step (a collected pile leaves all at once).</summary>
    static void LeaveTree(Collider c, bool later = false)
    {
        bool heard = c._gridKind == Heard;
        var tree = TreeOf(c._gridKind);
        if (later) { tree.Forget(c._treeLeaf); s_forgotten.Add(heard ? c._treeLeaf | HeardLeaf : c._treeLeaf); }
        else tree.Remove(c._treeLeaf);
        c._treeLeaf = -1;
        c._inTree = c._inGrid = false;
        if (c._gridKind == Triggers) VolumesMoved(c, large: false);
        for (int x = c._gx0; x <= c._gx1; x++)
            for (int y = c._gy0; y <= c._gy1; y++)
                for (int z = c._gz0; z <= c._gz1; z++)
                {
                    var cell = Lookup(x, y, z);
                    if (cell == null) continue;
                    if (heard) cell.HeardTreeCount--; else cell.TreeCount--;
                    DropIfEmpty(x, y, z, Key(x, y, z), cell);
                }
    }

    /// <summary>Whether a cell under <paramref name="c"/>'s grid box holds a crowd of volumes.</summary>
    static bool Crowded(Collider c)
    {
        for (int x = c._gx0; x <= c._gx1; x++)
            for (int y = c._gy0; y <= c._gy1; y++)
                for (int z = c._gz0; z <= c._gz1; z++)
                    if (Lookup(x, y, z) is { } cell && cell.Volumes >= CrowdedCell) return true;
        return false;
    }

    static void Unplace(Collider c)
    {
        c._inGrid = false;
        if (c._gridKind == Triggers) VolumesMoved(c, large: c._inLarge);
        if (c._inLarge) { Large.Remove(c); c._inLarge = false; return; }
        s_restless.Remove(c);
        for (int x = c._gx0; x <= c._gx1; x++)
            for (int y = c._gy0; y <= c._gy1; y++)
                for (int z = c._gz0; z <= c._gz1; z++)
                {
                    // the flat array before the hash, as every query does
                    var cell = Lookup(x, y, z);
                    if (cell == null) continue;
                    var list = cell.For(c._gridKind);
                    int i = IndexOf(list, c);
                    if (i < 0) continue;
                    int last = list.Count - 1;
                    list[i] = list[last];
                    list.RemoveAt(last);
                    DropIfEmpty(x, y, z, Key(x, y, z), cell);
                }
    }

    // By reference: List.IndexOf goes through the default comparer, a virtual Equals per entry.
    static int IndexOf(List<Collider> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i;
        return -1;
    }

    /// <summary>Keeps the collider's cells in step with its current shape.</summary>
    public static void Update(Collider c)
    {
        if (!c._inGrid) { Insert(c); return; }
        ref var s = ref c._shape;
        if (c._inTree)
        {
            if (c._gridKind == KindOf(c) && s.Min.X >= c._fatMin.X && s.Min.Y >= c._fatMin.Y && s.Min.Z >= c._fatMin.Z &&
                s.Max.X <= c._fatMax.X && s.Max.Y <= c._fatMax.Y && s.Max.Z <= c._fatMax.Z) return;
            LeaveTree(c);
            c._fatMin = FatMin(s.Min, Margin);
            c._fatMax = s.Max + new Vector3(Margin);
            Place(c);
            return;
        }
        if (c._gridKind != KindOf(c)) { Unplace(c); Place(c); }
        if (s.Min.X >= c._fatMin.X && s.Min.Y >= c._fatMin.Y && s.Min.Z >= c._fatMin.Z &&
            s.Max.X <= c._fatMax.X && s.Max.Y <= c._fatMax.Y && s.Max.Z <= c._fatMax.Z) return;
        var fatMin = FatMin(s.Min, Margin);
        var fatMax = s.Max + new Vector3(Margin);
        if (!c._inLarge &&
            Cell(fatMin.X) == c._gx0 && CellY(fatMin.Y) == c._gy0 && Cell(fatMin.Z) == c._gz0 &&
            Cell(fatMax.X) == c._gx1 && CellY(fatMax.Y) == c._gy1 && Cell(fatMax.Z) == c._gz1)
        {
            c._fatMin = fatMin; c._fatMax = fatMax;
            return;
        }
        Unplace(c);
        c._fatMin = fatMin; c._fatMax = fatMax;
        Place(c);
    }

    // ---- where trigger volumes were filed lately ----
    // A walker that found no volume around it need not look again while it stays inside the box it looked in and no
    // volume was filed into or out of the cells there. Each filing change of a trigger volume bumps the counters of
    // the 16 m columns its cells lie in (hashed: sharing a counter only makes walkers look again). Volumes that hear
    // only a root are left out: such a walker does not look for them.

    const int RegionShift = 3, RegionSlots = 1024;
    static readonly int[] s_regionEpochs = new int[RegionSlots];
    static int s_largeEpoch;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int RegionSlot(int rx, int rz) => (int)((uint)(rx * 73856093 ^ rz * 19349663) % RegionSlots);

    static void VolumesMoved(Collider c, bool large)
    {
        if (large) { s_largeEpoch++; return; }
        for (int rx = c._gx0 >> RegionShift; rx <= c._gx1 >> RegionShift; rx++)
            for (int rz = c._gz0 >> RegionShift; rz <= c._gz1 >> RegionShift; rz++)
                s_regionEpochs[RegionSlot(rx, rz)]++;
    }

    /// <summary>A sum of the filing counters over the box: it only grows, so an equal sum later means no trigger volume
    /// was filed into or out of the cells under the box meanwhile.</summary>
    public static long VolumeEpochs(Vector3 min, Vector3 max)
    {
        long sum = s_largeEpoch;
        int x0 = Cell(min.X) >> RegionShift, x1 = Cell(max.X) >> RegionShift;
        int z0 = Cell(min.Z) >> RegionShift, z1 = Cell(max.Z) >> RegionShift;
        for (int rx = x0; rx <= x1; rx++)
            for (int rz = z0; rz <= z1; rz++)
                sum += s_regionEpochs[RegionSlot(rx, rz)];
        return sum;
    }

    /// <summary>Called once per contact pass, while the moved colliders are marked: volumes in the cells that did not
    /// move count one more still step; once still long enough, those in a crowd move to the tree and the others
    /// stay where they are, no longer counted.</summary>
    public static void Settle()
    {
        for (int n = 0; n < ForgottenPerStep && s_forgotten.Count > 0; n++)
        {
            int leaf = s_forgotten[^1];
            if ((leaf & HeardLeaf) != 0) RestingHeard.Remove(leaf & ~HeardLeaf); else Resting.Remove(leaf);
            s_forgotten.RemoveAt(s_forgotten.Count - 1);
        }
        // backwards: a volume leaving the list swaps in the last one, which was seen already
        for (int i = s_restless.Count - 1; i >= 0; i--)
        {
            var c = s_restless[i];
            if (c._moved) { c._restSteps = 0; continue; }
            if (++c._restSteps < RestSteps) continue;
            if (!Crowded(c)) { s_restless.Remove(c); continue; }
            Unplace(c);
            EnterTree(c);
        }
    }

    /// <summary>Appends every registered collider of the given kinds whose cells meet the box (each once per stamp).
    /// Candidates still need their exact shape tested.</summary>
    public static void Gather(Vector3 min, Vector3 max, List<Collider> results, int stamp, int kinds = All)
    {
        FlushFresh();
        for (int i = 0; i < Large.Count; i++) TakeKind(Large[i], results, stamp, kinds);
        if (!HasCells) return;
        int x0 = Math.Max(Cell(min.X), MinX), y0 = Math.Max(CellY(min.Y), MinY), z0 = Math.Max(Cell(min.Z), MinZ);
        int x1 = Math.Min(Cell(max.X), MaxX), y1 = Math.Min(CellY(max.Y), MaxY), z1 = Math.Min(Cell(max.Z), MaxZ);
        if (x0 > x1 || y0 > y1 || z0 > z1) return;
        bool solids = (kinds & Solids) != 0, triggers = (kinds & Triggers) != 0, heard = (kinds & Heard) != 0;
        long n = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (n > s_cells.Count)
        {
            // A huge query: walking the occupied cells is cheaper than probing empty ones.
            foreach (var kv in s_cells)
            {
                if (solids) TakeIn(kv.Value.Solids, results, stamp, x0, y0, z0, x1, y1, z1);
                if (triggers) TakeIn(kv.Value.Triggers, results, stamp, x0, y0, z0, x1, y1, z1);
                if (heard) TakeIn(kv.Value.Heard, results, stamp, x0, y0, z0, x1, y1, z1);
            }
            if (triggers) Resting.Query(min, max, results, stamp);
            if (heard) RestingHeard.Query(min, max, results, stamp);
            return;
        }
        bool tree = false, heardTree = false;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    if (Lookup(x, y, z) is { } cell)
                    {
                        if (solids) { var l = cell.Solids; for (int i = 0; i < l.Count; i++) Take(l[i], results, stamp); }
                        if (triggers)
                        {
                            var l = cell.Triggers; for (int i = 0; i < l.Count; i++) Take(l[i], results, stamp);
                            tree |= cell.TreeCount > 0;
                        }
                        if (heard)
                        {
                            var l = cell.Heard; for (int i = 0; i < l.Count; i++) Take(l[i], results, stamp);
                            heardTree |= cell.HeardTreeCount > 0;
                        }
                    }
        if (tree) Resting.Query(min, max, results, stamp);
        if (heardTree) RestingHeard.Query(min, max, results, stamp);
    }

    static void TakeIn(List<Collider> list, List<Collider> results, int stamp, int x0, int y0, int z0, int x1, int y1, int z1)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c._gx1 < x0 || c._gx0 > x1 || c._gy1 < y0 || c._gy0 > y1 || c._gz1 < z0 || c._gz0 > z1) continue;
            Take(c, results, stamp);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void TakeKind(Collider c, List<Collider> results, int stamp, int kinds)
    {
        if ((kinds & KindOf(c)) != 0) Take(c, results, stamp);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Take(Collider c, List<Collider> results, int stamp)
    {
        if (c._queryStamp == stamp || c._index < 0) return;
        c._queryStamp = stamp;
        results.Add(c);
    }

    internal static bool TryGetCell(int x, int y, int z, out GridCell cell) => (cell = Lookup(x, y, z)) != null;

    public static int CellCount => s_cells.Count;
    public static int Count => s_count;

    public static void Clear()
    {
        foreach (var kv in s_cells) { kv.Value.Solids.Clear(); kv.Value.Triggers.Clear(); kv.Value.Heard.Clear(); kv.Value.TreeCount = kv.Value.HeardTreeCount = 0; s_pool.Push(kv.Value); }
        s_cells.Clear();
        Array.Clear(s_dense);
        s_dx0 = s_dy0 = s_dz0 = s_dnx = s_dny = s_dnz = 0;
        s_bx0 = s_by0 = s_bz0 = 1; s_bx1 = s_by1 = s_bz1 = 0;
        Large.Clear();
        Fresh.Clear();
        s_restless.Clear();
        s_forgotten.Clear();
        Resting.Clear();
        RestingHeard.Clear();
        Array.Clear(s_regionEpochs);
        s_largeEpoch = 0;
        s_count = 0;
        HasCells = false;
    }
}

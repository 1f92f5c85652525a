using System.Numerics;
using System.Runtime.CompilerServices;

namespace Restfield.Engine.Physics;

/// <summary>Uniform grid hash over the registered colliders. Each collider sits in the cells of a slightly fattened
/// box, so small moves (a character's step, a bobbing pickup) do not touch the grid. Very large colliders
/// (floors) go to a short list that every query checks.</summary>
internal static class BroadPhase
{
    public const float CellSize = 2f;
    /// <summary>Cells are taller than wide: the world is flat and tall stacks (pickup piles) stay in one column.</summary>
    public const float CellHeight = 8f;
    const float InvCell = 1f / CellSize, InvCellY = 1f / CellHeight;
    public static readonly Vector3 CellDims = new(CellSize, CellHeight, CellSize);
    const float Margin = 0.4f;
    const int MaxCellsPerCollider = 128;

    /// <summary>One grid cell: solids and trigger volumes apart, since every user wants only one kind.</summary>
    internal sealed class GridCell
    {
        public readonly List<Collider> Solids = new(4), Triggers = new(4);
        public List<Collider> For(bool trigger) => trigger ? Triggers : Solids;
    }

    public const int Solids = 1, Triggers = 2, Both = 3;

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
        c._fatMin = c._shape.Min - new Vector3(Margin);
        c._fatMax = c._shape.Max + new Vector3(Margin);
        Place(c);
        s_count++;
    }

    static void Place(Collider c)
    {
        int x0 = Cell(c._fatMin.X), y0 = CellY(c._fatMin.Y), z0 = Cell(c._fatMin.Z);
        int x1 = Cell(c._fatMax.X), y1 = CellY(c._fatMax.Y), z1 = Cell(c._fatMax.Z);
        c._gx0 = x0; c._gy0 = y0; c._gz0 = z0; c._gx1 = x1; c._gy1 = y1; c._gz1 = z1;
        c._inGrid = true;
        bool trig = c._gridTrigger = c.TriggerFlag;
        long n = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (n > MaxCellsPerCollider) { c._inLarge = true; Large.Add(c); return; }
        c._inLarge = false;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    long k = Key(x, y, z);
                    if (!s_cells.TryGetValue(k, out var cell))
                    {
                        cell = s_pool.Count > 0 ? s_pool.Pop() : new GridCell();
                        s_cells[k] = cell;
                    }
                    cell.For(trig).Add(c);
                }
        if (!HasCells) { HasCells = true; MinX = x0; MinY = y0; MinZ = z0; MaxX = x1; MaxY = y1; MaxZ = z1; }
        else
        {
            if (x0 < MinX) MinX = x0; if (y0 < MinY) MinY = y0; if (z0 < MinZ) MinZ = z0;
            if (x1 > MaxX) MaxX = x1; if (y1 > MaxY) MaxY = y1; if (z1 > MaxZ) MaxZ = z1;
        }
    }

    public static void Remove(Collider c)
    {
        if (!c._inGrid) return;
        Unplace(c);
        s_count--;
    }

    static void Unplace(Collider c)
    {
        c._inGrid = false;
        if (c._inLarge) { Large.Remove(c); c._inLarge = false; return; }
        for (int x = c._gx0; x <= c._gx1; x++)
            for (int y = c._gy0; y <= c._gy1; y++)
                for (int z = c._gz0; z <= c._gz1; z++)
                {
                    long k = Key(x, y, z);
                    if (!s_cells.TryGetValue(k, out var cell)) continue;
                    var list = cell.For(c._gridTrigger);
                    int i = list.IndexOf(c);
                    if (i < 0) continue;
                    int last = list.Count - 1;
                    list[i] = list[last];
                    list.RemoveAt(last);
                    if (cell.Solids.Count == 0 && cell.Triggers.Count == 0) { s_cells.Remove(k); s_pool.Push(cell); }
                }
    }

    /// <summary>Keeps the collider's cells in step with its current shape.</summary>
    public static void Update(Collider c)
    {
        if (!c._inGrid) { Insert(c); return; }
        if (c._gridTrigger != c.TriggerFlag) { Unplace(c); Place(c); }
        ref var s = ref c._shape;
        if (s.Min.X >= c._fatMin.X && s.Min.Y >= c._fatMin.Y && s.Min.Z >= c._fatMin.Z &&
            s.Max.X <= c._fatMax.X && s.Max.Y <= c._fatMax.Y && s.Max.Z <= c._fatMax.Z) return;
        var fatMin = s.Min - new Vector3(Margin);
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

    /// <summary>Appends every registered collider of the given kinds whose cells meet the box (each once per stamp).
    /// Candidates still need their exact shape tested.</summary>
    public static void Gather(Vector3 min, Vector3 max, List<Collider> results, int stamp, int kinds = Both)
    {
        FlushFresh();
        for (int i = 0; i < Large.Count; i++) TakeKind(Large[i], results, stamp, kinds);
        if (!HasCells) return;
        int x0 = Math.Max(Cell(min.X), MinX), y0 = Math.Max(CellY(min.Y), MinY), z0 = Math.Max(Cell(min.Z), MinZ);
        int x1 = Math.Min(Cell(max.X), MaxX), y1 = Math.Min(CellY(max.Y), MaxY), z1 = Math.Min(Cell(max.Z), MaxZ);
        if (x0 > x1 || y0 > y1 || z0 > z1) return;
        bool solids = (kinds & Solids) != 0, triggers = (kinds & Triggers) != 0;
        long n = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (n > s_cells.Count)
        {
            // A huge query: walking the occupied cells is cheaper than probing empty ones.
            foreach (var kv in s_cells)
            {
                if (solids) TakeIn(kv.Value.Solids, results, stamp, x0, y0, z0, x1, y1, z1);
                if (triggers) TakeIn(kv.Value.Triggers, results, stamp, x0, y0, z0, x1, y1, z1);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    if (s_cells.TryGetValue(Key(x, y, z), out var cell))
                    {
                        if (solids) { var l = cell.Solids; for (int i = 0; i < l.Count; i++) Take(l[i], results, stamp); }
                        if (triggers) { var l = cell.Triggers; for (int i = 0; i < l.Count; i++) Take(l[i], results, stamp); }
                    }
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
        if ((kinds & (c.TriggerFlag ? Triggers : Solids)) != 0) Take(c, results, stamp);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Take(Collider c, List<Collider> results, int stamp)
    {
        if (c._queryStamp == stamp || c._index < 0) return;
        c._queryStamp = stamp;
        results.Add(c);
    }

    internal static bool TryGetCell(int x, int y, int z, out GridCell cell) => s_cells.TryGetValue(Key(x, y, z), out cell);

    public static int CellCount => s_cells.Count;
    public static int Count => s_count;

    public static void Clear()
    {
        foreach (var kv in s_cells) { kv.Value.Solids.Clear(); kv.Value.Triggers.Clear(); s_pool.Push(kv.Value); }
        s_cells.Clear();
        Large.Clear();
        Fresh.Clear();
        s_count = 0;
        HasCells = false;
    }
}

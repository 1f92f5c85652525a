/*
 * Answers geometric questions about a loaded layout for the map tests: what stands at a point,
 * what a segment hits, how long a path is, and whether the player can walk somewhere. The
 * constructor turns belts and pits into boxes; obstacles come from the layout itself. Tests get a
 * shared instance per map from For and must treat it as read-only. The walk grid is filled by
 * Flood on the first call to Reachable and reused afterwards.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;

namespace Restfield.Tests.Maps;

/// <summary>Geometry helpers over a loaded layout: belt volumes, blocking boxes and a coarse walk grid.</summary>
sealed class MapFixture
{
    public readonly MapLayout Layout;
    /// <summary>
    /// Two boxes per belt, in belt order: the body at 2 * i and the station at 2 * i + 1, so belt 1
    /// owns entries 2 and 3. Callers index by this rule.
    /// </summary>
    public readonly List<MapBox> BeltVolumes = new();
    public readonly List<MapBox> Pits = new();
    public MapFixture(MapLayout layout)
    {
        Layout = layout;
        var belts = layout.Array("m_ConveyorBeltPoint");
        for (int i = 0; i < belts.Length; i++) { BeltVolumes.Add(MapSizes.BeltBody(belts[i], i)); BeltVolumes.Add(MapSizes.BeltStation(belts[i], i)); }
        var pits = layout.Array("m_TombstonePos");
        for (int i = 0; i < pits.Length; i++) Pits.Add(MapSizes.Pit(pits[i], i));
    }

    static readonly Dictionary<int, MapFixture> Cache = new();
    public static MapFixture For(int map)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(map, out var f)) Cache[map] = f = new MapFixture(MapLayout.Load(map));
            return f;
        }
    }

    public MapBox? ObstacleAt(Vector3 p, float grow)
    {
        foreach (var o in Layout.Obstacles) if (o.ContainsXZ(p, grow)) return o;
        return null;
    }

    /// <summary>
    /// Returns the first hit in list order, not the one nearest to a. Passing the same point twice
    /// tests a single spot.
    /// </summary>
    public MapBox? FirstHit(IEnumerable<MapBox> boxes, Vector3 a, Vector3 b, float grow)
    {
        foreach (var o in boxes) if (o.TouchesSegment(a, b, grow)) return o;
        return null;
    }

    public static float Length(MapPose[] path)
    {
        float sum = 0;
        for (int i = 1; i < path.Length; i++) sum += Vector3.Distance(path[i - 1].Position, path[i].Position);
        return sum;
    }

    // ---- walk grid: what a 0.4-radius walker can reach from the player start, with every belt and pit built ----
    const float Cell = 0.25f;
    /// <summary>
    /// One flag per cell, stored row by row as z * _w + x; null until Flood has run.
    /// </summary>
    bool[] _reach;
    int _w, _d;

    bool Blocked(Vector3 p)
    {
        foreach (var o in Layout.Obstacles) if (o.ContainsXZ(p, MapSizes.PlayerRadius)) return true;
        // Belts block; their stations are zones the player stands in.
        for (int i = 0; i < BeltVolumes.Count; i += 2) if (BeltVolumes[i].ContainsXZ(p, MapSizes.PlayerRadius)) return true;
        foreach (var o in Pits) if (o.ContainsXZ(p, MapSizes.PlayerRadius)) return true;
        return false;
    }

    (int, int) CellOf(Vector3 p)
    {
        // A point 1.1 from the edge gives 1.1 / 0.25 = 4.4 and falls in cell 4.
        var r = Layout.WalkBounds;
        return ((int)((p.X - r.MinX) / Cell), (int)((p.Z - r.MinZ) / Cell));
    }

    public bool Reachable(Vector3 p)
    {
        if (_reach == null) Flood();
        var (i, j) = CellOf(p);
        if (i < 0 || j < 0 || i >= _w || j >= _d) return false;
        // The spot itself may sit on a facility's edge; any walkable cell within half a unit will do.
        for (int dj = -2; dj <= 2; dj++)
            for (int di = -2; di <= 2; di++)
            {
                int x = i + di, z = j + dj;
                // The x check matters even where the index would fit, since x = -1 would read the
                // last cell of the row before.
                if (x >= 0 && z >= 0 && x < _w && z < _d && _reach[z * _w + x]) return true;
            }
        return false;
    }

    void Flood()
    {
        var r = Layout.WalkBounds;
        _w = (int)MathF.Ceiling(r.Width / Cell); _d = (int)MathF.Ceiling(r.Depth / Cell);
        var blocked = new bool[_w * _d];
        // Each cell is judged by its centre alone, hence the added half.
        for (int j = 0; j < _d; j++)
            for (int i = 0; i < _w; i++)
                blocked[j * _w + i] = Blocked(new Vector3(r.MinX + (i + 0.5f) * Cell, 0, r.MinZ + (j + 0.5f) * Cell));
        _reach = new bool[_w * _d];
        var (si, sj) = CellOf(Layout.Point("m_BirthPoint").Position);
        var q = new Queue<int>();
        // With the start cell blocked the queue stays empty and no place counts as reachable.
        if (!blocked[sj * _w + si]) { _reach[sj * _w + si] = true; q.Enqueue(sj * _w + si); }
        while (q.Count > 0)
        {
            // Undoes the row-by-row index: with 40 columns, cell 85 is column 5 of row 2.
            int c = q.Dequeue(); int ci = c % _w, cj = c / _w;
            void Try(int x, int z)
            {
                if (x < 0 || z < 0 || x >= _w || z >= _d) return;
                int n = z * _w + x;
                if (blocked[n] || _reach[n]) return;
                // Marked when queued, not when taken out, so a cell enters the queue only once.
                // Steps go to the four side neighbours, so the walk cannot slip diagonally between
                // two blocked cells.
                _reach[n] = true; q.Enqueue(n);
            }
            Try(ci + 1, cj); Try(ci - 1, cj); Try(ci, cj + 1); Try(ci, cj - 1);
        }
    }
}

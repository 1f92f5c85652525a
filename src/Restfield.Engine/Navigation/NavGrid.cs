using System.Numerics;
using System.Runtime.CompilerServices;

namespace Restfield.Engine.Navigation;

/// <summary>The walkable area of one scene: a flat grid of square cells at one floor height.
/// A cell is walkable when it keeps at least the agent radius from every obstacle, so an agent whose
/// centre stays inside walkable cells never touches an obstacle. The walkable area is the union of the
/// walkable squares; points inside it are kept exactly (no snapping to cell centres).</summary>
internal sealed class NavGrid
{
    public readonly float MinX, MinZ, MaxX, MaxZ, CellSize, Height;
    public readonly int Width, Depth;
    readonly float _inv;
    readonly bool[] _walk;
    /// <summary>Island number per walkable cell (cells reach each other only inside one island); -1 when blocked.</summary>
    readonly int[] _island;
    int[] _islandCells, _islandStart; // cells of island i: _islandCells[_islandStart[i] .. _islandStart[i + 1])
    /// <summary>Per cell, bit k set when the 8-neighbour move k is allowed (in bounds, free, no corner clipping).</summary>
    readonly byte[] _moves;
    readonly int[] _offset = new int[8];
    public int WalkableCount { get; private set; }
    /// <summary>Agent radius the grid was built with; obstacles added later grow by it too.</summary>
    float _radius;
    /// <summary>Blocked cells of the build alone, kept once an obstacle is added so a removal can start from them.</summary>
    bool[] _baseWalk;
    readonly Dictionary<int, (Vector3 center, Vector3 size, float yaw)> _added = new();

    // A* work state, reused; a stamp tells which entries belong to the current search.
    struct Node { public float G; public int Parent; public int Mark; } // Mark = stamp * 2 (+1 once closed)
    readonly Node[] _nodes;
    int _stamp;
    // Open list: a ring of buckets by estimated length (a tenth of a cell each), last in first out inside a bucket.
    // A node is pushed at most a few cells above the one that found it, and the weighted estimate can fall by at
    // most (weight - 1) x the longest distance, so live keys fit a window the ring is sized for. Pop order is then
    // best-first to a tenth of a cell, several times cheaper than a binary heap here.
    readonly int[] _bucketHead;
    readonly int _ringMask;
    readonly float _bucketInv;
    int[] _entryCell, _entryNext;
    int _entryCount, _openCount, _ringPos;
    /// <summary>Weight on the distance estimate: searches stay narrow and, after smoothing, paths come out within
    /// about one percent of the shortest (measured on the night map).</summary>
    const float HeuristicWeight = 1.2f;
    readonly List<int> _cellPath = new(256);
    // Cell routes already searched, by (start, goal) cell: a search depends on nothing else but the grid, and agents
    // walk the same few routes again and again (staff between belts, pits and home). Emptied whenever the grid
    // changes, and all at once when full; sized up front so play never allocates for it.
    readonly Dictionary<long, (int at, int count)> _routes = new(RouteCapacity);
    readonly int[] _routeCells = new int[RouteArena];
    int _routeUsed;
    const int RouteCapacity = 1024, RouteArena = 128 * 1024;
    readonly List<Vector3> _points = new(256);

    const float Sqrt2 = 1.41421356f;
    static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    NavGrid(float minX, float minZ, float maxX, float maxZ, float cellSize, float height)
    {
        CellSize = cellSize; _inv = 1f / cellSize; Height = height;
        MinX = minX; MinZ = minZ;
        Width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) * _inv - 1e-4f));
        Depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) * _inv - 1e-4f));
        MaxX = minX + Width * cellSize; MaxZ = minZ + Depth * cellSize;
        int n = Width * Depth;
        _walk = new bool[n];
        Array.Fill(_walk, true);
        _island = new int[n];
        _moves = new byte[n];
        for (int k = 0; k < 8; k++) _offset[k] = Dx[k] + Dz[k] * Width;
        _nodes = new Node[n];
        _bucketInv = 10f / cellSize;
        float span = (HeuristicWeight - 1f) * (Width + Depth) + 8f; // in cells
        int ring = 256;
        while (ring < span * 10f) ring *= 2;
        _bucketHead = new int[ring];
        // Room for every cell pushed twice: searches in play never grow it.
        _entryCell = new int[Math.Max(1024, 2 * n)]; _entryNext = new int[_entryCell.Length];
        _ringMask = ring - 1;
    }

    /// <summary>Builds the grid: every cell that overlaps an obstacle grown by <paramref name="agentRadius"/> is blocked.</summary>
    public static NavGrid Build(float minX, float minZ, float maxX, float maxZ, float cellSize, float height,
        IEnumerable<(Vector3 center, Vector3 size, float yaw)> boxes, float agentRadius)
    {
        var g = new NavGrid(minX, minZ, maxX, maxZ, cellSize, height);
        g._radius = agentRadius;
        int bad = 0;
        if (boxes != null)
            foreach (var b in boxes)
            {
                if (!Finite(b.center) || !Finite(b.size) || !float.IsFinite(b.yaw)) { bad++; continue; }
                g.BlockBox(b.center, b.size, b.yaw, agentRadius);
            }
        if (bad > 0) Log.Warn($"Navigation: {bad} obstacle box(es) with non-finite values skipped.");
        g.Finish();
        return g;
    }

    /// <summary>Blocks the boxes (grown by the build's agent radius) under their ids, in one pass over moves and islands.</summary>
    public void AddObstacles(IReadOnlyList<(int id, Vector3 center, Vector3 size, float yaw)> boxes)
    {
        _baseWalk ??= (bool[])_walk.Clone();
        foreach (var b in boxes)
        {
            _added[b.id] = (b.center, b.size, b.yaw);
            BlockBox(b.center, b.size, b.yaw, _radius);
        }
        Finish();
    }

    /// <summary>Frees the cells of an added obstacle; cells another obstacle still covers stay blocked.</summary>
    public bool RemoveObstacle(int id)
    {
        if (!_added.Remove(id)) return false;
        Array.Copy(_baseWalk, _walk, _walk.Length);
        foreach (var b in _added.Values) BlockBox(b.center, b.size, b.yaw, _radius);
        Finish();
        return true;
    }

    public bool HasObstacle(int id) => _added.ContainsKey(id);

    /// <summary>Counts, allowed moves and islands, once the blocked cells are known.</summary>
    void Finish()
    {
        int count = 0;
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                if (!_walk[z * Width + x]) { _moves[z * Width + x] = 0; continue; }
                count++;
                int m = 0;
                for (int k = 0; k < 8; k++) if (CanStep(x, z, x + Dx[k], z + Dz[k])) m |= 1 << k;
                _moves[z * Width + x] = (byte)m;
            }
        WalkableCount = count;
        LabelIslands();
        _routes.Clear();
        _routeUsed = 0;
    }

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    void BlockBox(Vector3 center, Vector3 size, float yaw, float r)
    {
        float hx = MathF.Abs(size.X) * 0.5f + r, hz = MathF.Abs(size.Z) * 0.5f + r;
        var q = Quat.Euler(0f, yaw, 0f);
        var ax = Vector3.Transform(Vector3.UnitX, q);
        var az = Vector3.Transform(Vector3.UnitZ, q);
        float ux = ax.X, uz = ax.Z, vx = az.X, vz = az.Z;
        // World-axis half extents of the grown box, to limit the cells we look at.
        float ex = hx * MathF.Abs(ux) + hz * MathF.Abs(vx);
        float ez = hx * MathF.Abs(uz) + hz * MathF.Abs(vz);
        int x0 = Math.Max(0, (int)MathF.Floor((center.X - ex - MinX) * _inv));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((center.X + ex - MinX) * _inv));
        int z0 = Math.Max(0, (int)MathF.Floor((center.Z - ez - MinZ) * _inv));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((center.Z + ez - MinZ) * _inv));
        float h = CellSize * 0.5f;
        float cellOnU = h * (MathF.Abs(ux) + MathF.Abs(uz));
        float cellOnV = h * (MathF.Abs(vx) + MathF.Abs(vz));
        for (int z = z0; z <= z1; z++)
        {
            float cz = MinZ + (z + 0.5f) * CellSize;
            for (int x = x0; x <= x1; x++)
            {
                float cx = MinX + (x + 0.5f) * CellSize;
                float dx = cx - center.X, dz = cz - center.Z;
                // Separating axes of a square and a rotated rectangle: both sets of edge normals.
                if (MathF.Abs(dx) >= h + ex || MathF.Abs(dz) >= h + ez) continue;
                if (MathF.Abs(dx * ux + dz * uz) >= hx + cellOnU) continue;
                if (MathF.Abs(dx * vx + dz * vz) >= hz + cellOnV) continue;
                _walk[z * Width + x] = false;
            }
        }
    }

    void LabelIslands()
    {
        Array.Fill(_island, -1);
        // One flood per island into a shared list, so each island's cells end up side by side.
        // A re-count after a built obstacle reuses the list: cells only ever get fewer that way.
        var cells = _islandCells != null && _islandCells.Length >= WalkableCount ? _islandCells : new int[WalkableCount];
        var starts = new List<int>();
        int tail = 0;
        for (int s = 0; s < _walk.Length; s++)
        {
            if (!_walk[s] || _island[s] >= 0) continue;
            int label = starts.Count, head = tail;
            starts.Add(tail);
            cells[tail++] = s; _island[s] = label;
            while (head < tail)
            {
                int c = cells[head++];
                int moves = _moves[c];
                for (int k = 0; k < 8; k++)
                {
                    if ((moves & (1 << k)) == 0) continue;
                    int ni = c + _offset[k];
                    if (_island[ni] >= 0) continue;
                    _island[ni] = label;
                    cells[tail++] = ni;
                }
            }
        }
        starts.Add(tail);
        _islandCells = cells;
        _islandStart = starts.ToArray();
    }

    // ---- cells ----
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsWalkableCell(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && _walk[z * Width + x];
    public int CellX(float x) => (int)MathF.Floor((x - MinX) * _inv);
    public int CellZ(float z) => (int)MathF.Floor((z - MinZ) * _inv);
    public int CellOf(float x, float z)
    {
        int cx = CellX(x), cz = CellZ(z);
        return (uint)cx < (uint)Width && (uint)cz < (uint)Depth ? cz * Width + cx : -1;
    }
    public bool IsWalkable(float x, float z) { int c = CellOf(x, z); return c >= 0 && _walk[c]; }
    public int IslandOf(float x, float z) { int c = CellOf(x, z); return c >= 0 ? _island[c] : -1; }
    public int IslandOfCell(int cell) => _island[cell];
    public bool IsWalkableIndex(int cell) => _walk[cell];
    public Vector3 CellCenter(int cell) => new(MinX + (cell % Width + 0.5f) * CellSize, Height, MinZ + (cell / Width + 0.5f) * CellSize);

    /// <summary>One 8-neighbour move; a diagonal needs both side cells free so paths never clip a corner.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool CanStep(int x, int z, int nx, int nz)
    {
        if (!IsWalkableCell(nx, nz)) return false;
        if (nx != x && nz != z) return IsWalkableCell(nx, z) && IsWalkableCell(x, nz);
        return true;
    }

    // ---- nearest walkable point ----
    /// <summary>The walkable point nearest to (px, pz), optionally only in one island; false when there is none.
    /// Points already inside a walkable cell come back unchanged.</summary>
    public bool Nearest(float px, float pz, int island, out float nx, out float nz)
    {
        nx = px; nz = pz;
        int c0 = CellOf(px, pz);
        if (c0 >= 0 && _walk[c0] && (island < 0 || _island[c0] == island)) return true;
        if (island >= 0 && island < _islandStart.Length - 1 && _islandStart[island + 1] - _islandStart[island] <= SmallIsland)
            return NearestInSmallIsland(px, pz, island, out nx, out nz);
        int cx = Mathf.Clamp(CellX(px), 0, Width - 1), cz = Mathf.Clamp(CellZ(pz), 0, Depth - 1);
        // A point off the grid is at least its distance to the grid's edge plus (squared) the in-grid gap from the
        // edge cell away from every cell, so the rings can stop early instead of growing out to the point.
        float ox = px < MinX ? MinX - px : px > MaxX ? px - MaxX : 0f;
        float oz = pz < MinZ ? MinZ - pz : pz > MaxZ ? pz - MaxZ : 0f;
        float off = ox * ox + oz * oz;
        float best = float.MaxValue;
        int maxR = Math.Max(Width, Depth);
        for (int r = 0; r <= maxR; r++)
        {
            if (r > 1)
            {
                float gap = (r - 1) * CellSize;
                if (gap * gap + off > best) break;
            }
            for (int z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                int step = edgeRow ? 1 : 2 * r;
                for (int x = cx - r; x <= cx + r; x += Math.Max(1, step))
                {
                    if ((uint)x >= (uint)Width) continue;
                    int i = z * Width + x;
                    if (!_walk[i] || (island >= 0 && _island[i] != island)) continue;
                    ClampIntoCell(x, z, px, pz, out float qx, out float qz);
                    float d = (qx - px) * (qx - px) + (qz - pz) * (qz - pz);
                    if (d < best) { best = d; nx = qx; nz = qz; }
                }
            }
        }
        return best < float.MaxValue;
    }

    /// <summary>Islands up to this many cells are searched cell by cell: an agent shut in a small pocket chasing a far
    /// target would otherwise search rings all the way out to it, every step.</summary>
    const int SmallIsland = 4096;

    bool NearestInSmallIsland(float px, float pz, int island, out float nx, out float nz)
    {
        nx = px; nz = pz;
        float best = float.MaxValue;
        for (int i = _islandStart[island], end = _islandStart[island + 1]; i < end; i++)
        {
            int c = _islandCells[i];
            ClampIntoCell(c % Width, c / Width, px, pz, out float qx, out float qz);
            float d = (qx - px) * (qx - px) + (qz - pz) * (qz - pz);
            if (d < best) { best = d; nx = qx; nz = qz; }
        }
        return best < float.MaxValue;
    }

    /// <summary>The point of cell (x, z) nearest to p, kept a hair inside so it maps back to the same cell.</summary>
    void ClampIntoCell(int x, int z, float px, float pz, out float qx, out float qz)
    {
        float e = CellSize * 1e-3f;
        float x0 = MinX + x * CellSize, z0 = MinZ + z * CellSize;
        qx = Mathf.Clamp(px, x0 + e, x0 + CellSize - e);
        qz = Mathf.Clamp(pz, z0 + e, z0 + CellSize - e);
    }

    // ---- line of sight ----
    /// <summary>True when the straight segment stays inside walkable cells. Passing exactly through a
    /// grid corner needs both side cells free.</summary>
    public bool LineOfSight(float ax, float az, float bx, float bz)
    {
        float fx = (ax - MinX) * _inv, fz = (az - MinZ) * _inv;
        float gx = (bx - MinX) * _inv, gz = (bz - MinZ) * _inv;
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(gx), ez = (int)MathF.Floor(gz);
        if (!IsWalkableCell(ix, iz) || !IsWalkableCell(ex, ez)) return false;
        float dx = gx - fx, dz = gz - fz;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = dx != 0 ? (dx > 0 ? ix + 1 - fx : fx - ix) * tdx : float.PositiveInfinity;
        float tmz = dz != 0 ? (dz > 0 ? iz + 1 - fz : fz - iz) * tdz : float.PositiveInfinity;
        int guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        while ((ix != ex || iz != ez) && guard-- > 0)
        {
            float t = MathF.Min(tmx, tmz);
            if (t > 1f) break; // rounding left us one cell short of the end cell, which was checked
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                if (!IsWalkableCell(ix + sx, iz) || !IsWalkableCell(ix, iz + sz)) return false;
                ix += sx; iz += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { ix += sx; tmx += tdx; }
            else { iz += sz; tmz += tdz; }
            if (!IsWalkableCell(ix, iz)) return false;
        }
        return true;
    }

    // ---- paths ----
    /// <summary>Corners from <paramref name="from"/> to <paramref name="to"/> (both walkable, same island), start
    /// included: A* over cells (octile), then the farthest visible point is taken greedily so open stretches are straight.</summary>
    public void FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(from);
        if (LineOfSight(from.X, from.Z, to.X, to.Z)) { corners.Add(to); return; }
        int start = CellOf(from.X, from.Z), goal = CellOf(to.X, to.Z);
        if (start < 0 || goal < 0 || !Route(start, goal)) { corners.Add(to); return; }
        _points.Clear();
        _points.Add(from);
        for (int i = 1; i < _cellPath.Count - 1; i++) _points.Add(CellCenter(_cellPath[i]));
        _points.Add(to);
        SmoothInto(_points, corners);
    }

    void SmoothInto(List<Vector3> pts, List<Vector3> corners)
    {
        int anchor = 0;
        while (anchor < pts.Count - 1)
        {
            var a = pts[anchor];
            int j = anchor + 1;
            while (j + 1 < pts.Count && LineOfSight(a.X, a.Z, pts[j + 1].X, pts[j + 1].Z)) j++;
            corners.Add(pts[j]);
            anchor = j;
        }
    }

    /// <summary><see cref="AStar"/>, answered from the routes already searched when it can be.</summary>
    bool Route(int start, int goal)
    {
        long key = ((long)start << 32) | (uint)goal;
        if (_routes.TryGetValue(key, out var known))
        {
            _cellPath.Clear();
            for (int i = 0; i < known.count; i++) _cellPath.Add(_routeCells[known.at + i]);
            return known.count > 0;
        }
        bool found = AStar(start, goal);
        int n = found ? _cellPath.Count : 0;
        if (n > _routeCells.Length) return found;
        if (_routes.Count >= RouteCapacity || _routeUsed + n > _routeCells.Length) { _routes.Clear(); _routeUsed = 0; }
        for (int i = 0; i < n; i++) _routeCells[_routeUsed + i] = _cellPath[i];
        _routes[key] = (_routeUsed, n);
        _routeUsed += n;
        return found;
    }

    bool AStar(int start, int goal)
    {
        _cellPath.Clear();
        if (start == goal) { _cellPath.Add(start); return true; }
        if (++_stamp >= int.MaxValue / 2) { Array.Clear(_nodes); _stamp = 1; }
        int open = _stamp * 2, closed = open + 1;
        int gx = goal % Width, gz = goal / Width;
        float diag = CellSize * Sqrt2;
        var nodes = _nodes;
        ResetOpen();
        nodes[start] = new Node { G = 0f, Parent = -1, Mark = open };
        Push(start, Heuristic(start % Width, start / Width, gx, gz));
        while (_openCount > 0)
        {
            int c = Pop();
            ref var nc = ref nodes[c];
            if (nc.Mark == closed) continue;
            nc.Mark = closed;
            if (c == goal) break;
            int cx = c % Width, cz = c / Width;
            float gc = nc.G;
            int moves = _moves[c];
            for (int k = 0; k < 8; k++)
            {
                if ((moves & (1 << k)) == 0) continue;
                int ni = c + _offset[k];
                ref var nn = ref nodes[ni];
                if (nn.Mark == closed) continue;
                float ng = gc + (k < 4 ? CellSize : diag);
                if (nn.Mark == open && nn.G <= ng) continue;
                nn.G = ng; nn.Parent = c; nn.Mark = open;
                Push(ni, ng + Heuristic(cx + Dx[k], cz + Dz[k], gx, gz) * HeuristicWeight);
            }
        }
        if (nodes[goal].Mark != closed) return false;
        for (int c = goal; c >= 0; c = nodes[c].Parent) _cellPath.Add(c);
        _cellPath.Reverse();
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi + (Sqrt2 - 1f) * lo) * CellSize;
    }

    void ResetOpen()
    {
        Array.Fill(_bucketHead, -1);
        _entryCount = 0; _openCount = 0; _ringPos = int.MinValue;
    }

    void Push(int cell, float key)
    {
        int slot = (int)(key * _bucketInv);
        if (_ringPos == int.MinValue || slot < _ringPos) _ringPos = slot;
        else if (slot - _ringPos > _ringMask) slot = _ringPos + _ringMask; // never wrap onto the front
        if (_entryCount == _entryCell.Length)
        {
            Array.Resize(ref _entryCell, _entryCount * 2);
            Array.Resize(ref _entryNext, _entryCount * 2);
        }
        int b = slot & _ringMask;
        int e = _entryCount++;
        _entryCell[e] = cell;
        _entryNext[e] = _bucketHead[b];
        _bucketHead[b] = e;
        _openCount++;
    }

    int Pop()
    {
        int b = _ringPos & _ringMask;
        while (_bucketHead[b] < 0) b = ++_ringPos & _ringMask;
        int e = _bucketHead[b];
        _bucketHead[b] = _entryNext[e];
        _openCount--;
        return _entryCell[e];
    }
}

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
    public int WalkableCount { get; }

    // A* work arrays, reused; a stamp tells which entries belong to the current search.
    readonly float[] _g;
    readonly int[] _parent;
    readonly int[] _seen;
    readonly int[] _closed;
    int _stamp;
    int[] _heapCell = new int[256];
    float[] _heapKey = new float[256];
    int _heapCount;
    readonly List<int> _cellPath = new(256);
    readonly List<Vector3> _points = new(256);

    const float Sqrt2 = 1.41421356f;
    static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    public NavGrid(float minX, float minZ, float maxX, float maxZ, float cellSize, float height)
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
        _g = new float[n]; _parent = new int[n]; _seen = new int[n]; _closed = new int[n];
        WalkableCount = n;
    }

    NavGrid(NavGrid shape, bool[] walk) : this(shape.MinX, shape.MinZ, shape.MaxX, shape.MaxZ, shape.CellSize, shape.Height)
    {
        _walk = walk;
        int count = 0;
        for (int i = 0; i < walk.Length; i++) if (walk[i]) count++;
        WalkableCount = count;
        LabelIslands();
    }

    /// <summary>Builds the grid: every cell that overlaps an obstacle grown by <paramref name="agentRadius"/> is blocked.</summary>
    public static NavGrid Build(float minX, float minZ, float maxX, float maxZ, float cellSize, float height,
        IEnumerable<(Vector3 center, Vector3 size, float yaw)> boxes, float agentRadius)
    {
        var shape = new NavGrid(minX, minZ, maxX, maxZ, cellSize, height);
        var walk = new bool[shape.Width * shape.Depth];
        Array.Fill(walk, true);
        if (boxes != null)
            foreach (var b in boxes) shape.BlockBox(walk, b.center, b.size, b.yaw, agentRadius);
        return new NavGrid(shape, walk);
    }

    void BlockBox(bool[] walk, Vector3 center, Vector3 size, float yaw, float r)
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
                walk[z * Width + x] = false;
            }
        }
    }

    void LabelIslands()
    {
        Array.Fill(_island, -1);
        var queue = new int[_walk.Length];
        int label = 0;
        for (int s = 0; s < _walk.Length; s++)
        {
            if (!_walk[s] || _island[s] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = s; _island[s] = label;
            while (head < tail)
            {
                int c = queue[head++];
                int cx = c % Width, cz = c / Width;
                for (int k = 0; k < 8; k++)
                {
                    int nx = cx + Dx[k], nz = cz + Dz[k];
                    if (!CanStep(cx, cz, nx, nz)) continue;
                    int ni = nz * Width + nx;
                    if (_island[ni] >= 0) continue;
                    _island[ni] = label;
                    queue[tail++] = ni;
                }
            }
            label++;
        }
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
        int cx = Mathf.Clamp(CellX(px), 0, Width - 1), cz = Mathf.Clamp(CellZ(pz), 0, Depth - 1);
        float best = float.MaxValue;
        int maxR = Math.Max(Width, Depth);
        for (int r = 0; r <= maxR; r++)
        {
            if (r > 1)
            {
                float gap = (r - 1) * CellSize;
                if (gap * gap > best) break;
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
        if (start < 0 || goal < 0 || !AStar(start, goal)) { corners.Add(to); return; }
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

    bool AStar(int start, int goal)
    {
        _cellPath.Clear();
        if (start == goal) { _cellPath.Add(start); return true; }
        if (++_stamp == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _stamp = 1; }
        int gx = goal % Width, gz = goal / Width;
        _heapCount = 0;
        _g[start] = 0; _parent[start] = -1; _seen[start] = _stamp;
        Push(start, Heuristic(start % Width, start / Width, gx, gz));
        while (_heapCount > 0)
        {
            int c = Pop();
            if (_closed[c] == _stamp) continue;
            _closed[c] = _stamp;
            if (c == goal) break;
            int cx = c % Width, cz = c / Width;
            float gc = _g[c];
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + Dx[k], nz = cz + Dz[k];
                if (!CanStep(cx, cz, nx, nz)) continue;
                int ni = nz * Width + nx;
                if (_closed[ni] == _stamp) continue;
                float ng = gc + (k < 4 ? CellSize : CellSize * Sqrt2);
                if (_seen[ni] == _stamp && _g[ni] <= ng) continue;
                _seen[ni] = _stamp; _g[ni] = ng; _parent[ni] = c;
                // A hair of extra weight on h breaks ties toward the goal and keeps expansions low.
                Push(ni, ng + Heuristic(nx, nz, gx, gz) * 1.001f);
            }
        }
        if (_closed[goal] != _stamp) return false;
        for (int c = goal; c >= 0; c = _parent[c]) _cellPath.Add(c);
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

    void Push(int cell, float key)
    {
        if (_heapCount == _heapCell.Length)
        {
            Array.Resize(ref _heapCell, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heapCell[i] = _heapCell[p]; _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heapCell[i] = cell; _heapKey[i] = key;
    }

    int Pop()
    {
        int top = _heapCell[0];
        int last = --_heapCount;
        if (last > 0)
        {
            int cell = _heapCell[last]; float key = _heapKey[last];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= last) break;
                int r = l + 1;
                int m = r < last && _heapKey[r] < _heapKey[l] ? r : l;
                if (_heapKey[m] >= key) break;
                _heapCell[i] = _heapCell[m]; _heapKey[i] = _heapKey[m];
                i = m;
            }
            _heapCell[i] = cell; _heapKey[i] = key;
        }
        return top;
    }
}

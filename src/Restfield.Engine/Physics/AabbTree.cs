using System.Numerics;

namespace Restfield.Engine.Physics;

/// <summary>A bounding-box tree over colliders that stay put (a heap of pickups lying in a pile). A query costs the
/// depth plus what it meets, not the size of the heap, where a grid cell under a tall pile would hand out every
/// pickup in it. Leaves hold a box that contains the collider's shape; inner nodes the union of their children.
/// Inserts descend towards the cheapest sibling and rotations keep the tree balanced, so piles built one pickup
/// after another do not grow a list-shaped tree.</summary>
internal sealed class AabbTree
{
    struct Node
    {
        // the children's boxes too, so a query tests both from the node it stands on
        public Vector3 AMin, AMax, BMin, BMax;
        public int A, B, Parent, Height; // A == -1 for a leaf; Parent links the free list while unused
        public Vector3 Min, Max;
        public Collider Leaf;
    }

    Node[] _n = new Node[64];
    int _root = -1, _free = -1, _used;
    int[] _stack = new int[64];

    public int Count { get; private set; }
    public bool IsEmpty => _root < 0;

    /// <summary>The box around everything in the tree (only when not empty).</summary>
    public void Bounds(out Vector3 min, out Vector3 max) { min = _n[_root].Min; max = _n[_root].Max; }

    /// <summary>Makes room for <paramref name="leaves"/> members (a tree of n leaves has 2n - 1 nodes).</summary>
    public void Reserve(int leaves)
    {
        if (2 * leaves > _n.Length) Array.Resize(ref _n, 2 * leaves);
    }

    public void Clear()
    {
        Array.Clear(_n, 0, _used);
        _root = _free = -1; _used = 0; Count = 0;
    }

    int Alloc()
    {
        int i;
        if (_free >= 0) { i = _free; _free = _n[i].Parent; }
        else
        {
            if (_used == _n.Length) Array.Resize(ref _n, _n.Length * 2);
            i = _used++;
        }
        _n[i] = new Node { Parent = -1, A = -1, B = -1 };
        return i;
    }

    void Release(int i)
    {
        _n[i] = new Node { Parent = _free, A = -1, B = -1 };
        _free = i;
    }

    static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    /// <summary>Adds <paramref name="c"/> with the box given; returns its leaf (keep it to remove it again).</summary>
    public int Insert(Collider c, Vector3 min, Vector3 max)
    {
        int leaf = Alloc();
        _n[leaf].Min = min; _n[leaf].Max = max; _n[leaf].Leaf = c;
        Count++;
        if (_root < 0) { _root = leaf; return leaf; }

        // the sibling whose union with the new box grows the tree's total area least
        int i = _root;
        while (_n[i].A >= 0)
        {
            int a = _n[i].A, b = _n[i].B;
            float area = Area(_n[i].Min, _n[i].Max);
            float combined = Area(Vector3.Min(_n[i].Min, min), Vector3.Max(_n[i].Max, max));
            float here = 2f * combined;              // a new parent of this node and the leaf
            float inherit = 2f * (combined - area);  // what going down adds to every node above
            float costA = ChildCost(a, min, max) + inherit;
            float costB = ChildCost(b, min, max) + inherit;
            if (here < costA && here < costB) break;
            i = costA < costB ? a : b;
        }

        int sibling = i, oldParent = _n[sibling].Parent;
        int parent = Alloc();
        _n[parent].Parent = oldParent;
        _n[parent].Min = Vector3.Min(_n[sibling].Min, min);
        _n[parent].Max = Vector3.Max(_n[sibling].Max, max);
        _n[parent].Height = _n[sibling].Height + 1;
        _n[parent].A = sibling; _n[parent].B = leaf;
        _n[sibling].Parent = parent; _n[leaf].Parent = parent;
        if (oldParent < 0) _root = parent;
        else if (_n[oldParent].A == sibling) _n[oldParent].A = parent;
        else _n[oldParent].B = parent;

        Refit(_n[leaf].Parent);
        return leaf;
    }

    float ChildCost(int child, Vector3 min, Vector3 max)
    {
        float grown = Area(Vector3.Min(_n[child].Min, min), Vector3.Max(_n[child].Max, max));
        return _n[child].A < 0 ? grown : grown - Area(_n[child].Min, _n[child].Max);
    }

    /// <summary>Leaves <paramref name="leaf"/> in place but answering nothing, for a <see cref="Remove"/> later: a pile
    /// collected at once would otherwise rebalance the tree a few hundred times in one step.</summary>
    public void Forget(int leaf) => _n[leaf].Leaf = null;

    public void Remove(int leaf)
    {
        Count--;
        if (leaf == _root) { _root = -1; Release(leaf); return; }
        int parent = _n[leaf].Parent, grand = _n[parent].Parent;
        int sibling = _n[parent].A == leaf ? _n[parent].B : _n[parent].A;
        if (grand < 0)
        {
            _root = sibling;
            _n[sibling].Parent = -1;
        }
        else
        {
            if (_n[grand].A == parent) _n[grand].A = sibling; else _n[grand].B = sibling;
            _n[sibling].Parent = grand;
        }
        Release(parent);
        Release(leaf);
        if (grand >= 0) Refit(grand);
    }

    /// <summary>Balances and re-boxes from <paramref name="i"/> up to the root.</summary>
    void Refit(int i)
    {
        while (i >= 0)
        {
            i = Balance(i);
            Fix(i);
            i = _n[i].Parent;
        }
    }

    /// <summary>Takes inner node <paramref name="i"/>'s boxes and height from its children.</summary>
    void Fix(int i)
    {
        ref var n = ref _n[i];
        ref var a = ref _n[n.A];
        ref var b = ref _n[n.B];
        n.AMin = a.Min; n.AMax = a.Max; n.BMin = b.Min; n.BMax = b.Max;
        n.Min = Vector3.Min(a.Min, b.Min);
        n.Max = Vector3.Max(a.Max, b.Max);
        n.Height = 1 + Math.Max(a.Height, b.Height);
    }

    /// <summary>If one child of <paramref name="ia"/> is two levels taller than the other, lifts it into
    /// <paramref name="ia"/>'s place; returns the node now at that place.</summary>
    int Balance(int ia)
    {
        if (_n[ia].A < 0 || _n[ia].Height < 2) return ia;
        int ib = _n[ia].A, ic = _n[ia].B;
        int diff = _n[ic].Height - _n[ib].Height;
        if (diff > 1) return Lift(ia, ic, ib, upIsB: true);
        if (diff < -1) return Lift(ia, ib, ic, upIsB: false);
        return ia;
    }

    // up: the tall child of ia; stay: its other child. up's taller child stays under up, its shorter one moves to ia.
    int Lift(int ia, int up, int stay, bool upIsB)
    {
        int f = _n[up].A, g = _n[up].B;
        int parent = _n[ia].Parent;
        _n[up].A = ia;
        _n[up].Parent = parent;
        _n[ia].Parent = up;
        if (parent < 0) _root = up;
        else if (_n[parent].A == ia) _n[parent].A = up;
        else _n[parent].B = up;

        int keep = f, move = g;
        if (_n[f].Height <= _n[g].Height) { keep = g; move = f; }
        _n[up].B = keep;
        if (upIsB) _n[ia].B = move; else _n[ia].A = move;
        _n[move].Parent = ia;

        Fix(ia);
        Fix(up);
        return up;
    }

    /// <summary>Appends every collider whose box meets [min, max] (once per stamp; see <see cref="BroadPhase"/>).</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results, int stamp)
    {
        if (_root < 0 || !Meets(_root, min, max)) return;
        if (_n[_root].A < 0) { Take(_root, results, stamp); return; }
        // only inner nodes that meet the box go on the stack; their children are tested before they would be
        int sp = 0;
        _stack[sp++] = _root;
        while (sp > 0)
        {
            int i = _stack[--sp];
            if (sp + 2 > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
            ref var n = ref _n[i];
            if (Meets(n.AMin, n.AMax, min, max)) { int a = n.A; if (_n[a].A < 0) Take(a, results, stamp); else _stack[sp++] = a; }
            if (Meets(n.BMin, n.BMax, min, max)) { int b = n.B; if (_n[b].A < 0) Take(b, results, stamp); else _stack[sp++] = b; }
        }
    }

    void Take(int leaf, List<Collider> results, int stamp)
    {
        var c = _n[leaf].Leaf;
        if (c != null) BroadPhase.Take(c, results, stamp);
    }

    bool Meets(int i, Vector3 min, Vector3 max) => Meets(_n[i].Min, _n[i].Max, min, max);

    static bool Meets(Vector3 bmin, Vector3 bmax, Vector3 min, Vector3 max)
        => bmin.X <= max.X && bmax.X >= min.X && bmin.Z <= max.Z && bmax.Z >= min.Z && bmin.Y <= max.Y && bmax.Y >= min.Y;

    /// <summary>Appends every collider whose box the segment from <paramref name="o"/> along <paramref name="d"/>
    /// (unit) up to <paramref name="maxT"/>, fattened by <paramref name="inflate"/>, meets.</summary>
    public void QuerySegment(Vector3 o, Vector3 d, float maxT, float inflate, List<Collider> results, int stamp)
    {
        if (_root < 0) return;
        var r = new Vector3(inflate);
        int sp = 0;
        _stack[sp++] = _root;
        while (sp > 0)
        {
            int i = _stack[--sp];
            ref var n = ref _n[i];
            if (!Geometry.SegmentMeetsBox(o, d, maxT, n.Min - r, n.Max + r)) continue;
            if (n.A < 0) { Take(i, results, stamp); continue; }
            if (sp + 2 > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
            _stack[sp++] = n.A;
            _stack[sp++] = n.B;
        }
    }

    /// <summary>The longest path from the root to a leaf (0 for one leaf).</summary>
    public int Height => _root < 0 ? -1 : _n[_root].Height;

    /// <summary>Checks every link, box and height; returns the number of leaves (tests).</summary>
    internal int Validate()
    {
        if (_root < 0) return 0;
        if (_n[_root].Parent != -1) throw new InvalidOperationException("root has a parent");
        return Check(_root, out _);
    }

    int Check(int i, out int height)
    {
        ref var n = ref _n[i];
        if (n.A < 0)
        {
            if (n.B >= 0) throw new InvalidOperationException($"bad leaf {i}"); // a forgotten leaf holds no collider
            height = 0;
            return 1;
        }
        if (_n[n.A].Parent != i || _n[n.B].Parent != i) throw new InvalidOperationException($"bad parent link under {i}");
        int leaves = Check(n.A, out int ha) + Check(n.B, out int hb);
        height = 1 + Math.Max(ha, hb);
        if (height != n.Height) throw new InvalidOperationException($"bad height at {i}");
        if (n.Min != Vector3.Min(_n[n.A].Min, _n[n.B].Min) || n.Max != Vector3.Max(_n[n.A].Max, _n[n.B].Max))
            throw new InvalidOperationException($"bad box at {i}");
        if (n.AMin != _n[n.A].Min || n.AMax != _n[n.A].Max || n.BMin != _n[n.B].Min || n.BMax != _n[n.B].Max)
            throw new InvalidOperationException($"stale child box at {i}");
        return leaves;
    }
}

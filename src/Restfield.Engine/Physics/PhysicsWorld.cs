using System.Numerics;

namespace Restfield.Engine.Physics;

/// <summary>The physics world: the registry of enabled colliders and bodies, and the step that moves bodies and
/// reports trigger contacts. Runs inside each physics step after the components' step hooks.
/// Contacts pair a trigger volume with a solid collider (volume–volume and solid–solid are not reported) when either
/// object has a component with trigger hooks and the layers meet. Each step: leave notices first, then enters, then
/// stays (a new contact gets its stay on the entry step too); each phase in the order of volume creation, then collider
/// creation; for each contact the volume's object hears first. Hooks run on the enabled components of each object.
/// A collider that leaves the world (switched off, its object deactivated, recycled or destroyed) ends its contacts at
/// once: nothing more is sent for them in this step, and at the next step only the other side, if it heard the enter
/// and is still active, gets the leave notice. Objects created or moved by hooks are seen at the next step.</summary>
public static class PhysicsWorld
{
    /// <summary>Order of the step among the engine's step systems (navigation agents should run before it).</summary>
    public const int StepOrder = 500;

    static bool s_installed;
    internal static readonly List<Collider> Active = new(256);
    static int s_nextId;
    static int s_solidsVersion;

    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        Runtime.AddSystem(EnginePhase.FixedStep, StepOrder, Step);
        Runtime.Resetting += ResetAll;
    }

    internal static int NextId() => ++s_nextId;

    internal static void QueueShapeCheck(Collider c) => s_check.Add(c);
    /// <summary>Enabled colliders on active objects.</summary>
    public static int ColliderCount => Active.Count;

    /// <summary>Makes room for <paramref name="colliders"/> active colliders, so objects warmed ahead of play do not
    /// grow the lists when they join mid-frame.</summary>
    public static void Reserve(int colliders)
    {
        Active.EnsureCapacity(colliders);
        BroadPhase.Fresh.EnsureCapacity(colliders);
        BroadPhase.ReserveRestless(colliders);
        BroadPhase.Resting.Reserve(colliders);
        BroadPhase.RestingHeard.Reserve(colliders);
    }
    /// <summary>Room for <paramref name="volumes"/> trigger volumes hearing only a root (<see cref="Collider.hearsOnlyUnder"/>)
    /// still to come inside the world box <paramref name="min"/>–<paramref name="max"/>, such as a pile to be laid there:
    /// laying them grows none of the lists they are filed in.</summary>
    public static void ReserveHeardVolumes(Vector3 min, Vector3 max, int volumes) => BroadPhase.ReserveHeard(min, max, volumes);
    /// <summary>Trigger pairs currently overlapping.</summary>
    public static int ContactCount => s_pairs.Count;
    /// <summary>Work of the contact passes since <see cref="ClearCounts"/> (the bench's profile prints it per step).</summary>
    public static (long passes, long checkedShapes, long moved, long candidates, long exact, long pairs) Counts => (s_nPasses, s_nChecked, s_nMoved, s_nCand, s_nExact, s_nPairs);
    /// <summary>Moved solids left out of contact passes since <see cref="ClearCounts"/>: nothing could be near them.</summary>
    public static long QuietMoves => s_nQuiet;
    public static void ClearCounts() => s_nPasses = s_nChecked = s_nMoved = s_nCand = s_nExact = s_nPairs = s_nQuiet = 0;
    static long s_nPasses, s_nChecked, s_nMoved, s_nCand, s_nExact, s_nPairs, s_nQuiet;
    /// <summary>Bumped whenever a resting solid (scenery) appears, disappears or moves.</summary>
    public static int SolidsVersion => s_solidsVersion;

    // ---- registry ----

    internal static void Register(Collider c)
    {
        if (c._index >= 0) return;
        c._index = Active.Count;
        Active.Add(c);
        c.EnsureShape();
        c._seenStamp = c._shapeStamp - 1; // the next contact pass treats it as moved
        c._quiet = false;
        if (!c._queued) { c._queued = true; s_check.Add(c); }
        BroadPhase.Insert(c);
        BroadPhase.Fresh.Add(c);
        if (IsStaticSolid(c)) s_solidsVersion++;
    }

    internal static void Unregister(Collider c)
    {
        int i = c._index;
        if (i < 0) return;
        int last = Active.Count - 1;
        var moved = Active[last];
        Active[i] = moved; moved._index = i;
        Active.RemoveAt(last);
        c._index = -1;
        BroadPhase.Remove(c);
        DropPairs(c);
        if (IsStaticSolid(c)) s_solidsVersion++;
    }

    /// <summary>Solid, not a character mover, not carried by a body, not on one of <see cref="Physics.movingLayers"/>.</summary>
    internal static bool IsStaticSolid(Collider c)
    {
        if (c.TriggerFlag || c._neverTrigger) return false; // the character mover is the one never a volume
        if ((Physics.movingLayers & Layers.Mask(c.gameObject.layer)) != 0) return false;
        return c.gameObject.GetComponentInParent<Rigidbody>() == null;
    }

    /// <summary>Every enabled resting solid, in creation order (navigation builds its walk area from these).</summary>
    public static void GetStaticSolids(List<Collider> results)
    {
        results.Clear();
        for (int i = 0; i < Active.Count; i++) if (IsStaticSolid(Active[i])) results.Add(Active[i]);
        SortById(results);
    }

    internal static void SortById(List<Collider> list)
    {
        // Insertion sort: results are short and often nearly ordered; no comparer allocation.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i]; int id = c._physicsId; int j = i - 1;
            while (j >= 0 && list[j]._physicsId > id) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    // ---- layer matrix ----

    static readonly int[] s_meets = new int[32];

    internal static void DefaultLayers()
    {
        for (int i = 0; i < 32; i++) s_meets[i] = ~0;
    }

    internal static void SetIgnore(int a, int b, bool ignore)
    {
        a &= 31; b &= 31;
        if (ignore) { s_meets[a] &= ~(1 << b); s_meets[b] &= ~(1 << a); }
        else { s_meets[a] |= 1 << b; s_meets[b] |= 1 << a; }
    }

    internal static bool Meets(int a, int b) => (s_meets[a & 31] & (1 << (b & 31))) != 0;
    internal static int MeetsMask(int layer) => s_meets[layer & 31];

    // ---- step ----

    static void Step()
    {
        float dt = Time.fixedDeltaTime;
        StepBodies(dt);
        Contacts();
    }

    /// <summary>Runs the body and contact passes once, outside the clock (benchmarks).</summary>
    internal static void StepForBench() => Step();

    // ---- trigger contacts ----

    internal sealed class Pair
    {
        public Collider T, O;
        public long Key;
        public int Found;
        public bool IsNew, EnteredT, EnteredO, Alive;
        // links in the lists of T's and of O's pairs (a collider leaving the world ends its own pairs, not all)
        public Pair NextT, PrevT, NextO, PrevO;
    }

    static ref Pair NextOf(Pair p, Collider c) => ref (p.T == c ? ref p.NextT : ref p.NextO);
    static ref Pair PrevOf(Pair p, Collider c) => ref (p.T == c ? ref p.PrevT : ref p.PrevO);

    static void Link(Pair p, Collider c)
    {
        var head = c._firstPair;
        NextOf(p, c) = head;
        PrevOf(p, c) = null;
        if (head != null) PrevOf(head, c) = p;
        c._firstPair = p;
    }

    static void Unlink(Pair p, Collider c)
    {
        var next = NextOf(p, c); var prev = PrevOf(p, c);
        if (prev != null) NextOf(prev, c) = next; else c._firstPair = next;
        if (next != null) PrevOf(next, c) = prev;
        NextOf(p, c) = null; PrevOf(p, c) = null;
    }

    struct ExitNote
    {
        public long Key; public int Seq;
        public Collider T, O;
        public bool NotifyT, NotifyO;
    }

    // Insertion sorts: new entries are appended to mostly ordered lists, and the framework sorts
    // allocate a delegate per call.
    static void SortExits(int n)
    {
        for (int i = 1; i < n; i++)
        {
            var e = s_exits[i]; int j = i - 1;
            while (j >= 0 && (s_exits[j].Key > e.Key || (s_exits[j].Key == e.Key && s_exits[j].Seq > e.Seq))) { s_exits[j + 1] = s_exits[j]; j--; }
            s_exits[j + 1] = e;
        }
    }
    // The list is its sorted run followed by the pairs found since: sort those few, then merge them in from the back.
    static void SortPairs()
    {
        int n = s_pairs.Count, split = 1;
        while (split < n && s_pairs[split - 1].Key <= s_pairs[split].Key) split++;
        if (split >= n) return;
        var tail = s_merge;
        tail.Clear();
        for (int i = split; i < n; i++)
        {
            var p = s_pairs[i]; long k = p.Key; int j = tail.Count - 1;
            tail.Add(p);
            while (j >= 0 && tail[j].Key > k) { tail[j + 1] = tail[j]; j--; }
            tail[j + 1] = p;
        }
        int a = split - 1, b = tail.Count - 1, w = n - 1;
        while (b >= 0)
        {
            if (a >= 0 && s_pairs[a].Key > tail[b].Key) s_pairs[w--] = s_pairs[a--];
            else s_pairs[w--] = tail[b--];
        }
        tail.Clear();
    }
    static readonly List<Pair> s_merge = new();

    static readonly Dictionary<long, Pair> s_pairMap = new();
    static readonly List<Pair> s_pairs = new();
    static readonly Stack<Pair> s_pairPool = new();
    static readonly List<Pair> s_dead = new();
    static readonly List<ExitNote> s_exits = new();
    static readonly List<Collider> s_moved = new();
    // Colliders whose pose, parameters or layer changed since the last pass (filled as it happens), and the
    // list being worked through, so a collider moved by a hook during the pass waits for the next one.
    static List<Collider> s_check = new(256), s_checking = new(256);
    static readonly List<Collider> s_cand = new();
    static Pair[] s_snap = new Pair[64];
    static bool s_pairsDirty, s_pairsHoles;
    static int s_step, s_exitSeq;
    /// <summary>Set once a volume names whom it hears: from then on a change of parents tells the colliders below.</summary>
    internal static bool s_rootedTriggers;

    static long PairKey(Collider t, Collider o) => ((long)t._physicsId << 32) | (uint)o._physicsId;

    static void Contacts()
    {
        s_step++;
        if (s_pairsHoles) { s_pairs.RemoveAll(p => !p.Alive); s_pairsHoles = false; }
        foreach (var p in s_dead) { p.T = p.O = null; s_pairPool.Push(p); }
        s_dead.Clear();

        long t0 = EngineProfiler.Start();
        // 1. refresh the shapes of what may have changed; only what really changed is tested again
        s_moved.Clear();
        (s_checking, s_check) = (s_check, s_checking);
        s_nChecked += s_checking.Count;
        for (int i = 0; i < s_checking.Count; i++)
        {
            var c = s_checking[i];
            c._queued = false;
            if (c._index < 0) continue; // left the world since
            c.EnsureShape();
            bool repair = c._repair;
            c._repair = false;
            if (c._shapeStamp == c._seenStamp && !repair) continue;
            c._seenStamp = c._shapeStamp;
            var fat = c._fatMin;
            BroadPhase.Update(c);
            c._calm = c._fatMin == fat; // still inside its grid box: a walker, not a shot
            if (IsStaticSolid(c)) s_solidsVersion++;
            if (c._quiet && !repair && StillQuiet(c)) { s_nQuiet++; continue; }
            c._quiet = false;
            c._moved = true;
            s_moved.Add(c);
        }
        s_checking.Clear();
        BroadPhase.Fresh.Clear();

        s_nPasses++; s_nMoved += s_moved.Count;
        // 2. overlaps of the moved colliders
        for (int i = 0; i < s_moved.Count; i++)
        {
            var m = s_moved[i];
            s_cand.Clear();
            // solids look for volumes and volumes for solids; volumes that hear only a root are skipped by solids that
            // none of them hears (TestPair would drop every one)
            int kinds = m.TriggerFlag ? BroadPhase.Solids : MayBeHeard(m) ? BroadPhase.Volumes : BroadPhase.Triggers;
            if (kinds == BroadPhase.Triggers && !m._inLarge && m._calm)
            {
                // a walker looks over its whole grid box (the pair tests still go by its shape): finding nothing
                // there, it need not look again while it stays inside
                BroadPhase.Gather(m._fatMin, m._fatMax, s_cand, BroadPhase.NewStamp(), kinds);
                if (s_cand.Count == 0)
                {
                    m._quiet = true; m._quietMin = m._fatMin; m._quietMax = m._fatMax;
                    m._quietSum = BroadPhase.VolumeEpochs(m._fatMin, m._fatMax);
                }
            }
            else BroadPhase.Gather(m._shape.Min, m._shape.Max, s_cand, BroadPhase.NewStamp(), kinds);
            s_nCand += s_cand.Count;
            for (int j = 0; j < s_cand.Count; j++) TestPair(m, s_cand[j]);
        }
        s_cand.Clear();

        // 3. pairs that one side moved out of
        int w = 0;
        BroadPhase.Settle();
        for (int i = 0; i < s_pairs.Count; i++)
        {
            var p = s_pairs[i];
            if (p.Found != s_step && (p.T._moved || p.O._moved))
            {
                Kill(p, notifyT: p.EnteredT, notifyO: p.EnteredO);
                continue;
            }
            s_pairs[w++] = p;
        }
        if (w < s_pairs.Count) s_pairs.RemoveRange(w, s_pairs.Count - w);
        for (int i = 0; i < s_moved.Count; i++) s_moved[i]._moved = false;
        s_moved.Clear();
        EngineProfiler.Stop("physics: contacts", t0);
        t0 = EngineProfiler.Start();
        s_nPairs += s_pairs.Count;
        Dispatch();
        EngineProfiler.Stop("physics: trigger notices", t0);
    }

    static void TestPair(Collider m, Collider c)
    {
        if (c == m) return;
        if (!Geometry.AabbOverlap(m._shape.Min, m._shape.Max, c._shape.Min, c._shape.Max)) return; // cheapest test first
        if (c._moved && c._physicsId < m._physicsId) return; // tested from the other side
        bool mt = m.TriggerFlag;
        if (mt == c.TriggerFlag) return; // trigger–trigger and solid–solid report nothing
        Collider t = mt ? m : c, o = mt ? c : m;
        var tg = t.gameObject; var og = o.gameObject;
        if (tg == og) return;
        if (!Meets(tg.layer, og.layer)) return;
        bool otherHears = HasHooks(og, HookMask.Trigger);
        if (!otherHears && !HasHooks(tg, HookMask.Trigger)) return;
        // a volume that hears only what is under its root pairs with others only for their own sake
        if (!otherHears && t.HearsRoot is { } root && !o.transform.IsChildOf(root)) return;
        s_nExact++;
        if (!Geometry.Overlap(t._shape, o._shape)) return;
        long key = PairKey(t, o);
        if (s_pairMap.TryGetValue(key, out var p)) { p.Found = s_step; return; }
        p = s_pairPool.Count > 0 ? s_pairPool.Pop() : new Pair();
        p.T = t; p.O = o; p.Key = key; p.Found = s_step;
        p.IsNew = true; p.EnteredT = p.EnteredO = false; p.Alive = true;
        s_pairMap[key] = p;
        s_pairs.Add(p);
        Link(p, t); Link(p, o);
        t._pairCount++; o._pairCount++;
        s_pairsDirty = true;
    }

    /// <summary>A solid that moved but stays inside the box where it last found no trigger volume, with no volume filed
    /// into or out of the cells there since and still heard by no volume of a root: it would find nothing again, so
    /// it is left out of the pass (not marked moved: a volume that moves onto it meets it from its own side).</summary>
    static bool StillQuiet(Collider c)
    {
        if (c.TriggerFlag || c._pairCount > 0) return false;
        ref var s = ref c._shape;
        if (s.Min.X < c._quietMin.X || s.Min.Y < c._quietMin.Y || s.Min.Z < c._quietMin.Z ||
            s.Max.X > c._quietMax.X || s.Max.Y > c._quietMax.Y || s.Max.Z > c._quietMax.Z) return false;
        if (MayBeHeard(c)) return false;
        return BroadPhase.VolumeEpochs(c._quietMin, c._quietMax) == c._quietSum;
    }

    /// <summary>Whether a solid may pair with a volume that hears only what is under its root: it listens itself,
    /// or it is under one of the roots named so far.</summary>
    static bool MayBeHeard(Collider m)
    {
        if (s_roots.Count == 0) return false;
        if (s_manyRoots || HasHooks(m.gameObject, HookMask.Trigger)) return true;
        var tf = m.transform;
        for (int i = 0; i < s_roots.Count; i++) if (tf.IsChildOf(s_roots[i])) return true;
        return false;
    }

    /// <summary>Roots named by volumes' <see cref="Collider.hearsOnlyUnder"/> since the reset (a few; past that,
    /// every solid is taken to be heard).</summary>
    static readonly List<Transform> s_roots = new(MaxRoots);
    static bool s_manyRoots;
    const int MaxRoots = 4;

    internal static void NoteRoot(Transform root)
    {
        if (s_manyRoots || s_roots.Contains(root)) return;
        if (s_roots.Count == MaxRoots) { s_manyRoots = true; return; }
        s_roots.Add(root);
    }

    internal static bool HasHooks(GameObject go, HookMask mask)
    {
        if ((go._hookUnion & mask) == 0) return false;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++) if ((comps[i]._hooks & mask) != 0 && !comps[i]._destroyed) return true;
        return false;
    }

    /// <summary>Ends a pair now and queues its leave notice for the sides that heard the enter.</summary>
    static void Kill(Pair p, bool notifyT, bool notifyO)
    {
        p.Alive = false;
        s_pairMap.Remove(p.Key);
        Unlink(p, p.T); Unlink(p, p.O);
        p.T._pairCount--; p.O._pairCount--;
        if (notifyT || notifyO)
            s_exits.Add(new ExitNote { Key = p.Key, Seq = ++s_exitSeq, T = p.T, O = p.O, NotifyT = notifyT, NotifyO = notifyO });
        s_dead.Add(p);
    }

    /// <summary>A collider left the world (switched off, recycled, destroyed): its pairs end at once and only the other
    /// side hears the leave, at the next contact pass.</summary>
    static void DropPairs(Collider c)
    {
        if (c._pairCount <= 0) return;
        for (var p = c._firstPair; p != null;)
        {
            var next = NextOf(p, c);
            Kill(p, notifyT: p.EnteredT && p.T != c, notifyO: p.EnteredO && p.O != c);
            s_pairsHoles = true;
            p = next;
        }
    }

    enum Hook { Enter, Stay, Exit }

    static void Dispatch()
    {
        // leave notices first, in pair order
        int n = s_exits.Count;
        if (n > 0)
        {
            if (n > 1) SortExits(n);
            for (int i = 0; i < n; i++)
            {
                var e = s_exits[i];
                if (e.NotifyT) Send(null, e.T.gameObject, Hook.Exit, e.O);
                if (e.NotifyO) Send(null, e.O.gameObject, Hook.Exit, e.T);
            }
            s_exits.RemoveRange(0, n); // notices queued by these hooks wait for the next pass
        }

        if (s_pairsHoles) { s_pairs.RemoveAll(p => !p.Alive); s_pairsHoles = false; }
        if (s_pairsDirty) { SortPairs(); s_pairsDirty = false; }
        int count = s_pairs.Count;
        if (count == 0) return;
        if (s_snap.Length < count) s_snap = new Pair[Math.Max(count, s_snap.Length * 2)];
        s_pairs.CopyTo(s_snap);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var p = s_snap[i];
                if (!p.Alive || !p.IsNew) continue;
                p.IsNew = false;
                p.EnteredT = true;
                Send(p, p.T.gameObject, Hook.Enter, p.O);
                if (!p.Alive) continue;
                p.EnteredO = true;
                Send(p, p.O.gameObject, Hook.Enter, p.T);
            }
            for (int i = 0; i < count; i++)
            {
                var p = s_snap[i];
                if (!p.Alive) continue;
                // piles of pickups under a walking crowd: most pairs have no one who hears the stay
                if (((p.T.gameObject._hookUnion | p.O.gameObject._hookUnion) & HookMask.TriggerStay) == 0) continue;
                Send(p, p.T.gameObject, Hook.Stay, p.O);
                if (!p.Alive) continue;
                Send(p, p.O.gameObject, Hook.Stay, p.T);
            }
        }
        finally { Array.Clear(s_snap, 0, count); }
    }

    static void Send(Pair p, GameObject go, Hook hook, Collider other)
    {
        if (go == null) return;
        var bit = hook switch { Hook.Enter => HookMask.TriggerEnter, Hook.Stay => HookMask.TriggerStay, _ => HookMask.TriggerExit };
        if ((go._hookUnion & bit) == 0 || !go.activeInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (p != null && !p.Alive) return;
            var c = comps[i];
            if (c._destroyed || !c._enabledActive || (c._hooks & bit) == 0) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Enter: c.OnTriggerEnter(other); break;
                    case Hook.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnTrigger{hook} on '{go.name}'"); }
        }
    }

    // ---- rigid bodies ----

    static readonly List<Rigidbody> s_bodies = new();
    static Rigidbody[] s_bodySnap = new Rigidbody[16];
    static readonly Collision s_collisionA = new(), s_collisionB = new();
    const float BodySkin = 1e-3f;

    internal static void AddBody(Rigidbody rb)
    {
        if (rb._bodyIndex >= 0) return;
        rb._bodyIndex = s_bodies.Count;
        s_bodies.Add(rb);
    }

    internal static void RemoveBody(Rigidbody rb)
    {
        int i = rb._bodyIndex;
        if (i < 0) return;
        int last = s_bodies.Count - 1;
        var moved = s_bodies[last];
        s_bodies[i] = moved; moved._bodyIndex = i;
        s_bodies.RemoveAt(last);
        rb._bodyIndex = -1;
    }

    static void StepBodies(float dt)
    {
        int n = s_bodies.Count;
        if (n == 0) return;
        if (s_bodySnap.Length < n) s_bodySnap = new Rigidbody[Math.Max(n, s_bodySnap.Length * 2)];
        s_bodies.CopyTo(s_bodySnap);
        // bodies move in creation order so contacts come out the same every run
        for (int i = 1; i < n; i++)
        {
            var b = s_bodySnap[i]; int j = i - 1;
            while (j >= 0 && s_bodySnap[j]._seq > b._seq) { s_bodySnap[j + 1] = s_bodySnap[j]; j--; }
            s_bodySnap[j + 1] = b;
        }
        try
        {
            for (int i = 0; i < n; i++)
            {
                var rb = s_bodySnap[i];
                if (!rb._enabledActive) continue;
                if (rb.isKinematic) { rb.ConsumeForce(dt); continue; }
                if (rb.IsSleeping) continue;
                MoveBody(rb, dt);
            }
        }
        finally { Array.Clear(s_bodySnap, 0, n); }
    }

    static void MoveBody(Rigidbody rb, float dt)
    {
        rb.velocity += rb.ConsumeForce(dt);
        if (rb.useGravity) rb.velocity += Physics.gravity * dt;
        var tf = rb.transform;
        var w = rb.angularVelocity;
        float wl = w.Length();
        if (wl > 1e-6f) tf.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / wl, wl * dt) * tf.rotation);
        var motion = rb.velocity * dt;
        float dist = motion.Length();
        if (!(dist > 1e-9f)) return;
        var col = BodyCollider(rb);
        if (col == null) { rb._lastContact = null; tf.position += motion; return; }
        col.EnsureShape();
        SweepSphereOf(col, out var origin, out float radius);
        var dir = motion / dist;
        if (!SweepBody(rb, col, origin, dir, dist, radius, out var hitCol, out float t, out var normal))
        {
            rb._lastContact = null;
            tf.position += motion;
            return;
        }
        tf.position += dir * MathF.Max(0f, t - BodySkin);
        var point = origin + dir * t - normal * radius;
        var before = rb.velocity;
        float vn = Vector3.Dot(rb.velocity, normal);
        if (vn < 0f) rb.velocity -= normal * vn;
        if (hitCol == rb._lastContact) return;
        rb._lastContact = hitCol;
        SendCollision(s_collisionA, rb.gameObject, hitCol, point, normal, before);
        if (hitCol.IsAlive) SendCollision(s_collisionB, hitCol.gameObject, col, point, -normal, -before);
    }

    static Collider BodyCollider(Rigidbody rb)
    {
        var comps = rb.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c._index >= 0 && !c.TriggerFlag) return c;
        return null;
    }

    /// <summary>The sphere a body sweeps: exact for spheres and capsules' radius, the thinnest half side for boxes.</summary>
    static void SweepSphereOf(Collider c, out Vector3 origin, out float radius)
    {
        ref var s = ref c._shape;
        origin = s.Center;
        radius = s.Kind switch
        {
            ShapeKind.Box => MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z)),
            _ => s.Radius,
        };
    }

    static bool SweepBody(Rigidbody rb, Collider self, Vector3 origin, Vector3 dir, float dist, float radius,
        out Collider hit, out float hitT, out Vector3 hitNormal)
    {
        hit = null; hitT = float.MaxValue; hitNormal = default;
        var end = origin + dir * dist;
        var r = new Vector3(radius);
        s_cand.Clear();
        BroadPhase.Gather(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r, s_cand, BroadPhase.NewStamp(), BroadPhase.Solids);
        int meets = MeetsMask(self.gameObject.layer);
        var bodyTf = rb.transform;
        for (int i = 0; i < s_cand.Count; i++)
        {
            var c = s_cand[i];
            if (c == self || c.TriggerFlag) continue;
            if ((meets & (1 << (c.gameObject.layer & 31))) == 0) continue;
            if (c.transform.IsChildOf(bodyTf)) continue;
            c.EnsureShape();
            var res = Geometry.Ray(c._shape, origin, dir, dist, radius, out float t, out var nrm);
            if (res == RayResult.Miss) continue;
            if (res == RayResult.Inside) { t = 0f; nrm = -dir; }
            if (t < hitT || (t == hitT && hit != null && c._physicsId < hit._physicsId)) { hit = c; hitT = t; hitNormal = nrm; }
        }
        s_cand.Clear();
        return hit != null;
    }

    static void SendCollision(Collision info, GameObject go, Collider other, Vector3 point, Vector3 normal, Vector3 relVel)
    {
        if (go == null || !go.activeInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed || !c._enabledActive || (c._hooks & HookMask.Collision) == 0) continue;
            info.collider = other; info.point = point; info.normal = normal; info.relativeVelocity = relVel;
            try { c.OnCollisionEnter(info); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnCollisionEnter on '{go.name}'"); }
        }
        info.collider = null;
    }

    // ---- reset ----

    internal static void ResetAll()
    {
        foreach (var c in Active) { c._index = -1; c._inGrid = c._inTree = c._quiet = false; c._treeLeaf = -1; c._pairCount = 0; c._firstPair = null; }
        foreach (var c in s_check) c._queued = false;
        foreach (var c in s_checking) c._queued = false;
        s_check.Clear(); s_checking.Clear();
        Active.Clear();
        BroadPhase.Clear();
        foreach (var rb in s_bodies) rb._bodyIndex = -1;
        s_bodies.Clear();
        s_pairMap.Clear(); s_pairs.Clear(); s_dead.Clear(); s_exits.Clear(); s_moved.Clear(); s_cand.Clear();
        s_pairsDirty = s_pairsHoles = s_rootedTriggers = s_manyRoots = false;
        s_roots.Clear();
        s_step = 0; s_exitSeq = 0; s_nextId = 0; s_solidsVersion = 0;
        DefaultLayers();
        Physics.ResetSettings();
    }

    static PhysicsWorld() => DefaultLayers();
}

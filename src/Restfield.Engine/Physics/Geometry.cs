using System.Numerics;
using System.Runtime.CompilerServices;

namespace Restfield.Engine.Physics;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>A collider's shape in world space, rebuilt when its transform or parameters change.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>Box centre, sphere centre or capsule mid-point.</summary>
    public Vector3 Center;
    /// <summary>Box unit axes.</summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>Box half extents along its axes.</summary>
    public Vector3 Half;
    /// <summary>Capsule segment (P0 is the lower end for upright capsules).</summary>
    public Vector3 P0, P1;
    public float Radius;
    /// <summary>Tight world bounds.</summary>
    public Vector3 Min, Max;

    public void ComputeBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                var e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
                Min = Center - e; Max = Center + e;
                break;
            case ShapeKind.Sphere:
                Min = Center - new Vector3(Radius); Max = Center + new Vector3(Radius);
                break;
            default:
                Min = Vector3.Min(P0, P1) - new Vector3(Radius); Max = Vector3.Max(P0, P1) + new Vector3(Radius);
                break;
        }
    }

    /// <summary>Every field equal (unused ones too, so a shape is only "the same" when nothing at all changed).</summary>
    public readonly bool SameAs(in WorldShape o) =>
        Kind == o.Kind && Center == o.Center && Min == o.Min && Max == o.Max && Radius == o.Radius &&
        AxisX == o.AxisX && AxisY == o.AxisY && AxisZ == o.AxisZ && Half == o.Half && P0 == o.P0 && P1 == o.P1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 ToLocal(Vector3 p) { var d = p - Center; return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ)); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 DirToLocal(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 ToWorld(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 DirToWorld(Vector3 l) => AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;
}

/// <summary>Result of a ray test against one shape.</summary>
internal enum RayResult { Miss, Hit, Inside }

/// <summary>Closest points, overlaps and ray entries for boxes, spheres and capsules.</summary>
internal static class Geometry
{
    const float Eps = 1e-7f;

    /// <summary>Whether the segment from <paramref name="o"/> along unit <paramref name="d"/> up to <paramref name="maxT"/> meets the box.</summary>
    internal static bool SegmentMeetsBox(Vector3 o, Vector3 d, float maxT, Vector3 min, Vector3 max)
    {
        // One slab per axis, written out: the indexer kept the loop from being unrolled (every short ray tests many boxes).
        float t0 = 0f, t1 = maxT;
        return Slab(o.X, d.X, min.X, max.X, ref t0, ref t1) && Slab(o.Y, d.Y, min.Y, max.Y, ref t0, ref t1)
            && Slab(o.Z, d.Z, min.Z, max.Z, ref t0, ref t1);
    }

    /// <summary>As above with the direction's reciprocals worked out once for the ray (1 / d per axis, the same
    /// division the slabs would make): a ray tests many boxes.</summary>
    internal static bool SegmentMeetsBox(Vector3 o, Vector3 d, Vector3 inv, float maxT, Vector3 min, Vector3 max)
    {
        float t0 = 0f, t1 = maxT;
        return Slab(o.X, d.X, inv.X, min.X, max.X, ref t0, ref t1) && Slab(o.Y, d.Y, inv.Y, min.Y, max.Y, ref t0, ref t1)
            && Slab(o.Z, d.Z, inv.Z, min.Z, max.Z, ref t0, ref t1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Slab(float oi, float di, float inv, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(di) < 1e-12f) return !(oi < lo || oi > hi);
        float a = (lo - oi) * inv, b = (hi - oi) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return !(t0 > t1);
    }

    // A lone box: the reciprocal is worked out here, per axis, only for the axes the test reaches.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Slab(float oi, float di, float lo, float hi, ref float t0, ref float t1) => Slab(oi, di, 1f / di, lo, hi, ref t0, ref t1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool AabbOverlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax)
        => aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float dd = Vector3.Dot(ab, ab);
        if (dd < Eps) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / dd, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of segments p1q1 and p2q2; returns the squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps) { s = t = 0f; }
        else if (a <= Eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s; c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var l = box.ToLocal(p);
        l = Vector3.Clamp(l, -box.Half, box.Half);
        return box.ToWorld(l);
    }

    /// <summary>Closest points between segment ab and a box (exact: the squared distance is piecewise quadratic
    /// along the segment, with pieces split where the segment crosses a face plane). Returns the squared distance.</summary>
    public static float SegmentBox(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        var la = box.ToLocal(a);
        var d = box.DirToLocal(b - a);
        var h = box.Half;
        float best = SegmentBoxLocal(la, d, h, out float bestT);
        var lp = la + d * bestT;
        onSegment = a + (b - a) * bestT;
        onBox = box.ToWorld(Vector3.Clamp(lp, -h, h));
        return best;
    }

    /// <summary>Whether a capsule (segment p0–p1, radius r) touches the box. Clear misses and clear crossings are told
    /// by slab tests; only what passes close to the surface needs the exact distance.</summary>
    public static bool CapsuleTouchesBox(in WorldShape box, Vector3 p0, Vector3 p1, float r)
    {
        if (p0.X == p1.X && p0.Z == p1.Z && box.AxisY == Vector3.UnitY && box.AxisX.Y == 0f && box.AxisZ.Y == 0f)
        {
            // A standing figure and a box turned only about the vertical (a pickup on its pile): the gap splits into
            // the gap across the box's footprint and the gap along the height. Clear answers only; the rest below.
            float dx = p0.X - box.Center.X, dz = p0.Z - box.Center.Z;
            float ox = MathF.Max(0f, MathF.Abs(dx * box.AxisX.X + dz * box.AxisX.Z) - box.Half.X);
            float oz = MathF.Max(0f, MathF.Abs(dx * box.AxisZ.X + dz * box.AxisZ.Z) - box.Half.Z);
            float lo = MathF.Min(p0.Y, p1.Y), hi = MathF.Max(p0.Y, p1.Y);
            float oy = MathF.Max(0f, MathF.Max(lo - (box.Center.Y + box.Half.Y), box.Center.Y - box.Half.Y - hi));
            float d2 = ox * ox + oy * oy + oz * oz, r2 = r * r;
            if (d2 < r2 * 0.999f - 1e-6f) return true;
            if (d2 > r2 * 1.001f + 1e-6f) return false;
        }
        var la = box.ToLocal(p0);
        var d = box.DirToLocal(p1 - p0);
        var h = box.Half;
        const float Slack = 1e-4f; // keeps near-tangent cases on the exact path
        if (!SegmentInLocalBox(la, d, h + new Vector3(r + Slack))) return false; // beyond the box grown by r everywhere
        float rr = r * r;
        if (rr > 1e-6f)
        {
            // the point of the segment nearest the box's centre is within r (with room to spare): the nearest one is too
            float dd = Vector3.Dot(d, d);
            float t = dd > 1e-12f ? Math.Clamp(-Vector3.Dot(la, d) / dd, 0f, 1f) : 0f;
            if (DistSqLocal(la + d * t, h) <= rr * 0.999f - 1e-6f) return true;
            var inner = h - new Vector3(Slack);
            if (inner.X > 0f && inner.Y > 0f && inner.Z > 0f && SegmentInLocalBox(la, d, inner)) return true; // crosses its inside
        }
        return SegmentBoxLocal(la, d, h, out _) <= rr;
    }

    /// <summary>Whether the segment o + d·t, t in [0, 1], meets the box of half extents h about the origin.</summary>
    static bool SegmentInLocalBox(Vector3 o, Vector3 d, Vector3 h) => SegmentMeetsBox(o, d, 1f, -h, h);

    /// <summary><see cref="SegmentBox"/> in the box's frame: segment la + d·t, half extents h; the squared distance
    /// and where along the segment it is reached.</summary>
    static float SegmentBoxLocal(Vector3 la, Vector3 d, Vector3 h, out float bestT)
    {
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f; ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            if (MathF.Abs(di) < 1e-12f) continue;
            float t0 = (-h[i] - la[i]) / di, t1 = (h[i] - la[i]) / di;
            if (t0 > 0f && t0 < 1f) ts[n++] = t0;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
        }
        var span = ts[..n];
        for (int i = 1; i < n; i++) // at most eight: an insertion sort beats the general one here
        {
            float v = span[i]; int j = i - 1;
            while (j >= 0 && span[j] > v) { span[j + 1] = span[j]; j--; }
            span[j + 1] = v;
        }
        bestT = 0f;
        float best = float.MaxValue;
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = span[k], hi = span[k + 1];
            float mid = (lo + hi) * 0.5f;
            // On this piece each axis is either inside the slab (no cost) or beyond one face.
            float sumCd = 0f, sumDd = 0f;
            for (int i = 0; i < 3; i++)
            {
                float x = la[i] + d[i] * mid;
                float c;
                if (x > h[i]) c = la[i] - h[i];
                else if (x < -h[i]) c = la[i] + h[i];
                else continue;
                sumCd += c * d[i]; sumDd += d[i] * d[i];
            }
            float t = sumDd > 1e-12f ? Math.Clamp(-sumCd / sumDd, lo, hi) : lo;
            float f = DistSqLocal(la + d * t, h);
            if (f < best) { best = f; bestT = t; }
            if (best <= 0f) break;
        }
        if (n == 2 && best == float.MaxValue) { bestT = 0f; best = DistSqLocal(la, h); }
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float DistSqLocal(Vector3 p, Vector3 h)
    {
        var q = p - Vector3.Clamp(p, -h, h);
        return q.LengthSquared();
    }

    /// <summary>Separating-axis test of two oriented boxes (faces of both and the nine edge crossings).</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        var ax = (Span<Vector3>)stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        var bx = (Span<Vector3>)stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ax[i], bx[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        var tw = b.Center - a.Center;
        var t = new Vector3(Vector3.Dot(tw, ax[0]), Vector3.Dot(tw, ax[1]), Vector3.Dot(tw, ax[2]));
        var ha = a.Half; var hb = b.Half;
        for (int i = 0; i < 3; i++)
        {
            float ra = ha[i];
            float rb = hb.X * ar[i * 3] + hb.Y * ar[i * 3 + 1] + hb.Z * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ha.X * ar[j] + ha.Y * ar[3 + j] + ha.Z * ar[6 + j];
            float rb = hb[j];
            float tt = t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j];
            if (MathF.Abs(tt) > ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ha[i1] * ar[i2 * 3 + j] + ha[i2] * ar[i1 * 3 + j];
                float rb = hb[j1] * ar[i * 3 + j2] + hb[j2] * ar[i * 3 + j1];
                float tt = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tt) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>True when the two shapes touch or overlap.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!AabbOverlap(a.Min, a.Max, b.Min, b.Max)) return false;
        if (a.Kind > b.Kind) return Overlap(b, a); // order: Box < Sphere < Capsule
        switch (a.Kind)
        {
            case ShapeKind.Box:
                switch (b.Kind)
                {
                    case ShapeKind.Box: return BoxBox(a, b);
                    case ShapeKind.Sphere: return Vector3.DistanceSquared(ClosestOnBox(a, b.Center), b.Center) <= b.Radius * b.Radius;
                    default: return CapsuleTouchesBox(a, b.P0, b.P1, b.Radius);
                }
            case ShapeKind.Sphere:
                {
                    float rr = a.Radius + b.Radius;
                    if (b.Kind == ShapeKind.Sphere) return Vector3.DistanceSquared(a.Center, b.Center) <= rr * rr;
                    return Vector3.DistanceSquared(ClosestOnSegment(a.Center, b.P0, b.P1), a.Center) <= rr * rr;
                }
            default:
                {
                    float rr = a.Radius + b.Radius;
                    return SegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _) <= rr * rr;
                }
        }
    }

    /// <summary>True when a sphere touches the shape.</summary>
    public static bool SphereOverlap(in WorldShape s, Vector3 c, float r)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box: return Vector3.DistanceSquared(ClosestOnBox(s, c), c) <= r * r;
            case ShapeKind.Sphere: { float rr = s.Radius + r; return Vector3.DistanceSquared(s.Center, c) <= rr * rr; }
            default: { float rr = s.Radius + r; return Vector3.DistanceSquared(ClosestOnSegment(c, s.P0, s.P1), c) <= rr * rr; }
        }
    }

    // ---- rays (direction is unit length; inflate turns a ray into a sphere sweep) ----

    public static RayResult Ray(in WorldShape s, Vector3 o, Vector3 d, float maxT, float inflate, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return RaySphere(o, d, s.Center, s.Radius + inflate, maxT, out t, out normal);
            case ShapeKind.Capsule: return RayCapsule(o, d, s.P0, s.P1, s.Radius + inflate, maxT, out t, out normal);
            default:
                return inflate > 0f ? RayRoundedBox(s, o, d, inflate, maxT, out t, out normal) : RayBox(s, o, d, maxT, out t, out normal);
        }
    }

    public static RayResult RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        var m = o - c;
        float c2 = Vector3.Dot(m, m) - r * r;
        if (c2 <= 0f) return RayResult.Inside;
        float b = Vector3.Dot(m, d);
        if (b > 0f) return RayResult.Miss;
        float disc = b * b - c2;
        if (disc < 0f) return RayResult.Miss;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxT) return RayResult.Miss;
        normal = r > 0f ? (o + d * t - c) / r : -d;
        return RayResult.Hit;
    }

    public static RayResult RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        if (Vector3.DistanceSquared(ClosestOnSegment(o, a, b), o) <= r * r) return RayResult.Inside;
        float best = float.MaxValue; Vector3 bestN = default;
        var ba = b - a; var oa = o - a;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
        float qa = baba - bard * bard;
        if (baba > Eps && qa > 1e-9f * baba)
        {
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (h >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + tc * bard;
                if (tc >= 0f && y > 0f && y < baba)
                {
                    best = tc;
                    bestN = (oa + d * tc - ba * (y / baba)) / r;
                }
            }
        }
        if (RaySphere(o, d, a, r, maxT, out float ta, out var na) == RayResult.Hit && ta < best) { best = ta; bestN = na; }
        if (RaySphere(o, d, b, r, maxT, out float tb, out var nb) == RayResult.Hit && tb < best) { best = tb; bestN = nb; }
        if (best > maxT) return RayResult.Miss;
        t = best; normal = bestN;
        return RayResult.Hit;
    }

    public static RayResult RayBox(in WorldShape box, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        var lo = box.ToLocal(o);
        var ld = box.DirToLocal(d);
        if (!SlabLocal(lo, ld, box.Half, out float tEnter, out float tExit, out int axis, out float sign)) return RayResult.Miss;
        if (tEnter < 0f) return tExit >= 0f ? RayResult.Inside : RayResult.Miss;
        if (tEnter > maxT) return RayResult.Miss;
        t = tEnter;
        var ln = Vector3.Zero; ln[axis] = sign;
        normal = box.DirToWorld(ln);
        return RayResult.Hit;
    }

    /// <summary>Slab test in box space; the entry face is <paramref name="axis"/> with outward <paramref name="sign"/>.</summary>
    static bool SlabLocal(Vector3 o, Vector3 d, Vector3 h, out float tEnter, out float tExit, out int axis, out float sign)
    {
        tEnter = float.NegativeInfinity; tExit = float.PositiveInfinity; axis = 0; sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t0 = (-hi - oi) * inv, t1 = (hi - oi) * inv;
            float s = -1f;
            if (t0 > t1) { (t0, t1) = (t1, t0); s = 1f; }
            if (t0 > tEnter) { tEnter = t0; axis = i; sign = s; }
            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) return false;
        }
        return true;
    }

    /// <summary>Sphere sweep against a box: the ray against the box grown by r with rounded edges and corners.</summary>
    static RayResult RayRoundedBox(in WorldShape box, Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        var h = box.Half;
        var lo = box.ToLocal(o);
        if (DistSqLocal(lo, h) <= r * r) return RayResult.Inside;
        var ld = box.DirToLocal(d);
        if (!SlabLocal(lo, ld, h + new Vector3(r), out float tEnter, out float tExit, out int axis, out float sign)) return RayResult.Miss;
        if (tExit < 0f || tEnter > maxT) return RayResult.Miss;
        if (tEnter < 0f) tEnter = 0f;
        var p = lo + ld * tEnter;
        int outside = 0, mask = 0;
        for (int i = 0; i < 3; i++) if (MathF.Abs(p[i]) > h[i]) { outside++; mask |= 1 << i; }
        if (outside <= 1)
        {
            t = tEnter;
            var ln = Vector3.Zero; ln[axis] = sign;
            normal = box.DirToWorld(ln);
            return RayResult.Hit;
        }
        // Edge or corner region: the rounded part is a capsule along each edge there.
        float best = float.MaxValue; Vector3 bestN = default;
        for (int k = 0; k < 3; k++)
        {
            // edge along axis k, needs the other two axes outside
            int i = (k + 1) % 3, j = (k + 2) % 3;
            if ((mask & (1 << i)) == 0 || (mask & (1 << j)) == 0) continue;
            var e0 = Vector3.Zero; e0[i] = MathF.CopySign(h[i], p[i]); e0[j] = MathF.CopySign(h[j], p[j]);
            var e1 = e0; e0[k] = -h[k]; e1[k] = h[k];
            if (RayCapsule(lo, ld, e0, e1, r, maxT, out float tc, out var nc) == RayResult.Hit && tc < best) { best = tc; bestN = nc; }
        }
        if (best > maxT) return RayResult.Miss;
        t = best; normal = box.DirToWorld(bestN);
        return RayResult.Hit;
    }
}

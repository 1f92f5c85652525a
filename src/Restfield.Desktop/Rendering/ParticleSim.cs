/*
 * Steps particle emitters on the CPU and keeps their live particles in packed arrays for drawing.
 * A frame runs BeginFrame, then Update for each emitter in use, then EndFrame, which drops the
 * states Update did not touch. Update handles restarts, emitter movement, ageing and motion, and
 * steady emission, in that order. The dictionary and the list hold the same states and must change
 * together.
 */
using System.Numerics;
using Restfield.Engine;

namespace Restfield.Desktop.Rendering;

/// <summary>Particles of one emitter: fixed arrays, recycled slots, no allocation once warm.</summary>
sealed class ParticleState
{
    public ParticleSystem Source;
    /// <summary>
    /// The starting value differs from any ordinary play version, so the first Update counts as a
    /// restart and fires the burst.
    /// </summary>
    public int PlayVersion = int.MinValue;
    public int LastSeenFrame;
    /// <summary>
    /// The fraction of a particle still owed, carried between frames so low rates emit evenly.
    /// </summary>
    public float EmitCarry;
    public Vector3 LastEmitterPos;
    /// <summary>The emitter's world scale this frame (sizes, speeds and gravity grow with it).</summary>
    public float Scale = 1f;
    /// <summary>
    /// Live particles fill slots 0 to Count - 1; anything beyond is stale.
    /// </summary>
    public int Count;
    public Vector3[] Pos = new Vector3[32], Vel = new Vector3[32];
    public float[] Age = new float[32], Life = new float[32];

    public void Grow()
    {
        int n = Pos.Length * 2;
        // The four arrays share one index, so they must grow together.
        Array.Resize(ref Pos, n); Array.Resize(ref Vel, n); Array.Resize(ref Age, n); Array.Resize(ref Life, n);
    }
}

/// <summary>Simulates every enabled particle system from its fields; restarts one when its play version changes.</summary>
sealed class ParticleSim
{
    const int MaxPerSystem = 2000;
    readonly Dictionary<ParticleSystem, ParticleState> _states = new(ReferenceEqualityComparer.Instance);
    readonly List<ParticleState> _list = new();
    readonly Random _rng = new(12345);
    int _frame;

    public IReadOnlyList<ParticleState> States => _list;

    public void BeginFrame() => _frame++;

    public ParticleState Update(ParticleSystem ps, float dt)
    {
        if (!_states.TryGetValue(ps, out var s))
        {
            // Starting from the current position makes the first Update see no movement.
            s = new ParticleState { Source = ps, LastEmitterPos = ps.transform.position };
            _states[ps] = s; _list.Add(s);
        }
        s.LastSeenFrame = _frame;
        s.Scale = ps.worldScale;
        var emitter = ps.transform.position;
        if (s.PlayVersion != ps.PlayVersion)
        {
            s.PlayVersion = ps.PlayVersion;
            s.Count = 0; s.EmitCarry = 0f;
            if (ps.isPlaying) for (int i = 0; i < ps.burst; i++) Emit(s, ps, emitter);
        }

        // Local-space particles ride along with the emitter.
        if (!ps.simulateInWorldSpace)
        {
            var moved = emitter - s.LastEmitterPos;
            if (moved != Vector3.Zero) for (int i = 0; i < s.Count; i++) s.Pos[i] += moved;
        }
        s.LastEmitterPos = emitter;

        // With no time passing, particles neither move nor age, though a restart above still takes
        // effect.
        if (dt > 0f)
        {
            var g = new Vector3(0, -ps.gravity * s.Scale * dt, 0);
            for (int i = 0; i < s.Count; i++)
            {
                s.Age[i] += dt;
                if (s.Age[i] >= s.Life[i])
                {
                    // The last live particle fills the hole, so order is not kept; stepping i back
                    // makes sure the moved one is also aged this frame.
                    int last = --s.Count;
                    s.Pos[i] = s.Pos[last]; s.Vel[i] = s.Vel[last]; s.Age[i] = s.Age[last]; s.Life[i] = s.Life[last];
                    i--;
                    continue;
                }
                s.Vel[i] += g;
                s.Pos[i] += s.Vel[i] * dt;
            }
            if (ps.isPlaying && ps.emissionRate > 0f)
            {
                s.EmitCarry += MathF.Min(ps.emissionRate, 10000f) * dt;
                // At 90 per second and 1/60 s steps, 1.5 is owed: one is emitted and 0.5 carries
                // over, so the next step emits two. At the particle cap the debt is still spent,
                // so no backlog builds up.
                while (s.EmitCarry >= 1f) { s.EmitCarry -= 1f; Emit(s, ps, emitter); }
            }
        }
        return s;
    }

    void Emit(ParticleState s, ParticleSystem ps, Vector3 at)
    {
        if (s.Count >= MaxPerSystem) return;
        if (s.Count == s.Pos.Length) s.Grow();
        var up = ps.transform.up;
        var rnd = RandomUnit();
        float spread = Mathf.Clamp01(ps.spread);
        var dir = Vec3.Normalized(Vector3.Lerp(up, rnd, spread));
        // At a spread of 0.5, a random direction exactly opposite to up cancels it out; up is used
        // then.
        if (dir == Vector3.Zero) dir = up;
        int i = s.Count++;
        s.Pos[i] = at;
        s.Vel[i] = dir * ps.startSpeed * s.Scale * (0.75f + 0.5f * (float)_rng.NextDouble());
        s.Age[i] = 0f;
        // Lifetimes vary by 20% either way, so 2 becomes 1.6 to 2.4, with a floor of 0.05.
        s.Life[i] = MathF.Max(0.05f, ps.startLifetime * (0.8f + 0.4f * (float)_rng.NextDouble()));
    }

    Vector3 RandomUnit()
    {
        while (true)
        {
            var v = new Vector3((float)_rng.NextDouble() * 2 - 1, (float)_rng.NextDouble() * 2 - 1, (float)_rng.NextDouble() * 2 - 1);
            float l = v.LengthSquared();
            // Keeping only points inside the unit ball stops directions from crowding towards the
            // cube's corners; the lower bound avoids dividing by almost nothing.
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }

    /// <summary>Forgets emitters that were not drawn this frame (disabled or destroyed).</summary>
    public void EndFrame()
    {
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            var s = _list[i];
            if (s.LastSeenFrame == _frame) continue;
            _states.Remove(s.Source);
            // Walking backwards means the entry moved into the gap has already been checked.
            _list[i] = _list[^1];
            _list.RemoveAt(_list.Count - 1);
        }
    }

    public void Clear() { _states.Clear(); _list.Clear(); }
}

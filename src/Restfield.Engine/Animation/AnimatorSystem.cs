namespace Restfield.Engine.Animation;

/// <summary>Ticks every enabled animator once a frame, after the frame update and the timers.</summary>
public static class AnimatorSystem
{
    static readonly List<Animator> s_all = new();
    static bool s_iterating;
    static int s_holes;

    public static int Count => s_all.Count - s_holes;

    /// <summary>Whether animators pose their rigs' bones. With no window nothing draws the bones, so states, clocks
    /// and clip events run on and only the bone maths is skipped; tests that look at bones switch it on.</summary>
    public static bool PosesShown
    {
        get => s_posesForced ?? Application.hasWindow;
        set => s_posesForced = value;
    }
    static bool? s_posesForced;

    public static void Install()
    {
        Runtime.AddSystem(EnginePhase.AfterUpdate, 500, Tick);
        Runtime.Resetting += ResetAll;
    }

    internal static void Add(Animator a)
    {
        if (a._systemIndex >= 0) return;
        a._systemIndex = s_all.Count;
        s_all.Add(a);
    }

    internal static void Remove(Animator a)
    {
        int i = a._systemIndex;
        if (i < 0) return;
        a._systemIndex = -1;
        if (s_iterating) { s_all[i] = null; s_holes++; return; }
        // Swap-remove. When the animator is itself the last entry nothing moves: giving the "moved" one its slot
        // back would leave it holding a stale index, so it could never join again and a later remove would hit
        // another animator's slot or none at all.
        int last = s_all.Count - 1;
        if (i != last)
        {
            var moved = s_all[last];
            s_all[i] = moved;
            if (moved != null) moved._systemIndex = i;
        }
        s_all.RemoveAt(last);
    }

    /// <summary>Advances every animator by the frame time.</summary>
    public static void Tick()
    {
        float dt = Time.deltaTime;
        s_iterating = true;
        try
        {
            // Animators switched on by an event handler join from the next frame.
            int n = s_all.Count;
            for (int i = 0; i < n; i++)
            {
                var a = s_all[i];
                if (a == null) continue;
                try { a.Tick(dt); }
                catch (Exception e) { Log.Exception(e, $"animator on '{a.name}'"); }
            }
        }
        finally { s_iterating = false; }
        if (s_holes > 0) Compact();
    }

    static void Compact()
    {
        int w = 0;
        for (int r = 0; r < s_all.Count; r++)
        {
            var a = s_all[r];
            if (a == null) continue;
            a._systemIndex = w;
            s_all[w++] = a;
        }
        s_all.RemoveRange(w, s_all.Count - w);
        s_holes = 0;
    }

    static void ResetAll()
    {
        foreach (var a in s_all) if (a != null) a._systemIndex = -1;
        s_all.Clear();
        s_holes = 0;
        s_iterating = false;
        s_posesForced = null;
    }
}

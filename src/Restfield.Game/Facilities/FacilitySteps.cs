namespace Restfield.Game;

/// <summary>The facilities' day steps in the fixed order of a day frame: hearses, then belts, then incinerators, then
/// grave pits; within a kind, in the order they came onto the map. A facility joins itself when it is set up and
/// leaves when it goes back to the pool, so nobody threads it through a list by hand.
/// One that leaves during the steps (a hearse at the end of its road) does not make the next one miss its step.</summary>
public sealed class FacilitySteps
{
    public enum Kind { Hearse = 0, Belt = 1, Incinerator = 2, GravePit = 3 }

    readonly List<PropsBase>[] _byKind = { new(), new(), new(), new() };
    bool _stepping;
    int _holes;

    public void Join(PropsBase facility, Kind kind)
    {
        if (facility == null) return;
        var list = _byKind[(int)kind];
        if (!list.Contains(facility)) list.Add(facility);
    }

    public void Leave(PropsBase facility)
    {
        foreach (var list in _byKind)
        {
            int i = list.IndexOf(facility);
            if (i < 0) continue;
            if (_stepping) { list[i] = null; _holes++; }
            else list.RemoveAt(i);
        }
    }

    public int Count(Kind kind)
    {
        int n = 0;
        foreach (var f in _byKind[(int)kind]) if (f != null) n++;
        return n;
    }

    /// <summary>One day step of every facility that is on the map.</summary>
    public void StepAll()
    {
        _stepping = true;
        try
        {
            foreach (var list in _byKind)
                // Joined during the steps: their first step is the next frame's.
                for (int i = 0, n = list.Count; i < n && i < list.Count; i++)
                {
                    var f = list[i];
                    if (f != null && f.IsAlive) f.MyUpdate();
                }
        }
        finally { _stepping = false; }
        if (_holes > 0)
        {
            foreach (var list in _byKind) list.RemoveAll(f => f == null);
            _holes = 0;
        }
    }
}

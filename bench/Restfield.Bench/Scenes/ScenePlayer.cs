using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Navigation;
using Restfield.Game;

namespace Restfield.Bench;

/// <summary>A scripted player that steers through the real input path (the pad's stick), as a person would:
/// it strolls between the facilities and now and then walks to the biggest money pile, around what stands in the
/// way, to collect it. A player pressed against something for a second steps aside and plans again.</summary>
public sealed class ScenePlayer
{
    readonly float _collectEvery;
    float _sinceCollect;
    float _stroll;
    List<Money> _target;

    /// <param name="collectEvery">Seconds of play between two pile collections; 0 never collects.</param>
    public ScenePlayer(float collectEvery) { _collectEvery = collectEvery; }

    public int Collections { get; private set; }
    /// <summary>False: the stick stays at rest.</summary>
    public bool Walks = true;

    /// <summary>Sets the stick for the coming frame.</summary>
    public void Steer(float dt)
    {
        var player = CharacterManager.Instance?.Player;
        var cam = Camera.main;
        if (player == null || cam == null || !Walks) { Input.SetGamepad(false, Vector2.Zero); return; }
        _sinceCollect += dt;
        _stroll += dt;

        if (_target == null && _collectEvery > 0 && _sinceCollect >= _collectEvery) { _target = BiggestPile(); _sincePlan = float.MaxValue; }
        Vector3 want;
        if (_target != null)
        {
            if (_target.Count == 0) { _target = null; _sinceCollect = 0; Collections++; Input.SetGamepad(true, Vector2.Zero); return; }
            want = Towards(player.transform.position, _target[0].transform.position, dt) - player.transform.position;
            if (_sinceCollect > _collectEvery + 40f) { _target = null; _sinceCollect = 0; } // could not reach it: give up
        }
        else
        {
            // From pit to pit in turn, past the belts and piles between them.
            var next = NextStop(player.transform.position, dt);
            want = next.HasValue ? Towards(player.transform.position, next.Value, dt) - player.transform.position : Vector3.Zero;
        }
        want = Unstick(player.transform.position, want, dt);
        want.Y = 0;
        if (want.LengthSquared() < 1e-4f) { Input.SetGamepad(true, Vector2.Zero); return; }
        want = Vector3.Normalize(want);
        var right = cam.transform.right; right.Y = 0;
        var fwd = cam.transform.forward; fwd.Y = 0;
        if (right.LengthSquared() < 1e-6f || fwd.LengthSquared() < 1e-6f) return;
        right = Vector3.Normalize(right); fwd = Vector3.Normalize(fwd);
        Input.SetGamepad(true, new Vector2(Vector3.Dot(want, right), Vector3.Dot(want, fwd)));
    }

    readonly List<Vector3> _corners = new();
    int _corner;
    float _sincePlan = float.MaxValue;

    /// <summary>Where to head for now on the way to <paramref name="goal"/>: along the walk grid's path around fences and
    /// facilities (planned again every second), straight on for the last stretch.</summary>
    Vector3 Towards(Vector3 from, Vector3 goal, float dt)
    {
        _sincePlan += dt;
        if (_sincePlan >= 1f)
        {
            _sincePlan = 0f;
            _corner = 1;
            if (!NavMesh.CalculatePath(from, goal, _corners)) _corners.Clear();
        }
        while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - from) < 0.3f) _corner++;
        if (_corner >= _corners.Count - 1 || Flat(goal - from) < 1.5f) return goal;
        return _corners[_corner];
    }

    int _stop;
    float _atStop;

    /// <summary>The pit the stroll heads for: the next one once within two metres of this one or after twenty seconds.</summary>
    Vector3? NextStop(Vector3 from, float dt)
    {
        var pits = GameManager.Instance?.GravePitDictionary;
        if (pits == null || pits.Count == 0) return null;
        _atStop += dt;
        var stop = StopAt(pits, _stop);
        if (stop.HasValue && Flat(stop.Value - from) > 2f && _atStop < 20f) return stop;
        _stop++;
        _atStop = 0f;
        _sincePlan = float.MaxValue;
        return StopAt(pits, _stop);
    }

    static Vector3? StopAt(Dictionary<int, GravePit> pits, int n)
    {
        int i = 0, want = n % pits.Count;
        foreach (var pit in pits.Values)
            if (i++ == want) return pit?.transform.position;
        return null;
    }

    Vector3 _lastPos;
    float _still, _aside;

    /// <summary>A second of pushing without getting anywhere: half a second to the side, then a fresh plan.</summary>
    Vector3 Unstick(Vector3 at, Vector3 want, float dt)
    {
        if (_aside > 0f)
        {
            _aside -= dt;
            if (_aside <= 0f) _sincePlan = float.MaxValue;
            return new Vector3(-want.Z, 0, want.X);
        }
        if (want.LengthSquared() > 1e-4f && Flat(at - _lastPos) < 0.02f) _still += dt; else _still = 0f;
        _lastPos = at;
        if (_still < 1f) return want;
        _still = 0f;
        _aside = 0.5f;
        return new Vector3(-want.Z, 0, want.X);
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>The biggest money pile lying: a pit's, or the urn mat's.</summary>
    static List<Money> BiggestPile()
    {
        var gm = GameManager.Instance;
        if (gm == null) return null;
        List<Money> best = null;
        foreach (var pit in gm.GravePitDictionary.Values)
            if (pit != null) best = Bigger(best, pit.MoneyList);
        if (gm.cineraryCasketMoney != null) best = Bigger(best, gm.cineraryCasketMoney.MoneyList);
        return best;
    }

    static List<Money> Bigger(List<Money> best, List<Money> pile)
        => pile.Count > 0 && (best == null || pile.Count > best.Count) ? pile : best;
}

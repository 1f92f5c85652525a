using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Navigation;
using Restfield.Game;

namespace Restfield.Bench;

/// <summary>A scripted player that steers through the real input path (the pad's stick), as a person would:
/// it strolls between the facilities and now and then walks to the biggest money pile, around what stands in the
/// way, to collect it.</summary>
public sealed class ScenePlayer
{
    readonly float _collectEvery;
    float _sinceCollect;
    float _stroll;
    GravePit _target;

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
            if (_target.MoneyList.Count == 0) { _target = null; _sinceCollect = 0; Collections++; Input.SetGamepad(true, Vector2.Zero); return; }
            want = Towards(player.transform.position, _target.MoneyList[0].transform.position, dt) - player.transform.position;
            if (_sinceCollect > _collectEvery + 40f) { _target = null; _sinceCollect = 0; } // could not reach it: give up
        }
        else
        {
            // A slow figure of eight keeps the player walking past belts and pits.
            float a = _stroll * 0.35f;
            want = new Vector3(MathF.Sin(a), 0, MathF.Sin(2 * a) * 0.6f);
        }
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

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    static GravePit BiggestPile()
    {
        var gm = GameManager.Instance;
        if (gm == null) return null;
        GravePit best = null;
        foreach (var pit in gm.GravePitDictionary.Values)
            if (pit != null && pit.MoneyList.Count > 0 && (best == null || pit.MoneyList.Count > best.MoneyList.Count)) best = pit;
        return best;
    }
}

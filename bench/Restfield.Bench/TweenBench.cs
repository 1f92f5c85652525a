using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;

namespace Restfield.Bench;

/// <summary>Flying coffins: every frame each of 300 objects starts a new local-rotation tween back to upright
/// (0.3 s, linear) while its older ones run out. One unit = one frame.</summary>
public abstract class TweenRotateRestartBase : IBenchmark
{
    const int Objects = 300;
    const int FramesPerRun = 120;
    readonly Transform[] _objects = new Transform[Objects];
    HeadlessHost _host;
    protected abstract bool Replace { get; }
    public abstract string Name { get; }

    public void Setup()
    {
        Log.EchoToConsole = false;
        Runtime.ResetAll();
        _host = new HeadlessHost();
        var rng = new Random(7);
        for (int i = 0; i < Objects; i++)
        {
            var t = new GameObject("Coffin" + i).transform;
            t.position = new Vector3(i, 0, 0);
            t.localRotation = Quat.Euler(rng.Next(360), rng.Next(360), rng.Next(360));
            _objects[i] = t;
        }
        // Fill up to the steady state (0.3 s of overlapping tweens per object).
        for (int f = 0; f < 30; f++) OneFrame();
    }

    void OneFrame()
    {
        for (int i = 0; i < _objects.Length; i++)
        {
            var tw = Tweens.LocalRotate(_objects[i], Quaternion.Identity, 0.3f).SetEase(Ease.Linear);
            if (Replace) tw.SetReplace();
        }
        _host.Frames(1);
    }

    public int Run()
    {
        for (int f = 0; f < FramesPerRun; f++) OneFrame();
        return FramesPerRun;
    }

    public void Teardown() => Runtime.ResetAll();
}

public sealed class TweenRotateRestartBench : TweenRotateRestartBase
{
    protected override bool Replace => false;
    public override string Name => "Tween rotate restart 300/frame";
}

public sealed class TweenRotateReplaceBench : TweenRotateRestartBase
{
    protected override bool Replace => true;
    public override string Name => "Tween rotate restart 300/frame, replace";
}

/// <summary>Pickups going back to the pool while a pile flies: each return kills by the object's transform and by each
/// of its 6 parts, none of which has a tween, while 600 tweens run. One unit = one return.</summary>
public sealed class TweenKillUntweenedBench : IBenchmark
{
    const int Running = 600, Parts = 7;
    readonly object[] _parts = new object[Parts];
    HeadlessHost _host;
    public string Name => "Tween kill by untweened parts, 600 running";

    public void Setup()
    {
        Log.EchoToConsole = false;
        Runtime.ResetAll();
        _host = new HeadlessHost();
        for (int i = 0; i < Running; i++) Tweens.LocalMoveY(new GameObject("Flying" + i).transform, 5f, 1e6f);
        for (int i = 0; i < Parts; i++) _parts[i] = new GameObject("Part" + i).transform;
        _host.Frames(1);
    }

    public int Run()
    {
        int killed = 0;
        for (int i = 0; i < Parts; i++) killed += Tweens.Kill(_parts[i]);
        return killed == 0 ? 1 : 0;
    }

    public void Teardown() => Runtime.ResetAll();
}

/// <summary>A burial's pay laid out: 50 pickups posed from the pile's anchor under a holder of 3000 children, each
/// pickup under the holder already (a recycled one); the second form goes through the anchor's child list and back,
/// as the layout once did. One unit = one pickup.</summary>
public abstract class PileLayoutBase : IBenchmark
{
    const int Children = 3000, Pile = 50;
    Transform _holder, _anchor;
    protected abstract bool ThroughTheAnchor { get; }
    public abstract string Name { get; }

    public void Setup()
    {
        Log.EchoToConsole = false;
        Runtime.ResetAll();
        _holder = new GameObject("Holder").transform;
        _anchor = new GameObject("Anchor").transform;
        _anchor.position = new Vector3(10, 0, 4);
        _anchor.rotation = Quat.Euler(0, 30, 0);
        for (int i = 0; i < Children; i++)
        {
            var t = new GameObject("Pickup" + i).transform;
            t.SetParent(_holder, false);
        }
    }

    public int Run()
    {
        for (int i = 0; i < Pile; i++)
        {
            // recycled pickups sit deep among the holder's children
            var t = _holder.GetChild(1000 + 20 * i);
            var at = new Vector3(-0.5f * (i % 5), 0.2f * (i / 15), -0.7f * (i / 5 % 3));
            if (!ThroughTheAnchor) { t.SetParentPosedIn(_holder, _anchor, at, Quaternion.Identity, Vector3.One); continue; }
            t.SetParent(_anchor, false);
            t.localRotation = Quaternion.Identity; t.localPosition = at; t.localScale = Vector3.One;
            t.SetParent(_holder, true);
        }
        return Pile;
    }

    public void Teardown() => Runtime.ResetAll();
}

public sealed class PileLayoutBench : PileLayoutBase
{
    protected override bool ThroughTheAnchor => false;
    public override string Name => "Pile layout under a holder of 3000";
}

public sealed class PileLayoutThroughAnchorBench : PileLayoutBase
{
    protected override bool ThroughTheAnchor => true;
    public override string Name => "Pile layout under a holder of 3000, through the anchor";
}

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

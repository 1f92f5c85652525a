/*
 * Exercises the helpers in Tools: child lookup by name or path, clip lengths, delayed calls and
 * the breathing scale effect. The lookup test needs only transforms, the clip test also needs the
 * registered game content, and the timed tests move the clock through Host. Delayed calls run on
 * the tween system, which is why Tweens.KillAll can cancel them.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Animation;
using Restfield.Engine.Tweening;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Core;

public class ToolsTests : EngineTest
{
    static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.transform;
    }

    [Fact]
    public void FindDeepChild_FindsGrandchild_PrefersDirectChild_AndTakesPaths()
    {
        var root = new GameObject("root").transform;
        var a = Child(root, "A");
        var deep = Child(Child(a, "Inner"), "GunPos");
        Assert.Same(deep, Tools.FindDeepChild(root, "GunPos"));
        // This child is added after the deeper one of the same name, yet it must win, so depth
        // decides and not the order of creation.
        var direct = Child(root, "GunPos");
        Assert.Same(direct, Tools.FindDeepChild(root, "GunPos"));
        Assert.Same(deep, Tools.FindDeepChild(root, "Inner/GunPos"));
        Assert.Null(Tools.FindDeepChild(root, "Missing"));
        Assert.Null(Tools.FindDeepChild(root, ""));
    }

    [Fact]
    public void GetClipLength_ZeroWhenAnythingIsMissing()
    {
        var go = new GameObject("m");
        var anim = go.AddComponent<Animator>();
        Assert.Equal(0f, Tools.GetClipLength(null, "Crying"));
        Assert.Equal(0f, Tools.GetClipLength(anim, "Crying")); // no controller
        Assert.Equal(0f, Tools.GetClipLength(anim, ""));

        GameApp.RegisterContent();
        var mourner = Templates.Instantiate("Prefabs/Character/02");
        var a = mourner.GetComponentInChildren<Animator>();
        // The same call that gave 0 without a controller gives 3 seconds here; a clip name this
        // animator lacks gives 0 again.
        Assert.Equal(3f, Tools.GetClipLength(a, "Crying"));
        Assert.Equal(0f, Tools.GetClipLength(a, "GettingUp"));
    }

    [Fact]
    public void SetTiming_FiresOnALaterFrame_AndIsDroppedByKillAll()
    {
        int fired = 0;
        Tools.SetTiming(0f, () => fired++);
        // Even a zero delay must not run the action inside the call itself.
        Assert.Equal(0, fired);
        Host.Frames(2);
        Assert.Equal(1, fired);
        Tools.SetTiming(1f, () => fired++);
        Host.Step(0.5f);
        // Half of the one-second delay has passed. The two seconds stepped afterwards would reach
        // its end if the call were still alive.
        Tweens.KillAll();
        Host.Step(2f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void StopBreathing_KeepsTheCurrentScale()
    {
        var t = new GameObject("zone").transform;
        // A start scale other than 1 shows that the effect grows from the current scale: the range
        // below begins just above 2.
        t.localScale = new Vector3(2f);
        Tools.ObjBreathingEffect(t);
        Host.Step(0.4f);
        float mid = t.localScale.X;
        Assert.InRange(mid, 2.01f, 2.2f);
        Tools.StopBreathingEffect(t);
        Host.Step(1f);
        Assert.Equal(mid, t.localScale.X);
    }
}

/*
 * Plays pooled particle effects through the booted game's effect manager and steps simulated time
 * to see when they return to their pool. Each test calls Boot first, because Fx and Queued both go
 * through singletons. OnPlay hands out a one-shot that goes back by itself once its emission
 * duration has passed, while OnPlayContinue hands out a loop that stays out until
 * InitParticleSystem takes it back. The pool's queue count shows which effects are home.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Audio;

public class EffectManagerTests : GameTest
{
    /// <summary>
    /// Looked up on each use instead of being stored, so it is not read before Boot has run.
    /// </summary>
    static EffectManager Fx => EffectManager.Instance;
    static int Queued(string name) => AssetsPool.Instance().CountQueued(name);

    [Fact]
    public void TwoDeathsInOneStep_ShowTwoEffects_AndBothReturnAfterTheEmissionDuration()
    {
        Boot();
        var a = Fx.OnPlay("MonsterDeath", new Vector3(1, 0, 1), Quaternion.Identity, Vector3.One);
        var b = Fx.OnPlay("MonsterDeath", new Vector3(3, 0, 1), Quaternion.Identity, new Vector3(2f));
        Assert.NotSame(a, b);
        // The time comes from the effect itself, so the two steps land 0.1 s before and 0.1 s
        // after its end whatever the asset specifies.
        float duration = a.GetComponent<ParticleSystem>().duration;
        Host.Step(duration - 0.1f);
        Assert.True(a.activeSelf && b.activeSelf);
        Assert.Equal(0, Queued("MonsterDeath"));
        Host.Step(0.2f);
        Assert.False(a.activeSelf || b.activeSelf);
        Assert.Equal(2, Queued("MonsterDeath"));
    }

    [Fact]
    public void ParticlesOutlivingTheEmission_AreCutOffWithTheObject()
    {
        Boot();
        var fx = Fx.OnPlay("WeaponUpgradeEffect", Vector3.Zero, Quaternion.Identity, new Vector3(2f));
        var ps = fx.GetComponent<ParticleSystem>();
        // With a positive lifetime, particles born at the end of the emission still have time left
        // when the object is switched off.
        Assert.True(ps.startLifetime > 0f);
        Host.Step(ps.duration + 0.05f);
        Assert.False(fx.activeInHierarchy);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void OneShotOnAMovingObject_FollowsItForItsWholeDuration_ThenLeavesIt()
    {
        Boot();
        var carrier = new GameObject("Carrier");
        var fx = Fx.OnPlay("BloodBagEffect", carrier.transform, new Vector3(0, 1, 0), Quaternion.Identity, Vector3.One);
        float duration = fx.GetComponent<ParticleSystem>().duration;
        // The carrier moves after the effect has started: carrier (5, 0, 0) plus local offset (0,
        // 1, 0) gives the expected (5, 1, 0).
        carrier.transform.position = new Vector3(5, 0, 0);
        Host.Step(duration * 0.5f);
        Assert.Equal(new Vector3(5, 1, 0), fx.transform.position);
        Host.Step(duration);
        Assert.NotSame(carrier.transform, fx.transform.parent);
        Assert.Equal(1, Queued("BloodBagEffect"));
        carrier.SetActive(false); // the old carrier going away does not touch the pooled effect
        Assert.Equal(1, Queued("BloodBagEffect"));
    }

    [Fact]
    public void ScaledEffect_ScalesItsParticles()
    {
        Boot();
        var fx = Fx.OnPlay("MonsterDeath", Vector3.Zero, Quaternion.Identity, new Vector3(3f));
        Assert.Equal(3f, fx.GetComponent<ParticleSystem>().worldScale);
        var parent = new GameObject("Big");
        parent.transform.localScale = new Vector3(2f);
        // Scales multiply down the hierarchy: parent 2 × own 1.5 = 3.
        var child = Fx.OnPlay("SoftPunchMedium", parent.transform, Vector3.Zero, Quaternion.Identity, new Vector3(1.5f));
        Assert.Equal(3f, child.GetComponent<ParticleSystem>().worldScale, 3);
    }

    [Fact]
    public void LoopingEffect_RunsUntilItsOwnerHandsItBack()
    {
        Boot();
        var fx = Fx.OnPlayContinue("Victory", Camera.main.transform);
        var ps = fx.GetComponent<ParticleSystem>();
        Host.Step(ps.duration * 3f);
        Assert.True(ps.isPlaying);
        Assert.Same(Camera.main.transform, fx.transform.parent);
        Fx.InitParticleSystem(fx);
        Fx.InitParticleSystem(fx); // a second hand-back is ignored
        Assert.Equal(1, Queued("Victory"));
        // Taken again as a one-shot, it no longer loops.
        var again = Fx.OnPlay("Victory", Vector3.Zero, Quaternion.Identity, Vector3.One);
        // The same object comes back from the pool, so ps still refers to its particle system.
        Assert.Same(fx, again);
        Assert.False(ps.loop);
    }

    [Theory]
    [InlineData("NoSuchEffect")]
    [InlineData("Money")] // an asset, but not an effect
    [InlineData("../Effects/Victory")]
    public void MissingEffect_PlaysNothing(string name)
    {
        Boot();
        Assert.Null(Fx.OnPlay(name, Vector3.Zero, Quaternion.Identity, Vector3.One));
        Assert.Null(Fx.OnPlayContinue(name));
    }
}

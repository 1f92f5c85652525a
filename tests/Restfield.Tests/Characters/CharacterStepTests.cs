using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Characters;

/// <summary>The visitors' shared path step and queue ray.</summary>
public class CharacterStepTests : EngineTest
{
    sealed class Walker : Character
    {
        public bool Step(Vector3 target, float rot, float judge, out float d, bool first = false) => PathStep(target, rot, judge, out d, first);
        public bool Blocked(Transform rayPos) => QueueRayBlocked(rayPos);
    }

    static Walker Make(Vector3 at, float speed = 3f)
    {
        var go = new GameObject("Walker") { layer = GameLayers.Character };
        go.transform.position = at;
        var c = go.AddComponent<CapsuleCollider>();
        c.center = new Vector3(0, 0.9f, 0); c.radius = 0.4f; c.height = 1.8f;
        var ray = new GameObject("RayPos") { layer = GameLayers.Character };
        ray.transform.SetParent(go.transform, false);
        ray.transform.localPosition = new Vector3(0, 1.2f, 0.46f);
        var w = go.AddComponent<Walker>();
        w.Init(new CharacterData { moveSpeed = speed }, 1, Character.VisitorType);
        return w;
    }

    [Fact]
    public void PathStep_TurnsAtMostRotTimesSpeedTimesStep_ThenWalksOneStep()
    {
        var w = Make(Vector3.Zero);
        // target straight to the right: a 90° turn, of which 100 × 3 × 0.02 = 6° per step
        bool arrived = w.Step(new Vector3(10, 0, 0), 100f, 0.1f, out float d);
        Assert.False(arrived);
        Assert.Equal(6f, w.transform.eulerAngles.Y, 2);
        Assert.Equal(3f * 0.02f, w.transform.position.Length(), 4);
        Assert.Equal(Vector3.Distance(w.transform.position, new Vector3(10, 0, 0)), d, 4);
    }

    [Fact]
    public void PathStep_ArrivesWithinTheRadius_MeasuringAfterOrBeforeTheMove()
    {
        var w = Make(Vector3.Zero);
        var target = new Vector3(0, 0, 0.1f);
        Assert.True(w.Step(target, 300f, 0.1f, out _));        // 0.06 forward leaves 0.04
        var buyer = Make(new Vector3(5, 0, 0));
        Assert.True(buyer.Step(new Vector3(5, 0, 0.15f), 300f, 0.2f, out float d, first: true));
        Assert.Equal(new Vector3(5, 0, 0), buyer.transform.position); // no move on the arriving step
        Assert.Equal(0.15f, d, 4);
    }

    [Fact]
    public void PathStep_OnItsTarget_TurnsTowardsTheIdentity()
    {
        var w = Make(Vector3.Zero);
        w.transform.rotation = Quat.Euler(0, 40, 0);
        w.Step(Vector3.Zero, 300f, 0.1f, out _); // 300 × 3 × 0.02 = 18° per step
        Assert.Equal(22f, w.transform.eulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(0.3f, true)]   // another character just ahead
    [InlineData(0.6f, false)]  // beyond the 0.4 ray
    public void QueueRay_SeesOtherCharactersAhead_NeverItself(float gap, bool blocked)
    {
        var w = Make(Vector3.Zero);
        // the other's capsule surface sits `gap` past the ray's start (0.46 ahead)
        Make(new Vector3(0, 0, 0.46f + gap + 0.4f));
        Host.Frames(1);
        Assert.Equal(blocked, w.Blocked(w.transform.Find("RayPos")));
    }

    [Theory]
    [InlineData("stays", true)]
    [InlineData("steps away", false)]
    [InlineData("switched off", false)]
    [InlineData("moved while switched off", false)]
    [InlineData("switched off and on", true)]
    [InlineData("leaves the layer", false)]
    [InlineData("turns into a trigger", false)]
    [InlineData("picked up by the waiter", false)]
    [InlineData("waiter turns away", false)]
    [InlineData("replaced by another", true)]
    public void QueueRay_AnswersAfresh_WhenTheOneAheadOrTheWaiterChanges(string change, bool blocked)
    {
        var w = Make(Vector3.Zero);
        var ahead = Make(new Vector3(0, 0, 1.1f));
        var ray = w.transform.Find("RayPos");
        Host.Frames(1);
        Assert.True(w.Blocked(ray)); // remembered as the one in the way
        var col = ahead.GetComponent<CapsuleCollider>();
        switch (change)
        {
            case "steps away": ahead.transform.position = new Vector3(0, 0, 1.6f); break;
            case "switched off": col.enabled = false; break;
            case "moved while switched off":
                ahead.gameObject.SetActive(false);
                ahead.transform.position = new Vector3(0, 0, 1.6f);
                ahead.gameObject.SetActive(true);
                break;
            case "switched off and on": col.enabled = false; col.enabled = true; break;
            case "leaves the layer": ahead.gameObject.layer = 0; break;
            case "turns into a trigger": col.isTrigger = true; break;
            case "picked up by the waiter": ahead.transform.SetParent(w.transform, true); break;
            case "waiter turns away": w.transform.rotation = Quat.Euler(0, 90, 0); break;
            case "replaced by another":
                ahead.gameObject.SetActive(false);
                Make(new Vector3(0, 0, 1.2f));
                break;
        }
        Assert.Equal(blocked, w.Blocked(ray));
        Host.Frames(1);
        Assert.Equal(blocked, w.Blocked(ray));
    }

    [Fact]
    public void QueueRay_IgnoresSceneryAndItsOwnCollider()
    {
        var w = Make(Vector3.Zero);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1, 0.7f);
        wall.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.1f);
        // its own capsule reaches past the ray's start when the ray is moved inside it
        var inside = new GameObject("Inner");
        inside.transform.SetParent(w.transform, false);
        inside.transform.localPosition = new Vector3(0, 1.2f, -0.6f);
        Host.Frames(1);
        Assert.False(w.Blocked(w.transform.Find("RayPos")));
        Assert.False(w.Blocked(inside.transform));
    }
}

using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Navigation;
using Xunit;

namespace Restfield.Tests.Engine;

/// <summary>A boot plays the same whatever ran before it in the process: a scene measured after a warm-up play, or a
/// test after a hundred others, must see what a fresh process sees.</summary>
public class BootRepeatTests : EngineTest
{
    /// <summary>A small crowd with two pairs spawned on one spot each (as monsters rising from one grave), walked for
    /// a while; the agents' places after it.</summary>
    Vector3[] PlayCrowd()
    {
        NavMesh.Build(-10, -10, 10, 10, 0.5f, Array.Empty<(Vector3, Vector3, float)>(), 0.3f);
        var at = new[] { new Vector3(1f, 0, 1f), new Vector3(1f, 0, 1f), new Vector3(-2f, 0, 0.5f), new Vector3(-2f, 0, 0.5f), new Vector3(0, 0, -3f) };
        var agents = new NavMeshAgent[at.Length];
        for (int i = 0; i < at.Length; i++)
        {
            var go = new GameObject("walker" + i);
            go.transform.position = at[i];
            agents[i] = go.AddComponent<NavMeshAgent>();
            agents[i].radius = 0.4f;
            agents[i].speed = 2f;
            agents[i].avoidOthers = true;
        }
        Host.Frames(1);
        for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(new Vector3(i < 2 ? 4f : -4f, 0, i < 4 ? 2f : 0f));
        Host.Frames(60);
        return agents.Select(a => a.transform.position).ToArray();
    }

    [Fact]
    public void TwoBootsInOneProcess_PlayTheSame_EvenWhenObjectsWereMadeBetweenThem()
    {
        var first = PlayCrowd();

        Runtime.ResetAll();
        // What a warm-up play or an earlier test leaves behind: objects made and thrown away.
        for (int i = 0; i < 1237; i++) new GameObject("thrown away");
        Runtime.ResetAll();
        var second = PlayCrowd();

        Assert.Equal(first, second);
        // Each pair walked to one place, so only the split can part them: it did, or the test proved nothing.
        Assert.NotEqual(first[0], first[1]);
        Assert.NotEqual(first[2], first[3]);
    }
}

using System.Numerics;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Characters;

public class MournerQueueTests : GameTest
{
    [Fact]
    public void Mourners_WalkTheQueuePath_AndStandOneBehindAnother()
    {
        Boot(0);
        Host.Step(40f);
        var cm = CharacterManager.Instance;
        var list = cm.WorshipAICharacterList;
        Assert.Equal(42, list.Count);
        var path = PathManager.Instance.AIQueuePanth.pathPoints;
        var head = path[^1].position;
        // The first one made stands at the head of the queue.
        Assert.True(Vector3.Distance(list[0].transform.position, head) < 0.5f);
        Assert.True(list[0].isDischarge);
        // Nobody stands on anybody: the queue keeps a gap between neighbours.
        for (int i = 1; i < 10; i++)
            Assert.True(Vector3.Distance(list[i].transform.position, list[i - 1].transform.position) > 0.3f, $"mourner {i} stands on {i - 1}");
    }

    [Fact]
    public void Mourners_FreezeAtNight()
    {
        var gm = Boot(0);
        Host.Step(3f);
        var m = CharacterManager.Instance.WorshipAICharacterList[0];
        gm.M_GameState = GameState.NIGHT;
        var at = m.transform.position;
        Host.Step(2f);
        Assert.Equal(at, m.transform.position);
    }
}

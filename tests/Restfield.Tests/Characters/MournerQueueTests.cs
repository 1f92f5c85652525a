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

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void NoTwoMourners_EverShareASpot_AlongTheWholeQueueAndItsCorners(int map)
    {
        // Two on one spot walk in step for good and read as one mourner on a doubly dark ground disc.
        Boot(map);
        var list = CharacterManager.Instance.WorshipAICharacterList;
        for (int t = 0; t < 6; t++)
        {
            Host.Step(10f);
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                {
                    var a = list[i].transform.position; var b = list[j].transform.position;
                    Assert.True(Vector3.Distance(a, b) > 0.3f, $"at {10 * (t + 1)} s mourners {i} and {j} stand together at {a}");
                }
        }
        Assert.True(list.Count > 30, $"only {list.Count} mourners queued");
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

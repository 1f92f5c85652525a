/*
 * Checks the pet that follows the player: what it does at each distance, how fast it goes, and
 * that there is one of it, also after a reload. BootWithPet starts the second map, asks the player
 * for a pet and runs a frame before handing it over. Some tests then call the pet's update
 * directly, others let the host run time so that player and pet move together.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Characters;

public class PetTests : GameTest
{
    PlayerCharacter Player => CharacterManager.Instance.Player;

    Soul BootWithPet()
    {
        Boot(1);
        Player.LoadPet();
        Host.Frames(1);
        return Player.m_Soul;
    }

    [Theory]
    [InlineData(2.0f, "stands")]
    [InlineData(2.1f, "walks")]
    [InlineData(8.0f, "walks")]
    [InlineData(8.1f, "jumps")]
    public void Pet_StandsWalksOrJumps_ByItsDistanceToThePlayer(float distance, string expected)
    {
        var pet = BootWithPet();
        var p = Player.transform.position;
        // MyUpdate is called straight after placing the pet, so nothing moves in between and the
        // exact distance decides. Both limits belong to the nearer case: 2.0 still stands and 8.0
        // still walks.
        pet.transform.position = p + new Vector3(distance, 0f, 0f);
        pet.MyUpdate();
        bool running = pet.m_Animator.GetBool("Run");
        switch (expected)
        {
            case "stands":
                Assert.False(running);
                Assert.True(pet.m_NavMeshAgent.isStopped);
                break;
            case "walks":
                Assert.True(running);
                Assert.False(pet.m_NavMeshAgent.isStopped);
                Assert.True(Vector3.Distance(pet.m_NavMeshAgent.destination, p) < 0.5f);
                break;
            default:
                Assert.Equal(p + Soul.BehindPlayer, pet.transform.position);
                // The jump sets the position with the agent switched off, and the agent returns a
                // frame later.
                Assert.False(pet.m_NavMeshAgent.enabled);
                Assert.False(running);
                Host.Frames(1);
                Assert.True(pet.m_NavMeshAgent.enabled, "the agent is back on the next frame");
                break;
        }
    }

    [Fact]
    public void PetSpeed_FollowsTheBalanceCarOnTheNextStep()
    {
        var pet = BootWithPet();
        float plain = Player.m_CharacterData.moveSpeed;
        // 0.05 seconds covers at least two physics steps of 0.02, enough for the pet to take over
        // the player's current speed.
        Host.Step(0.05f);
        Assert.Equal(plain, pet.m_NavMeshAgent.speed, 3);
        Player.EquipBalanceCar();
        Host.Step(0.05f);
        Assert.Equal(plain * PlayerCharacter.BalanceCarBoost, pet.m_NavMeshAgent.speed, 3);
    }

    [Fact]
    public void Pet_WalksAfterAWalkingPlayer_AndKeepsUp()
    {
        var pet = BootWithPet();
        // 150 steps of 0.02 make three seconds of walking, with the stick fed anew before each
        // step.
        for (int i = 0; i < 150; i++)
        {
            Player.OnRotat(90f);
            Player.OnMoving(new Vector2(1f, 0f));
            Host.Step(Time.fixedDeltaTime);
        }
        float d = Vector3.Distance(pet.transform.position, Player.transform.position);
        Assert.True(d <= Soul.JumpBeyond + 0.5f, $"pet {d} units behind");
    }

    [Fact]
    public void LoadPet_Twice_MakesOnePet_AndASavedPetComesBackAtBoot()
    {
        var pet = BootWithPet();
        Player.LoadPet();
        Assert.Same(pet, Player.m_Soul);
        Assert.Null(Player.m_Soul.GetComponent<Character>());

        var data = GameManager.Instance.M_GameData;
        // The flag must be in the record before it is saved. After the restart LoadPet is not
        // called here, so the pet can only come from the loaded record.
        data.isPet = true;
        data.CemeteryList[0] = true; // a game under way (a record without its first cemetery starts over)
        data.SaveData(SceneType.TWO);
        Restart();
        Boot(1);
        Assert.NotNull(Player.m_Soul);
        Assert.True(Vector3.Distance(Player.m_Soul.transform.position, Player.transform.position) < 2f);
    }
}

/*
 * Checks the way from a corpse dropped on belt 0 to a coffin piled at its station, and who may set
 * it going. BeltTest boots the map, makes coffins and moves characters into the trigger volumes;
 * the tests then step the host to moments of the ride and compare parents, positions and pool
 * counts. Most of them start from BootWithTutorialCoffin, so one coffin already lies in the pile
 * and the expected counts include it. The step lengths follow the ride times, so a change to those
 * moves the checks too.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Facilities;

public class BeltTests : BeltTest
{
    /// <summary>
    /// Compares by distance and not by equality, since positions at the end of a ride carry float
    /// error.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Walks the children lazily by index, so the hierarchy must not change while a caller is still
    /// enumerating.
    /// </summary>
    static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.childCount; i++) yield return t.GetChild(i);
    }

    [Fact]
    public void NewGameOnMapOne_StartsWithOneCoffinOnBeltZero_AfterRideAndStacking()
    {
        Boot(0);
        Assert.Equal(new[] { 0 }, Gm.randomNum);
        Assert.Empty(Station.CoffinStack);
        // The ride ends between 1.4 and 1.6 s and the coffin lies still by 2.0 s, which is why
        // BootWithTutorialCoffin waits 2.2 s.
        Host.Step(1.4f);
        Assert.Empty(Station.CoffinStack); // still riding
        Host.Step(0.2f);
        var coffin = Assert.Single(Station.CoffinStack);
        Assert.Equal("Coffin", coffin.gameObject.name);
        Assert.Same(Belt0.m_CoffinPos, coffin.transform.parent);
        Host.Step(0.4f);
        Near(Belt0.m_CoffinPos.position, coffin.transform.position);
        Assert.Equal(Quaternion.Identity, coffin.transform.localRotation);
    }

    [Fact]
    public void MapTwo_HasNoTutorialCoffin()
    {
        Boot(1);
        Host.Step(3f);
        Assert.Empty(Station.CoffinStack);
    }

    [Fact]
    public void DroppedCorpse_RidesTheBelt_AndBecomesACoffinAtTheTransformationPoint()
    {
        BootWithTutorialCoffin();
        Belt0.DevDropCorpse();
        var corpse = Belt0.m_CorpsePos.GetChild(0).gameObject;
        Assert.Equal("Corpse", corpse.name);
        Host.Step(0.35f);
        Near(Belt0.m_CorpsePos.position, corpse.transform.position, 0.15f); // landed on the belt, riding off
        Host.Step(1.4f);
        Assert.True(corpse.activeSelf);
        Assert.Single(Station.CoffinStack);
        Host.Step(0.1f); // 1.85 s: the corpse is gone, a coffin left the machine
        Assert.False(corpse.activeSelf);
        Assert.Equal(1, AssetsPool.Instance().CountQueued("Corpse"));
        // A coffin still on its ride hangs under the station itself and not yet under the pile's
        // anchor, so it is looked for among the station's direct children.
        var coffin = Assert.Single(Children(Station.transform).Select(t => t.gameObject.GetComponent<Coffin>()).Where(c => c != null));
        Assert.True(Vector3.Distance(Belt0.m_SingularPoint.position, coffin.transform.position) < 0.2f);
        Host.Step(1.5f); // end of the coffin ride, stacking begins
        Assert.Equal(2, Station.CoffinStack.Count);
        Host.Step(0.35f);
        // One coffin already lies there, so the second rests one layer of 0.5 higher.
        Near(Belt0.m_CoffinPos.position + new Vector3(0, 0.5f, 0), coffin.transform.position);
    }

    [Fact]
    public void TwoCorpsesAFrameApart_StackInArrivalOrder()
    {
        BootWithTutorialCoffin();
        Belt0.DevDropCorpse();
        Host.Frames(1);
        Belt0.DevDropCorpse();
        // One coffin needs about 3.7 s from drop to rest, so 4 s covers both corpses.
        Host.Step(4f);
        var pile = Pile();
        Assert.Equal(3, pile.Length);
        for (int k = 0; k < 3; k++)
            Near(Belt0.m_CoffinPos.position + new Vector3(0, 0.5f * k, 0), pile[k].transform.position);
    }

    [Fact]
    public void Station_PilesEightAndEight_ThenIsFull_AndDiscardsTheSeventeenth()
    {
        BootWithTutorialCoffin();
        // Boot fills the pools ahead of play; the count below is of what this test sends back.
        AssetsPool.Instance().RemovePool();
        // Fifteen and the tutorial coffin make sixteen, the most the station holds.
        MakeCoffins(15);
        var pile = Pile();
        Assert.Equal(16, pile.Length);
        for (int k = 0; k < 16; k++)
        {
            // Coffins 0 to 7 go on the first anchor and 8 to 15 on the second, with the height
            // starting over: coffin 8 lies at 0 and coffin 15 at 7 * 0.5 = 3.5.
            var anchor = k < 8 ? Belt0.m_CoffinPos : Belt0.m_CoffinPos1;
            Assert.Same(anchor, pile[k].transform.parent);
            Near(anchor.position + new Vector3(0, 0.5f * (k % 8), 0), pile[k].transform.position);
        }
        Assert.Contains(0, Gm.randomNum); // sixteen is not full yet
        Assert.False(Station.max_Obj.activeSelf);

        // The seventeenth goes back to the pool, and its arrival, not the sixteenth's, takes the
        // belt out of randomNum and shows the full sign.
        MakeCoffins(1);
        Assert.Equal(16, Station.CoffinStack.Count);
        Assert.DoesNotContain(0, Gm.randomNum);
        Assert.True(Station.max_Obj.activeSelf);
        Assert.Equal(1, AssetsPool.Instance().CountQueued("Coffin"));
        Assert.All(pile, c => Assert.True(c.gameObject.activeSelf));
    }

    [Fact]
    public void CoffinBuff_MakesVipCoffins_OnlyForCoffinsCreatedWhileItLasts()
    {
        BootWithTutorialCoffin();
        Gm.EquipCoffinBuff();
        MakeCoffins(1);
        Gm.UnloadCoffinBuff();
        MakeCoffins(1);
        // From the bottom up these are the coffins made before, during and after the buff; the
        // middle one stays VIP although the buff has ended.
        Assert.Equal(new[] { "Coffin", "VIPCoffin", "Coffin" }, Pile().Select(c => c.gameObject.name));
    }

    [Fact]
    public void Unloader_DropsItsCorpseOnTheBelt_AndWalksOnWithAFreeHand()
    {
        BootWithTutorialCoffin();
        var manager = CharacterManager.Instance;
        var unloader = manager.CreateAICharacter(PointManager.Instance.m_BirthPoint, -1);
        var corpse = Gm.CreateCorpse(unloader.id, unloader.transform.position, 0);
        Host.Step(0.4f);
        // loadNum counts free places here: 0 while the corpse is carried, 1 again once it is
        // dropped.
        Assert.Equal(0, unloader.m_CharacterData.loadNum);
        Assert.Same(corpse, unloader.m_corpse);

        // Place first puts the character 50 below and lets two frames pass, so the move back up
        // counts as entering the volume.
        Place(unloader, BeltDropFloor);
        Host.Frames(1);
        Assert.Null(unloader.m_corpse);
        Assert.Equal(1, unloader.m_CharacterData.loadNum);
        Assert.False(unloader.isDischarge); // walks on at once
        Assert.Same(Belt0.m_CorpsePos, corpse.transform.parent);

        // The corpse rides for about 1.85 s; the second wait brings the total to 3.8 s, when the
        // coffin is on the pile.
        Host.Step(1.9f);
        Assert.False(corpse.gameObject.activeSelf);
        Host.Step(1.9f);
        Assert.Equal(2, Station.CoffinStack.Count);

        // back through the volume with a free hand: nothing more
        Place(unloader, BeltDropFloor);
        Host.Step(4f);
        Assert.Equal(2, Station.CoffinStack.Count);
    }

    [Fact]
    public void MournerAndEmptyHandedVisitors_CrossTheBeltWithoutEffect()
    {
        BootWithTutorialCoffin();
        CharacterManager.Instance.CreateWorshipAICharacter();
        var mourner = CharacterManager.Instance.WorshipAICharacterList.Last();
        // A loadNum of 0 is also what an unloader with a corpse shows, so the belt cannot go by
        // that number alone.
        Assert.Equal((Character.VisitorType, 0), (mourner.type, mourner.m_CharacterData.loadNum));
        // Something named like a corpse on its anchor must not fool the belt either.
        new GameObject("Corpse").transform.SetParent(mourner.m_CorpsePos ?? mourner.transform, false);
        Place(mourner, BeltDropFloor);
        Host.Step(4f);
        Assert.Single(Station.CoffinStack);
        Assert.Empty(Children(Belt0.m_CorpsePos));
    }
}

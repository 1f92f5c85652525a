/*
 * Follows the ad doctor from his arrival with the third belt to the reward he leaves behind.
 * Standing in his ring fills it, a full ring plays an ad break, and the answer either empties the
 * ring or sets isCarryAI and sends him away. The tests drive this by moving the player and
 * stepping the host, since the ring fills in physics steps. The flag is saved, and from then on it
 * keeps a second doctor from being created.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Restfield.Tests.Services;
using Xunit;

namespace Restfield.Tests.Facilities;

public class AdDoctorTests : ServiceTest
{
    DoktorAdd PlaceDoctor(GameManager gm)
    {
        gm.CreateDoctorUnlock();
        Assert.NotNull(gm.m_DoktorAdd);
        return gm.m_DoktorAdd;
    }

    [Fact]
    public void TheThirdBelt_BringsTheDoctor_AndAGameWithThreeBeltsStartsWithIt()
    {
        var gm = BootSettled(1);
        Assert.Null(gm.m_DoktorAdd);
        for (int id = 0; id < 3; id++)
        {
            // Belts that are already built are skipped, so belts 0 to 2 stand after the loop
            // whichever of them the map began with.
            if (Data.ConveyorBeltList[id]) continue;
            gm.CreateUnlock(id, gm.conveyorBeltManager, EventType.CONVEYORBELT, new Vector3(40 + id * 5, 0, 40)).CompleteTheCall();
        }
        Assert.NotNull(gm.m_DoktorAdd);
        Assert.Equal(PointManager.Instance.m_Doktor_ADPos.position, gm.m_DoktorAdd.transform.position);

        Data.CemeteryList[0] = true; // a game in progress, so the restart loads it
        gm.SaveGame();
        Restart();
        gm = BootSettled(1);
        Assert.NotNull(gm.m_DoktorAdd);
    }

    [Fact]
    public void AHundredStepsInTheRing_PlayTheBreak_ARefusalEmptiesTheRingAndItFillsAgain()
    {
        var gm = BootSettled(1);
        var doctor = PlaceDoctor(gm);
        AdScreen.WindowDraws = true;
        Player.transform.position = doctor.transform.position;
        // Each physics step adds a hundredth: 99 steps leave Fill near 0.99 with no break, and the
        // next one opens it and sets Fill back to 0.
        for (int i = 0; i < 99; i++) Host.Step(Time.fixedDeltaTime);
        Assert.Null(AdScreen.Current);
        Assert.InRange(doctor.Fill, 0.98f, 0.995f);
        Host.Step(Time.fixedDeltaTime);
        Assert.NotNull(AdScreen.Current);
        Assert.Equal(0f, doctor.Fill);
        AdScreen.Current.Close(); // refused
        Assert.False(Data.isCarryAI);
        Host.Step(1f);
        Assert.Null(AdScreen.Current);
        Host.Step(1.05f); // still standing there: two more seconds ask again
        Assert.NotNull(AdScreen.Current);
    }

    [Fact]
    public void Rewarded_TheDoctorWalksOff_IsPooled_AndEveryNewHearseBringsTwoUnloaders()
    {
        var gm = BootSettled(1);
        var doctor = PlaceDoctor(gm);
        Player.transform.position = doctor.transform.position;
        // 2.05 s is just over the hundred steps that fill the ring; the 0.6 s after it let the
        // reward arrive without a screen to close.
        Host.Step(2.05f);
        Host.Step(0.6f);
        Assert.True(Data.isCarryAI);
        Assert.True(doctor.Move);
        Assert.False(doctor.ad_Obj.activeSelf);
        var stored = new GameData();
        Assert.True(stored.LoadData(SceneType.TWO));
        Assert.True(stored.isCarryAI); // saved at once

        // The player goes far off, and a minute is ample for the doctor to walk away and return to
        // the pool.
        Player.transform.position = new Vector3(500, 0, 500);
        Host.Step(60f);
        Assert.False(doctor.gameObject.activeSelf);
        Assert.Null(gm.m_DoktorAdd);
        gm.CreateDoctorUnlock(); // hearses already bring two: no second doctor
        Assert.Null(gm.m_DoktorAdd);

        int before = gm.HearsesList.Count;
        while (gm.HearsesList.Count > 3) gm.HearsesList[0].MyReset();
        gm.CreateHearse();
        Assert.Equal(2, gm.HearsesList[^1].hearseData.loadNum);
    }
}

/*
 * Checks the weapon upgrade station and the blood bag. BootStation swaps the fee of the current
 * grade's row for the test's own and sets the station up again; Give then sets the exact
 * materials, and Enter, Stay and Leave call the station's non-public hooks in the order of a
 * visit. A visit needs 100 stay steps to pay. The fee table is shared state, so Dispose has to put
 * the saved fee back.
 */
using System.Numerics;
using System.Reflection;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Night;

public class WeaponStationTests : NightTest
{
    WeaponUpgrade Station => Gm.weaponUpgrade;
    static readonly BindingFlags Hook = BindingFlags.NonPublic | BindingFlags.Instance;

    void Enter() => typeof(WeaponUpgrade).GetMethod("OnEnter", Hook)!.Invoke(Station, new object[] { Player.m_CharacterController });
    /// <summary>
    /// Each call stands for one physics step, so Stay(100) is a full two-second visit.
    /// </summary>
    void Stay(int steps)
    {
        var stay = typeof(WeaponUpgrade).GetMethod("OnStay", Hook)!;
        for (int i = 0; i < steps; i++) stay.Invoke(Station, new object[] { Player.m_CharacterController });
    }
    void Leave() => typeof(WeaponUpgrade).GetMethod("OnExit", Hook)!.Invoke(Station, new object[] { Player.m_CharacterController });

    /// <summary>
    /// Sets the amounts rather than adding to them: the huge reductions empty each material first,
    /// relying on the purse stopping at zero.
    /// </summary>
    void Give(float ordinary, float rare, float veryRare)
    {
        var p = Gm.Purse;
        p.ReduceMaterial(Purse.Ordinary, 1e9f); p.ReduceMaterial(Purse.Rare, 1e9f); p.ReduceMaterial(Purse.VeryRare, 1e9f);
        p.AddMaterial(Purse.Ordinary, ordinary); p.AddMaterial(Purse.Rare, rare); p.AddMaterial(Purse.VeryRare, veryRare);
    }

    (float, float, float) Materials() => (Gm.Purse.Material(Purse.Ordinary), Gm.Purse.Material(Purse.Rare), Gm.Purse.Material(Purse.VeryRare));

    /// <summary>
    /// Call it once per test, since one row and one saved fee are remembered and a second call
    /// would overwrite them. The station has to exist before Init, so LoadWeapon comes first, and
    /// Init must follow the swap for the card to show the new fee.
    /// </summary>
    WeaponUpgrade BootStation(int[] fee)
    {
        BootWithBodies(1);
        Gm.LoadWeapon();
        var row = Gm.M_PropertyData.WeapponAttributeList[Data.gradeData.weapponGrade];
        _saved = row.upgradeFee;
        row.upgradeFee = fee;
        _row = row;
        Station.Init();
        return Station;
    }

    WeapponAttribute _row;
    int[] _saved;

    public override void Dispose()
    {
        // The designer table is shared by the whole test run.
        if (_row != null) _row.upgradeFee = _saved;
        base.Dispose();
    }

    [Fact]
    public void TheCard_StandsSquareToTheDayCamera_AndEachFeeRowShowsItsMaterial()
    {
        BootStation(new[] { 5, 2, 1 });
        var card = Station.m_WeaponUpgradeUI.transform;
        var view = Quat.Euler(CameraWork.DayAngles);
        // The card's face (its -z) looks back along the camera's view.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, card.rotation), Vector3.Transform(Vector3.UnitZ, view)) > 0.999f);
        // And it keeps facing whatever camera looks (the night's comes from another angle).
        Camera.main.transform.rotation = Quat.Euler(PlayerCharacter.NightCameraAngles);
        Host.Frames(1);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, card.rotation), Vector3.Transform(Vector3.UnitZ, Camera.main.transform.rotation)) > 0.999f);
        // An Item is the fee text; its icon is a sibling under the same row, hence the step up to
        // the parent.
        var icons = Enumerable.Range(0, 3).Select(i => Station.m_WeaponUpgradeUI.Item(i).transform.parent.Find("Icon").gameObject.GetComponent<SpriteRenderer>().sprite);
        Assert.Equal(new[] { "Ordinary", "Rare", "VeryRare" }, icons);
    }

    [Fact]
    public void TwoSecondsWithTheFee_PaysIt_RaisesTheGrade_SavesIt_AndHidesAZeroFeesRow()
    {
        BootStation(new[] { 5, 2, 0 });
        // The third fee is 0, so its whole row is hidden, not just the number.
        Assert.False(Station.m_WeaponUpgradeUI.Item(2).transform.parent.gameObject.activeSelf);
        Assert.True(Station.m_WeaponUpgradeUI.Item(1).transform.parent.gameObject.activeSelf);
        Give(5, 2, 0);
        Enter();
        // One step short of the hundred: nothing may be raised yet.
        Stay(99);
        Assert.Equal(0, Data.gradeData.weapponGrade);
        Stay(1);
        Assert.Equal(1, Data.gradeData.weapponGrade);
        Assert.Equal((0f, 0f, 0f), Materials());
        Assert.Equal(1, JSONTool.Load(SceneType.TWO).gradeData.weapponGrade);
        Assert.Contains(LogLines, l => l.EndsWith("analytics: weapon_3"));
        // Grades count from 0 and the label from 1, so grade 1 reads Lv.2.
        Assert.Equal("Lv.2", Station.text_Lv.text);
        Assert.Equal(Gm.M_PropertyData.WeapponAttributeList[1].exterior, Station.m_Gun.name);
        Assert.Equal(new Vector3(3f), Station.m_Gun.transform.localScale);
    }

    [Fact]
    public void OneUpgradePerVisit_AndTheFeeIsCheckedAtPaying()
    {
        BootStation(new[] { 1, 0, 0 });
        Give(100, 100, 100);
        Enter();
        Stay(100);
        Assert.Equal(1, Data.gradeData.weapponGrade);
        // Three more fills' worth of steps with plenty left to pay: only leaving and entering
        // again may allow the next upgrade.
        Stay(300);
        Assert.Equal(1, Data.gradeData.weapponGrade);
        Leave();
        // The next row's fee now: paid on a fresh visit only.
        Enter();
        Stay(100);
        Assert.Equal(2, Data.gradeData.weapponGrade);
        Leave();

        // With an empty purse, even a fresh visit of more than 100 steps must leave the grade at
        // 2.
        Give(0, 0, 0);
        Enter();
        Stay(150);
        Assert.Equal(2, Data.gradeData.weapponGrade);
    }

    [Fact]
    public void WithoutTheFee_NothingFills_AndTheShortMaterialShowsRed()
    {
        BootStation(new[] { 5, 2, 1 });
        // Rare is one short of its fee of 2, while ordinary matches its fee exactly, which counts
        // as enough.
        Give(5, 1, 1);
        Enter();
        Stay(150);
        Assert.Equal(0, Data.gradeData.weapponGrade);
        // The colours are refreshed in MyUpdate, so it is called by hand before they are read.
        Station.MyUpdate();
        Assert.Equal(WeaponUpgrade.Short, Station.m_WeaponUpgradeUI.Item(1).color);
        Assert.Equal(WeaponUpgrade.Enough, Station.m_WeaponUpgradeUI.Item(0).color);
    }

    [Fact]
    public void TheStationStandsAtTheMapsPoint_WithItsRingStandAndCardShown()
    {
        BootWithBodies(1);
        Gm.LoadWeapon();
        var at = PointManager.Instance.m_WeaponUpgradePos.position;
        Assert.Equal(at, Station.transform.position);
        Assert.True(Station.gameObject.activeInHierarchy, "station hidden");
        Assert.True(Station.obj_Transform.gameObject.activeInHierarchy, "marker hidden");
        Assert.True(Station.m_WeaponUpgradeUI.gameObject.activeInHierarchy, "card hidden");
        Assert.NotNull(Station.m_Gun);
        Assert.True(Station.m_Gun.gameObject.activeInHierarchy, "display gun hidden");
        Host.Step(3f);
        Assert.True(Station.gameObject.activeInHierarchy, "station hidden later");
    }

    [Fact]
    public void AtTheLastGrade_TheZoneAndTheCardGo()
    {
        BootWithBodies(1);
        // The last valid index of the table, set before LoadWeapon so that the station is built
        // with no further grade to offer.
        Data.gradeData.weapponGrade = Gm.M_PropertyData.WeapponAttributeList.Count - 1;
        Gm.LoadWeapon();
        Assert.False(Station.obj_Transform.gameObject.activeSelf);
        Assert.False(Station.m_WeaponUpgradeUI.gameObject.activeSelf);
        // With the collider off, the player can no longer trigger the station.
        Assert.False(Station.GetComponent<Restfield.Engine.Physics.BoxCollider>().enabled);
    }

    [Fact]
    public void TheBloodBag_ComesOnlyAtNight_HealsOnceOnTouch_AndIsForgottenWhenUsed()
    {
        BootWithBodies(3);
        Gm.LoadBloodBag();
        // 21 s outlasts the bag's timer; by day that must leave no bag behind.
        Host.Step(21f);
        Assert.Null(Gm.m_BloodBag); // its timer ended by day

        OpenNight();
        ParkPlayerFarAway();
        Host.Step(21f);
        var bag = Gm.m_BloodBag;
        Assert.NotNull(bag);
        Assert.Equal(BloodBag.Height, bag.transform.position.Y);
        // Lowered so that the heal to full life is visible.
        Player.life = 1f;
        typeof(BloodBag).GetMethod("OnEnter", Hook)!.Invoke(bag, new object[] { Player.m_CharacterController });
        Assert.Equal(Player.FullLife(), Player.Life);
        Assert.Null(Gm.m_BloodBag);
        Assert.False(bag.gameObject.activeSelf);
        // Using the bag must not end the supply: after another 21 s of night a new one is there.
        Host.Step(21f);
        Assert.NotNull(Gm.m_BloodBag);
        Assert.NotSame(null, Gm.m_BloodBag);
    }
}

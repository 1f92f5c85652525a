/*
 * Plays a booted game through the tutorial and checks each step by four signs: the guide's current
 * step, the banner text, the analytics events, and the guide lines or camera lean. Events come
 * from the log: the constructor hooks Capture into Log.Sink, Capture stores event names in
 * _events, and Count reads them back. Some tests move the player and let Host.Step run the game's
 * own checks, while others call the tutorial's On... hooks directly. The hook order matters in the
 * camera test, where each call sets or clears the goal that the next assertion reads.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Tutorial;

/// <summary>The guide's early steps, told by the game's own hooks; the banner's text never decides a step.</summary>
public class TutorialStepTests : GameTest
{
    /// <summary>
    /// Event names in logging order, repeats kept, so a step announced twice shows as a count of 2.
    /// xUnit builds a new instance for each test case, so counts start from zero.
    /// </summary>
    readonly List<string> _events = new();

    /// <summary>
    /// Log.Sink is reached through the type and outlives this instance, so Dispose has to take the
    /// handler off again; otherwise it would go on collecting while later tests run.
    /// </summary>
    public TutorialStepTests() => Log.Sink += Capture;

    void Capture(LogLevel level, string text)
    {
        const string mark = "analytics: ";
        // The mark may stand anywhere in the line, and only the first word after it is kept:
        // "analytics: hint_002 more" stores "hint_002". Lines without the mark give -1 and are
        // dropped.
        int i = text.IndexOf(mark, StringComparison.Ordinal);
        if (i >= 0) _events.Add(text[(i + mark.Length)..].Split(' ')[0]);
    }

    public override void Dispose()
    {
        // Unhooked before the base class tears down, so nothing logged during teardown is
        // captured.
        Log.Sink -= Capture;
        base.Dispose();
    }

    /// <summary>
    /// Reads and writes the live label on the game panel. The setter lets a test play the part of
    /// some other code that overwrites the banner.
    /// </summary>
    static string Banner
    {
        get => UIManager.Instance.m_Panel_Game.m_NoviceGuide.text;
        set => UIManager.Instance.m_Panel_Game.m_NoviceGuide.text = value;
    }

    int Count(string name) => _events.Count(e => e == name);

    /// <summary>
    /// Brings map 0 to the ToCemetery step by real play: 3 seconds for the opening, then the player
    /// is put on belt 0's CoffinController and gets 1 second for the pickup. The closing assertion
    /// makes a failed pickup show here and not as a puzzling failure in the calling test.
    /// </summary>
    GameManager PickUpTheFirstCoffin()
    {
        var gm = Boot(0);
        Host.Step(3f);
        var player = CharacterManager.Instance.Player;
        player.transform.position = gm.ConveyorBeltsList[0].transform.Find("CoffinController").position;
        Host.Step(1f);
        Assert.Equal(TutorialGuide.Step.ToCemetery, gm.m_Tutorial.Current);
        return gm;
    }

    [Fact]
    public void ReachingTheFirstZone_SaysUnlockOnce_EvenIfTheBannerReadsMoveToTheCemeteryAgain()
    {
        var gm = PickUpTheFirstCoffin();
        var player = CharacterManager.Instance.Player;
        var zone = gm.UnlockDictionary[0].transform.position;
        // 30 units off is the far position; the zero count after it proves that the event comes
        // from the approach and not from the pickup.
        player.transform.position = zone + new Vector3(30f, 0f, 0f);
        Host.Step(0.2f);
        Assert.Equal(0, Count("hint_002"));

        // One unit inside ZoneReach, measured along X only, so the test follows the constant if it
        // is retuned.
        player.transform.position = zone + new Vector3(TutorialGuide.ZoneReach - 1f, 0f, 0f);
        Host.Step(0.2f);
        Assert.Equal("Unlock the graveyard", Banner);
        Assert.Equal(TutorialGuide.Step.AtZone, gm.m_Tutorial.Current);

        // Another writer of the banner must not send the guide back a step.
        player.transform.position = zone + new Vector3(30f, 0f, 0f);
        // Written while the player is away from the zone. If the guide read its step from the
        // text, coming back would put "Unlock the graveyard" in the banner again and log a second
        // hint_002; both are checked below.
        Banner = "Move to the cemetery";
        Host.Step(0.2f);
        player.transform.position = zone + new Vector3(TutorialGuide.ZoneReach - 1f, 0f, 0f);
        Host.Step(0.2f);
        Assert.Equal("Move to the cemetery", Banner);
        Assert.Equal(1, Count("hint_002"));
    }

    [Fact]
    public void TheBannerAlone_DoesNotStartTheZoneStep_BeforeTheFirstPickup()
    {
        var gm = Boot(0);
        Host.Step(3f);
        gm.LoadAllUnlock();
        Banner = "Move to the cemetery";
        // The player stands 2 units from the zone with the matching text showing, but has picked
        // up no coffin, so the step must still be Opening.
        CharacterManager.Instance.Player.transform.position = gm.UnlockDictionary[0].transform.position + new Vector3(2f, 0f, 0f);
        Host.Step(0.2f);
        Assert.Equal("Move to the cemetery", Banner);
        Assert.Equal(0, Count("hint_002"));
        Assert.Equal(TutorialGuide.Step.Opening, gm.m_Tutorial.Current);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)] // map TWO: no lines, but the text and the event
    public void Cemetery0sPit_SaysLayDownTheCoffin_OnEitherMap(int map)
    {
        var gm = Boot(map);
        Host.Step(3f);
        // Makes the pit directly, without buying the cemetery or carrying a coffin, so the result
        // rests on this one hook on both maps.
        gm.CreateGravePit(0);
        Assert.Equal("Lay down the coffin", Banner);
        Assert.Equal(1, Count("hint_003"));
        Assert.Equal(TutorialGuide.Step.Burying, gm.m_Tutorial.Current);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void BuyingCemetery0_DimsTheLines_OnlyWithACoffinInHand(bool carrying, bool linesLit)
    {
        var gm = PickUpTheFirstCoffin();
        var player = CharacterManager.Instance.Player;
        // Both cases pick the coffin up first, so they share the same step and lines; unloading it
        // is then the only difference between them.
        if (!carrying) player.UnloadAllCoffin();
        gm.m_Tutorial.OnFirstCemeteryBought();
        // Assert.All passes on an empty list, so the lines must be shown to exist before their
        // state means anything.
        Assert.NotEmpty(gm.LineEffetList);
        Assert.All(gm.LineEffetList, l => Assert.Equal(linesLit, l.gameObject.activeSelf));
    }

    [Fact]
    public void AFirstGameOnMapOne_OpensBehindTheBackdrop_WithALineToBelt0sPile()
    {
        var gm = Boot(0);
        var panel = UIManager.Instance.m_Panel_Game;
        Assert.True(panel.m_NoviceGuide_BG.activeSelf);
        Assert.All(panel.ObjList, o => Assert.False(o.activeSelf));
        Assert.Equal("Pick up the coffin", Banner);
        // Single fails on no line as well as on two, and hands back the one it found. Point 1 is
        // the end at the pile; only X and Z are compared, to three decimals, which leaves the
        // line's height free.
        var line = Assert.Single(gm.LineEffetList).GetComponent<LineRenderer>();
        var pile = gm.ConveyorBeltsList[0].m_CoffinPos.position;
        Assert.Equal(pile.X, line.GetPosition(1).X, 3);
        Assert.Equal(pile.Z, line.GetPosition(1).Z, 3);
    }

    [Fact]
    public void AFirstGameOnMapTwo_HasNoLineAndNoFirstText()
    {
        var gm = Boot(1);
        Assert.Empty(gm.LineEffetList);
        Assert.NotEqual("Pick up the coffin", Banner);
    }
    [Fact]
    public void TheViewLeansTowardsTheNextGoal_TheNightZoneThenTheStation_AndCentresOnThePlayerOtherwise()
    {
        var gm = PickUpTheFirstCoffin();
        var cam0 = CharacterManager.Instance.Player.m_CameraWork;
        // Waits at most 60 half-second steps, 30 seconds of game time, for the camera to return to
        // the player.
        for (int t = 0; t < 60 && cam0.rarget != CharacterManager.Instance.Player.transform; t++) Host.Step(0.5f); // the opening shows the hearse
        var player = CharacterManager.Instance.Player;
        var cam = player.m_CameraWork;
        var points = PointManager.Instance;
        // With no goal set, the look point is exactly the player's position; this is the baseline
        // for the leans below.
        Assert.Equal(player.transform.position, cam.LookPoint(player.transform));

        gm.m_Tutorial.OnSecondLaid();
        var night = points.m_NightModePos.position;
        Assert.Equal(night, cam.LeadTo);
        // Half the way near the goal; far from it capped across and along the view, still towards the goal.
        var walker = new GameObject("walker").transform;
        // Builds the view's ground axes: unit Z turned by the camera angles, flattened and
        // normalised, then a perpendicular with X and Z swapped and one sign changed. A forward of
        // (0, 0, 1) gives a right of (1, 0, 0). The caps are measured along these axes, not along
        // the world's.
        var view = Quat.Euler(cam.centerOffset);
        var fwd = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, view) with { Y = 0f });
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        cam.LeanTowards(walker, night);
        // The offset runs from goal to walker, so the lean must point along its negative. At (-4,
        // 0, 0) the lean is 4 × LeadShare towards +X; at 30 and 40 units only the direction and
        // the two caps are checked.
        foreach (var (from, halfWay) in new[] { (new Vector3(-4f, 0f, 0f), true), (new Vector3(-30f, 0f, 0f), false), (new Vector3(0f, 0f, 40f), false) })
        {
            walker.position = night + from;
            var lean = cam.LookPoint(walker) - walker.position;
            if (halfWay) Assert.True(Vector3.Distance(lean, -from * CameraWork.LeadShare) < 1e-3f);
            Assert.True(Vector3.Dot(lean, -from) > 0f);
            Assert.InRange(MathF.Abs(Vector3.Dot(lean, fwd)), 0f, CameraWork.MaxLeadAlong + 1e-3f);
            Assert.InRange(MathF.Abs(Vector3.Dot(lean, right)), 0f, CameraWork.MaxLeadAcross + 1e-3f);
        }
        // LeanTowards above made the walker the camera's target; calling the hook again puts the
        // player back, which the next line confirms.
        gm.m_Tutorial.OnSecondLaid();
        Assert.Same(player.transform, cam.rarget);
        Host.Step(3f);
        // Taking the fixed offset off the camera's position gives the ground point it looks at,
        // which can be compared with LookPoint once the easing has had 3 seconds.
        var seen = cam.cameraTransform.position - cam.cameraOffset;
        var want = cam.LookPoint(player.transform);
        // The lean has to exceed 1 unit, or a camera still centred on the player could pass the
        // 0.2 unit check that follows.
        Assert.True(Vector3.Distance(player.transform.position, want) > 1f);
        Assert.True(Vector3.Distance(new Vector3(seen.X, 0f, seen.Z), want with { Y = 0f }) < 0.2f,
            $"the camera eases to the leaning view: sees {seen}, leans to {want}");
        // Another target (a guide button showing an office) is shown as it is.
        Assert.Equal(points.staffOfficePoint.position, cam.LookPoint(points.staffOfficePoint));

        // Opening the night clears the goal, and it stays clear until the day returns, when the
        // weapon station becomes the next one. Entering the station clears it again and the view
        // centres on the player.
        gm.m_Tutorial.OnNightOpened();
        Assert.Null(cam.LeadTo);
        gm.m_Tutorial.OnSettlementShown();
        gm.m_Tutorial.OnDayReturned();
        Assert.Equal(points.m_WeaponUpgradePos.position, cam.LeadTo);
        gm.m_Tutorial.OnWeaponStationEntered();
        Assert.Null(cam.LeadTo);
        Assert.Equal(player.transform.position, cam.LookPoint(player.transform));
    }
    [Fact]
    public void TheLinesToTheStation_ComeInFromTheOpenSide_NotThroughTheGunStand()
    {
        var gm = Boot(0);
        // Called straight after boot, with none of the earlier steps played, since only the lines
        // this hook draws are of interest.
        gm.m_Tutorial.OnNightOpened();
        var zone = gm.weaponUpgrade.transform.position;
        var stand = gm.weaponUpgrade.transform.Find("Stand").position;
        // The last entry is the stretch that ends at the station: its point 1 must be the zone and
        // its point 0 is where it comes from.
        var last = gm.LineEffetList[^1].GetComponent<LineRenderer>();
        var door = last.GetPosition(0);
        Assert.Equal(zone.X, last.GetPosition(1).X, 3);
        Assert.Equal(zone.Z, last.GetPosition(1).Z, 3);
        // A negative dot product on the ground plane means the two directions from the zone are
        // more than 90 degrees apart. With the stand at +X, a line coming from -X passes and one
        // coming from beyond the stand fails.
        Assert.True(Vector3.Dot((door - zone) with { Y = 0f }, (stand - zone) with { Y = 0f }) < 0f, $"the line comes in from {door}, past the stand at {stand}");
    }
}

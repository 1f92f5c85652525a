/*
 * Covers the three offers that lie on the map, a balance car, a coffin buff and a witch hat, and
 * the bonuses they give. Walking onto an offer pools it, opens its dialog and stops the player;
 * the answer closes the dialog about half a second later, and a new offer is placed thirty seconds
 * after that answer unless the bonus is for good. The Kind helpers map a case to its creator, its
 * field on GameManager and its dialog, so one theory can run the same path for the three. Timing
 * is driven by Host.Step, so the order and length of the steps are part of what is checked.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Restfield.Game;
using Restfield.Tests.Services;
using Xunit;

namespace Restfield.Tests.Facilities;

public class AdPropTests : ServiceTest
{
    Panel_Game Panel => UIManager.Instance.m_Panel_Game;

    public enum Kind { Car, Buff, Hat }
    public enum Choice { Watched, Refused, Declined }

    /// <summary>
    /// Creates the offer through GameManager and returns the field that the call filled, which is
    /// null when the offer was withheld.
    /// </summary>
    OfferProp Place(GameManager gm, Kind k)
    {
        switch (k)
        {
            case Kind.Car: gm.CreateBalanceCar(); return gm.m_BalanceCar;
            case Kind.Buff: gm.CreateCoffinBuff(); return gm.m_CoffinBuff;
            default: gm.CreateWitchHat(); return gm.m_WitchHat;
        }
    }

    /// <summary>
    /// Reads the field afresh at each call, because it goes null when the offer is taken and later
    /// holds the new one.
    /// </summary>
    static OfferProp OnMap(GameManager gm, Kind k) => k switch
    {
        Kind.Car => gm.m_BalanceCar, Kind.Buff => gm.m_CoffinBuff, _ => gm.m_WitchHat,
    };

    GameObject Dialog(Kind k) => k switch
    {
        Kind.Car => Panel.m_BalanceCarUI, Kind.Buff => Panel.m_CoffinBuffUI, _ => Panel.m_WitchHatUI,
    };

    /// <summary>
    /// Puts the player on the spot and runs a few physics steps, so that the touch is noticed
    /// before the caller looks.
    /// </summary>
    void Walk(Vector3 at)
    {
        Player.transform.position = at;
        Host.Step(0.06f);
    }

    /// <summary>
    /// Invokes the click handler directly, so it tests the answer and not the input; Tap covers
    /// keys and pad.
    /// </summary>
    void Press(Kind k, string button) => Dialog(k).transform.Find("Card/" + button).gameObject.GetComponent<Button>().onClick.Invoke();

    /// <summary>
    /// Pairs each kind with each choice: 3 kinds by 3 choices give 9 cases.
    /// </summary>
    public static TheoryData<Kind, Choice> Cases()
    {
        var d = new TheoryData<Kind, Choice>();
        foreach (var k in Enum.GetValues<Kind>()) foreach (var c in Enum.GetValues<Choice>()) d.Add(k, c);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TouchingAnOffer_OpensItsDialog_ThenGrantsOrCoolsDownThirtySecondsAndPlacesANewOne(Kind kind, Choice choice)
    {
        var gm = BootSettled(1);
        var prop = Place(gm, kind);
        Assert.NotNull(prop);
        // Spot, slots and speed are read before the touch, because the prop is then pooled and a
        // reward changes the character's data.
        var spot = prop.transform.position;
        int slots = Player.m_CharacterData.loadNum;
        float speed = Player.m_CharacterData.moveSpeed;

        Walk(spot);
        Assert.True(Dialog(kind).activeSelf);
        Assert.False(Player.isMove);
        Assert.False(prop.gameObject.activeSelf); // back in the pool at once
        Assert.Null(OnMap(gm, kind));

        // Watched and Refused both press Accept and differ in what the ad network grants; Declined
        // presses the other button, so no reward can follow.
        LocalAdNetwork.GrantRewards = choice == Choice.Watched;
        Press(kind, choice == Choice.Declined ? "Decline" : "Accept");
        // The answer takes half a second to settle, so 0.6 s is enough for the dialog to close and
        // the player to move again.
        Host.Step(0.6f);
        Assert.False(Dialog(kind).activeSelf);
        Assert.True(Player.isMove);
        bool granted = choice == Choice.Watched;
        switch (kind)
        {
            case Kind.Car:
                Assert.Equal(granted, Player.isBalanceCar);
                Assert.Equal(granted, Player.m_BalanceCar.activeSelf);
                Assert.Equal(granted ? speed * PlayerCharacter.BalanceCarBoost : speed, Player.m_CharacterData.moveSpeed, 3);
                break;
            case Kind.Buff:
                Assert.Equal(granted, gm.isCoffinBuff);
                if (granted) Assert.InRange(gm.m_CoffinBuffTime, 179f, 180f);
                break;
            case Kind.Hat:
                Assert.Equal(granted, Data.isWitchHat);
                Assert.Equal(granted, Player.m_WitchHat.activeSelf);
                Assert.Equal(granted ? slots + 2 : slots, Player.m_CharacterData.loadNum);
                break;
        }

        // The replacement appears on the same spot, so a player left standing there would take it
        // at once and the field would read null.
        Player.transform.position = new Vector3(500, 0, 500);
        // With the 0.6 s above this makes 28.6 s since the answer, still too early; the next 2 s
        // reach 30.6 s, past the thirty.
        Host.Step(28f);
        Assert.Null(OnMap(gm, kind));
        Host.Step(2f);
        var next = OnMap(gm, kind);
        if (kind == Kind.Hat && granted) { Assert.Null(next); return; } // a bonus for good is offered no more
        Assert.NotNull(next);
        Assert.Equal(spot, next.transform.position);
    }

    /// <summary>
    /// Presses and releases within two frames. Count stands for no key or no button, so a caller
    /// names just the one it wants. Without the release, a later tap of the same key would find it
    /// still held down.
    /// </summary>
    void Tap(Key key = Key.Count, Restfield.Engine.GamepadButton pad = Restfield.Engine.GamepadButton.Count)
    {
        Input.BeginFrame();
        if (key != Key.Count) Input.SetKey(key, true);
        if (pad != Restfield.Engine.GamepadButton.Count) Input.SetPadButton(pad, true);
        Host.Frames(1);
        Input.BeginFrame();
        if (key != Key.Count) Input.SetKey(key, false);
        if (pad != Restfield.Engine.GamepadButton.Count) Input.SetPadButton(pad, false);
        Host.Frames(1);
    }

    [Fact]
    public void AnOfferDialog_AnswersKeysAndPad_AndASecondPressStartsNoSecondBreak()
    {
        var gm = BootSettled(1);
        Walk(Place(gm, Kind.Buff).transform.position);
        // With this set the break stays open as AdScreen.Current until the test steps it and
        // collects the reward itself.
        AdScreen.WindowDraws = true;
        Tap(Key.Enter);
        var brk = AdScreen.Current;
        Assert.NotNull(brk);
        AdScreen.Step(5f);
        brk.Collect();
        // The dialog is still on screen at this moment, so the button does reach it; a second
        // answer must not open another break.
        Tap(pad: Restfield.Engine.GamepadButton.South); // within the answer's half second
        Assert.Null(AdScreen.Current);
        Host.Step(0.6f);
        Assert.True(gm.isCoffinBuff);
        Assert.False(Panel.m_CoffinBuffUI.activeSelf);

        Player.transform.position = new Vector3(500, 0, 500);
        Host.Step(30.5f);
        Walk(gm.m_CoffinBuff.transform.position);
        Assert.True(Panel.m_CoffinBuffUI.activeSelf);
        // East declines: the dialog closes within the tap's frames, no break opens and the player
        // can move.
        Tap(pad: Restfield.Engine.GamepadButton.East);
        Assert.False(Panel.m_CoffinBuffUI.activeSelf);
        Assert.Null(AdScreen.Current);
        Assert.True(Player.isMove);
    }

    [Fact]
    public void TheFirstWitchHat_Comes30SecondsAfterTheSecondCemetery()
    {
        var gm = BootSettled(1);
        // The first cemetery is marked as owned, so completing the zone for id 1 makes it the
        // second.
        Data.CemeteryList[0] = true;
        var zone = gm.CreateUnlock(1, gm.cemeteryManager, EventType.BUYCEMETERY, new Vector3(40, 0, 40));
        zone.CompleteTheCall();
        Host.Step(29f);
        Assert.Null(gm.m_WitchHat);
        Host.Step(1.5f);
        Assert.NotNull(gm.m_WitchHat);
        Assert.Equal(PointManager.Instance.m_WitchHatPos.position, gm.m_WitchHat.transform.position);
    }

    [Fact]
    public void TheWitchHat_IsSavedAtOnce_AndNeverOfferedAgain()
    {
        var gm = BootSettled(1);
        Walk(Place(gm, Kind.Hat).transform.position);
        Press(Kind.Hat, "Accept");
        Host.Step(0.6f);
        // A fresh GameData reads the stored record; the test never saves, so the flag can only be
        // there if the reward saved it.
        var stored = new GameData();
        Assert.True(stored.LoadData(SceneType.TWO));
        Assert.True(stored.isWitchHat);
        gm.CreateWitchHat();
        Assert.Null(gm.m_WitchHat);
    }

    /// <summary>
    /// Each offer needs a cooldown of its own: with one shared timer, a later close would push back
    /// or replace the earlier ones.
    /// </summary>
    [Fact]
    public void ThreeOffersClosedInARow_EachComesBackThirtySecondsAfterItsOwnClose()
    {
        var gm = BootSettled(1);
        var kinds = new[] { Kind.Car, Kind.Buff, Kind.Hat };
        foreach (var k in kinds)
        {
            Walk(Place(gm, k).transform.position);
            Press(k, "Decline");
            // Moving away keeps an offer that has come back from being touched while the next ones
            // are handled.
            Player.transform.position = new Vector3(500, 0, 500);
            Host.Step(10f);
        }
        // closed at about 0, 10 and 20 s; now about 30 s after the first
        Host.Step(0.5f);
        // About 30.6, 20.6 and 10.5 s have passed since the three closes, so just the car is due;
        // each further 10 s brings one more.
        Assert.Equal((true, false, false), (OnMap(gm, Kind.Car) != null, OnMap(gm, Kind.Buff) != null, OnMap(gm, Kind.Hat) != null));
        Host.Step(10f);
        Assert.Equal((true, true, false), (OnMap(gm, Kind.Car) != null, OnMap(gm, Kind.Buff) != null, OnMap(gm, Kind.Hat) != null));
        Host.Step(10f);
        Assert.NotNull(OnMap(gm, Kind.Hat));
    }

    [Fact]
    public void CoffinBuff_TakenAgainWhileActive_RestartsAt180_AndShowsItsCountdown()
    {
        var gm = BootSettled(1);
        gm.EquipCoffinBuff();
        Host.Step(60.5f);
        Assert.InRange(gm.m_CoffinBuffTime, 119f, 120f);
        var hud = Panel.GetComponentInChildren<AdBonusHud>();
        Assert.True(hud.buffPill.activeSelf);
        // About 119.5 s are left and the pill reads 2:00, so the seconds are not rounded down,
        // which would give 1:59.
        Assert.Equal("2:00", hud.buffText.text);
        gm.EquipCoffinBuff();
        Host.Frames(1);
        Assert.Equal("3:00", hud.buffText.text);
        // Counted from the second pickup; the rest of the first 180 s is not added on top.
        Host.Step(180.1f);
        Assert.False(gm.isCoffinBuff);
        Assert.False(hud.buffPill.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GrantedBonuses_SurviveAMapSwitch(bool carToo)
    {
        var gm = BootSettled(1);
        gm.EquipCoffinBuff();
        if (carToo) Player.EquipBalanceCar();
        Host.Step(30f);
        Panel.SceneSwitch(0);
        Host.Step(1.5f);
        Host.Frames(3);
        var next = GameManager.Instance;
        Assert.NotSame(gm, next);
        Assert.True(next.isCoffinBuff);
        // 180 s less the 30 played leaves 150, and the switch itself takes a little more. The
        // manager is a new object, so the remaining time has to be carried over to it.
        Assert.True(next.m_CoffinBuffTime is > 140f and <= 150.1f, next.m_CoffinBuffTime.ToString());
        Assert.Equal(carToo, Player.isBalanceCar);
    }

    [Fact]
    public void AdPricedZone_ReportsZeroSpent()
    {
        var gm = BootSettled(1);
        // With cemeteries 0 to 3 owned, the zone for the fifth is paid for by an ad and not with
        // coins.
        for (int i = 0; i < 4; i++) Data.CemeteryList[i] = true;
        var zone = gm.CreateUnlock(4, gm.cemeteryManager, EventType.BUYCEMETERY, new Vector3(40, 0, 40));
        Assert.True(zone.isAdvertising);
        // Rows logged before the purchase are skipped by this count, so Single sees just what
        // CompleteTheCall reports.
        int mark = Rows().Count;
        zone.CompleteTheCall();
        var spend = Assert.Single(Rows().Skip(mark), r => r.Source == AdvertisingManager.AnalyticsSource && r.Event == "coin_spend");
        Assert.Contains(("coin_spend_value", "0"), spend.Params);
    }
}

/*
 * Exercises HUD widgets and decoration components by creating them, advancing a simulated clock
 * and checking position, visibility, money and pooling. The widget tests call Boot(1) first,
 * because the managers, the game panel and the main camera they read come from that booted game;
 * the decoration tests build bare objects instead. Host.Step advances by seconds and Host.Frames
 * by frames, so an assertion placed before one of them sees the state exactly as the setup left
 * it. Balances and queue lengths are mostly compared with a value taken earlier in the same test.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Restfield.Game;
using Restfield.Game.UtilsComponents;
using Restfield.Tests.Facilities;
using Xunit;

namespace Restfield.Tests.UI;

public class DollarsTests : GraveTest
{
    /// <summary>
    /// Read afresh on every use, so a copy kept in a local beforehand still holds the old balance.
    /// </summary>
    float Gold => Gm.M_GameData.currencyData.gold;

    /// <summary>
    /// Loads slot TWO into a new GameData, so the amount comes from storage and not from the live
    /// game; the assertion stops the test if nothing could be loaded.
    /// </summary>
    static GameData Stored()
    {
        var d = new GameData();
        Assert.True(d.LoadData(SceneType.TWO));
        return d;
    }

    /// <summary>
    /// Brackets the flight: at 0.3 s the coin has not paid, and at 0.3 + 0.25 = 0.55 s it has paid
    /// its 10 and is back in the pool.
    /// </summary>
    [Fact]
    public void PopUp_CreditsOnlyWhenItReachesTheIcon_AndASaveInBetweenKeepsTheOldAmount()
    {
        Boot(1);
        var panel = UIManager.Instance.m_Panel_Game;
        float before = Gold;
        var coin = Dollars.Take();
        coin.transform.SetParent(panel.Image_Transform, false);
        coin.transform.position = new Vector3(900, 400, 0);
        coin.Init(10f);
        Host.Step(0.3f);
        Assert.Equal(before, Gold);
        // Saving in mid-flight must store the balance without the 10 still on its way.
        Gm.M_GameData.SaveData(SceneType.TWO);
        Assert.Equal(before, Stored().currencyData.gold);
        Host.Step(0.25f);
        Assert.Equal(before + 10f, Gold);
        Assert.False(coin.gameObject.activeSelf);
        Assert.Contains(coin.gameObject, AssetsPool.Instance().ObjectPoolDictionary[Dollars.AssetName]);
    }

    [Fact]
    public void PopUpFromAWorldObject_StartsOverItOnTheScreen_AndEndsOnTheIcon()
    {
        Boot(1);
        var panel = UIManager.Instance.m_Panel_Game;
        var source = new GameObject("Bank").transform;
        // Twelve units straight ahead of the camera keeps the source in view, so its projection is
        // a usable screen point.
        source.position = Camera.main.transform.position + Camera.main.transform.forward * 12f;
        float before = Gold;
        var coin = Dollars.Take();
        coin.Init(source);
        Assert.Same(panel.Image_Transform, coin.transform.parent);
        var screen = Camera.main.WorldToScreenPoint(source.position);
        // Checked before any step, while the coin is still at its start; only X and Y count, to
        // within one pixel.
        Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), new Vector2(coin.transform.position.X, coin.transform.position.Y)) < 1f);
        Host.Step(0.55f);
        Assert.Equal(before + Dollars.Worth, Gold);
    }

    /// <summary>
    /// Shutdown comes at 0.2 s, while the coin is still flying, so the credit must come from
    /// quitting. The extra second afterwards would expose a second payment by the same coin.
    /// </summary>
    [Fact]
    public void PopUpStillFlyingAtQuit_IsCreditedOnce_AndSaved()
    {
        Boot(1);
        float before = Gold;
        Dollars.Take().Init(UIManager.Instance.m_Panel_Game.transform);
        Host.Step(0.2f);
        GameApp.Shutdown();
        Assert.Equal(before + 10f, Gold);
        Assert.Equal(before + 10f, Stored().currencyData.gold);
        Host.Step(1f);
        Assert.Equal(before + 10f, Gold);
    }

    [Fact]
    public void PiggyBank_PaysThroughPopUpsRisingFromTheBank()
    {
        var gm = Boot(1);
        gm.M_GameData.isPiggyBank = true;
        gm.InitPiggyBank();
        Host.Frames(1);
        var bank = PointManager.Instance.PiggyBankPos.gameObject.GetComponentInChildren<PiggyBank>();
        // Stops the scheduled AddPric calls, which could otherwise change Pric between setting it
        // to 40 and paying it out.
        bank.CancelInvoke("AddPric");
        bank.Pric = 40f;
        float before = Gold;
        bank.RefreshMoney();
        // At 0.45 s at least two coins must still hang under the icon; by 1.15 s in all, the whole
        // 40 must have arrived.
        Host.Step(0.45f);
        var icon = UIManager.Instance.m_Panel_Game.Image_Transform;
        Assert.True(icon.childCount >= 2, "coins fly under the money icon");
        Host.Step(0.7f);
        Assert.Equal(before + 40f, Gold);
        Assert.Contains("Money", Sounds);
    }
}

public class ProgressBarTests : GameTest
{
    /// <summary>
    /// Boots the game and returns a bar whose anchor stands 14 units ahead of the camera, where it
    /// projects onto the screen.
    /// </summary>
    ProgressBar BarOver(out Transform anchor)
    {
        Boot(1);
        anchor = new GameObject("Visitor").transform;
        var cam = Camera.main.transform;
        anchor.position = cam.position + cam.forward * 14f;
        return ProgressBar.Create(anchor, 7);
    }

    /// <summary>
    /// Fill is index / max, so 2 of 5 gives 0.4. An index of zero, or one at or past max, hides the
    /// bar with fill 0, and a max of 0 must give the same instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, false, 0f)]
    [InlineData(5f, 7f, false, 0f)]
    [InlineData(5f, 0f, false, 0f)]
    [InlineData(5f, 2f, true, 0.4f)]
    [InlineData(0f, 1f, false, 0f)]
    public void Fill_IsIndexOfMax_AndAFullOrEmptyBarHides(float max, float index, bool shown, float fill)
    {
        var bar = BarOver(out _);
        bar.SetProgressBar(max, index);
        bar.MyUpdate();
        Assert.Equal(shown, bar.Shown);
        Assert.Equal(fill, bar.Fill, 4);
    }

    [Fact]
    public void Bar_SitsOverItsAnchorAfterTheCameraMoved_InTheSameFrame()
    {
        var bar = BarOver(out var anchor);
        bar.SetProgressBar(4f, 1f);
        bar.MyUpdate();
        // The first frame settles the bar at the old view. After the camera moves, a single
        // further frame has to be enough; a bar that lagged one frame would still sit at the old
        // projection.
        Host.Frames(1);
        Camera.main.transform.position += new Vector3(1.5f, 0f, -0.7f); // the camera follow moves after the step
        Host.Frames(1);
        var want = Camera.main.WorldToScreenPoint(anchor.position);
        var got = bar.transform.position;
        Assert.True(Vector2.Distance(new Vector2(want.X, want.Y), new Vector2(got.X, got.Y)) < 0.5f, $"bar at {got}, anchor at {want}");
    }

    /// <summary>
    /// A sibling with a higher index is drawn later and so on top, which puts the bars above the
    /// joystick's touch area and below both HUD modes.
    /// </summary>
    [Fact]
    public void Bars_AreDrawnUnderTheDayHud_SoAVisitorsBarNeverCoversAMissionButton()
    {
        BarOver(out _);
        var panel = UIManager.Instance.m_Panel_Game;
        int bars = panel.m_ProgressBars.GetSiblingIndex();
        Assert.True(bars < panel.m_DayTimeMode.transform.GetSiblingIndex(), "bars over the day HUD");
        Assert.True(bars < panel.m_NightMode.transform.GetSiblingIndex(), "bars over the night HUD");
        Assert.True(bars > panel.floatingJoystick.transform.GetSiblingIndex(), "bars under the touch area");
    }

    [Fact]
    public void Reset_EmptiesTheBarAndGivesItBack()
    {
        var bar = BarOver(out _);
        bar.SetProgressBar(4f, 1f);
        int waiting = AssetsPool.Instance().CountQueued(ProgressBar.AssetName); // boot warms some
        bar.MyReset();
        Assert.Equal(0f, bar.Fill);
        // The queue was counted after this bar had been taken out, so exactly one more means it
        // went back once and not twice.
        Assert.Equal(waiting + 1, AssetsPool.Instance().CountQueued(ProgressBar.AssetName));
    }
}

public class FloatTextTests : GameTest
{
    /// <summary>
    /// From Y = 1 a rise of 2.7 ends at 3.7, so halfway the text must lie between 1.5 and 3.7,
    /// which leaves the easing free. After 1.05 s it is inactive and queued, and the next call must
    /// reuse that object with its height set back to 1.
    /// </summary>
    [Fact]
    public void HurtText_RisesTwoPointSevenInOneSecond_ShowingItsText_ThenGoesBack()
    {
        Boot(1);
        var at = new GameObject("Monster").transform;
        at.position = new Vector3(2f, 1f, 3f);
        var go = FloatTextManager.Instance.Swpan("-12.5", at);
        Assert.Equal("-12.5", go.GetComponentInChildren<WorldText>().text);
        Host.Step(0.5f);
        Assert.InRange(go.transform.position.Y, 1.5f, 3.7f);
        Host.Step(0.55f);
        Assert.False(go.activeSelf);
        Assert.Equal(1, AssetsPool.Instance().CountQueued(FloatTextManager.AssetName));
        var again = FloatTextManager.Instance.Swpan("-3", at);
        Assert.Same(go, again);
        Assert.Equal(1f, again.transform.position.Y, 3);
    }
}

public class DecorationTests : EngineTest
{
    /// <summary>
    /// Six vertices make one character, so i / 6 is the character's index. With spacing 4 and three
    /// characters, vertices 0-5 stay, 6-11 move by 4 and 12-17 by 8.
    /// </summary>
    [Theory]
    [InlineData(1, 4f)]
    [InlineData(3, 4f)]
    [InlineData(2, -1.5f)]
    public void FontSpacing_MovesEachCharacterAfterTheFirstByItsIndex(int chars, float spacing)
    {
        var verts = new Vector3[chars * 6];
        // X starts as the vertex's own index, so any shift can be read straight off the result.
        for (int i = 0; i < verts.Length; i++) verts[i] = new Vector3(i, 0, 0);
        FontSpacing.ModifyMesh(verts, spacing);
        for (int i = 0; i < verts.Length; i++) Assert.Equal(i + spacing * (i / 6), verts[i].X);
    }

    [Fact]
    public void FontSpacing_SetsTheTextsSpacingWhileOn()
    {
        var t = UiBuild.Text(UiBuild.Canvas().transform, "T", "abc", 20f);
        var fs = t.gameObject.AddComponent<FontSpacing>();
        // The spacing is written while the component is off, so it must be picked up on enabling;
        // disabling has to bring the text back to 0.
        fs.enabled = false;
        fs.spacing = 3f;
        fs.enabled = true;
        Assert.Equal(3f, t.spacing);
        fs.enabled = false;
        Assert.Equal(0f, t.spacing);
    }

    /// <summary>
    /// With HZ = 1 the angle is fixedTime * pi, one full swing in two seconds, between 1.5 and 2.5
    /// around the starting height of 2. X and Z must stay untouched.
    /// </summary>
    [Fact]
    public void Bobbing_FollowsTheSineOfPhysicsTime_AndSpinsPerFrame()
    {
        var go = new GameObject("Float");
        go.transform.position = new Vector3(1f, 2f, 3f);
        var b = go.AddComponent<FuDongEff>();
        b.zhenFu = 0.5f; b.HZ = 1f; b.isRot = true;
        Host.Frames(30);
        var p = go.transform.position;
        Assert.Equal(2f + 0.5f * MathF.Sin(Time.fixedTime * MathF.PI), p.Y, 3);
        Assert.Equal(1f, p.X); Assert.Equal(3f, p.Z);
        Assert.Equal(30 * FuDongEff.SpinPerFrame, Quat.ToEuler(go.transform.rotation).Y, 1);
    }

    [Fact]
    public void Billboard_TakesTheCameraOrientation_AndSticksToItsAim()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.rotation = Quat.Euler(40f, 120f, 0f);
        var aim = new GameObject("Aim");
        aim.transform.position = new Vector3(4f, 1f, -2f);
        var go = new GameObject("Sign");
        var bb = go.AddComponent<Billboard>();
        bb.targetCamera = cam; bb.AimOBJ = aim;
        // AddComponent ran before the camera and aim were assigned; switching off and on lets the
        // component enable with both in place.
        bb.enabled = false; bb.enabled = true;
        Host.Frames(1);
        Assert.True(Quaternion.Dot(cam.transform.rotation, go.transform.rotation) > 0.9999f);
        Assert.Equal(aim.transform.position, go.transform.position);
    }

    /// <summary>
    /// The local scale is the wanted scale divided by the parent's: 1/2, 1/4 and 3/1, which
    /// multiplies back to (1, 1, 3) in the world.
    /// </summary>
    [Fact]
    public void FixScale_UndoesTheScaleItWasCreatedUnder()
    {
        var parent = new GameObject("P");
        parent.transform.localScale = new Vector3(2f, 4f, 1f);
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform, false);
        var fx = child.AddComponent<FixScale>();
        fx.scale = new Vector3(1f, 1f, 3f);
        Host.Frames(1);
        Assert.Equal(new Vector3(0.5f, 0.25f, 3f), child.transform.localScale);
        Assert.Equal(new Vector3(1f, 1f, 3f), child.transform.lossyScale);
    }
}

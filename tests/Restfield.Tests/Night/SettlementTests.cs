/*
 * Checks what the settlement pays, when it pays, and how the game returns to day. Tests that need
 * a finished night call EndANight, which leaves the panel open with known loot, and most then
 * compare Materials before and after a button press. The return to INGAME takes some time after
 * the press, so tests run the host until the state changes. SetArrow pins the arrow where a payout
 * depends on the multiplier.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Night;

public class SettlementTests : NightTest
{
    /// <summary>A night that ends with 3 ordinary and 1 rare won (or lost, on <paramref name="victory"/> false).</summary>
    void EndANight(bool victory)
    {
        BootWithBodies(1);
        OpenNight();
        ParkPlayerFarAway();
        Host.Step(2f);
        // Set after the two seconds and before the night ends, so the tally comes out at 3 and 1
        // whatever was counted earlier.
        Night.rare = 1; Night.veryRare = 0;
        if (victory)
        {
            Night.ordinary = 2; // the last monster drops the third
            KillRisen();
            Assert.True(RunUntil(() => Settle.IsOpen, 3f));
        }
        else { Night.ordinary = 3; Player.GetHurt(1e6f); }
        // Checks the helper's own result first, because the sums in the tests below rest on
        // exactly 3 ordinary and 1 rare.
        Assert.Equal((3, 1), (Night.ordinary, Night.rare));
        Assert.True(Settle.IsOpen);
        Assert.Equal(victory, Settle.m_Success.activeSelf);
        Assert.Equal(!victory, Settle.m_Fail.activeSelf);
    }

    (float, float, float) Materials() => (Gm.Purse.Material(Purse.Ordinary), Gm.Purse.Material(Purse.Rare), Gm.Purse.Material(Purse.VeryRare));

    /// <summary>
    /// The sweep tween has to be killed first, or it would move the arrow away again on the next
    /// step. Y and Z are kept.
    /// </summary>
    void SetArrow(float x)
    {
        Tweens.Kill(Settle.m_Arrow_RectTransform);
        var p = Settle.m_Arrow_RectTransform.localPosition;
        Settle.m_Arrow_RectTransform.localPosition = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>
    /// The cases fix bands around the centre with their outer edges included: up to 50 gives 5, up
    /// to 150 gives 4, up to 250 gives 3, and beyond that 2. So 50 gives 5 but 51 gives 4. A place
    /// past the arrow's reach and NaN both fall to the lowest award, 2.
    /// </summary>
    [Theory]
    [InlineData(-360f, 2)] [InlineData(-250f, 3)] [InlineData(-150f, 4)] [InlineData(-50f, 5)] [InlineData(0f, 5)]
    [InlineData(40f, 5)] [InlineData(50f, 5)] [InlineData(51f, 4)] [InlineData(150f, 4)] [InlineData(250f, 3)]
    [InlineData(251f, 2)] [InlineData(360f, 2)] [InlineData(400f, 2)] [InlineData(float.NaN, 2)]
    public void TheArrowsPlace_PicksTheMultiplier(float x, int n) => Assert.Equal(n, SettlePanel.AwardAt(x));

    [Theory]
    [InlineData(true, 3f, 1f)]
    [InlineData(false, 0f, 0f)]
    public void ThePlainExit_PaysTheLootOnceAfterVictory_NothingAfterDefeat_AndDayReturns(bool victory, float ordinary, float rare)
    {
        EndANight(victory);
        var before = Materials();
        Settle.ReturmBtn();
        // The second press comes before day has returned; it must neither pay the loot again nor
        // ask for day twice.
        Settle.ReturmBtn();
        Assert.True(RunUntil(() => Gm.M_GameState == GameState.INGAME, 3f));
        Assert.Equal((before.Item1 + ordinary, before.Item2 + rare, before.Item3), Materials());
        Assert.DoesNotContain(LogLines, l => l.Contains("Day asked for"));
        Assert.False(Settle.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, 3f, 1f)]
    [InlineData(false, 0f, 0f)]
    public void Esc_AtTheSettlement_TakesItsPlainExit(bool victory, float ordinary, float rare)
    {
        EndANight(victory);
        Application.screenWidth = 1280; Application.screenHeight = 720;
        Host.Frames(1);
        var before = Materials();
        Assert.NotNull(Dialog.BackTarget); // so the window leaves Esc to the settlement, not the pause menu
        // Press and release wait in the queue until Deliver, so the frame run after it is the one
        // that acts on Esc.
        InputQueue.Key(Key.Escape, true);
        InputQueue.Key(Key.Escape, false);
        Input.BeginFrame();
        InputQueue.Deliver();
        Host.Frames(1);
        Assert.True(RunUntil(() => Gm.M_GameState == GameState.INGAME, 3f));
        Assert.Equal((before.Item1 + ordinary, before.Item2 + rare, before.Item3), Materials());
        Assert.False(Settle.gameObject.activeSelf);
    }

    [Fact]
    public void TheVictoryAd_PaysTimesTheMultiplierAtThePress_AndTheMaterialsAreSavedAtOnce()
    {
        EndANight(true);
        AdvertisingManager.Instance.isDeveloper = true; // rewards at once
        var before = Materials();
        // x = 40 lies in the band worth 5, so 3 ordinary pay 15 and 1 rare pays 5.
        SetArrow(40f);
        Settle.SuccessPlayAdvertising();
        Assert.Equal((before.Item1 + 15f, before.Item2 + 5f), (Materials().Item1, Materials().Item2));
        // Read back from storage before day returns, which shows that the payout itself saved the
        // materials.
        var stored = JSONTool.Load(SceneType.TWO);
        Assert.Equal(before.Item1 + 15f, stored.currencyData.ordinary);
        Assert.Equal(before.Item2 + 5f, stored.currencyData.rare);
        Assert.True(RunUntil(() => Gm.M_GameState == GameState.INGAME, 3f));
        // Still 15 more once day is back: leaving the panel must not add the plain loot on top of
        // the multiplied payout.
        Assert.Equal(before.Item1 + 15f, Materials().Item1);
    }

    [Fact]
    public void TheDefeatAd_KeepsTheLootOnce()
    {
        EndANight(false);
        AdvertisingManager.Instance.isDeveloper = true;
        var before = Materials();
        Settle.FailPlayAdvertising();
        Settle.FailPlayAdvertising();
        // The defeat ad has no multiplier, so the gain is the bare 3 and 1, and the second press
        // adds nothing.
        Assert.Equal((before.Item1 + 3f, before.Item2 + 1f), (Materials().Item1, Materials().Item2));
    }

    [Fact]
    public void WhileAnAdIsPending_TheControlsDoNothing_AndDayReturnsExactlyOnce()
    {
        EndANight(true);
        var before = Materials();
        SetArrow(0f);
        Settle.SuccessPlayAdvertising();
        if (Settle.AdPending)
        {
            Settle.ReturmBtn();           // inert while the ad runs
            Settle.SuccessPlayAdvertising();
            Assert.True(Settle.IsOpen);
        }
        // The callback moves a showing ad on by 10 s and then collects it. Current is read again
        // for Collect because the step may already have closed the ad.
        Assert.True(RunUntil(() => Gm.M_GameState == GameState.INGAME, 20f, () => { if (AdScreen.Current != null) { AdScreen.Step(10f); AdScreen.Current?.Collect(); } }));
        Host.Step(2f);
        Assert.Equal(GameState.INGAME, Gm.M_GameState);
        float gained = Materials().Item1 - before.Item1;
        // Two outcomes are accepted: 3 × 5 = 15 when the reward was granted with the arrow at 0,
        // or the plain 3. Paying both would give 18 and fail.
        Assert.True(gained == 15f || gained == 3f, $"paid {gained}");
        Assert.DoesNotContain(LogLines, l => l.Contains("Day asked for") || l.Contains("settlement is open already"));
    }

    [Fact]
    public void ThePayoutsIcons_FlyToTheirPills_AndHide_AndTheNextPayoutUsesTheSameOnes()
    {
        EndANight(true);
        var hud = UIManager.Instance.m_Panel_Game;
        var layer = hud.transform.Find("Flights");
        var icons = new List<Restfield.Engine.UI.Image>();
        // Refills the shared list with the icons active right now, so a result that is needed
        // later has to be taken out before the next call.
        void Flying()
        {
            icons.Clear();
            for (int i = 0; i < layer.childCount; i++)
            {
                var t = layer.GetChild(i);
                if (t.name == "FlyIcon" && t.gameObject.activeSelf) icons.Add(t.GetComponent<Restfield.Engine.UI.Image>());
            }
        }
        // Counted before the first payout, so the equal count at the end shows that neither payout
        // added children to the layer.
        int children = layer.childCount;
        Settle.ReturmBtn();
        Flying();
        Assert.Equal(4, icons.Count); // 3 ordinary, 1 rare
        Assert.Equal(3, icons.Count(i => i.sprite == Purse.Ordinary));
        var rare = icons.Single(i => i.sprite == Purse.Rare);
        Host.Step(1.2f);
        // The icon is hidden by now but keeps its last position, which has to be that of the rare
        // counter.
        Assert.Equal(hud.rare_Text.transform.position, rare.transform.position);
        Flying();
        Assert.Empty(icons);

        // The next night's payout takes the kept icons: nothing new under the HUD.
        Assert.True(RunUntil(() => Gm.M_GameState == GameState.INGAME, 3f));
        // One body is put back by hand, because the first night emptied the cemetery and a night
        // needs a body to open.
        Gm.GravePitDictionary[0].m_CemeteryCapacity.capacity = 1;
        Night.OpenNightMode();
        Host.Step(2f);
        Night.ordinary = 7;
        KillRisen();
        Assert.True(RunUntil(() => Settle.IsOpen, 3f));
        Settle.ReturmBtn();
        Flying();
        Assert.Equal(SettlePanel.FlightsPerMaterial, icons.Count(i => i.sprite == Purse.Ordinary));
        Assert.Equal(children, layer.childCount);
    }

    [Fact]
    public void TheSettlementListsOnlyTheMaterialsDropped()
    {
        EndANight(true);
        // veryRare was 0, so it gets no row: the first row is the ordinary loot and the second the
        // rare.
        Assert.Equal(2, Settle.bootyItems.Count);
        Assert.Equal("X3", Settle.bootyItems[0].m_Text.text);
        Assert.Equal("Ordinary", Settle.bootyItems[0].m_Image.sprite);
        Assert.Equal("RareBG", Settle.bootyItems[1].bg_Image.sprite);
    }

    [Fact]
    public void TheArrowKeepsSweepingEndToEndWhileThePanelIsOpen()
    {
        EndANight(victory: true);
        Host.Step(6f);
        float min = float.MaxValue, max = float.MinValue;
        // 150 frames of 1/60 s make 2.5 s, enough for a sweep there and back, so both extremes
        // must come within 40 of the arrow's reach.
        for (int i = 0; i < 150; i++)
        {
            Host.Frames(1);
            float x = Settle.m_Arrow_RectTransform.localPosition.X;
            min = MathF.Min(min, x); max = MathF.Max(max, x);
        }
        Assert.InRange(min, -SettlePanel.ArrowReach - 1f, -SettlePanel.ArrowReach + 40f);
        Assert.InRange(max, SettlePanel.ArrowReach - 40f, SettlePanel.ArrowReach + 1f);
    }
}

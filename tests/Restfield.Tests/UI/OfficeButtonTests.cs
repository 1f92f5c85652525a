/*
 * Drives the upgrade buttons of the boss and staff office panels in a booted game and checks
 * prices, level pips, money and the effect on live characters. A button is addressed by the pair
 * (staff, i): Button finds the widget, while SetLevel and LevelOf reach the matching level field
 * in the game data. Tests write gold and levels straight into that data, so they call Open when
 * the panel has to catch up before an assertion. Rewards from NewBuyBut are looked for only after
 * Host.Step has moved time on.
 */
using Restfield.Engine;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.UI;

public class OfficeButtonTests : GameTest
{
    /// <summary>
    /// Looked up on every access instead of being cached, so after Restart and a second Boot the
    /// same names reach whatever instance is current.
    /// </summary>
    static Panel_Game Panel => UIManager.Instance.m_Panel_Game;
    static GameData Data => GameManager.Instance.M_GameData;
    static PlayerCharacter Player => CharacterManager.Instance.Player;

    /// <summary>Button <paramref name="i"/> of the boss (false) or staff (true) office panel.</summary>
    static BuyButBase Button(bool staff, int i) => (BuyButBase)(staff ? Panel.PanelStaffOfficeList : Panel.PanelBossOfficeList)[i];

    /// <summary>
    /// Writes the field alone and refreshes no widget. The order 0, 1, default must stay the same
    /// as in LevelOf and in the panel lists, or a test would set one upgrade and read another.
    /// </summary>
    static void SetLevel(bool staff, int i, int level)
    {
        if (!staff)
            switch (i) { case 0: Data.bossOffice.playerSpeedLv = level; break; case 1: Data.bossOffice.playerLoadLv = level; break; default: Data.bossOffice.playerGoldLv = level; break; }
        else
            switch (i) { case 0: Data.staffOffice.aISpeedLv = level; break; case 1: Data.staffOffice.aILoadLv = level; break; default: Data.staffOffice.aICargoLv = level; break; }
    }

    /// <summary>
    /// Reads back the field SetLevel writes for the same pair; any i other than 0 or 1 means the
    /// third button.
    /// </summary>
    static int LevelOf(bool staff, int i) => !staff
        ? i switch { 0 => Data.bossOffice.playerSpeedLv, 1 => Data.bossOffice.playerLoadLv, _ => Data.bossOffice.playerGoldLv }
        : i switch { 0 => Data.staffOffice.aISpeedLv, 1 => Data.staffOffice.aILoadLv, _ => Data.staffOffice.aICargoLv };

    static void Open(bool staff)
    {
        if (staff) Panel.OpenPanelStaffOffice(); else Panel.OpenPanelBossOffice();
    }

    // Price of reaching levels 1..5 for each button, and the texts shown.
    public static TheoryData<bool, int, int[], string[]> Prices => new()
    {
        { false, 0, new[] { 850, 3350, 6650, 8900, 15800 }, new[] { "$850", "$3.35K", "$6.65K", "$8.9K", "$15.8K" } },
        { false, 1, new[] { 1000, 3000, 5900, 9950, 14450 }, new[] { "$1K", "$3K", "$5.9K", "$9.95K", "$14.45K" } },
        { false, 2, new[] { 1150, 2650, 5350, 13100, 20150 }, new[] { "$1.15K", "$2.65K", "$5.35K", "$13.1K", "$20.15K" } },
        { true, 0, new[] { 500, 1800, 4250, 8150, 17150 }, new[] { "$500", "$1.8K", "$4.25K", "$8.15K", "$17.15K" } },
        { true, 1, new[] { 400, 700, 1550, 18500, 21800 }, new[] { "$400", "$700", "$1.55K", "$18.5K", "$21.8K" } },
        { true, 2, new[] { 300, 600, 1300, 3700, 4800 }, new[] { "$300", "$600", "$1.3K", "$3.7K", "$4.8K" } },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void EachLevelShowsTheNextPrice_LitPips_AndTheMaxMarkerAtTheTop(bool staff, int i, int[] prices, string[] texts)
    {
        Boot(1);
        Data.staffOffice.isStaffOffice = true;
        var b = Button(staff, i);
        // prices[level] is the cost of going from level to level + 1. For boss button 0 at level 1
        // that is 3350, shown as "$3.35K" with one pip lit.
        for (int level = 0; level < 5; level++)
        {
            SetLevel(staff, i, level);
            // Gold equal to the price is the edge case that must still buy; it is set before Open
            // because opening decides whether the button is interactable.
            Data.currencyData.gold = prices[level];
            Open(staff);
            Assert.Equal(prices[level], b.NextPrice);
            Assert.Equal(texts[level], b.gold_Text.text);
            Assert.True(b.m_Button.interactable, "money equal to the price buys");
            Assert.True(b.gameObject.activeSelf);
            Assert.False(b.max_Obj.activeSelf);
            Assert.Equal(level, b.LvIconList.Count(p => p.activeSelf));
            // One coin less, 849 against a price of 850, is the other side of the same edge, and
            // needs a second Open to show.
            Data.currencyData.gold = prices[level] - 1;
            Open(staff);
            Assert.False(b.m_Button.interactable, "a coin short does not");
        }
        // Level 5 stays outside the loop because there is no sixth price: the row's button
        // disappears and the max marker takes its place.
        SetLevel(staff, i, 5);
        Open(staff);
        Assert.False(b.gameObject.activeSelf);
        Assert.True(b.max_Obj.activeSelf);
        Assert.Equal(5, b.LvIconList.Count(p => p.activeSelf));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    public void APurchaseTakesThePriceAndRaisesTheLevel_OnlyWhileTheMoneyAndTheLevelAllowIt(bool staff, int i)
    {
        Boot(1);
        Data.staffOffice.isStaffOffice = true;
        var b = Button(staff, i);
        // Starting at level 4 makes one purchase enough to reach the top, so the same test can go
        // on to check the cap.
        SetLevel(staff, i, 4);
        int price = b.NextPrice;
        // The surplus of 7 tells a subtraction from a reset to zero: with a price of 15800, 15807
        // must end as 7.
        Data.currencyData.gold = price + 7;
        Open(staff);
        Assert.True(b.m_Button.interactable);

        // The money drops while the panel is open: the click buys nothing.
        Data.currencyData.gold = price - 1;
        // The button was enabled when the panel opened, so the click gets through and the purchase
        // itself has to check the money again. The refusal also disables the button.
        b.m_Button.onClick.Invoke();
        Assert.Equal(4, LevelOf(staff, i));
        Assert.Equal(price - 1, Data.currencyData.gold);
        Assert.False(b.m_Button.interactable);

        Data.currencyData.gold = price + 7;
        b.BuyBut();
        Assert.Equal(5, LevelOf(staff, i));
        Assert.Equal(7f, Data.currencyData.gold);
        Assert.True(b.max_Obj.activeSelf);
        Assert.Equal(5, b.LvIconList.Count(p => p.activeSelf));

        // At the top neither money nor a late ad raises it further.
        Data.currencyData.gold = 1e6f;
        b.BuyBut();
        b.NewBuyBut();
        Host.Step(1f);
        Assert.Equal(5, LevelOf(staff, i));
        Assert.Equal(1e6f, Data.currencyData.gold);
    }

    [Fact]
    public void ARefusedAdLeavesTheLevel_AndDisablesTheMoneyButtonUntilTheNextOpening()
    {
        Boot(1);
        var b = Button(false, 0);
        // Well above the first price of 850, so a disabled button later on cannot be explained by
        // lack of money.
        Data.currencyData.gold = 5000f;
        Open(false);
        // The flag is static and outlives this test, hence the finally block: left at false, it
        // would make later tests see refused ads.
        LocalAdNetwork.GrantRewards = false;
        try
        {
            b.NewBuyBut();
            Host.Step(1f);
        }
        finally { LocalAdNetwork.GrantRewards = true; }
        Assert.Equal(0, Data.bossOffice.playerSpeedLv);
        Assert.False(b.m_Button.interactable);
        Assert.Equal(5000f, Data.currencyData.gold);
        // Opening works out the button state anew from the money, which the refused ad left
        // untouched.
        Open(false);
        Assert.True(b.m_Button.interactable);
    }

    [Fact]
    public void AnAdRewardArrivingAfterThePlayerLeft_RaisesTheLevelWithoutPoppingThePanelUp()
    {
        Boot(1);
        Open(false);
        var b = Button(false, 2);
        b.NewBuyBut();
        // Closed between the request and the step, so the reward lands on a hidden panel. The pip
        // and the next price, 2650 at level 1, must be updated all the same.
        Panel.PanelBossOffice.SetActive(false); // the player walked out before the answer
        Host.Step(1f);
        Assert.Equal(1, Data.bossOffice.playerGoldLv);
        Assert.False(Panel.PanelBossOffice.activeSelf);
        Assert.Equal(1, b.LvIconList.Count(p => p.activeSelf));
        Assert.Equal("$2.65K", b.gold_Text.text);
    }

    [Fact]
    public void CapacityGrowsByTheTablesStep_InPlayAndAfterARestart()
    {
        Boot(1);
        Data.CemeteryList[0] = true;
        Assert.Equal(3, Player.m_CharacterData.loadNum);
        var b = Button(false, 1);
        for (int level = 1; level <= 5; level++)
        {
            // Exactly the price each time, so all five passes buy and nothing is carried over to
            // the next one.
            Data.currencyData.gold = b.NextPrice;
            b.BuyBut();
            int table = GameManager.Instance.DataManager.PlayerCharacterDataList[level].loadNum;
            Assert.Equal(table, Player.m_CharacterData.loadNum);
        }
        // Saving has to come before Restart, since the second Boot must rebuild the capacity from
        // the stored level. It starts at 3 and reaches 10 at level 5.
        GameManager.Instance.SaveGame();
        Restart();
        Boot(1);
        Assert.Equal(10, Player.m_CharacterData.loadNum);
    }

    [Fact]
    public void ASpeedBoughtDuringTheRide_KeepsTheBoost_AndStaysAfterIt_AndAfterARestart()
    {
        Boot(1);
        Data.CemeteryList[0] = true;
        Player.EquipBalanceCar();
        Assert.Equal(3.8f * 1.3f, Player.m_CharacterData.moveSpeed, 4);
        var b = Button(false, 0);
        Data.currencyData.gold = 850f;
        b.BuyBut();
        // The purchase replaces the base under the 1.3 factor: 3.8 * 1.3 = 4.94 becomes 4.3 * 1.3
        // = 5.59. Ending the ride must then give 4.3, not the 3.8 from before it.
        Assert.Equal(4.3f * 1.3f, Player.m_CharacterData.moveSpeed, 4);
        Player.UnloadBalanceCar();
        Assert.Equal(4.3f, Player.m_CharacterData.moveSpeed);
        GameManager.Instance.SaveGame();
        Restart();
        Boot(1);
        Assert.Equal(4.3f, Player.m_CharacterData.moveSpeed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHeadcountUpgradeHires_AndCountsForTheStaffMissions_PaidOrByAd(bool byAd)
    {
        var gm = Boot(1);
        Data.CemeteryList[0] = true;
        gm.CreateGravePit(0);
        Data.staffOffice.isStaffOffice = true;
        CharacterManager.Instance.CreateStaffCharacter();
        var staff = CharacterManager.Instance.StaffCharacterList;
        // Counted after the explicit CreateStaffCharacter, so the difference of one comes from the
        // upgrade alone.
        int before = staff.Count, counter = TaskManager.Instance.Staff;
        var b = Button(true, 1);
        // Exactly the first price of this button: paying leaves 0, while the ad path must leave
        // the 400 alone.
        Data.currencyData.gold = 400f;
        if (byAd) { b.NewBuyBut(); Host.Step(1f); } else b.BuyBut();
        Assert.Equal(before + 1, staff.Count);
        Assert.Equal(counter + 1, TaskManager.Instance.Staff);
        Assert.Equal(1, Data.staffOffice.aILoadLv);
        Assert.Equal(byAd ? 400f : 0f, Data.currencyData.gold);
    }

    [Fact]
    public void StaffSpeedAndCapacityChangeTheLiveStaffAtOnce()
    {
        var gm = Boot(1);
        Data.CemeteryList[0] = true;
        gm.CreateGravePit(0);
        Data.staffOffice.isStaffOffice = true;
        CharacterManager.Instance.CreateStaffCharacter();
        var s = CharacterManager.Instance.StaffCharacterList[0];
        // Covers both first levels, 500 for speed and 300 for capacity.
        Data.currencyData.gold = 800f;
        Button(true, 0).BuyBut();
        Button(true, 2).BuyBut();
        Assert.Equal(2.5f, s.m_CharacterData.moveSpeed);
        // The speed is held twice, in the character data and in the navigation agent, and both
        // must change when an agent exists.
        if (s.m_NavMeshAgent != null) Assert.Equal(2.5f, s.m_NavMeshAgent.speed);
        Assert.Equal(2, s.m_CharacterData.loadNum);
        // A member hired later gets the table's values of the same levels.
        CharacterManager.Instance.CreateStaffCharacter();
        var later = CharacterManager.Instance.StaffCharacterList[^1];
        Assert.Equal((2.5f, 2), (later.m_CharacterData.moveSpeed, later.m_CharacterData.loadNum));
    }
}

using System.Globalization;
using Restfield.Engine;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>An upgrade button of an office panel: level pips, the next level's price, a money button and an ad
/// button, and the max marker at the top level.
/// <para>Rules: a purchase acts only while the level is below the top and, paid with money, only when the money
/// is at least the price — both checked at the moment of buying, since the money can drop while the panel is open and
/// an ad's answer can arrive late. The money button is clickable exactly when the money is at least the price at the
/// last refresh. Every purchase re-opens the panel, which refreshes all three buttons and saves.</para></summary>
public abstract class BuyButBase : Component, IOfficeButton
{
    public const int TopLevel = 5;

    public Button m_Button;
    public Text gold_Text;
    public GameObject obj_Advertise;
    public List<GameObject> LvIconList = new();
    public GameObject max_Obj;

    protected static GameManager Gm => GameManager.Instance;
    protected static GameData Data => Gm?.M_GameData;

    /// <summary>The level field of the record this button raises.</summary>
    protected abstract int Level { get; set; }
    /// <summary>The tuning list whose entry L describes level L.</summary>
    protected abstract List<CharacterData> Table { get; }
    /// <summary>Which of the entry's three prices this button reads.</summary>
    protected abstract int PriceIndex { get; }
    protected abstract string Source { get; }
    protected abstract string AdScene { get; }
    protected abstract bool StaffOffice { get; }
    /// <summary>Makes the new level count on the live player or staff.</summary>
    protected abstract void Apply(int newLevel, int oldLevel);
    /// <summary>The headcount button also counts towards the staff missions.</summary>
    protected virtual bool CountsStaff => false;

    int Top => Table == null ? 0 : Math.Min(TopLevel, Table.Count - 1);

    /// <summary>Price of the next level; 0 at the top.</summary>
    public int NextPrice
    {
        get
        {
            int l = Level;
            var t = Table;
            if (t == null || l + 1 >= t.Count || l >= TopLevel) return 0;
            return t[l + 1].price[PriceIndex];
        }
    }

    public bool IsMax => Level >= Top;

    public virtual void Init()
    {
        if (Data == null) return;
        int l = Level;
        if (IsMax)
        {
            LightPips(l);
            gameObject.SetActive(false);
            max_Obj?.SetActive(true);
            return;
        }
        gameObject.SetActive(true);
        max_Obj?.SetActive(false);
        int p = NextPrice;
        if (m_Button != null) m_Button.interactable = Data.currencyData.gold >= p;
        LightPips(l);
        if (gold_Text != null) gold_Text.text = TextFormats.OfficePrice(p);
    }

    void LightPips(int level)
    {
        for (int i = 0; i < LvIconList.Count && i < level; i++) LvIconList[i]?.SetActive(true);
    }

    /// <summary>Buys the next level with money.</summary>
    public virtual void BuyBut()
    {
        var data = Data;
        if (data == null) return;
        int price = NextPrice;
        if (IsMax || data.currencyData.gold < price)
        {
            Log.Info($"{GetType().Name}: no purchase (level {Level}, price {price}, money {data.currencyData.gold}).");
            Init();
            return;
        }
        int old = Level;
        Level = old + 1;
        UIManager.Instance?.m_Panel_Game?.UpdateReduceGold(price);
        Apply(Level, old);
        AdvertisingManager.Report("coin_spend", ("level_mission", Gm.m_TaskName ?? ""),
            ("coin_spend_value", price.ToString(CultureInfo.InvariantCulture)), ("coin_gain_source", Source));
        Reopen();
        if (CountsStaff) TaskManager.Instance?.AddCounter(TaskManager.StaffGroup);
    }

    /// <summary>Asks for a rewarded ad; the level comes with the reward.</summary>
    public virtual void NewBuyBut()
    {
        var life = gameObject.Handle;
        AdvertisingManager.Rewarded("ad_rewarded_play", new Dictionary<string, string> { ["ad_scene"] = AdScene }, ok =>
        {
            if (!life.IsValid || Data == null) return;
            if (!ok)
            {
                if (m_Button != null) m_Button.interactable = false;
                return;
            }
            if (IsMax)
            {
                Log.Info($"{GetType().Name}: an ad reward arrived at the top level; nothing to give.");
                return;
            }
            int old = Level;
            Level = old + 1;
            Apply(Level, old);
            Reopen();
            if (CountsStaff) TaskManager.Instance?.AddCounter(TaskManager.StaffGroup);
        });
    }

    /// <summary>Refreshes the office panel and saves. An ad's answer can come after the player has left the office:
    /// the closed panel is then refreshed without popping up away from its zone.</summary>
    void Reopen()
    {
        var panel = UIManager.Instance?.m_Panel_Game;
        if (panel == null) return;
        var office = StaffOffice ? panel.PanelStaffOffice : panel.PanelBossOffice;
        if (office != null && !office.activeSelf)
        {
            foreach (var b in StaffOffice ? panel.PanelStaffOfficeList : panel.PanelBossOfficeList) (b as IOfficeButton)?.Init();
            Gm?.SaveGame();
            return;
        }
        if (StaffOffice) panel.OpenPanelStaffOffice(); else panel.OpenPanelBossOffice();
    }

    protected static CharacterData Row(List<CharacterData> table, int level) => table[Math.Clamp(level, 0, table.Count - 1)];
}

public abstract class BossBuyBase : BuyButBase
{
    protected override List<CharacterData> Table => Gm?.DataManager?.PlayerCharacterDataList;
    protected override bool StaffOffice => false;
    protected static PlayerCharacter Player => CharacterManager.Instance?.Player;
}

public abstract class StaffBuyBase : BuyButBase
{
    protected override List<CharacterData> Table => Gm?.DataManager?.AICharacterDataList;
    protected override bool StaffOffice => true;
    /// <summary>Runs <paramref name="change"/> on every hired staff member that has its record.</summary>
    protected static void EachStaff(Action<StaffCharacter> change)
    {
        var staff = CharacterManager.Instance?.StaffCharacterList;
        if (staff == null) return;
        foreach (var s in staff)
            if (s?.m_CharacterData != null) change(s);
    }
}

public class PlayerSpeedBuy : BossBuyBase
{
    protected override int Level { get => Data.bossOffice.playerSpeedLv; set => Data.bossOffice.playerSpeedLv = value; }
    protected override int PriceIndex => 0;
    protected override string Source => "upgrade_player_speed";
    protected override string AdScene => "player_speed";
    protected override void Apply(int newLevel, int oldLevel) => Player?.SetBaseSpeed(Row(Table, newLevel).moveSpeed);
}

public class PlayerCapacityBuy : BossBuyBase
{
    protected override int Level { get => Data.bossOffice.playerLoadLv; set => Data.bossOffice.playerLoadLv = value; }
    protected override int PriceIndex => 1;
    protected override string Source => "upgrade_player_capacity";
    protected override string AdScene => "player_capacity";

    // The table's step between the two levels, so play and a restart give the same capacity.
    protected override void Apply(int newLevel, int oldLevel)
    {
        var data = Player?.m_CharacterData;
        if (data != null) data.loadNum += Row(Table, newLevel).loadNum - Row(Table, oldLevel).loadNum;
    }
}

public class PlayerPriceBuy : BossBuyBase
{
    protected override int Level { get => Data.bossOffice.playerGoldLv; set => Data.bossOffice.playerGoldLv = value; }
    protected override int PriceIndex => 2;
    protected override string Source => "upgrade_player_price";
    protected override string AdScene => "player_price";
    // The burial payout reads the level each time it pays.
    protected override void Apply(int newLevel, int oldLevel) { }
}

public class StaffSpeedBuy : StaffBuyBase
{
    protected override int Level { get => Data.staffOffice.aISpeedLv; set => Data.staffOffice.aISpeedLv = value; }
    protected override int PriceIndex => 0;
    protected override string Source => "upgrade_staff_speed";
    protected override string AdScene => "staff_speed";

    protected override void Apply(int newLevel, int oldLevel)
    {
        float speed = Row(Table, newLevel).moveSpeed;
        EachStaff(s =>
        {
            s.m_CharacterData.moveSpeed = speed;
            if (s.m_NavMeshAgent != null) s.m_NavMeshAgent.speed = speed;
        });
    }
}

public class StaffCovnt : StaffBuyBase
{
    protected override int Level { get => Data.staffOffice.aILoadLv; set => Data.staffOffice.aILoadLv = value; }
    protected override int PriceIndex => 1;
    protected override string Source => "upgrade_staff_count";
    protected override string AdScene => "staff_count";
    protected override bool CountsStaff => true;
    protected override void Apply(int newLevel, int oldLevel) => CharacterManager.Instance?.CreateStaffCharacter();
}

public class StaffCapacityBuy : StaffBuyBase
{
    protected override int Level { get => Data.staffOffice.aICargoLv; set => Data.staffOffice.aICargoLv = value; }
    protected override int PriceIndex => 2;
    protected override string Source => "upgrade_staff_capacity";
    protected override string AdScene => "staff_capacity";

    protected override void Apply(int newLevel, int oldLevel)
    {
        int step = Row(Table, newLevel).loadNum - Row(Table, oldLevel).loadNum;
        EachStaff(s => s.m_CharacterData.loadNum += step);
    }
}

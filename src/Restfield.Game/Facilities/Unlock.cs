/*
 * Runs one build zone from offer to finished building. Init finds the parts, and SetPrice picks
 * the payment record, caption and price for the event kind. The trigger hooks then feed either
 * gold or waiting time into FillUnlock, which draws the ring and at 1 leads to CompleteTheCall,
 * directly for a paid zone and through PlayAdvertising for an ad zone. CompleteTheCall changes the
 * game record, has the GameManager put up the building, and ends in MyReset, which saves and
 * returns the object to the pool. Since the object is reused, Init must run before each new offer.
 */
using System.Globalization;
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Engine.Tweening;
using Z = Restfield.Game.Content.Anchors.Zone;

namespace Restfield.Game;

/// <summary>A build zone: the player stands still in it to pay its price into the ring (or, for an ad zone,
/// waits two seconds and watches a video); when the ring is full the zone builds its thing and recycles itself.</summary>
public partial class Unlock : PropsBase
{
    public const int Steps = ZonePayment.Steps;
    public const float AdFillSeconds = 2f;
    public const float CoinEvery = 10f;
    public const float PiggyBankPrice = 600f;
    /// <summary>Build price of incinerator <paramref name="id"/>.</summary>
    public static float IncineratorPrice(int id) => id == 0 ? 1000f : 2500f;
    /// <summary>
    /// Key of the bank's payment record in PropsPriceDic. Under another string, Record would find
    /// nothing and start again from zero paid.
    /// </summary>
    public const string PiggyBankKey = "PiggyBank";
    const string FillName = "_FillAmount";
    // Mission counters of the record's ScheduleList.
    public const int CemeteryCounter = 0, VIPCemeteryCounter = 1, ConveyorBeltCounter = 2, StaffCounter = 3;

    /// <summary>
    /// The zone's own number. Zone 0 gets special treatment: OnEnter stops its pulse and Update
    /// reports the player's arrival to the tutorial.
    /// </summary>
    public int id;
    /// <summary>
    /// Which cemetery, conveyor belt or incinerator is for sale, as an index into their tables and
    /// lists. The offices and the piggy bank don't use it to find their record.
    /// </summary>
    public int otherId;
    public EventType eventType;
    public float price;
    /// <summary>
    /// The same object the game record holds, except for an unknown kind, so gold added here is
    /// progress that SaveGame can find.
    /// </summary>
    public UnlockData m_UnlockData;
    public SpriteRenderer m_SpriteRenderer;
    public WorldText priceText;
    public GameObject m_Parking;
    /// <summary>
    /// Has two uses: seconds waited in an ad zone, or gold paid since the last coin flew in a paid
    /// zone.
    /// </summary>
    public float number;
    public bool isAdvertising;
    /// <summary>
    /// True from the request for a video until its answer. Meanwhile OnStay counts no time and
    /// FillUnlock asks for no second video.
    /// </summary>
    public bool isPlay;
    public WorldText name_0, name_1;
    public float size = 1f;
    bool _ownMaterial;

    public float Paid => m_UnlockData?.price ?? 0f;
    public float Fill => m_SpriteRenderer?.material.GetFloat(FillName) ?? 0f;

    static GameData Data => GameManager.Instance?.M_GameData;

    public void Init(int id, int otherId, EventType eventType)
    {
        Wire();
        this.id = id;
        this.otherId = otherId;
        this.eventType = eventType;
        // Clears what the previous offer left behind. SetPrice must follow, because ShowAd sets
        // isAdvertising again and an owned office relies on price staying 0.
        price = 0f; number = 0f; isAdvertising = false; isPlay = false;
        SetPrice();
        // Ad zones and zones without a price start empty, which also keeps a zero price out of the
        // division below. A paid zone resumes its progress: 250 paid of 1000 gives 0.25, and a
        // record already paid in full completes right here.
        if (isAdvertising || price <= 0f) FillUnlock(0f);
        else FillUnlock(Paid / price);
    }

    /// <summary>Finds the template's parts; each zone gets its own ring material so rings fill apart.</summary>
    void Wire()
    {
        m_SpriteRenderer ??= transform.Find(Z.Ring)?.gameObject.GetComponent<SpriteRenderer>();
        priceText ??= transform.Find(Z.PriceText)?.gameObject.GetComponent<WorldText>();
        name_0 ??= transform.Find(Z.Name0)?.gameObject.GetComponent<WorldText>();
        name_1 ??= transform.Find(Z.Name1)?.gameObject.GetComponent<WorldText>();
        m_Parking ??= transform.Find(Z.Parking)?.gameObject;
        if (!_ownMaterial && m_SpriteRenderer != null)
        {
            m_SpriteRenderer.material = m_SpriteRenderer.material.Clone();
            // Stays set through pooling, so a reused zone keeps its material and doesn't clone it
            // again on the next Init.
            _ownMaterial = true;
        }
    }

    // ---------------------------------------------------------------- price and caption

    public void SetPrice()
    {
        var data = Data;
        if (data == null) { Log.Warn("Build zone initialised without a game record."); return; }
        switch (eventType)
        {
            case EventType.BUYCEMETERY:
                m_UnlockData = Record(data.CemeteryPrice, otherId);
                SetCaption(DataManager.CemeteryType(otherId) == DataManager.VipCemetery ? "VIP\nCemetery" : "Cemetery");
                SetBUYCEMETERY();
                break;
            case EventType.CONVEYORBELT:
                m_UnlockData = Record(data.ConveyorBeltPrice, otherId);
                SetCaption("Conveyor");
                SetCONVEYORBELT();
                break;
            case EventType.STAFFOFFICE:
                // A missing record is created and stored in the game record in one step.
                // CompleteTheCall sets it back to null once the office is bought.
                m_UnlockData = data.staffOfficePrice ??= new UnlockData();
                SetCaption("Staff\nOffice");
                SetSTAFFOFFICE();
                TaskManager.Instance?.InitOffice();
                break;
            case EventType.BOSSOFFICE:
                m_UnlockData = data.bossOfficePrice ??= new UnlockData();
                SetCaption("Boss\nOffice");
                SetBOSSOFFICE();
                TaskManager.Instance?.InitOffice();
                break;
            case EventType.PIGGYBANK:
                m_UnlockData = Record(data.PropsPriceDic, PiggyBankKey);
                SetCaption("Piggy\nBank");
                ShowPrice(PiggyBankPrice);
                TaskManager.Instance?.InitOffice();
                break;
            case EventType.INCINERATOR:
                while (data.IncineratorList.Count <= otherId) data.IncineratorList.Add(new GameData.Incinerator());
                // The loop above has padded the list up to this index: with an empty list and
                // otherId 1 it adds two entries.
                var inc = data.IncineratorList[otherId];
                m_UnlockData = inc.unlockData ??= new UnlockData();
                SetCaption("Incinerator");
                ShowPrice(IncineratorPrice(otherId));
                break;
            default:
                Log.Warn($"Build zone {id} has a kind it cannot build ({eventType}); it stays closed.");
                // This record isn't stored in the game data. With price 0, Init draws an empty
                // ring and OnStay takes no gold, so the zone can't complete.
                m_UnlockData = new UnlockData();
                SetCaption("");
                ShowPrice(0f);
                break;
        }
    }

    static UnlockData Record<TKey>(Dictionary<TKey, UnlockData> map, TKey key) where TKey : notnull
    {
        // Treats a null entry like a missing one and writes the new record back into the map, so
        // later payments through m_UnlockData reach the game record.
        if (!map.TryGetValue(key, out var r) || r == null) map[key] = r = new UnlockData();
        return r;
    }

    void SetCaption(string caption)
    {
        if (name_0 != null) name_0.text = caption;
        if (name_1 != null) name_1.text = caption;
    }

    void ShowPrice(float full)
    {
        // Must be set before UpdateUI, which shows price minus Paid; m_UnlockData must be chosen
        // by then too. The lines between bring back what ShowAd may have hidden in an earlier use.
        price = full;
        m_Parking?.SetActive(false);
        priceText?.gameObject.SetActive(true);
        name_0?.gameObject.SetActive(true);
        UpdateUI();
    }

    void ShowAd()
    {
        // Here the price only marks an ad offer and is no amount to pay. Init and OnStay test
        // isAdvertising before they would divide by it.
        price = CemeteryData.AdPrice;
        priceText?.gameObject.SetActive(false);
        name_0?.gameObject.SetActive(false);
        m_Parking?.SetActive(true);
        isAdvertising = true;
    }

    public void SetBUYCEMETERY()
    {
        var table = GameManager.Instance?.DataManager?.CemeteryDataList;
        // A missing table or an otherId outside it gives 0 instead of throwing.
        float p = table != null && otherId >= 0 && otherId < table.Count ? table[otherId].price : 0f;
        if (p == CemeteryData.AdPrice) ShowAd(); else ShowPrice(p);
    }

    public void SetCONVEYORBELT()
    {
        var table = GameManager.Instance?.DataManager?.ConveyorBeltDataList;
        float p = table != null && otherId >= 0 && otherId < table.Count ? table[otherId].price : 0f;
        if (p == CemeteryData.AdPrice) ShowAd(); else ShowPrice(p);
    }

    public void SetSTAFFOFFICE()
    {
        var office = Data.staffOffice;
        // Already owned: leaving before ShowPrice keeps the 0 set by Init, so OnStay takes no
        // gold.
        if (office.isStaffOffice) { priceText?.gameObject.SetActive(false); m_Parking?.SetActive(true); return; }
        ShowPrice(office.price);
    }

    public void SetBOSSOFFICE()
    {
        var office = Data.bossOffice;
        if (office.isBossOffice) { priceText?.gameObject.SetActive(false); m_Parking?.SetActive(true); return; }
        ShowPrice(office.price);
    }

    public void UpdateUI()
    {
        if (priceText != null) priceText.text = TextFormats.ZoneRemaining(price - Paid);
    }

    // ---------------------------------------------------------------- ring

    public void FillUnlock(float fill)
    {
        m_SpriteRenderer?.material.SetFloat(FillName, fill);
        // Below 1 the call only draws. At 1 or more a paid zone is built and recycled before this
        // returns, so callers should do nothing with the zone afterwards.
        if (fill < 1f) return;
        if (!isAdvertising) { CompleteTheCall(); return; }
        if (isPlay) return;
        number = 0f;
        isPlay = true;
        MyDebug.Log("播放广告");
        PlayAdvertising();
    }

    public void PlayAdvertising()
    {
        string scene = eventType switch
        {
            EventType.BUYCEMETERY => "pit_unlock",
            EventType.CONVEYORBELT => "conveyorbelt_unlock",
            _ => "",
        };
        // The answer can arrive after this zone was bought and handed to another offer.
        var life = new ObjectHandle(gameObject);
        AdvertisingManager.Rewarded("ad_rewarded_play", new Dictionary<string, string> { ["ad_scene"] = scene }, ok =>
        {
            if (!life.IsValid) return;
            // Cleared for both outcomes. After a refusal the ring is empty, and a player still
            // standing inside starts a new two-second wait; with the flag left set, OnStay would
            // ignore them.
            isPlay = false;
            if (ok) CompleteTheCall();
            else { number = 0f; FillUnlock(0f); }
        });
    }

    // ---------------------------------------------------------------- player hooks

    static bool IsPlayer(Collider other, out Character player)
    {
        // Looks only on the collider's own object, not its parents, so the player's Character must
        // sit beside the collider that enters.
        player = other?.GetComponent<Character>();
        return player != null && player.type == Character.PlayerType;
    }

    protected override void OnEnter(Collider other)
    {
        if (!IsPlayer(other, out _)) return;
        size = transform.localScale.X;
        if (id == 0 && Data is { oneGame: true }) Tools.StopBreathingEffect(transform);
        if (isAdvertising) number = 0f;
        else if (Data is { } d && d.currencyData.gold > 0f) transform.localScale = new Vector3(size * 1.3f, 1f, size * 1.3f);
        AudioRequests.PlayOnce("Unlock");
    }

    protected override void OnStay(Collider other)
    {
        if (!IsPlayer(other, out var player)) return;
        if (isAdvertising)
        {
            if (isPlay) return;
            number += Time.deltaTime;
            // One second gives 0.5; at two seconds the ring is full and FillUnlock asks for the
            // video.
            FillUnlock(number / AdFillSeconds);
            return;
        }
        var data = Data;
        if (data == null || m_UnlockData == null || price <= 0f) return;
        float gold = data.currencyData.gold;
        // Only a standing player pays, so walking across a zone costs nothing.
        if (!(gold > 0f) || player.M_State != CharacterState.IDLE) return;

        float pay = ZonePayment.Step(price, m_UnlockData.price, gold, out bool finishes);
        ZonePayment.Spend(pay);
        number += pay;
        // Runs after the payment is counted: 8 plus a payment of 4 makes 12, so one coin flies and
        // the count restarts at 0, not at 2.
        if (number >= CoinEvery) RefreshMoney(player.transform.position);
        // The last step stores the exact price instead of a sum, so rounding can't leave the ring
        // just short of 1.
        m_UnlockData.price = finishes ? price : m_UnlockData.price + pay;
        UpdateUI();
        FillUnlock(m_UnlockData.price / price);
    }

    protected override void OnExit(Collider other)
    {
        if (!IsPlayer(other, out var player)) return;
        // Leaving early throws the wait away. While a video is pending, its callback decides
        // instead.
        if (isAdvertising && !isPlay) { number = 0f; FillUnlock(0f); }
        player.isPlay = false;
        AudioRequests.Stop("Unlock");
        transform.localScale = new Vector3(size, 1f, size);
        // OnStay changes the record in memory only; partial payments are saved here, when the
        // player steps out.
        GameManager.Instance?.SaveGame();
    }

    /// <summary>One coin flies from the player into the zone; it is only a picture of the payment.</summary>
    public void RefreshMoney(Vector3 from)
    {
        number = 0f;
        ZonePayment.Coin(from, transform.position);
    }

    // ---------------------------------------------------------------- completion

    public void CompleteTheCall()
    {
        var gm = GameManager.Instance;
        var data = Data;
        // Without a manager or record nothing is built and the zone isn't recycled.
        if (gm == null || data == null) return;
        AudioRequests.PlayOnce("Complete");
        string mode = gm.sceneType == SceneType.ONE ? "1" : "2";
        string what = "";
        string idText = otherId.ToString(CultureInfo.InvariantCulture);
        switch (eventType)
        {
            case EventType.BUYCEMETERY:
                BuyCemetery();
                what = "coffin_" + idText;
                break;
            case EventType.CONVEYORBELT:
                BuyConveyoreblt();
                what = "conveyor" + idText;
                break;
            case EventType.STAFFOFFICE:
                gm.staffOfficeObj?.SetActive(true);
                data.staffOffice.isStaffOffice = true;
                UIManager.Instance?.OpenPanel_Game()?.OpenPanelStaffOffice();
                data.staffOfficePrice = null;
                CharacterManager.Instance?.CreateStaffCharacter();
                TaskManager.Count(StaffCounter);
                what = "staff";
                TaskManager.Instance?.ResetGuide(EventType.STAFFOFFICE);
                Tools.SetTiming(30f, gm.CreateBalanceCar);
                break;
            case EventType.BOSSOFFICE:
                gm.bossOfficeObj?.SetActive(true);
                data.bossOffice.isBossOffice = true;
                UIManager.Instance?.OpenPanel_Game()?.OpenPanelBossOffice();
                data.bossOfficePrice = null;
                what = "boss";
                TaskManager.Instance?.ResetGuide(EventType.BOSSOFFICE);
                break;
            case EventType.PIGGYBANK:
                data.isPiggyBank = true;
                gm.InitPiggyBank();
                what = "cash";
                TaskManager.Instance?.ResetGuide(EventType.PIGGYBANK);
                break;
            case EventType.INCINERATOR:
                if (otherId >= 0 && otherId < data.IncineratorList.Count) data.IncineratorList[otherId].isUnlock = true;
                gm.CreateIncinerator(otherId);
                TaskManager.Instance?.ResetGuide(EventType.INCINERATOR, otherId);
                what = "incinerator" + idText;
                break;
        }
        AdvertisingManager.Report("level_start", ("level_mode", mode), ("level_unlock", what));
        // Has to come before MyReset, while price and isAdvertising still describe this offer. A
        // zone opened by video reports 0 spent.
        AdvertisingManager.Report("coin_spend", ("level_mission", gm.m_TaskName ?? ""),
            ("coin_spend_value", isAdvertising ? "0" : price.ToString(CultureInfo.InvariantCulture)), ("coin_gain_source", "construction"));
        MyReset();
    }

    public void BuyCemetery()
    {
        var gm = GameManager.Instance;
        var data = Data;
        if (otherId >= 0 && otherId < data.CemeteryList.Count) data.CemeteryList[otherId] = true;
        data.bossOffice.cemeteryNum++;
        gm.CreateGravePit(otherId);
        // The purchase is now held by the flag in CemeteryList, so the payment record can go.
        data.CemeteryPrice.Remove(otherId);
        if (otherId == 1) Tools.SetTiming(30f, gm.CreateWitchHat);
        bool vip = DataManager.CemeteryType(otherId) == DataManager.VipCemetery;
        TaskManager.Count(vip ? VIPCemeteryCounter : CemeteryCounter);
        if (otherId == 0) gm.m_Tutorial?.OnFirstCemeteryBought();
        gm.ShowCapacityZones();
    }

    public void BuyConveyoreblt()
    {
        var gm = GameManager.Instance;
        var data = Data;
        if (otherId >= 0 && otherId < data.ConveyorBeltList.Count) data.ConveyorBeltList[otherId] = true;
        data.staffOffice.conveyorBeltNum++;
        gm.CreateConveyorBelt(otherId);
        data.ConveyorBeltPrice.Remove(otherId);
        if (otherId == 1) Tools.SetTiming(30f, gm.CreateCoffinBuff);
        TaskManager.Count(ConveyorBeltCounter);
        // Read after the counter call above. The test is for exactly 3, so belts bought at higher
        // counts don't create the doctor's offer again.
        if (data.ScheduleList[ConveyorBeltCounter] == 3) gm.CreateDoctorUnlock();
    }

    public override void MyReset()
    {
        MyDebug.Log("解锁进入对象池");
        var gm = GameManager.Instance;
        gm?.SaveGame();
        // The player is often still inside when the zone completes, so the sound is stopped here
        // without waiting for OnExit.
        AudioRequests.Stop("Unlock");
        gm?.UpdateAllUnlock();
        // Drops the zone from the offers before the pool can hand the object out again.
        gm?.Offers.Forget(this);
        gameObject.ReturnToPool();
    }

    // The offer's pulse may have left it scaled.
    protected override void OnReturnToPool() => transform.localScale = Vector3.One;

    // ---------------------------------------------------------------- tutorial

    protected override void Update()
    {
        if (id != 0) return;
        var guide = GameManager.Instance?.m_Tutorial;
        if (guide == null || !guide.WantsPlayerAtFirstZone) return;
        var player = CharacterManager.Instance?.Player;
        // Measures distance instead of waiting for a trigger contact, and repeats each frame for
        // as long as the guide wants the player here.
        if (player == null || Vector3.Distance(player.transform.position, transform.position) > TutorialGuide.ZoneReach) return;
        guide.OnPlayerAtFirstZone();
    }
}

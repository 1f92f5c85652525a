using System.Globalization;
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;
using P = Restfield.Game.Content.Anchors.GravePit;

namespace Restfield.Game;

/// <summary>One cemetery's grave pit: takes coffins at its intake, buries them one at a time and lays out the pay
/// as a pile of money pickups.</summary>
public partial class GravePit : PropsBase
{
    public const int FirstVipId = 5, LastVipId = 8;
    public const float CoffinDropTime = 0.5f;
    public const float CoffinArcHeight = 1f;
    /// <summary>After the coffin lands it lies this long before it is gone.</summary>
    public const float CoffinLieTime = 1f;
    public const float MoundHeight = 0.5f;
    public const float MoundRiseTime = 2f;
    public const float TombstoneDrop = 6f;
    public const float TombstoneFallTime = 0.5f;
    /// <summary>Pile layout: rows of 5 along −x, 3 rows along −z, layers of 15.</summary>
    public const float PileX = 0.43f, PileY = 0.15f, PileZ = 0.69f;
    public const float CollectSpread = 0.3f;

    public int id;
    public bool isBury;
    public Transform tombstonePos;
    public Transform coffinPos;
    public Transform obj_Transform;
    public Transform my0, my1;
    public int moneyNum;
    /// <summary>Pickups of a collected pile still flying to the player: the saved pile size counts them until they
    /// land, so a map switch or a quit mid-flight brings them back with the pile instead of losing them.</summary>
    public int flyingMoney;
    public readonly List<Money> MoneyList = new();
    public GameObject Lv0, Lv1;
    public GravePitCoffinManager m_GravePitCoffinManager;
    public GravePitStaff m_GravePitStaff;
    public CemeteryCapacity m_CemeteryCapacity;
    public GameObject m_Scene0, m_Scene1;
    /// <summary>The stone of the burial in progress, until it pays.</summary>
    public Tombstone m_Tombstone;

    public static bool IsVipId(int cemeteryId) => cemeteryId >= FirstVipId && cemeteryId <= LastVipId;
    public bool IsVip => IsVipId(id);

    public virtual void Init(int cemeteryId)
    {
        StepByDay(FacilitySteps.Kind.GravePit);
        id = cemeteryId;
        isBury = false;
        _falling = null;
        var tf = transform;
        tombstonePos = tf.Find(P.TombstonePos) ?? tf;
        coffinPos = tf.Find(P.CoffinPos) ?? tf;
        obj_Transform = tf.Find(P.Mound);
        my0 = tf.Find(P.My0) ?? tf;
        my1 = tf.Find(P.My1) ?? my0;
        Lv0 = tf.Find(P.Lv0)?.gameObject;
        Lv1 = tf.Find(P.Lv1)?.gameObject;
        m_Scene0 = tf.Find(P.Scene0)?.gameObject;
        m_Scene1 = tf.Find(P.Scene1)?.gameObject;

        var gm = GameManager.Instance;
        var data = gm?.M_GameData;
        flyingMoney = 0;
        if (data != null && data.MoneyDic.TryGetValue(cemeteryId, out int saved) && saved > 0) RefreshMoney(saved);

        string lv = IsVip ? P.Lv1 : P.Lv0;
        Lv0?.SetActive(!IsVip);
        Lv1?.SetActive(IsVip);
        m_GravePitCoffinManager = Attach<GravePitCoffinManager>(tf.Find(P.CoffinManagerOf(lv)));
        m_GravePitStaff = Attach<GravePitStaff>(tf.Find(P.StaffOf(lv)));
        m_CemeteryCapacity = Attach<CemeteryCapacity>(tf.Find(P.UnlockOf(lv)));
        m_CemeteryCapacity?.Init(cemeteryId, IsVip ? DataManager.VipCemetery : DataManager.OrdinaryCemetery);
        m_GravePitCoffinManager?.Init(this);
        if (m_GravePitCoffinManager == null) Log.Warn($"grave pit {cemeteryId}: the template has no intake ({lv})");

        bool mapOne = gm == null || gm.sceneType == SceneType.ONE;
        m_Scene0?.SetActive(mapOne);
        m_Scene1?.SetActive(!mapOne);

        if (cemeteryId == 0) gm?.m_Tutorial?.OnFirstGravePit();
    }

    static T Attach<T>(Transform at) where T : Component, new()
    {
        if (at == null) return null;
        return at.gameObject.GetComponent<T>() ?? at.gameObject.AddComponent<T>();
    }

    public override void MyUpdate()
    {
        var intake = m_GravePitCoffinManager;
        if (intake == null) return;
        if (intake.CoffinStack.Count > 0 && !isBury && !(m_CemeteryCapacity?.isMax ?? false)) CompleteTheCall();
        intake.MyUpdate();
    }

    /// <summary>Starts a burial: the coffin goes into the grave while the digger digs.</summary>
    public void CompleteTheCall()
    {
        m_CemeteryCapacity?.CemeteryBurt();
        isBury = true;
        var coffin = m_GravePitCoffinManager?.GetCoffin();
        if (coffin?.transform != null)
        {
            // It may still be settling onto the intake pile.
            Tweens.Kill(coffin.transform);
            coffin.transform.SetParent(coffinPos, true);
            // One burial at a time (the next waits for the stone), so the falling coffin is kept here and the landing
            // is a delegate made once; a second one still in the air (never seen) gets its own closure.
            if (_falling == null) { _falling = coffin; coffin.NewFlyToTheTarget(coffinPos.position, _fallen, CoffinArcHeight, CoffinDropTime); }
            else FallBeside(coffin);
        }
        if (m_GravePitStaff != null) m_GravePitStaff.PlayerDig(_buryCeremony);
        else Tools.SetTiming(GravePitStaff.DigTime, _buryCeremony);
    }

    // Apart from CompleteTheCall: its closure would otherwise be made on every burial.
    void FallBeside(ICoffin coffin) => coffin.NewFlyToTheTarget(coffinPos.position, () => CoffinLanded(coffin), CoffinArcHeight, CoffinDropTime);

    ICoffin _falling;
    readonly Action _fallen, _buryCeremony, _moundDown;

    public GravePit()
    {
        _fallen = () => { var c = _falling; _falling = null; if (c != null) CoffinLanded(c); };
        _buryCeremony = BuryCeremony;
        _moundDown = MoundDown;
    }

    // The coffin may have been recycled and reused by the time it is due (a map switch empties everything): the delay
    // for a pooled coffin is for its life only.
    static readonly Action<GameObject> s_coffinLaid = go => go.GetComponent<ICoffin>()?.MyReset();

    void CoffinLanded(ICoffin coffin)
    {
        if (coffin is Component c) Tools.SetTiming(CoffinLieTime, c.gameObject, s_coffinLaid);
        else Tools.SetTiming(CoffinLieTime, coffin.MyReset);
        var mound = obj_Transform;
        if (mound == null) return;
        mound.gameObject.SetActive(true);
        Tweens.LocalMoveY(mound, MoundHeight, MoundRiseTime).SetEase(Ease.Linear).OnComplete(_moundDown);
    }

    void MoundDown()
    {
        var mound = obj_Transform;
        if (mound == null) return;
        var p = mound.localPosition;
        mound.localPosition = new Vector3(p.X, 0f, p.Z);
        mound.gameObject.SetActive(false);
    }

    /// <summary>Digging done: the tombstone drops into place.</summary>
    public void BuryCeremony()
    {
        TutorialAfterBurial();
        var go = GameFactory.Instance().Create(IsVip ? "VIPTombstone" : "Tombstone");
        var stone = go.GetComponent<Tombstone>() ?? go.AddComponent<Tombstone>();
        var tf = go.transform;
        tf.SetParent(transform, true);
        tf.localScale = Vector3.One;
        tf.SetPositionAndRotation(tombstonePos.position + new Vector3(0f, TombstoneDrop, 0f), tombstonePos.rotation);
        stone.id = id;
        stone.m_GravePit = this;
        m_Tombstone = stone;
        stone.MoveToTarget(tombstonePos, TombstoneFallTime);
    }

    void TutorialAfterBurial()
    {
        if (m_CemeteryCapacity != null) GameManager.Instance?.m_Tutorial?.OnBurial(id, m_CemeteryCapacity.capacity);
    }

    /// <summary>Where pickup <paramref name="n"/> (0-based) lies on the pile, relative to its anchor.</summary>
    public static Vector3 PileOffset(int n) => new(-PileX * (n % 5), PileY * (n / 15), -PileZ * ((n / 5) % 3));

    /// <summary>Adds <paramref name="index"/> pickups to the pile and saves its size.</summary>
    public void RefreshMoney(int index)
    {
        var gm = GameManager.Instance;
        var anchor = IsVip ? my1 : my0;
        var holder = gm != null ? gm.transform : null;
        for (int i = 0; i < index; i++)
        {
            int n = moneyNum;
            var go = anchor != null ? GameFactory.Instance().Create("Money", anchor.TransformPoint(PileOffset(n))) : GameFactory.Instance().Create("Money");
            var money = go.GetComponent<Money>() ?? go.AddComponent<Money>();
            money.CollectsItself = false;
            money.grave = this;
            // Posed from the anchor, kept under the holder: a recycled pickup is not taken out of the holder's
            // thousands of children and put back.
            go.transform.SetParentPosedIn(holder, anchor, PileOffset(n), Quaternion.Identity, Vector3.One);
            MoneyList.Add(money);
            moneyNum++;
        }
        if (gm?.M_GameData == null) return;
        gm.M_GameData.MoneyDic[id] = moneyNum + flyingMoney;
        gm.M_GameData.SaveData(gm.sceneType);
    }

    /// <summary>The player takes the whole pile: each pickup flies in and pays on arrival.</summary>
    public void AddMoney(Character character)
    {
        int n = MoneyList.Count;
        if (n == 0 || character == null) return;
        AdvertisingManager.ShowInterstitial("ad_Interstitial_play", "coin_gain");
        flyingMoney += Money.CollectPile(MoneyList, character.transform);
        var gm = GameManager.Instance;
        moneyNum = 0;
        MoneyList.Clear();
        if (gm?.M_GameData == null) return;
        gm.M_GameData.MoneyDic[id] = flyingMoney;
        gm.M_GameData.SaveData(gm.sceneType);
    }

    /// <summary>A pickup of this pit's pile reached the player and paid: the saved pile no longer counts it.</summary>
    public void MoneyLanded()
    {
        if (flyingMoney > 0) flyingMoney--;
        var data = GameManager.Instance?.M_GameData;
        if (data != null) data.MoneyDic[id] = moneyNum + flyingMoney;
    }

    /// <summary>Called by its stone when it has paid: the next burial may start.</summary>
    public void TombstoneDone(Tombstone stone)
    {
        if (m_Tombstone == stone) m_Tombstone = null;
        isBury = false;
    }
}

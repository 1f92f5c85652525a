using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>The stone of one burial ("Tombstone" / "VIPTombstone"): calls one to three mourners, waits until all
/// stand at their places, lets them grieve and then has its pit pay.</summary>
public class Tombstone : PropsBase
{
    public const int MinMourners = 1, MaxMourners = 3;
    public const float GrieveTime = 6.5f;

    /// <summary>Draws the group size from 1 to 3 (inclusive bounds); swapped in by tests.</summary>
    static readonly Func<int, int, int> s_dice = (min, max) => Random.Shared.Next(min, max + 1);
    public static Func<int, int, int> Roll = s_dice;
    static Tombstone() { Runtime.Resetting += () => Roll = s_dice; }

    public int id;
    /// <summary>Mourners still expected at their places.</summary>
    public int index;
    public Transform[] WorshipPos = Array.Empty<Transform>();
    public readonly List<WorshipAICharacter> WorshipAICharacterList = new();
    public GravePit m_GravePit;

    protected override void Awake() => FindSpots();

    void FindSpots()
    {
        if (WorshipPos.Length > 0) return;
        var spots = new List<Transform>();
        for (int i = 0; i < Content.Anchors.Tombstone.WorshipPosCount; i++)
        {
            var t = transform.Find(Content.Anchors.Tombstone.WorshipPos(i));
            if (t != null) spots.Add(t);
        }
        WorshipPos = spots.ToArray();
    }

    bool IsVip => GravePit.IsVipId(id);

    /// <summary>Drops onto <paramref name="endPos"/>; on arrival calls the mourners.</summary>
    public void MoveToTarget(Transform endPos, float movingTime)
    {
        FindSpots();
        index = 0;
        WorshipAICharacterList.Clear();
        var tf = transform;
        Tweens.Rotate(tf, endPos.rotation, movingTime).SetEase(Ease.OutBack);
        Tweens.Move(tf, endPos.position, movingTime).SetEase(Ease.OutQuad).OnComplete(_arrived);
    }

    // Made with the stone, so stones warmed at boot bring it ready.
    readonly Action _arrived;

    public Tombstone() { _arrived = Arrived; }

    void Arrived()
    {
        index = Math.Clamp(Roll(MinMourners, MaxMourners), MinMourners, MaxMourners);
        var manager = CharacterManager.Instance;
        int sent = 0;
        for (int i = 0; i < index; i++)
        {
            var mourner = NextMourner(manager);
            if (mourner == null) break;
            mourner.isQueue = false;
            mourner.isMove = true;
            mourner.NewIndex = i;
            if (mourner.m_CharacterData != null) mourner.m_CharacterData.moveSpeed += IsVip ? -1f : 1f;
            mourner.ChoosePathAndMove(id);
            sent++;
        }
        // Without mourners (no manager, no template) nobody would ever arrive; the visit is cut short.
        if (sent < index)
        {
            Log.Warn($"tombstone {id}: only {sent} of {index} mourners could come");
            index = sent;
            if (sent == 0) Tools.SetTiming(GrieveTime, UnloadingCompleted);
        }
        TaskManager.Count(TaskManager.ReceptionGroup);
    }

    static WorshipAICharacter NextMourner(CharacterManager manager)
    {
        if (manager == null) return null;
        var queue = manager.WorshipAICharacterQueue;
        while (queue.Count > 0)
        {
            var m = queue.Dequeue();
            if (m != null && m.IsAlive) return m;
        }
        MyDebug.Log("已经没有AI.");
        manager.CreateWorshipAICharacter();
        return queue.Count > 0 ? queue.Dequeue() : null;
    }

    protected override void OnEnter(Collider other) => Admit(other);

    // Also on stay: a mourner already inside the volume when it was sent would never enter it.
    protected override void OnStay(Collider other) => Admit(other);

    void Admit(Collider other)
    {
        var c = other?.gameObject?.GetComponentInParent<Character>();
        if (c is not WorshipAICharacter m || c.type != Character.VisitorType) return;
        if (m.isWorship || m.tombstoneID != id || m.tombstoneID < 0) return;
        CompleteTheCall(m);
    }

    /// <summary>Sends the mourner to its place beside the stone.</summary>
    public void CompleteTheCall(WorshipAICharacter character)
    {
        if (character == null) return;
        character.isMove = false;
        character.nextPoint = Spot(character.NewIndex) ?? transform;
        character.tombstone = this;
        character.isWorship = true;
        WorshipAICharacterList.Add(character);
    }

    public Transform Spot(int i) => WorshipPos.Length == 0 ? null : WorshipPos[Math.Clamp(i, 0, WorshipPos.Length - 1)];

    /// <summary>A mourner stands at its place; the last one starts the grieving of the whole group.</summary>
    public void PlayWorship()
    {
        int before = index;
        index--;
        if (before >= 2) return;
        for (int i = 0; i < WorshipAICharacterList.Count; i++) WorshipAICharacterList[i]?.PlayerWorship();
        WorshipAICharacterList.Clear();
        Tools.SetTiming(GrieveTime, gameObject, s_grieved);
    }

    static readonly Action<GameObject> s_grieved = go => go.GetComponent<Tombstone>()?.UnloadingCompleted();

    /// <summary>The player's gold bonus at the boss office's gold level (1 without tables).</summary>
    public static float GoldBonusNow()
    {
        var gm = GameManager.Instance;
        var rows = gm?.DataManager?.PlayerCharacterDataList;
        int lv = gm?.M_GameData?.bossOffice?.playerGoldLv ?? 0;
        return rows != null && rows.Count > 0 ? rows[Math.Clamp(lv, 0, rows.Count - 1)].goldBonus : 1f;
    }

    /// <summary>Money pickups in pay for one burial: base × gold bonus (× 1.5 under the coffin buff) ÷ 10.</summary>
    public static int Payout(bool vip, float goldBonus, bool coffinBuff)
    {
        float price = vip ? AdvertisingManager.CoffinPrice1Now : AdvertisingManager.CoffinPrice0Now;
        float amount = price * goldBonus;
        if (coffinBuff) amount *= 1.5f;
        return (int)(amount / Money.Value);
    }

    /// <summary>The visit is over: the pit lays out the pay and the stone goes.</summary>
    public void UnloadingCompleted()
    {
        var gm = GameManager.Instance;
        int amount = Payout(IsVip, GoldBonusNow(), gm != null && gm.isCoffinBuff);
        m_GravePit?.RefreshMoney(amount);
        MyReset();
    }

    public override void MyReset()
    {
        if (!IsAlive || gameObject == null) return;
        var pit = m_GravePit;
        m_GravePit = null;
        pit?.TombstoneDone(this);
        gameObject.ReturnToPool();
    }

    protected override void OnReturnToPool()
    {
        WorshipAICharacterList.Clear();
        index = 0;
    }
}

using System.Globalization;
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>The urn money pile: every urn sold lays five pickups on it; the player walking in collects it all.
/// <para>Rules: the saved count (<c>MoneyDic[100]</c>) is the pickups on the pile plus those still flying to the
/// player, so quitting while they fly brings them back on the pile next time instead of losing them; a pickup that
/// lands pays its 10 gold and leaves the count in the same moment, so nothing is paid twice.</para></summary>
public partial class CineraryCasketMoney : PropsBase
{
    public const int Key = 100;
    /// <summary>Pickups an urn buyer pays.</summary>
    public const int PerUrn = 5;
    public const float SlideTime = 0.3f;
    /// <summary>Layout: 3 along z, 5 along x, layers of 15.</summary>
    public const float PileX = 0.4f, PileY = 0.15f, PileZ = 0.7f;

    public int moneyNum;
    public readonly List<Money> MoneyList = new();
    /// <summary>Pickups on their way to the player, not yet paid.</summary>
    public int inFlight;
    /// <summary>Pickups laid on this pile and gold it has paid out since it was made (the run's own accounting, not saved).</summary>
    public int laid, paidOut;

    static GameData Data => GameManager.Instance?.M_GameData;

    public static Vector3 SlotOffset(int n) => new(PileX * ((n / 3) % 5), PileY * (n / 15), PileZ * (n % 3));

    /// <summary>Rebuilds the saved pile; its pickups slide in from the pile's own spot.</summary>
    public void Init()
    {
        var data = Data;
        if (data != null && data.MoneyDic.TryGetValue(Key, out int saved) && saved > 0) RefreshMoney(saved, transform.position);
    }

    /// <summary>Adds <paramref name="index"/> pickups that slide from <paramref name="startPosition"/> onto the pile,
    /// and saves the pile.</summary>
    public void RefreshMoney(int index, Vector3 startPosition)
    {
        for (int i = 0; i < index; i++)
        {
            var go = GameFactory.Instance().Create("Money", startPosition);
            var money = go.GetComponent<Money>() ?? go.AddComponent<Money>();
            money.CollectsItself = false;
            var tf = go.transform;
            tf.position = startPosition;
            tf.SetParent(transform, true);
            tf.localRotation = Quaternion.Identity;
            tf.localScale = Vector3.One;
            Tweens.LocalMove(tf, SlotOffset(moneyNum), SlideTime).SetEase(Ease.Linear);
            MoneyList.Add(money);
            moneyNum++;
            laid++;
        }
        Save();
    }

    void Save()
    {
        var gm = GameManager.Instance;
        var data = gm?.M_GameData;
        if (data == null) return;
        data.MoneyDic[Key] = moneyNum + inFlight;
        data.SaveData(gm.sceneType);
    }

    protected override void OnEnter(Collider other)
    {
        var c = other?.gameObject?.GetComponentInParent<Character>();
        if (c == null || c.type != Character.PlayerType || MoneyList.Count == 0) return;
        AddMoney(c);
    }

    /// <summary>The player takes the whole pile: each pickup flies in and pays on arrival.</summary>
    public void AddMoney(Character character)
    {
        int n = MoneyList.Count;
        if (n == 0 || character == null) return;
        // A pickup taken back before it lands (a map switch) never pays and stays in the saved count.
        inFlight += Money.CollectPile(MoneyList, character.transform, Landed);
        moneyNum = 0;
        MoneyList.Clear();
        Save();
    }

    void Landed()
    {
        if (inFlight > 0) inFlight--;
        paidOut += Money.Value;
        var data = Data;
        if (data != null) data.MoneyDic[Key] = moneyNum + inFlight;
        // The last one home writes the emptied pile.
        if (inFlight == 0) Save();
    }
}

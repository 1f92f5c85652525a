using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>A belt's pickup station: coffins off the belt pile up in two piles of eight and wait for the player or
/// the staff member assigned to the belt.</summary>
public class CoffinController : PropsBase
{
    public const int PileSize = 8;
    public const int Capacity = 2 * PileSize;
    /// <summary>Height of one coffin in a pile or on a carrier's back.</summary>
    public const float Step = 0.5f;
    /// <summary>Gap between the landings of the coffins of one hand-over.</summary>
    public const float HandOverGap = 0.1f;

    /// <summary>Haptic requests by pattern name; the desktop build has none, so it stays unset there.</summary>
    public static Action<string> Haptic;
    static CoffinController() { Runtime.Resetting += () => Haptic = null; }

    public int id;
    public ConveyorBelt conveyorBelt;
    /// <summary>The full marker over the station, shown while it is full.</summary>
    public GameObject max_Obj;
    public readonly Stack<Coffin> CoffinStack = new(Capacity);

    public void Init(int beltId) => id = beltId;

    public override void MyUpdate() { }

    public bool IsFull => CoffinStack.Count >= Capacity;

    /// <summary>A coffin is born at the belt's transformation point and rides to its end, where it is stacked, or
    /// lost when both piles are full.</summary>
    public Coffin CreateCoffin(Transform singularPoint, Transform endPos, Transform coffinPos, float movingTime)
    {
        if (singularPoint == null || endPos == null)
        {
            MyDebug.Log("传送带缺少锚点，无法生成棺材");
            return null;
        }
        var gm = GameManager.Instance;
        var go = GameFactory.Instance().Create(gm != null && gm.isCoffinBuff ? "VIPCoffin" : "Coffin");
        var coffin = go.GetComponent<Coffin>() ?? go.AddComponent<Coffin>();
        var tf = go.transform;
        // A pooled coffin may still hang under a carrier or a pit from its last life.
        tf.SetParent(transform, true);
        tf.localScale = Vector3.One;
        tf.SetPositionAndRotation(singularPoint.position, singularPoint.rotation);
        // The arrival is made once per pile anchor (a belt always passes its own), not once per coffin.
        if (_arrive == null || _arriveAnchor != coffinPos) { _arriveAnchor = coffinPos; _arrive = ArrivalAt(coffinPos); }
        coffin.RideTo(endPos.position, movingTime, _arrive);
        return coffin;
    }

    // Apart from CreateCoffin, whose every call would otherwise make this closure.
    Action<Coffin> ArrivalAt(Transform anchor) => c => Arrive(c, anchor);

    Action<Coffin> _arrive;
    Transform _arriveAnchor;

    void Arrive(Coffin coffin, Transform coffinPos)
    {
        if (coffin == null || !coffin.IsAlive) return;
        int k = CoffinStack.Count;
        if (k >= Capacity)
        {
            SetFull(true);
            coffin.MyReset();
            return;
        }
        var anchor = k < PileSize ? coffinPos : conveyorBelt?.m_CoffinPos1;
        if (anchor == null)
        {
            MyDebug.Log("提货站缺少堆放点");
            coffin.MyReset();
            return;
        }
        int level = k < PileSize ? k : k - PileSize;
        coffin.transform.SetParent(anchor, true);
        coffin.FlyToTheTarget(anchor.position + new Vector3(0f, Step * level, 0f), null);
        // Pushed as the flight starts, so it can be taken while still in the air.
        CoffinStack.Push(coffin);
    }

    void SetFull(bool full)
    {
        max_Obj?.SetActive(full);
        var open = GameManager.Instance?.OpenBelts;
        if (open == null) return;
        if (full) open.Remove(id);
        else if (!open.Contains(id)) open.Add(id);
    }

    protected override void OnEnter(Collider other)
    {
        var c = CharacterOf(other);
        if (c == null || c.type != Character.PlayerType) return;
        if (FreeSlots(c) > 0 && CoffinStack.Count > 0) Haptic?.Invoke("success");
    }

    protected override void OnStay(Collider other)
    {
        var c = CharacterOf(other);
        if (c == null || c.type == Character.VisitorType) return;
        if (FreeSlots(c) <= 0 || CoffinStack.Count == 0) return;
        if (c.type == Character.PlayerType && c is PlayerCharacter player) AddCoffin(player);
        else if (c.type == Character.StaffType && c is StaffCharacter staff && staff.targetConveyorBelt == conveyorBelt
                 && conveyorBelt != null)
            AddAICoffin(staff);
    }

    static Character CharacterOf(Collider other) => other?.gameObject?.GetComponentInParent<Character>();

    static int FreeSlots(Character c) => c.m_CharacterData?.loadNum ?? 0;

    /// <summary>Hands the player as many coffins as it has free slots, top first.</summary>
    public void AddCoffin(PlayerCharacter character)
    {
        if (character == null) return;
        HandOver(character);
    }

    /// <summary>The same for a staff member.</summary>
    public void AddAICoffin(StaffCharacter character)
    {
        if (character == null) return;
        HandOver(character);
    }

    // The carrier is told by its type, not through a delegate made per hand-over.
    static void Take(Character carrier, ICoffin coffin, float time)
    {
        if (carrier is PlayerCharacter player) player.AddCoffin(coffin, time);
        else if (carrier is StaffCharacter staff) staff.AddCoffin(coffin, time);
    }

    void HandOver(Character carrier)
    {
        int n = Math.Min(FreeSlots(carrier), CoffinStack.Count);
        for (int i = 1; i <= n; i++)
        {
            carrier.EquipmentProps();
            var coffin = CoffinStack.Pop();
            // Cut the stacking flight short where it is.
            Tweens.Kill(coffin.transform);
            coffin.transform.rotation = Quaternion.Identity;
            Take(carrier, coffin, HandOverGap * i);
        }
        var open = GameManager.Instance?.OpenBelts;
        if (open != null && !open.Contains(id) && CoffinStack.Count < Capacity) SetFull(false);
    }
}

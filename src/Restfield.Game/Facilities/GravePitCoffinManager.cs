using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>A grave pit's intake: carriers standing in it hand over one coffin per physics step.</summary>
public class GravePitCoffinManager : PropsBase
{
    /// <summary>Height of one coffin on the intake pile.</summary>
    public const float Step = 0.5f;
    /// <summary>Gap between the two columns of a VIP intake, along world −z.</summary>
    public const float VipColumnGap = 0.8f;
    public const float SoundGap = 0.1f;

    public bool isMax;
    public GravePit m_GravePit;
    public Transform pos_Transform;
    public GameObject max_Obj;
    public GameObject max_Prop;
    public readonly Stack<ICoffin> CoffinStack = new();
    public int m_Count = CemeteryCapacity.FallbackCapacity;

    public void Init(GravePit pit)
    {
        m_GravePit = pit;
        pos_Transform = transform.Find(Content.Anchors.GravePit.Pos) ?? transform;
        max_Obj = transform.Find(Content.Anchors.GravePit.Max)?.gameObject;
        max_Prop = transform.Find(Content.Anchors.GravePit.Empty)?.gameObject;
        isMax = false;
        max_Obj?.SetActive(false);
        RefreshCount();
    }

    bool IsVip => m_GravePit != null && GravePit.IsVipId(m_GravePit.id);

    public override void MyUpdate()
    {
        bool empty = CoffinStack.Count == 0;
        if (max_Prop != null && max_Prop.activeSelf != empty) max_Prop.SetActive(empty);
        RefreshCount();
    }

    void RefreshCount()
    {
        var cap = m_GravePit?.m_CemeteryCapacity;
        if (cap != null) m_Count = cap.GradeCapacity;
    }

    /// <summary>The top coffin, or null when none waits.</summary>
    public ICoffin GetCoffin()
    {
        if (CoffinStack.Count == 0) return null;
        if (CoffinStack.Count <= m_Count)
        {
            isMax = false;
            max_Obj?.SetActive(false);
        }
        return CoffinStack.Pop();
    }

    protected override void OnEnter(Collider other)
    {
        var c = CharacterOf(other);
        if (c is PlayerCharacter player && c.type == Character.PlayerType && player.CoffinStack.Count > 0 && CoffinStack.Count < m_Count)
            CoffinController.Haptic?.Invoke("success");
    }

    protected override void OnStay(Collider other)
    {
        var c = CharacterOf(other);
        if (c == null || CoffinStack.Count >= m_Count) return;
        if (c.type == Character.PlayerType && c is PlayerCharacter player)
        {
            if (player.CoffinStack.Count > 0) AddCoffin(player.CoffinStack, player, false);
        }
        else if (c.type == Character.StaffType && c is StaffCharacter staff)
        {
            if (staff.CoffinStack.Count > 0 && staff.targetGravePit == m_GravePit && m_GravePit != null)
                AddCoffin(staff.CoffinStack, staff, true);
        }
    }

    static Character CharacterOf(Collider other) => other?.gameObject?.GetComponentInParent<Character>();

    /// <summary>Takes the top coffin of a carrier's stack onto the intake pile.</summary>
    public void AddCoffin(Stack<ICoffin> coffinStack, Character character, bool isAi)
    {
        if (coffinStack == null || coffinStack.Count == 0) return;
        var coffin = coffinStack.Pop();
        character?.UninstallProps();
        if (coffin?.transform == null) return;
        var anchor = pos_Transform ?? transform;
        int k = CoffinStack.Count;
        var target = IsVip
            ? anchor.position + new Vector3(0f, Step * (k / 2), -VipColumnGap * (k % 2))
            : anchor.position + new Vector3(0f, Step * k, 0f);
        var tf = coffin.transform;
        // Cut short whatever flight brought it onto the carrier's back.
        Tweens.Kill(tf);
        tf.SetParent(anchor, true);
        Action landed = isAi ? null : PlayerLanded;
        if (coffin is Coffin real) real.FlyToTheTarget(target, landed);
        else
        {
            var tween = Tweens.Move(tf, target, Coffin.StackFlightTime);
            if (landed != null) tween.OnComplete(landed);
        }
        CoffinStack.Push(coffin);
        if (CoffinStack.Count >= m_Count)
        {
            isMax = true;
            max_Obj?.SetActive(true);
        }
    }

    void PlayerLanded() => Tools.SetTiming(CoffinStack.Count * SoundGap, () => AudioRequests.PlayOnce("Bear1"));
}

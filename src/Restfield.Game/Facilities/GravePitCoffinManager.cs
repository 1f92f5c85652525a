using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>A grave pit's intake: carriers standing in it hand over one coffin per physics step.</summary>
public class GravePitCoffinManager : CoffinIntake
{
    /// <summary>Height of one coffin on the intake pile.</summary>
    public const float Step = 0.5f;
    /// <summary>Gap between the two columns of a VIP intake, along world −z.</summary>
    public const float VipColumnGap = 0.8f;
    public GravePit m_GravePit;
    public GameObject max_Prop;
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

    public override int Limit => m_Count;

    /// <summary>A plain pile goes straight up; a VIP intake lays two columns, the second along world −z.</summary>
    public override Vector3 Slot(int k)
    {
        var anchor = pos_Transform ?? transform;
        return IsVip
            ? anchor.position + new Vector3(0f, Step * (k / 2), -VipColumnGap * (k % 2))
            : anchor.position + new Vector3(0f, Step * k, 0f);
    }

    protected override bool Serves(StaffCharacter staff) => m_GravePit != null && staff.targetGravePit == m_GravePit;
}

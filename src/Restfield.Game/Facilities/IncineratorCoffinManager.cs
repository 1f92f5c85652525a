using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>An incinerator's intake pile: the player (and a staff member sent to this intake) hand over one coffin
/// per physics step while at most 15 wait; it holds 16, in two columns side by side.</summary>
public class IncineratorCoffinManager : CoffinIntake
{
    public const int Capacity = 16;
    /// <summary>Height of one layer of two coffins, and the gap between the columns (along the pad's −z).</summary>
    public const float Step = 0.5f, ColumnGap = 0.8f;

    public Incinerator m_Incinerator;

    public override int Limit => Capacity;

    public void Init(Incinerator incinerator)
    {
        m_Incinerator = incinerator;
        pos_Transform = transform.Find(Content.Anchors.Incinerator.Pos) ?? transform;
        max_Obj = transform.Find(Content.Anchors.Incinerator.Max)?.gameObject;
        isMax = false;
        max_Obj?.SetActive(false);
    }

    /// <summary>Layers of two, the second of each layer beside the first. The columns follow the pad's own axes, so
    /// a turned incinerator keeps its coffins side by side.</summary>
    public override Vector3 Slot(int k)
    {
        var anchor = pos_Transform ?? transform;
        return anchor.TransformPoint(new Vector3(0f, 0f, -ColumnGap * (k % 2))) + new Vector3(0f, Step * (k / 2), 0f);
    }

    // Staff serve only the intake they were sent to; the job choice never sends them here.
    protected override bool Serves(StaffCharacter staff) => staff.m_IncineratorCoffinManager == this;
}

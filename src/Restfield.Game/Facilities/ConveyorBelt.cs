using Restfield.Engine;

namespace Restfield.Game;

/// <summary>A conveyor belt: corpses ride it and come off as coffins on its pickup station.</summary>
public partial class ConveyorBelt : PropsBase
{
    public int id;
    public Transform m_CoffinPos, m_CoffinPos1, m_CorpsePos, m_EndPos, m_SingularPoint;

    public virtual void Init(int beltId)
    {
        id = beltId;
        m_CoffinPos = transform.Find("CoffinController/CoffinPos");
        m_CoffinPos1 = transform.Find("CoffinController/CoffinPos1");
        m_CorpsePos = transform.Find("CorpsePos");
        m_EndPos = transform.Find("EndPos");
        m_SingularPoint = transform.Find("SingularPoint");
    }
}

/// <summary>A day grave pit of one cemetery.</summary>
public partial class GravePit : PropsBase
{
    public int id;
    public CemeteryCapacity m_CemeteryCapacity;
    public virtual void Init(int cemeteryId) { id = cemeteryId; }
}

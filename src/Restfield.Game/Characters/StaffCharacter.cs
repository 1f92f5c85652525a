using Restfield.Engine.Navigation;

namespace Restfield.Game;

/// <summary>Hired staff member: carries coffins from the belts to the grave pits. Kind 3, template "Staff".</summary>
public class StaffCharacter : Character
{
    public NavMeshAgent m_NavMeshAgent;
    /// <summary>The belt it fetches from; only that belt's station hands it coffins.</summary>
    public ConveyorBelt targetConveyorBelt;
    /// <summary>The pit it carries to; only that pit's intake takes its coffins.</summary>
    public GravePit targetGravePit;
    public readonly Stack<ICoffin> CoffinStack = new();

    public override void Init(CharacterData characterData, int id, int type)
    {
        base.Init(characterData, id, type);
        m_NavMeshAgent = GetComponent<NavMeshAgent>();
        var belts = GameManager.Instance?.ConveyorBeltsList;
        targetConveyorBelt = belts != null && belts.Count > 0 ? belts[0] : null;
        if (m_NavMeshAgent != null)
        {
            m_NavMeshAgent.enabled = true;
            m_NavMeshAgent.speed = characterData?.moveSpeed ?? m_NavMeshAgent.speed;
        }
    }

    /// <summary>Takes a coffin onto its back; the station has already taken the free slot.</summary>
    public virtual void AddCoffin(ICoffin coffin, float time)
    {
        if (coffin == null) return;
        coffin.transform.SetParent(m_CorpsePos, true);
        CoffinStack.Push(coffin);
        var anchor = m_CorpsePos != null ? m_CorpsePos.position : transform.position;
        coffin.NewFlyToTheTarget(anchor + new System.Numerics.Vector3(0f, CoffinController.Step * (CoffinStack.Count - 1), 0f), null, 1f, time);
    }

    public virtual void MyReset()
    {
        RemoveEvent();
        CharacterManager.Instance?.StaffCharacterList.Remove(this);
        RecycleSelf();
    }
}

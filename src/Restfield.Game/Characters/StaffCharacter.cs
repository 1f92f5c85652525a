using Restfield.Engine.Navigation;

namespace Restfield.Game;

/// <summary>Hired staff member: carries coffins from the belts to the grave pits. Kind 3, template "Staff".</summary>
public class StaffCharacter : Character
{
    public NavMeshAgent m_NavMeshAgent;

    public override void Init(CharacterData characterData, int id, int type)
    {
        base.Init(characterData, id, type);
        m_NavMeshAgent = GetComponent<NavMeshAgent>();
        if (m_NavMeshAgent != null)
        {
            m_NavMeshAgent.enabled = true;
            m_NavMeshAgent.speed = characterData?.moveSpeed ?? m_NavMeshAgent.speed;
        }
    }

    public virtual void MyReset()
    {
        RemoveEvent();
        CharacterManager.Instance?.StaffCharacterList.Remove(this);
        RecycleSelf();
    }
}

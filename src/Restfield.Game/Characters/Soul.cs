using Restfield.Engine;
using Restfield.Engine.Animation;
using Restfield.Engine.Navigation;

namespace Restfield.Game;

/// <summary>The pet that follows the player; updated from the player's update.</summary>
public class Soul : Component
{
    public Animator m_Animator;
    public NavMeshAgent m_NavMeshAgent;
    public PlayerCharacter m_PlayerCharacter;

    public virtual void Init(PlayerCharacter playerCharacter)
    {
        m_Animator = GetComponent<Animator>();
        m_NavMeshAgent = GetComponent<NavMeshAgent>();
        m_PlayerCharacter = playerCharacter;
        if (m_NavMeshAgent != null) m_NavMeshAgent.enabled = true;
    }

    public virtual void MyUpdate() => PetFollowLogic();

    public virtual void IdleState()
    {
        if (m_NavMeshAgent != null && m_NavMeshAgent.isActiveAndEnabled) m_NavMeshAgent.isStopped = true;
        m_Animator?.SetBool("Run", false);
    }

    public virtual void RunState()
    {
        if (m_NavMeshAgent != null && m_NavMeshAgent.isActiveAndEnabled) m_NavMeshAgent.isStopped = false;
        m_Animator?.SetBool("Run", true);
    }

    public virtual void PetFollowLogic() { }
}

using Restfield.Engine;
using Restfield.Engine.Navigation;

namespace Restfield.Game;

/// <summary>Urn carrier of one urn counter: fetches urns and serves the buyers. Kind 2, template "Staff".</summary>
public class CineraryCasketCharacter : Character
{
    /// <summary>Its post beside the counter.</summary>
    public Transform m_TargetPoint;
    public NavMeshAgent m_NavMeshAgent;
    public Transform m_CineraryCasketPos;

    public override void Init(CharacterData characterData, int id, int type)
    {
        base.Init(characterData, id, type);
        isPlay = false;
        m_NavMeshAgent = GetComponent<NavMeshAgent>();
        if (m_NavMeshAgent != null)
        {
            m_NavMeshAgent.enabled = true;
            m_NavMeshAgent.speed = characterData?.moveSpeed ?? m_NavMeshAgent.speed;
        }
        m_CineraryCasketPos = transform.Find(Content.Anchors.Character.CineraryCasketPos);
    }

    public virtual void MyReset()
    {
        RemoveEvent();
        CharacterManager.Instance?.CineraryCasketCharacterList.Remove(this);
        RecycleSelf();
    }
}

using Restfield.Engine.Navigation;

namespace Restfield.Game;

/// <summary>Night monster rising from a night grave pit. Kind 4, template = its attribute's <c>exterior</c>.</summary>
public class MonsterCharacter : Character, ICombatSystem
{
    public NavMeshAgent m_NavMeshAgent;
    public MonsterAttribute m_MonsterAttribute;
    float life, attack;

    public MonsterAttribute M_MonsterAttribute { get => m_MonsterAttribute; set => m_MonsterAttribute = value; }

    public virtual float Life { get => life; set => life = value; }
    public virtual float Attack { get => attack; set => attack = value; }

    public virtual void Init(CharacterData characterData, int id, int type, MonsterAttribute monsterAttribute)
    {
        base.Init(characterData, id, type);
        m_MonsterAttribute = monsterAttribute;
        m_NavMeshAgent = GetComponent<NavMeshAgent>();
        life = monsterAttribute?.life ?? 0;
        attack = monsterAttribute?.attack ?? 0f;
    }

    public virtual void StartAttack() { }

    public virtual void GetHurt(float value) => Life -= value;

    /// <summary>Leaves the monster list and goes back to the pool without dying (no loot).</summary>
    public virtual void MyReset()
    {
        RemoveEvent();
        m_CharacterData = null;
        CharacterManager.Instance?.MonsterCharacterList.Remove(this);
        RecycleSelf();
    }
}

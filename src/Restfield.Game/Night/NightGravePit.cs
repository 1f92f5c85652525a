using Restfield.Engine;

namespace Restfield.Game;

/// <summary>The night twin of a day cemetery: at night it releases as many monsters as the cemetery holds bodies.</summary>
public partial class NightGravePit : PropsBase
{
    public int id;
    /// <summary>The burial count of the day cemetery with the same id.</summary>
    public CemeteryCapacity m_CemeteryCapacity;
    /// <summary>Where monsters rise.</summary>
    public Transform m_GettingUpPos;
    /// <summary>Monsters still to release tonight.</summary>
    public int capacity;
    /// <summary>Everything released (or nothing to release).</summary>
    public bool isFinish = true;

    public virtual void Init(int cemeteryId)
    {
        id = cemeteryId;
        capacity = 0;
        isFinish = true;
        m_GettingUpPos = transform.Find(Content.Anchors.NightPit.GettingUpPos) ?? transform;
        var pits = GameManager.Instance?.GravePitDictionary;
        m_CemeteryCapacity = pits != null && pits.TryGetValue(cemeteryId, out var pit) ? pit?.m_CemeteryCapacity : null;
        if (m_CemeteryCapacity == null) Log.Warn($"Night pit {cemeteryId}: no day cemetery counts its bodies; it releases nothing.");
    }

    /// <summary>Nightfall: take over the bodies of the day cemetery.</summary>
    public void OpenNightMode()
    {
        capacity = m_CemeteryCapacity != null ? Math.Max(0, m_CemeteryCapacity.capacity) : 0;
        isFinish = capacity == 0;
    }

    /// <summary>Daybreak: the bodies are gone, the cemetery is empty again.</summary>
    public void OpenDayTimeMode()
    {
        isFinish = true;
        capacity = 0;
        if (m_CemeteryCapacity == null) return;
        m_CemeteryCapacity.capacity = 0;
        m_CemeteryCapacity.TakeOut();
    }

    /// <summary>One monster of <paramref name="kind"/> (0 ordinary, 1 elite, 2 boss) rises here.</summary>
    public MonsterCharacter LoadMonster(int kind)
    {
        capacity--;
        if (capacity <= 0)
        {
            isFinish = true;
            MyDebug.Log("怪物已经全部加载");
        }
        return CharacterManager.Instance?.CreateMonsterAI(m_GettingUpPos, kind);
    }
}

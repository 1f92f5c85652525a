using Restfield.Engine;

namespace Restfield.Game;

/// <summary>The burial count of one cemetery between two nights, against the capacity of its current grade.</summary>
public partial class CemeteryCapacity : PropsBase
{
    /// <summary>Capacity used when the grade table cannot be read.</summary>
    public const int FallbackCapacity = 5;

    public int id;
    /// <summary>0 regular, 1 VIP.</summary>
    public int type;
    /// <summary>Burials since the last night; not saved.</summary>
    public int capacity;
    /// <summary>The cemetery is full: burials stop.</summary>
    public bool isMax;
    public bool isCan;
    public CemeteryConfig m_CemeteryConfig;
    public GameData.CemeteryData m_CemeteryData;

    /// <summary>Capacity of the current grade.</summary>
    public int GradeCapacity => m_CemeteryConfig?.capacity ?? FallbackCapacity;
    public bool IsFull => isMax;
    public int num => capacity;

    public virtual void Init(int cemeteryId, int cemeteryType)
    {
        id = cemeteryId;
        type = cemeteryType;
        isCan = false;
        var list = GameManager.Instance?.M_GameData?.CemeteryDataList;
        m_CemeteryData = list != null && cemeteryId >= 0 && cemeteryId < list.Count ? list[cemeteryId] : new GameData.CemeteryData();
        GetConfig(cemeteryType);
    }

    public void GetConfig(int cemeteryType)
    {
        var table = GameManager.Instance?.DataManager?.CemeteryConfigDictionary;
        if (table == null || !table.TryGetValue(cemeteryType, out var rows) || rows.Count == 0)
        {
            m_CemeteryConfig = new CemeteryConfig { grade = 0, capacity = FallbackCapacity, cost = 0 };
            return;
        }
        int grade = Math.Clamp(m_CemeteryData?.grade ?? 0, 0, rows.Count - 1);
        m_CemeteryConfig = rows[grade];
    }

    /// <summary>Counts one burial; a full cemetery counts nothing more.</summary>
    public void CemeteryBurt()
    {
        if (isMax) return;
        capacity++;
        if (capacity >= GradeCapacity) PackMax();
        else isMax = false;
    }

    public void PackMax()
    {
        isMax = true;
        MyDebug.Log("装满了");
    }

    /// <summary>Day is back: the night controller has set the count to 0.</summary>
    public void TakeOut() => isMax = capacity >= GradeCapacity;
}

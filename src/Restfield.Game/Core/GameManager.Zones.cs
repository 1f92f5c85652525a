using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

// Build zones: which are offered, and re-creating the offered ones at boot.
public partial class GameManager
{
    public Unlock CreateUnlock(int id, Transform parent, EventType eventType, Vector3 position)
    {
        var go = GameFactory.Instance().CreateCharacter("Unlock");
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.transform.rotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        var zone = go.GetComponent<Unlock>() ?? go.AddComponent<Unlock>();
        zone.Init(unlockID, id, eventType);
        UnlockDictionary[unlockID] = zone;
        unlockID++;
        return zone;
    }

    /// <summary>The zone of that kind and id when one is on the map.</summary>
    public Unlock FindUnlock(EventType kind, int otherId)
    {
        foreach (var kv in UnlockDictionary)
            if (kv.Value != null && kv.Value.eventType == kind && kv.Value.otherId == otherId) return kv.Value;
        return null;
    }

    /// <summary>Re-creates the zones that were offered and not bought yet, with what was paid into them.</summary>
    public void LoadAllUnlock()
    {
        var data = m_GameData;
        var points = PointManager.Instance;
        if (data == null || points == null) return;
        if (data.staffOfficePrice != null) Offer(EventType.STAFFOFFICE, 0, transform, points.staffOfficePoint);
        if (data.bossOfficePrice != null) Offer(EventType.BOSSOFFICE, 0, transform, points.bossOfficePoint);
        // A price entry of something already built (a record mended by hand, or saved mid-purchase) offers nothing.
        foreach (var key in SortedKeys(data.CemeteryPrice))
            if (!IsBuilt(data.CemeteryList, key)) Offer(EventType.BUYCEMETERY, key, cemeteryManager, At(points.m_TombstonePos, key));
        foreach (var key in SortedKeys(data.ConveyorBeltPrice))
            if (!IsBuilt(data.ConveyorBeltList, key)) Offer(EventType.CONVEYORBELT, key, conveyorBeltManager, At(points.m_ConveyorBeltUIPoint, key));
    }

    static bool IsBuilt(List<bool> built, int id) => id >= 0 && id < built.Count && built[id];

    /// <summary>Offers every zone that has become available and is not offered yet.</summary>
    public void UpdateAllUnlock()
    {
        var data = m_GameData;
        var points = PointManager.Instance;
        if (data == null || points == null) return;
        for (int id = 0; id < GameData.CemeteryCount && id < data.CemeteryList.Count; id++)
            if (ZoneAllowed(EventType.BUYCEMETERY, id) && !data.CemeteryList[id] && !data.CemeteryPrice.ContainsKey(id))
                Offer(EventType.BUYCEMETERY, id, cemeteryManager, At(points.m_TombstonePos, id));
        for (int id = 0; id < GameData.ConveyorBeltCount && id < data.ConveyorBeltList.Count; id++)
            if (ZoneAllowed(EventType.CONVEYORBELT, id) && !data.ConveyorBeltList[id] && !data.ConveyorBeltPrice.ContainsKey(id))
                Offer(EventType.CONVEYORBELT, id, conveyorBeltManager, At(points.m_ConveyorBeltUIPoint, id));
        if (ZoneAllowed(EventType.STAFFOFFICE, 0) && !data.staffOffice.isStaffOffice && data.staffOfficePrice == null)
            Offer(EventType.STAFFOFFICE, 0, points.staffOfficePoint, points.staffOfficePoint);
        if (ZoneAllowed(EventType.BOSSOFFICE, 0) && !data.bossOffice.isBossOffice && data.bossOfficePrice == null)
            Offer(EventType.BOSSOFFICE, 0, points.bossOfficePoint, points.bossOfficePoint);
        if (data.CemeteryList.Count > 0 && data.CemeteryList[0] && !data.isPiggyBank && !data.PropsPriceDic.ContainsKey(Unlock.PiggyBankKey))
            OfferPiggyBank();
    }

    /// <summary>Stand-in for the missions' rule until missions exist. Cemeteries open one after another (an ad
    /// cemetery does not hold back the next one); belts 1..3 once cemetery 1 is built; the staff office once belt 1
    /// is built; the boss office once the staff office is built.</summary>
    public bool ZoneAllowed(EventType kind, int id)
    {
        var data = m_GameData;
        if (data == null) return false;
        switch (kind)
        {
            case EventType.BUYCEMETERY:
                var prices = DataManager?.CemeteryDataList;
                for (int i = 0; i < id && i < data.CemeteryList.Count; i++)
                {
                    bool adZone = prices != null && i < prices.Count && prices[i].price == CemeteryData.AdPrice;
                    if (!data.CemeteryList[i] && !adZone) return false;
                }
                return true;
            case EventType.CONVEYORBELT:
                return id >= 1 && data.CemeteryList.Count > 1 && data.CemeteryList[1];
            case EventType.STAFFOFFICE:
                return data.ConveyorBeltList.Count > 1 && data.ConveyorBeltList[1];
            case EventType.BOSSOFFICE:
                return data.staffOffice.isStaffOffice;
            default:
                return false;
        }
    }

    /// <summary>The piggy bank when bought; otherwise its zone, once cemetery 0 is built and the zone was offered.</summary>
    public void InitPiggyBank()
    {
        var data = m_GameData;
        var at = PointManager.Instance?.PiggyBankPos;
        if (data == null) return;
        if (data.isPiggyBank)
        {
            if (at == null) { Log.Warn("The map has no PiggyBankPos; the piggy bank is not placed."); return; }
            var go = GameFactory.Instance().CreateCharacter("PiggyBank");
            go.transform.SetParent(at, false);
            go.transform.SetPositionAndRotation(at.position, at.rotation);
            return;
        }
        if (data.CemeteryList.Count > 0 && data.CemeteryList[0] && data.PropsPriceDic.ContainsKey(Unlock.PiggyBankKey))
            OfferPiggyBank();
    }

    void OfferPiggyBank()
    {
        var ui = PointManager.Instance?.PiggyBankUIPos;
        var zone = Offer(EventType.PIGGYBANK, 0, ui, ui);
        if (zone != null) zone.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
    }

    Unlock Offer(EventType kind, int otherId, Transform parent, Transform at)
    {
        if (at == null)
        {
            Log.Warn($"The map has no place for the {kind} zone {otherId}; it is not offered.");
            return null;
        }
        // One zone per thing: a second call (tutorial and boot, or twice in a row) adds nothing.
        return FindUnlock(kind, otherId) ?? CreateUnlock(otherId, parent, kind, at.position);
    }

    static Transform At(Transform[] points, int id) => id >= 0 && id < points.Length ? points[id] : null;

    static List<int> SortedKeys(Dictionary<int, UnlockData> map)
    {
        var keys = new List<int>(map.Keys);
        keys.Sort();
        return keys;
    }

    internal void AddZoneCounter(int counter) => AddScheduleCounter(counter, 1);

    /// <summary>Writes the record now (zones save on leaving and on completion).</summary>
    public void SaveGame()
    {
        if (m_GameData == null) return;
        m_GameData.DataClear();
        m_GameData.SaveData(sceneType);
    }

    /// <summary>Capacity zones show once more than four cemeteries are built, except on pits at their top grade.</summary>
    public void ShowCapacityZones()
    {
        var data = m_GameData;
        bool show = data.ScheduleList.Count > 1 && data.ScheduleList[0] + data.ScheduleList[1] > 4;
        foreach (var kv in GravePitDictionary)
        {
            var zone = kv.Value?.m_CemeteryCapacity;
            if (zone == null) continue;
            int grade = kv.Key < data.CemeteryDataList.Count ? data.CemeteryDataList[kv.Key].grade : 0;
            int top = DataManager.CemeteryConfigs(kv.Key).Count - 1;
            zone.gameObject.SetActive(show && grade < top);
        }
    }
}

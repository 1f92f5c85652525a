using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>The build zones of one scene load: which are offered (the missions' gating groups decide), re-creating
/// the offered ones at boot, and the running zone ids.
/// <para>Rules: a zone is offered once — its save entry is made when it initialises, so it comes back at the next
/// boot through <see cref="LoadOffered"/> and is never offered twice; nothing already built gets a zone; asking twice
/// in a row adds nothing.</para></summary>
public sealed class ZoneOffers
{
    /// <summary>One kind of zone the world offers: its gating area, how many ids, and where the record says it stands.</summary>
    public sealed class Kind
    {
        public EventType eventType;
        public Area area;
        public int count;
        public Func<GameData, int, bool> isBuilt;
        public Func<GameData, int, bool> isOffered;
        /// <summary>Parent and spot of the zone of an id, or (null, null) when the map has no place for it.</summary>
        public Func<int, (Transform parent, Transform at)> place;
    }

    readonly GameManager _gm;
    /// <summary>Kinds in offering order; a new kind of zone is one more entry (<see cref="AddKind"/>).</summary>
    public readonly List<Kind> Kinds = new();
    /// <summary>Zones on the map by running id.</summary>
    public readonly Dictionary<int, Unlock> Zones = new();
    /// <summary>Id of the next zone; starts at 0 at each scene load.</summary>
    public int nextId;

    public ZoneOffers(GameManager gm)
    {
        _gm = gm;
        var p = (Func<PointManager>)(() => PointManager.Instance);
        AddKind(new Kind
        {
            eventType = EventType.BUYCEMETERY, area = Area.CEMETERY, count = GameData.CemeteryCount,
            isBuilt = (d, id) => ZoneGate.IsBuilt(d, Built.Cemetery, id),
            isOffered = (d, id) => d.CemeteryPrice.ContainsKey(id),
            place = id => (_gm.cemeteryManager, At(p()?.m_TombstonePos, id)),
        });
        AddKind(new Kind
        {
            eventType = EventType.CONVEYORBELT, area = Area.CONVEYORBELT, count = GameData.ConveyorBeltCount,
            isBuilt = (d, id) => ZoneGate.IsBuilt(d, Built.ConveyorBelt, id),
            isOffered = (d, id) => d.ConveyorBeltPrice.ContainsKey(id),
            place = id => (_gm.conveyorBeltManager, At(p()?.m_ConveyorBeltUIPoint, id)),
        });
        AddKind(new Kind
        {
            eventType = EventType.STAFFOFFICE, area = Area.STAFFOFFICE, count = 1,
            isBuilt = (d, _) => d.staffOffice.isStaffOffice,
            isOffered = (d, _) => d.staffOfficePrice != null,
            place = _ => (p()?.staffOfficePoint, p()?.staffOfficePoint),
        });
        AddKind(new Kind
        {
            eventType = EventType.BOSSOFFICE, area = Area.BOSSOFFICE, count = 1,
            isBuilt = (d, _) => d.bossOffice.isBossOffice,
            isOffered = (d, _) => d.bossOfficePrice != null,
            place = _ => (p()?.bossOfficePoint, p()?.bossOfficePoint),
        });
        AddKind(new Kind
        {
            eventType = EventType.INCINERATOR, area = Area.INCINERATOR, count = GameManager.IncineratorCount,
            isBuilt = (d, id) => ZoneGate.IsBuilt(d, Built.Incinerator, id),
            // An incinerator's save entry is made when its zone is first offered.
            isOffered = (d, id) => id < d.IncineratorList.Count && d.IncineratorList[id] != null,
            place = id => { var at = At(p()?.m_IncineratorPoint, id); return (at, at); },
        });
    }

    public void AddKind(Kind kind) => Kinds.Add(kind);

    GameData Data => _gm.M_GameData;

    /// <summary>May the zone of that kind and id be offered? Asks the kind's gating group.</summary>
    public bool Allowed(EventType eventType, int id)
    {
        foreach (var k in Kinds)
            if (k.eventType == eventType) return _gm.DataManager != null && _gm.DataManager.ChooseTask(k.area, id);
        return false;
    }

    public Unlock Create(int otherId, Transform parent, EventType eventType, Vector3 position)
    {
        var go = GameFactory.Instance().Create("Unlock");
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.transform.rotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        var zone = go.GetComponent<Unlock>() ?? go.AddComponent<Unlock>();
        int id = nextId++;
        // Registered before Init: a zone's Init may ask for the office guide buttons, which look zones up.
        Zones[id] = zone;
        zone.Init(id, otherId, eventType);
        return zone;
    }

    /// <summary>The zone of that kind and id when one is on the map.</summary>
    public Unlock Find(EventType eventType, int otherId)
    {
        foreach (var kv in Zones)
            if (kv.Value != null && kv.Value.eventType == eventType && kv.Value.otherId == otherId) return kv.Value;
        return null;
    }

    /// <summary>A bought zone leaves the map's list.</summary>
    public void Forget(Unlock zone)
    {
        if (zone != null && Zones.TryGetValue(zone.id, out var z) && z == zone) Zones.Remove(zone.id);
    }

    /// <summary>Re-creates the zones that were offered and not bought yet, with what was paid into them: the staff
    /// office, the boss office, then the cemeteries and belts by id.</summary>
    public void LoadOffered()
    {
        var data = Data;
        if (data == null || PointManager.Instance == null) return;
        foreach (var eventType in new[] { EventType.STAFFOFFICE, EventType.BOSSOFFICE, EventType.BUYCEMETERY, EventType.CONVEYORBELT })
        {
            var k = KindOf(eventType);
            if (k == null) continue;
            // A price entry of something already built (a record mended by hand, or saved mid-purchase) offers nothing.
            for (int id = 0; id < k.count; id++)
                if (k.isOffered(data, id) && !k.isBuilt(data, id)) Offer(k, id);
        }
        foreach (var k in Kinds)
        {
            if (k.eventType is EventType.STAFFOFFICE or EventType.BOSSOFFICE or EventType.BUYCEMETERY or EventType.CONVEYORBELT) continue;
            for (int id = 0; id < k.count; id++)
                if (k.isOffered(data, id) && !k.isBuilt(data, id)) Offer(k, id);
        }
    }

    /// <summary>Offers every zone whose group allows it, that is not built and not offered yet — kind by kind in
    /// order, ids rising — and then the piggy bank once cemetery 0 stands.</summary>
    public void OfferNew()
    {
        var data = Data;
        var tables = _gm.DataManager;
        if (data == null || tables == null || PointManager.Instance == null) return;
        foreach (var k in Kinds)
            for (int id = 0; id < k.count; id++)
                if (tables.ChooseTask(k.area, id) && !k.isBuilt(data, id) && !k.isOffered(data, id)) Offer(k, id);
        if (ZoneGate.IsBuilt(data, Built.Cemetery, 0) && !data.isPiggyBank && !data.PropsPriceDic.ContainsKey(Unlock.PiggyBankKey))
            OfferPiggyBank();
    }

    /// <summary>The piggy-bank zone at its UI spot, at half size.</summary>
    public void OfferPiggyBank()
    {
        var ui = PointManager.Instance?.PiggyBankUIPos;
        var zone = Offer(EventType.PIGGYBANK, 0, ui, ui);
        if (zone != null) zone.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
    }

    Kind KindOf(EventType eventType)
    {
        foreach (var k in Kinds) if (k.eventType == eventType) return k;
        return null;
    }

    Unlock Offer(Kind k, int id)
    {
        var (parent, at) = k.place(id);
        return Offer(k.eventType, id, parent, at);
    }

    Unlock Offer(EventType eventType, int otherId, Transform parent, Transform at)
    {
        if (at == null)
        {
            Log.Warn($"The map has no place for the {eventType} zone {otherId}; it is not offered.");
            return null;
        }
        return Find(eventType, otherId) ?? Create(otherId, parent, eventType, at.position);
    }

    static Transform At(Transform[] points, int id) => points != null && id >= 0 && id < points.Length ? points[id] : null;

    /// <summary>Capacity zones show once more than four cemeteries are built, except on pits at their top grade.</summary>
    public void ShowCapacityZones()
    {
        var data = _gm.M_GameData;
        bool show = data.ScheduleList.Count > 1 && data.ScheduleList[0] + data.ScheduleList[1] > 4;
        foreach (var kv in _gm.GravePitDictionary)
        {
            var zone = kv.Value?.m_CemeteryCapacity;
            if (zone == null) continue;
            int grade = kv.Key < data.CemeteryDataList.Count ? data.CemeteryDataList[kv.Key].grade : 0;
            int top = _gm.DataManager.CemeteryConfigs(kv.Key).Count - 1;
            zone.gameObject.SetActive(show && grade < top);
        }
    }
}

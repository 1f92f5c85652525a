using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Builds a map's world from the record: the containers and the grass on empty plots, the offices, the belts,
/// the grave pits (day and night), the incinerators with their urn counters and the hearses of the timer. The game
/// controller owns the lists and the order of the boot; the builder only puts things on the map and into those lists.</summary>
public sealed class WorldBuilder
{
    readonly GameManager _gm;
    public WorldBuilder(GameManager gm) { _gm = gm; }

    GameData Data => _gm.M_GameData;

    /// <summary>Holders for hearses, belts and cemeteries, and grass on every plot (a built pit hides its grass).</summary>
    public void LayGround()
    {
        _gm.hearseManager = MakeContainer("HearseManager");
        _gm.conveyorBeltManager = MakeContainer("ConveyorBeltManager");
        _gm.cemeteryManager = MakeContainer("CemeteryManager");
        var points = PointManager.Instance;
        if (points == null) return;
        foreach (var t in points.m_TombstonePos) _gm.GrassList.Add(MakeGrass(t));
        foreach (var t in points.m_Night_TombstonePos) _gm.NightGrassList.Add(MakeGrass(t));
    }

    Transform MakeContainer(string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(_gm.transform, false);
        return go.transform;
    }

    static GameObject MakeGrass(Transform at)
    {
        var go = GameFactory.Instance().Create("Grass");
        go.transform.SetPositionAndRotation(at.position, at.rotation);
        return go;
    }

    /// <summary>The offices the record has bought; the balance car comes 30 s after a staff office stands.</summary>
    public void BuildOffices()
    {
        var data = Data;
        if (data.staffOffice.isStaffOffice)
        {
            _gm.staffOfficeObj?.SetActive(true);
            Tools.SetTiming(30f, _gm.CreateBalanceCar);
        }
        else _gm.staffOfficeObj?.SetActive(false);
        _gm.bossOfficeObj?.SetActive(data.bossOffice.isBossOffice);
    }

    /// <summary>Every belt the record has built, in id order; belt 1 brings the coffin buff 30 s later.</summary>
    public void BuildBelts()
    {
        var list = Data.ConveyorBeltList;
        for (int id = 0; id < list.Count; id++)
        {
            if (!list[id]) continue;
            BuildBelt(id);
            if (id == 1) Tools.SetTiming(30f, _gm.CreateCoffinBuff);
        }
        if (!Data.isCarryAI && _gm.ConveyorBeltsList.Count > 2) _gm.CreateDoctorUnlock();
    }

    /// <summary>Belt <paramref name="id"/> on its map point; its station opens at once. On a first game of map ONE,
    /// belt 0 carries the tutorial's first coffin and its guide line.</summary>
    public ConveyorBelt BuildBelt(int id)
    {
        var points = PointManager.Instance;
        if (points == null || id < 0 || id >= points.m_ConveyorBeltPoint.Length) return null;
        var belt = Place<ConveyorBelt>("ConveyorBelt", _gm.conveyorBeltManager, points.m_ConveyorBeltPoint[id]);
        belt.Init(id);
        _gm.ConveyorBeltsList.Add(belt);
        _gm.OpenBelts.Add(id);
        if (id == 0) (_gm.m_Tutorial ??= new TutorialGuide(_gm)).OnFirstBelt(belt);
        return belt;
    }

    /// <summary>A tutorial guide line between two points, both raised 0.1 unless told otherwise.</summary>
    public LineEffet GuideLine(Vector3 from, Vector3 to, bool raiseFrom = true, bool raiseTo = true)
    {
        var go = GameFactory.Instance().Create("LineEffet");
        var line = go.GetComponent<LineEffet>() ?? go.AddComponent<LineEffet>();
        line.SetPoints(from, to, raiseFrom, raiseTo);
        _gm.LineEffetList.Add(line);
        return line;
    }

    /// <summary>Every grave pit the record has built, then the capacity zones' visibility.</summary>
    public void BuildCemeteries()
    {
        var list = Data.CemeteryList;
        for (int id = 0; id < list.Count; id++)
            if (list[id]) BuildGravePit(id);
        if (list.Count > 1 && list[1]) Tools.SetTiming(30f, _gm.CreateWitchHat);
        _gm.ShowCapacityZones();
    }

    /// <summary>Grave pit <paramref name="id"/> on its plot, and its night twin where the map has one.</summary>
    public GravePit BuildGravePit(int id)
    {
        var points = PointManager.Instance;
        if (points == null || id < 0 || id >= points.m_TombstonePos.Length) return null;
        var pit = Place<GravePit>("GravePit", _gm.cemeteryManager, points.m_TombstonePos[id]);
        pit.Init(id);
        if (id < _gm.GrassList.Count) _gm.GrassList[id].SetActive(false);
        _gm.GravePitDictionary[id] = pit;

        if (id >= points.m_Night_TombstonePos.Length) return pit;
        var night = Place<NightGravePit>("GravePitNight", _gm.cemeteryManager, points.m_Night_TombstonePos[id]);
        night.Init(id);
        if (id < _gm.NightGrassList.Count) _gm.NightGrassList[id].SetActive(false);
        _gm.NightGravePitDictionary[id] = night;
        return pit;
    }

    /// <summary>A copy of <paramref name="asset"/> under <paramref name="holder"/>, standing on the map point <paramref name="at"/>.
    /// The behaviour may not be on the template yet; the copy then gets it here.</summary>
    static T Place<T>(string asset, Transform holder, Transform at) where T : Component, new()
    {
        var go = GameFactory.Instance().Create(asset);
        go.transform.SetParent(holder, true);
        go.transform.SetPositionAndRotation(at.position, at.rotation);
        FacilityFootprint.Carve(go);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>The hearse timer's tick: nothing while more than three hearses are on the map; lanes alternate.</summary>
    public Hearse SendHearse()
    {
        if (_gm.HearsesList.Count > 3) return null;
        int lane = _gm.isHearse ? 1 : 0;
        _gm.isHearse = !_gm.isHearse;
        var path = lane == 0 ? PathManager.Instance?.carPath1 : PathManager.Instance?.carPath2;
        var hearse = SpawnHearse(path);
        // A pooled hearse's record is its own (nothing else holds it): filled afresh, not made again.
        var record = hearse.hearseData ?? new HearseData();
        record.Fill(speed: 9, loadNum: Data.isCarryAI ? 2 : 1, cargoNum: 10);
        hearse.Init(record, _gm.index, lane);
        _gm.HearsesList.Add(hearse);
        _gm.index++;
        return hearse;
    }

    /// <summary>A hearse at the start of <paramref name="path"/>, facing down the road, not yet on its way.</summary>
    public Hearse SpawnHearse(Transform[] path)
    {
        var go = GameFactory.Instance().Create("Hearse");
        if (_gm.hearseManager != null) go.transform.SetParent(_gm.hearseManager, true);
        if (path != null && path.Length > 0) go.transform.position = path[0].position;
        go.transform.rotation = Quat.Euler(0, -90, 0);
        // The hearse behaviour may not be on the template yet; the factory's copy then gets it here.
        return go.GetComponent<Hearse>() ?? go.AddComponent<Hearse>();
    }

    /// <summary>The piggy bank when bought; otherwise its zone, once cemetery 0 is built and the zone was offered.</summary>
    public void BuildPiggyBank()
    {
        var data = Data;
        var at = PointManager.Instance?.PiggyBankPos;
        if (data == null) return;
        if (data.isPiggyBank)
        {
            if (at == null) { Log.Warn("The map has no PiggyBankPos; the piggy bank is not placed."); return; }
            var go = GameFactory.Instance().Create("PiggyBank");
            go.transform.SetParent(at, false);
            go.transform.SetPositionAndRotation(at.position, at.rotation);
            FacilityFootprint.Carve(go);
            return;
        }
        if (ZoneGate.IsBuilt(data, Built.Cemetery, 0) && data.PropsPriceDic.ContainsKey(Unlock.PiggyBankKey))
            _gm.Offers.OfferPiggyBank();
    }

    /// <summary>Every incinerator the record marks built, in id order.</summary>
    public void BuildIncinerators()
    {
        var list = Data.IncineratorList;
        for (int id = 0; id < list.Count; id++)
        {
            if (list[id] == null || !list[id].isUnlock) continue;
            if (id >= GameManager.IncineratorCount) { Log.Warn($"The record marks incinerator {id} built; the map has room for {GameManager.IncineratorCount}. Ignored."); continue; }
            BuildIncinerator(id);
        }
    }

    /// <summary>The incinerator <paramref name="id"/> with its urn carrier and buyers; the urn money pile with the
    /// first incinerator; the urn missions with it. Only ids 0 and 1, each once.</summary>
    public Incinerator BuildIncinerator(int id)
    {
        var points = PointManager.Instance;
        if (id < 0 || id >= GameManager.IncineratorCount) { Log.Warn($"CreateIncinerator: there is no incinerator {id}."); return null; }
        if (_gm.FindIncinerator(id) != null) { Log.Warn($"Incinerator {id} stands already."); return null; }
        var at = points != null && id < points.m_IncineratorPoint.Length ? points.m_IncineratorPoint[id] : null;
        if (at == null) { Log.Warn($"The map has no place for incinerator {id}; it is not built."); return null; }

        var characters = CharacterManager.Instance;
        characters?.CreateCineraryCasketCharacter(id);
        if (id == 0) characters?.PlayCreateCineraryCasketAI();
        else characters?.NewPlayCreateCineraryCasketAI();
        // The pile belongs to the first incinerator; a record that built only incinerator 1 still needs somewhere to pay.
        if (_gm.cineraryCasketMoney == null) BuildUrnMoneyPile(points);

        var go = GameFactory.Instance().Create("Incinerator");
        go.transform.SetParent(at, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        FacilityFootprint.Carve(go);
        var incinerator = go.GetComponent<Incinerator>() ?? go.AddComponent<Incinerator>();
        incinerator.Init(id);
        // Kept in id order: carriers fetch from the first pile with urns.
        var list = _gm.IncineratorList;
        int slot = 0;
        while (slot < list.Count && list[slot].id < id) slot++;
        list.Insert(slot, incinerator);
        TaskManager.Instance?.StartChain(TaskManager.AshesGroup);
        return incinerator;
    }

    void BuildUrnMoneyPile(PointManager points)
    {
        var data = Data;
        if (!data.MoneyDic.ContainsKey(CineraryCasketMoney.Key)) data.MoneyDic[CineraryCasketMoney.Key] = 0;
        var at = points?.IncineratorMoneyPos;
        var go = GameFactory.Instance().Create("CineraryCasketMoney");
        if (at != null) go.transform.SetPositionAndRotation(at.position, at.rotation);
        else Log.Warn("The map has no IncineratorMoneyPos; the urn money pile lies at the origin.");
        var pile = go.GetComponent<CineraryCasketMoney>() ?? go.AddComponent<CineraryCasketMoney>();
        _gm.cineraryCasketMoney = pile;
        pile.Init();
    }
}

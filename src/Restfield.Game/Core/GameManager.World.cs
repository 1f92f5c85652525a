using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

// Building the world from the record. Facilities that are not built yet in this codebase keep their step empty.
public partial class GameManager
{
    public void InitOffice()
    {
        var data = m_GameData;
        if (data.staffOffice.isStaffOffice)
        {
            staffOfficeObj?.SetActive(true);
            Tools.SetTiming(30f, CreateBalanceCar);
        }
        else staffOfficeObj?.SetActive(false);
        bossOfficeObj?.SetActive(data.bossOffice.isBossOffice);
    }

    public void InitCreateConveyorBelt()
    {
        var list = m_GameData.ConveyorBeltList;
        for (int id = 0; id < list.Count; id++)
        {
            if (!list[id]) continue;
            CreateConveyorBelt(id);
            if (id == 1) Tools.SetTiming(30f, CreateCoffinBuff);
        }
        if (!m_GameData.isCarryAI && ConveyorBeltsList.Count > 2) CreateDoctorUnlock();
    }

    public void CreateConveyorBelt(int id)
    {
        var points = PointManager.Instance;
        if (points == null || id < 0 || id >= points.m_ConveyorBeltPoint.Length) return;
        var go = GameFactory.Instance().CreateCharacter("ConveyorBelt");
        go.transform.SetParent(conveyorBeltManager, true);
        var at = points.m_ConveyorBeltPoint[id];
        go.transform.SetPositionAndRotation(at.position, at.rotation);
        var belt = go.GetComponent<ConveyorBelt>() ?? go.AddComponent<ConveyorBelt>();
        belt.Init(id);
        ConveyorBeltsList.Add(belt);
        OpenBelts.Add(id);
        if (id == 0 && m_GameData.oneGame && sceneType == SceneType.ONE && belt.m_CoffinPos != null)
        {
            CreateLineEffet(points.m_BirthPoint.position, belt.m_CoffinPos.position);
            SetTutorialText("Pick up the coffin");
        }
    }

    /// <summary>A tutorial guide line between two points, both raised 0.1 unless told otherwise.</summary>
    public LineEffet CreateLineEffet(Vector3 from, Vector3 to, bool raiseFrom = true, bool raiseTo = true)
    {
        var go = GameFactory.Instance().CreateCharacter("LineEffet");
        var line = go.GetComponent<LineEffet>() ?? go.AddComponent<LineEffet>();
        line.SetPoints(from, to, raiseFrom, raiseTo);
        LineEffetList.Add(line);
        return line;
    }

    public void SetTutorialText(string text)
    {
        var panel = UIManager.Instance?.m_Panel_Game;
        if (panel?.m_NoviceGuide != null) panel.m_NoviceGuide.text = text;
    }

    public void InitAllCemetery()
    {
        var list = m_GameData.CemeteryList;
        for (int id = 0; id < list.Count; id++)
            if (list[id]) CreateGravePit(id);
        if (list.Count > 1 && list[1]) Tools.SetTiming(30f, CreateWitchHat);
        ShowCapacityZones();
    }

    public void CreateGravePit(int id)
    {
        var points = PointManager.Instance;
        if (points == null || id < 0 || id >= points.m_TombstonePos.Length) return;
        var go = GameFactory.Instance().CreateCharacter("GravePit");
        go.transform.SetParent(cemeteryManager, true);
        var at = points.m_TombstonePos[id];
        go.transform.SetPositionAndRotation(at.position, at.rotation);
        var pit = go.GetComponent<GravePit>() ?? go.AddComponent<GravePit>();
        pit.Init(id);
        if (id < GrassList.Count) GrassList[id].SetActive(false);
        GravePitDictionary[id] = pit;

        if (id >= points.m_Night_TombstonePos.Length) return;
        var ngo = GameFactory.Instance().CreateCharacter("GravePitNight");
        ngo.transform.SetParent(cemeteryManager, true);
        var nat = points.m_Night_TombstonePos[id];
        ngo.transform.SetPositionAndRotation(nat.position, nat.rotation);
        var night = ngo.GetComponent<NightGravePit>() ?? ngo.AddComponent<NightGravePit>();
        night.Init(id);
        if (id < NightGrassList.Count) NightGrassList[id].SetActive(false);
        NightGravePitDictionary[id] = night;
    }
    public virtual void LoadWeapon() { }

    /// <summary>The hearse timer's tick: nothing while more than three hearses are on the map.</summary>
    public void CreateHearse()
    {
        if (HearsesList.Count > 3) return;
        var record = new HearseData { speed = 9, loadNum = m_GameData.isCarryAI ? 2 : 1, cargoNum = 10 };
        int lane = isHearse ? 1 : 0;
        isHearse = !isHearse;
        var path = lane == 0 ? PathManager.Instance?.carPath1 : PathManager.Instance?.carPath2;
        var hearse = SpawnHearse(path);
        hearse.Init(record, index, lane);
        HearsesList.Add(hearse);
        index++;
    }

    Hearse SpawnHearse(Transform[] path)
    {
        var go = GameFactory.Instance().CreateCharacter("Hearse");
        if (hearseManager != null) go.transform.SetParent(hearseManager, true);
        if (path != null && path.Length > 0) go.transform.position = path[0].position;
        go.transform.rotation = Quat.Euler(0, -90, 0);
        // The hearse behaviour may not be on the template yet; the factory's copy then gets it here.
        return go.GetComponent<Hearse>() ?? go.AddComponent<Hearse>();
    }
}

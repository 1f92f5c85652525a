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

    public virtual void InitCreateConveyorBelt() { }
    public virtual void InitAllCemetery() { }
    public virtual void InitPiggyBank() { }
    public virtual void InitIncinerator() { }
    public virtual void LoadNightModeProgress() { }
    public virtual void LoadWeapon() { }
    public virtual void LoadAllUnlock() { }
    public virtual void CreateBalanceCar() { }
    public virtual void CreateCoffinBuff() { }
    public virtual void CreateWitchHat() { }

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

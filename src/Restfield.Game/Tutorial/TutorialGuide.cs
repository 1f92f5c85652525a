using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>The first game's guide: from the first coffin picked up to the first visit of the weapon station. It keeps
/// its own step and hears the facts it needs from the places they happen (the first pickup, the player at the first
/// zone, a burial at cemetery 0, the night opened, the settlement shown, day returned, the station entered); nothing
/// reads a label to learn where it stands.
/// <list type="bullet">
/// <item>Each step runs once, in order, and only while the record is a first game.</item>
/// <item>The burial texts need a first game with no monster killed yet.</item>
/// <item>Entering the station ends the tutorial: <c>oneGame</c> goes false and the HUD comes back.</item>
/// </list></summary>
public sealed class TutorialGuide
{
    public enum Step { Opening, ToCemetery, AtZone, Burying, BuriedOnce, BuriedTwice, NightOpened, Settled, DayReturned, Done }

    /// <summary>How near the first zone the player must come for the guide to say what to do there.</summary>
    public const float ZoneReach = 8f;

    readonly GameManager _gm;
    public Step Current { get; private set; }

    public TutorialGuide(GameManager gm)
    {
        _gm = gm;
        Current = gm?.M_GameData?.oneGame == true ? Step.Opening : Step.Done;
    }

    /// <summary>A guide for this scene load, given the two steps the player reports (its first pickup, its second
    /// coffin laid).</summary>
    public static TutorialGuide Hook(GameManager gm)
    {
        var guide = new TutorialGuide(gm);
        var player = CharacterManager.Instance?.Player;
        if (player == null) return guide;
        player.tutorialFirstPickup = guide.OnFirstPickup;
        player.tutorialSecondLaid = guide.OnSecondLaid;
        return guide;
    }

    GameData Data => _gm?.M_GameData;
    bool FirstGame => Data is { oneGame: true } && Current != Step.Done;
    static Panel_Game Panel => UIManager.Instance?.m_Panel_Game;

    /// <summary>A first game has started on map ONE: the HUD hides behind the guide's backdrop (the hearses wait for
    /// the first pickup).</summary>
    public void OnGameStarted()
    {
        if (!FirstGame || _gm.sceneType != SceneType.ONE) return;
        var panel = Panel;
        if (panel == null) return;
        foreach (var o in panel.ObjList) o?.SetActive(false);
        panel.m_NoviceGuide_BG?.SetActive(true);
    }

    /// <summary>Belt 0 stands on map ONE (the world is laid before the game starts): a line from the player's start
    /// to its coffin pile.</summary>
    public void OnFirstBelt(ConveyorBelt belt)
    {
        if (!FirstGame || _gm.sceneType != SceneType.ONE || belt?.m_CoffinPos == null) return;
        var birth = PointManager.Instance?.m_BirthPoint;
        if (birth == null) return;
        _gm.World.GuideLine(birth.position, belt.m_CoffinPos.position);
        _gm.SetTutorialText("Pick up the coffin");
    }

    /// <summary>The first coffin picked up before cemetery 0 exists: the hearses start, the first zone is offered and
    /// pulses, and the guide lines lead to it.</summary>
    public void OnFirstPickup()
    {
        if (Current != Step.Opening) return;
        Current = Step.ToCemetery;
        NewbieGuideTew();
        _gm.UpdateCreateHearseTime();
        _gm.LoadAllUnlock();
        if (_gm.UnlockDictionary.TryGetValue(0, out var zone) && zone != null) Tools.ObjBreathingEffect(zone.transform);
        _gm.SetTutorialText("Move to the cemetery");
        AdvertisingManager.Report("hint_001");
    }

    /// <summary>The first guide line gives way to three: belt 0's pile → line points 1 → 2 → 3.</summary>
    void NewbieGuideTew()
    {
        if (_gm.LineEffetList.Count > 0) _gm.LineEffetList[0].MyReset();
        var points = PointManager.Instance;
        if (points == null || points.m_LinePos.Length < 4) return;
        var start = _gm.ConveyorBeltsList.Count > 0 && _gm.ConveyorBeltsList[0].m_CoffinPos != null
            ? _gm.ConveyorBeltsList[0].m_CoffinPos.position
            : points.m_BirthPoint.position;
        _gm.CreateLineEffet(start, points.m_LinePos[1].position);
        _gm.CreateLineEffet(points.m_LinePos[1].position, points.m_LinePos[2].position);
        _gm.CreateLineEffet(points.m_LinePos[2].position, points.m_LinePos[3].position);
    }

    /// <summary>A later pickup, with empty hands before it, once cemetery 0 stands: the lines turn to lead back.</summary>
    public void OnLaterPickup()
    {
        for (int i = 0; i < _gm.LineEffetList.Count; i++) _gm.LineEffetList[i]?.LineEffetTurn();
    }

    /// <summary>Whether the guide waits for the player to reach the first zone (the zone asks, so it measures only then).</summary>
    public bool WantsPlayerAtFirstZone => FirstGame && Current == Step.ToCemetery;

    /// <summary>The player came within <see cref="ZoneReach"/> of the first zone.</summary>
    public void OnPlayerAtFirstZone()
    {
        if (!WantsPlayerAtFirstZone) return;
        Current = Step.AtZone;
        _gm.SetTutorialText("Unlock the graveyard");
        AdvertisingManager.Report("hint_002");
    }

    /// <summary>Cemetery 0 was bought. With a coffin in hand on map ONE the lines go dark until the first burial
    /// (they stay in the list).</summary>
    public void OnFirstCemeteryBought()
    {
        var d = Data;
        if (!FirstGame || _gm.sceneType != SceneType.ONE || d.ConveyorBeltList.Count == 0 || !d.ConveyorBeltList[0]) return;
        if (CharacterManager.Instance?.Player is not { } p || p.CoffinStack.Count == 0) return;
        for (int i = _gm.LineEffetList.Count - 1; i >= 0; i--) _gm.LineEffetList[i].gameObject.SetActive(false);
    }

    /// <summary>Cemetery 0's grave pit exists (on either map).</summary>
    public void OnFirstGravePit()
    {
        if (!FirstGame) return;
        if (Current < Step.Burying) Current = Step.Burying;
        _gm.SetTutorialText("Lay down the coffin");
        AdvertisingManager.Report("hint_003");
    }

    /// <summary>The player laid a second coffin (the player checks the map and belt 0): the lines lead to the night
    /// entry, which appears and pulses.</summary>
    public void OnSecondLaid()
    {
        for (int i = _gm.LineEffetList.Count - 1; i >= 0; i--) _gm.LineEffetList[i].MyReset();
        _gm.LoadNightModeProgress();
        if (_gm.m_NightModeProgress != null) Tools.ObjBreathingEffect(_gm.m_NightModeProgress.transform);
        var points = PointManager.Instance;
        if (points != null && points.m_LinePos.Length >= 4 && points.m_NightModePos != null)
        {
            var night = points.m_NightModePos.position;
            var up = new Vector3(0, 0.1f, 0);
            _gm.CreateLineEffet(points.m_LinePos[3].position, points.m_LinePos[2].position);
            _gm.CreateLineEffet(points.m_LinePos[2].position, night + up + new Vector3(0, 0, 4), raiseFrom: false, raiseTo: false);
            _gm.CreateLineEffet(night + up + new Vector3(0, 0, 4), night + up, raiseFrom: false, raiseTo: false);
            LeanCamera(night);
        }
        // The review waits for the tutorial's real end at the weapon station; asking here covered the first burial.
        AdvertisingManager.Report("complete_tutorial", ("", ""));
    }

    /// <summary>A burial finished at cemetery <paramref name="cemeteryId"/>, which now holds <paramref name="graves"/>.</summary>
    public void OnBurial(int cemeteryId, int graves)
    {
        if (!FirstGame || cemeteryId != 0 || Data.gradeData.dieNum != 0) return;
        // Map TWO's first game and a game past its opening reach the burials without the early steps.
        if (graves == 1 && Current <= Step.Burying)
        {
            Current = Step.BuriedOnce;
            // The lines come back, now leading from the pit to the coffins.
            foreach (var line in _gm.LineEffetList)
            {
                if (line == null) continue;
                line.gameObject.SetActive(true);
                line.LineEffetTurn();
            }
            _gm.SetTutorialText("Do it again");
            AdvertisingManager.Report("hint_004");
        }
        else if (graves == 2 && Current == Step.BuriedOnce)
        {
            Current = Step.BuriedTwice;
            _gm.SetTutorialText("Let's clean the coffin");
            AdvertisingManager.Report("hint_005");
        }
    }

    /// <summary>The night has opened (the screen is black).</summary>
    public void OnNightOpened()
    {
        if (!FirstGame || Data.gradeData.dieNum != 0 || Current >= Step.NightOpened) return;
        Current = Step.NightOpened;
        for (int i = _gm.LineEffetList.Count - 1; i >= 0; i--) _gm.LineEffetList[i]?.MyReset();
        _gm.LineEffetList.Clear();
        LeanCamera(null);
        _gm.LoadWeapon();
        var points = PointManager.Instance;
        var station = StationPoint(points);
        if (points?.m_NightModePos != null && station != null)
        {
            var up = new Vector3(0f, 0.1f, 0f);
            // The last leg comes in from the open side, away from the gun stand (behind the zone, along the
            // station's forward): a fixed 5 m to -z ran the line through the stand on both maps.
            var away = station.forward; away.Y = 0f;
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
            var door = station.position + up - away * 5f;
            _gm.CreateLineEffet(points.m_NightModePos.position + up + new Vector3(0f, 0f, 4f), door, raiseFrom: false, raiseTo: false);
            _gm.CreateLineEffet(door, station.position + up, raiseFrom: false, raiseTo: false);
        }
        _gm.SetTutorialText("Destroy the enemy");
        AdvertisingManager.Report("hint_006");
    }

    /// <summary>The view leans towards the goal the lines lead to (null: it centres on the player again).</summary>
    static void LeanCamera(Vector3? goal)
    {
        var player = CharacterManager.Instance?.Player;
        var cam = player?.m_CameraWork;
        if (cam == null) return;
        if (goal is { } g) cam.LeanTowards(player.transform, g);
        else cam.StopLeaning();
    }

    static Transform StationPoint(PointManager points) =>
        points?.m_WeaponUpgradePos ?? (points != null && points.m_IncineratorPoint.Length > 1 ? points.m_IncineratorPoint[1] : null);

    /// <summary>The settlement panel has opened (it hides the banner itself).</summary>
    public void OnSettlementShown()
    {
        if (!FirstGame || Current >= Step.Settled) return;
        Current = Step.Settled;
        AdvertisingManager.Report("hint_007");
    }

    /// <summary>Day is back (the screen is black).</summary>
    public void OnDayReturned()
    {
        if (!FirstGame || Current >= Step.DayReturned) return;
        Current = Step.DayReturned;
        Panel?.m_NoviceGuide_BG?.SetActive(true);
        _gm.SetTutorialText("Upgrade your power weapons");
        var station = StationPoint(PointManager.Instance);
        if (station != null) LeanCamera(station.position);
        AdvertisingManager.Report("hint_008");
    }

    /// <summary>Someone entered the weapon station: in a first game that ends the tutorial.</summary>
    public void OnWeaponStationEntered()
    {
        var d = Data;
        if (d == null || !d.oneGame) return;
        Current = Step.Done;
        d.oneGame = false;
        LeanCamera(null);
        for (int i = _gm.LineEffetList.Count - 1; i >= 0; i--) _gm.LineEffetList[i]?.MyReset();
        _gm.LineEffetList.Clear();
        var panel = Panel;
        if (panel != null)
        {
            panel.m_NoviceGuide_BG?.SetActive(false);
            if (panel.m_NoviceGuide != null) Tools.StopBreathingEffect(panel.m_NoviceGuide.transform);
            foreach (var o in panel.ObjList) o?.SetActive(true);
        }
        TaskManager.Instance?.ShowOfficeGuideButtons();
        if (AdvertisingManager.IsInitialized) AdvertisingManager.Instance.CheckSignInStatus();
    }
}

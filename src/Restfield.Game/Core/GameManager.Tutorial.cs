using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

// The tutorial steps that the player's own actions trigger.
public partial class GameManager
{
    /// <summary>The steps of the first game from the first burials to the weapon station.</summary>
    public TutorialGuide m_Tutorial;

    /// <summary>Gives the player the two tutorial steps it reports (its first pickup, its second coffin laid).</summary>
    void HookTutorial()
    {
        m_Tutorial = new TutorialGuide(this);
        var player = CharacterManager.Instance?.Player;
        if (player == null) return;
        player.tutorialFirstPickup = m_Tutorial.OnFirstPickup;
        player.tutorialSecondLaid = TutorialSecondLaid;
    }

    /// <summary>The first guide line gives way to three: belt 0's pile → line points 1 → 2 → 3.</summary>
    public void NewbieGuideTew()
    {
        if (LineEffetList.Count > 0) LineEffetList[0].MyReset();
        var points = PointManager.Instance;
        if (points == null || points.m_LinePos.Length < 4) return;
        var start = ConveyorBeltsList.Count > 0 && ConveyorBeltsList[0].m_CoffinPos != null
            ? ConveyorBeltsList[0].m_CoffinPos.position
            : points.m_BirthPoint.position;
        CreateLineEffet(start, points.m_LinePos[1].position);
        CreateLineEffet(points.m_LinePos[1].position, points.m_LinePos[2].position);
        CreateLineEffet(points.m_LinePos[2].position, points.m_LinePos[3].position);
    }

    /// <summary>Second coffin laid: the night zone appears, and the lines lead to it.</summary>
    void TutorialSecondLaid()
    {
        for (int i = LineEffetList.Count - 1; i >= 0; i--) LineEffetList[i].MyReset();
        LoadNightModeProgress();
        if (m_NightModeProgress != null) Tools.ObjBreathingEffect(m_NightModeProgress.transform);
        var points = PointManager.Instance;
        if (points != null && points.m_LinePos.Length >= 4 && points.m_NightModePos != null)
        {
            var night = points.m_NightModePos.position;
            var up = new Vector3(0, 0.1f, 0);
            CreateLineEffet(points.m_LinePos[3].position, points.m_LinePos[2].position);
            CreateLineEffet(points.m_LinePos[2].position, night + up + new Vector3(0, 0, 4), raiseFrom: false, raiseTo: false);
            CreateLineEffet(night + up + new Vector3(0, 0, 4), night + up, raiseFrom: false, raiseTo: false);
        }
        // The review waits for the tutorial's real end at the weapon station; asking here covered the first burial.
        AdvertisingManager.Report("complete_tutorial", ("", ""));
    }
}

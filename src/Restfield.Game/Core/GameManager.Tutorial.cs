using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

// Where the guide and the player meet.
public partial class GameManager
{
    /// <summary>The first game's guide and its step.</summary>
    public TutorialGuide m_Tutorial;

    /// <summary>Gives the player the two tutorial steps it reports (its first pickup, its second coffin laid).</summary>
    void HookTutorial()
    {
        m_Tutorial = new TutorialGuide(this);
        var player = CharacterManager.Instance?.Player;
        if (player == null) return;
        player.tutorialFirstPickup = m_Tutorial.OnFirstPickup;
        player.tutorialSecondLaid = m_Tutorial.OnSecondLaid;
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
}

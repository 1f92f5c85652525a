using Restfield.Engine;

namespace Restfield.Game;

// The night's pieces that world construction places.
public partial class GameManager
{
    /// <summary>Places the night zone once, at the map's night point.</summary>
    public virtual void LoadNightModeProgress()
    {
        if (m_NightModeProgress != null) return;
        var at = PointManager.Instance?.m_NightModePos;
        if (at == null) { Log.Warn("The map has no night point; no night zone."); return; }
        var go = GameFactory.Instance().CreateCharacter("NightModeProgress");
        go.transform.SetPositionAndRotation(at.position, at.rotation);
        var zone = go.GetComponent<NightModeProgress>() ?? go.AddComponent<NightModeProgress>();
        zone.Init();
        m_NightModeProgress = zone;
        go.SetActive(M_GameState != GameState.NIGHT && CemeteryConfigIsThere());
    }

    /// <summary>The blood bag of the night (placed 20 seconds later).</summary>
    public virtual void LoadBloodBag() { }
}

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
}

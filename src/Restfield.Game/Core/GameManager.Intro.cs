namespace Restfield.Game;

// The first game: the work is the opening's and the guide's; these are the names the rest of the game calls.
public partial class GameManager
{
    public const float IntroCameraTime = FirstGameOpening.IntroCameraTime;

    FirstGameOpening _opening;
    public FirstGameOpening Opening => _opening ??= new FirstGameOpening(this);

    /// <summary>The first game's guide and its step.</summary>
    public TutorialGuide m_Tutorial;

    /// <summary>Runs once the screen has opened on a first game.</summary>
    void PlayIntro() => Opening.Play();
    public void NewbieGuide() => Opening.NewbieGuide();
    public void NewCreateHearse() => Opening.NewCreateHearse();

    public void SetTutorialText(string text)
    {
        var panel = UIManager.Instance?.m_Panel_Game;
        if (panel?.m_NoviceGuide != null) panel.m_NoviceGuide.text = text;
    }
}

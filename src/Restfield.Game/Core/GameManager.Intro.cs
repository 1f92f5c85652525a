namespace Restfield.Game;

// The opening of a first game: the work is the opening's; these are the names the rest of the game calls.
public partial class GameManager
{
    public const float IntroCameraTime = FirstGameOpening.IntroCameraTime;

    FirstGameOpening _opening;
    public FirstGameOpening Opening => _opening ??= new FirstGameOpening(this);

    /// <summary>Runs once the screen has opened on a first game.</summary>
    void PlayIntro() => Opening.Play();
    public void NewbieGuide() => Opening.NewbieGuide();
    public void NewCreateHearse() => Opening.NewCreateHearse();
}

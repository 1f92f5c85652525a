namespace Restfield.Game;

public partial class GameManager
{
    /// <summary>Mission counter index of receptions (mourner visits).</summary>
    public const int ReceptionCounter = 4;

    /// <summary>One mourners' visit towards the reception missions.</summary>
    public void AddReception() => AddScheduleCounter(ReceptionCounter, 1);
}

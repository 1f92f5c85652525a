namespace Restfield.Game;

// The night fight of the player grows here.
public partial class PlayerCharacter
{
    /// <summary>Next weapon (the night HUD's switch button and the Q key).</summary>
    public virtual void BtnSwitchWeapons() { }
}

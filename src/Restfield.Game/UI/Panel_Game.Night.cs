using Restfield.Engine.UI;

namespace Restfield.Game;

// The night HUD's own widgets.
public partial class Panel_Game
{
    /// <summary>The clip over the player's head.</summary>
    public Clip m_Clip;
    public Button m_SwitchWeapons;
    /// <summary>The end-of-night panel.</summary>
    public SettlePanel m_SettlePanel;
}

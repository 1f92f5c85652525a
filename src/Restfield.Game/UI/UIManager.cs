/*
 * Creates the game panel on demand under the canvas, which Init has to look up first, and hands it
 * to the current mode's StepHud on every update.
 */
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Root of the UI: finds the scene's canvas and owns the single game panel.</summary>
public partial class UIManager : Component
{
    public static UIManager Instance;
    static UIManager() { Runtime.Resetting += () => Instance = null; }
    public Transform canvas_Transform;
    public Panel_Game m_Panel_Game;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // An old manager destroyed after a newer one's Awake must not clear the newer reference.
        if (Instance == this) Instance = null;
    }

    public void Init()
    {
        canvas_Transform = GameObject.Find("Canvas")?.transform;
        OpenPanel_Game();
    }

    public Panel_Game OpenPanel_Game()
    {
        // A destroyed panel is replaced; a live one is only shown again, without a second Init.
        if (m_Panel_Game == null || !m_Panel_Game.IsAlive)
        {
            m_Panel_Game = (Panel_Game)GameFactory.Instance().CreateUIPanel("Panel_Game", canvas_Transform);
            m_Panel_Game?.Init();
        }
        m_Panel_Game?.Show();
        return m_Panel_Game;
    }

    protected override void Update()
    {
        if (m_Panel_Game != null) GameManager.Instance?.CurrentMode?.StepHud(m_Panel_Game);
    }
}

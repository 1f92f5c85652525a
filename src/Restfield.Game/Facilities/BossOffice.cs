using Restfield.Engine;
using Restfield.Engine.Physics;

namespace Restfield.Game;

/// <summary>The boss office zone: the player's own upgrade panel is open while the player stands in it.</summary>
public class BossOffice : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!OfficeZone.IsPlayer(other)) return;
        UIManager.Instance?.OpenPanel_Game()?.OpenPanelBossOffice();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!OfficeZone.IsPlayer(other)) return;
        UIManager.Instance?.OpenPanel_Game()?.PanelBossOffice?.SetActive(false);
    }

    public static void Fit(GameObject building) => OfficeZone.Fit<BossOffice>(building);
}

using Restfield.Engine;
using Restfield.Engine.Physics;

namespace Restfield.Game;

/// <summary>The staff office zone: the staff upgrade panel is open while the player stands in it.</summary>
public class StaffOffice : Component
{
    /// <summary>Name of the zone's trigger child on an office building.</summary>
    public const string ZoneName = "OfficeZone";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!OfficeZone.IsPlayer(other)) return;
        UIManager.Instance?.OpenPanel_Game()?.OpenPanelStaffOffice();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!OfficeZone.IsPlayer(other)) return;
        UIManager.Instance?.OpenPanel_Game()?.PanelStaffOffice?.SetActive(false);
    }

    /// <summary>Puts the zone on the building's "OfficeZone" child and the sliding door on its door leaves.</summary>
    public static void Fit(GameObject building) => OfficeZone.Fit<StaffOffice>(building);
}

/// <summary>What the two office zones share.</summary>
public static class OfficeZone
{
    public static bool IsPlayer(Collider other)
        => other != null && other.GetComponent<Character>() is { type: Character.PlayerType };

    public static T Fit<T>(GameObject building) where T : Component, new()
    {
        if (building == null) return null;
        Door.Fit(building);
        var zone = building.transform.Find(StaffOffice.ZoneName);
        if (zone == null)
        {
            Log.Warn($"Office '{building.name}' has no \"{StaffOffice.ZoneName}\" child; its panel cannot open.");
            return null;
        }
        return zone.gameObject.GetComponent<T>() ?? zone.gameObject.AddComponent<T>();
    }
}

using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

public partial class NightGravePit : PropsBase
{
    public int id;
    public virtual void Init(int cemeteryId) { id = cemeteryId; }
}
public partial class NightModeProgress : PropsBase { }
public partial class WeaponUpgrade : PropsBase { }

/// <summary>The night controller of a map scene, and night play's mode.</summary>
public partial class NightModeLogic : Component, IPlayMode
{
    public virtual void Init() { }
    public virtual void MyUpdate() { }
    public virtual void OpenNightMode() { }
    public virtual void OpenDayTimeMode() { }
    public virtual void BtnAddMonster(int num) { }

    public void StepFrame(GameManager game) => MyUpdate();

    public void StepCharacters(CharacterManager characters) => characters.StepNightCharacters();

    public void StepHud(Panel_Game panel) => panel.MyUpdate();

    // At night the stick steers relative to the camera, at the night walking speed of the player's level.
    public Vector3 PlayerVelocity(PlayerCharacter player, Vector2 stick)
    {
        var cam = Camera.main;
        var rot = cam != null ? cam.transform.rotation : Quat.Euler(CameraWork.DayAngles);
        return Vector3.Transform(new Vector3(stick.X, stick.Y, 0f), rot) * (player.M_PlayerAttribute?.speed ?? 0f);
    }

    // While a target is held the player keeps facing it.
    public bool StickTurns(PlayerCharacter player) => player.monster == null;
}

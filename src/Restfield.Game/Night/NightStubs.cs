using Restfield.Engine;

namespace Restfield.Game;

public partial class NightGravePit : PropsBase
{
    public int id;
    public virtual void Init(int cemeteryId) { id = cemeteryId; }
}
public partial class NightModeProgress : PropsBase { }
public partial class WeaponUpgrade : PropsBase { }

/// <summary>The night controller of a map scene.</summary>
public partial class NightModeLogic : Component
{
    public virtual void Init() { }
    public virtual void MyUpdate() { }
    public virtual void OpenNightMode() { }
    public virtual void OpenDayTimeMode() { }
    public virtual void BtnAddMonster(int num) { }
}

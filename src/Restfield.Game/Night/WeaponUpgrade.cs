namespace Restfield.Game;

/// <summary>The weapon upgrade station.</summary>
public partial class WeaponUpgrade : PropsBase
{
    public virtual void Init() { }
}

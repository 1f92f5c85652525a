using Restfield.Engine;

namespace Restfield.Game;

/// <summary>The player (day behaviour grows here).</summary>
public partial class PlayerCharacter : Component
{
    public bool isMove = true;
    public virtual void EquipBalanceCar() { }
    public virtual void EquipWitchHat() { }
}

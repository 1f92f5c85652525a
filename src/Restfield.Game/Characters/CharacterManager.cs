using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Creates and steps every character of the scene.</summary>
public partial class CharacterManager : Component
{
    public static CharacterManager Instance;
    protected override void Awake() => Instance = this;
    public virtual void Init() { }
}

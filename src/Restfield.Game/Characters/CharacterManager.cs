using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Creates and steps every character of the scene.</summary>
public partial class CharacterManager : Component
{
    public static CharacterManager Instance;
    protected override void Awake() => Instance = this;
    public virtual void Init() { }
}

public partial class CharacterManager
{
    /// <summary>The player: the character under key 0.</summary>
    public PlayerCharacter Player { get; set; }
}

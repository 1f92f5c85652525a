using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

// Corpses: from a parked hearse into an unloader's hands, and the unloader on its way to a belt.
public partial class GameManager
{
    /// <summary>A corpse flies from <paramref name="startPos"/> into the hands of unloader <paramref name="id"/>,
    /// which then sets off along a carry path of lane <paramref name="type"/>.</summary>
    public Corpse CreateCorpse(int id, Vector3 startPos, int type) => Corpse.HandOut(id, startPos, type);
}

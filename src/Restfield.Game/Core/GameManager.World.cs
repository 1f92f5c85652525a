using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

// Building the world: the work is the builder's; these are the names the rest of the game calls.
public partial class GameManager
{
    WorldBuilder _world;
    /// <summary>Puts the record's facilities on the map and into this controller's lists.</summary>
    public WorldBuilder World => _world ??= new WorldBuilder(this);

    public void InitOffice() => World.BuildOffices();
    public void InitCreateConveyorBelt() => World.BuildBelts();
    public void CreateConveyorBelt(int id) => World.BuildBelt(id);
    public LineEffet CreateLineEffet(Vector3 from, Vector3 to, bool raiseFrom = true, bool raiseTo = true) => World.GuideLine(from, to, raiseFrom, raiseTo);
    public void InitAllCemetery() => World.BuildCemeteries();
    /// <summary>A cemetery built in play; the pools take on what it can pay.</summary>
    public void CreateGravePit(int id) => PoolWarmup.WarmForPit(this, World.BuildGravePit(id));
    /// <summary>The hearse timer's tick.</summary>
    public void CreateHearse() => World.SendHearse();
    public void InitPiggyBank() => World.BuildPiggyBank();
    public void InitIncinerator() => World.BuildIncinerators();
    public void CreateIncinerator(int id) => World.BuildIncinerator(id);
}

/*
 * Checks the two office zones and the sliding door by moving things in and out of them and
 * stepping the host. The office test boots a game, puts the player on a building's zone and reads
 * which panel is active. The door tests need no game: they build a bare object with two leaves,
 * let Door.Fit turn it into a door and move colliders across its trigger. Both give the physics a
 * few frames after a move, because a change of position takes effect only when the engine steps.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Facilities;

public class OfficeZoneTests : GameTest
{
    /// <summary>
    /// Called with the flag negated, this gives the other office's panel, which lets the test show
    /// that only the matching one opens.
    /// </summary>
    static GameObject PanelOf(bool staff)
    {
        var panel = UIManager.Instance.m_Panel_Game;
        return staff ? panel.PanelStaffOffice : panel.PanelBossOffice;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayerInTheZone_OpensTheOfficePanel_LeavingHidesIt_OthersAreIgnored(bool staff)
    {
        var gm = Boot(1);
        var building = staff ? gm.staffOfficeObj : gm.bossOfficeObj;
        building.SetActive(true);
        // Both buildings name their zone child with the same constant, so the component on it is
        // what tells a staff office from a boss office.
        var zone = building.transform.Find(StaffOffice.ZoneName);
        Assert.NotNull(staff ? zone.gameObject.GetComponent<StaffOffice>() : zone.gameObject.GetComponent<BossOffice>());
        var panel = PanelOf(staff);
        var other = PanelOf(!staff);
        Assert.False(panel.activeSelf);

        // An unloader walking through changes nothing.
        var visitor = CharacterManager.Instance.CreateAICharacter(zone, 99);
        Host.Frames(3);
        Assert.False(panel.activeSelf);
        visitor.CharacterDie();

        var player = CharacterManager.Instance.Player;
        var home = player.transform.position;
        player.transform.position = zone.position;
        Host.Frames(3);
        Assert.True(panel.activeSelf);
        Assert.False(other.activeSelf);

        player.transform.position = home;
        Host.Frames(3);
        Assert.False(panel.activeSelf);
    }
}

public class DoorTests : EngineTest
{
    /// <summary>
    /// Seconds for a full slide; the waits below are multiples of it, so 1.5 times leaves a quarter
    /// second to spare.
    /// </summary>
    const float Slide = 0.5f;

    /// <summary>
    /// The leaves start at x -0.4 and 0.4, and the fitted targets are -1.1 and 1.1, so each leaf
    /// travels 0.7 sideways while its height stays at 1.
    /// </summary>
    static Door MakeDoor()
    {
        var building = new GameObject("Office");
        var l = new GameObject(Door.LeftName); l.transform.SetParent(building.transform, false); l.transform.localPosition = new Vector3(-0.4f, 1f, 2.5f);
        var r = new GameObject(Door.RightName); r.transform.SetParent(building.transform, false); r.transform.localPosition = new Vector3(0.4f, 1f, 2.5f);
        var door = Door.Fit(building);
        door.moveTime = Slide;
        return door;
    }

    /// <summary>
    /// Starts at the spot Outside uses, so the first frame sees the collider away from the door and
    /// Inside then counts as an entry.
    /// </summary>
    static CapsuleCollider Walker(string name, int layer = GameLayers.Character) => Engine.Phys.Character(name, new Vector3(0, 0, 20), layer);

    static void Inside(Door d, Collider c) => c.transform.position = d.transform.position + new Vector3(0, 0, 0.5f);
    static void Outside(Collider c) => c.transform.position = new Vector3(0, 0, 20);

    void Steps(float seconds) => Host.Step(seconds);

    [Fact]
    public void Door_SlidesOpenForACharacter_AndClosesWhenItLeaves()
    {
        var d = MakeDoor();
        Assert.Equal((-1.1f, 1.1f), (d.leftTarget, d.rightTarget), new Tolerance());
        var c = Walker("Walker");
        Host.Frames(1);
        Inside(d, c);
        Steps(Slide / 2);
        // Halfway and still moving: a linear slide.
        Assert.InRange(d.right.localPosition.X, 0.6f, 0.9f);
        Steps(Slide);
        Assert.Equal(d.rightTarget, d.right.localPosition.X, 3);
        Assert.Equal(d.leftTarget, d.left.localPosition.X, 3);
        Assert.Equal(1f, d.right.localPosition.Y, 3);

        Outside(c);
        Steps(Slide * 1.5f);
        Assert.Equal(d.rightStart, d.right.localPosition.X, 3);
        Assert.Equal(d.leftStart, d.left.localPosition.X, 3);
    }

    [Fact]
    public void Door_IgnoresOtherLayers()
    {
        var d = MakeDoor();
        var box = Walker("Crate", Layers.Default);
        Host.Frames(1);
        Inside(d, box);
        Steps(Slide * 1.5f);
        Assert.Equal(d.rightStart, d.right.localPosition.X, 3);
    }

    [Fact]
    public void Door_CountsNobody_TheFirstToLeaveClosesIt_AndEnteringMidCloseReversesAtOnce()
    {
        var d = MakeDoor();
        var a = Walker("A");
        var b = Walker("B");
        Host.Frames(1);
        Inside(d, a);
        Inside(d, b);
        Steps(Slide * 1.5f);
        Outside(a);
        Steps(Slide * 0.5f);
        // A quarter second of closing from 1.1 at 1.4 units a second brings the right leaf to
        // about 0.75, well clear of both ends.
        float mid = d.right.localPosition.X;
        Assert.InRange(mid, d.rightStart + 0.05f, d.rightTarget - 0.05f); // closing though B is still inside
        Outside(b);
        Host.Frames(1);
        Inside(d, a);
        Host.Frames(2);
        // Reversed from where it was, without jumping to either end.
        float now = d.right.localPosition.X;
        // A jump to the open end would give 1.1, above the upper bound of 1.05; a jump to the
        // closed end would give 0.4, below the lower one.
        Assert.InRange(now, mid - 0.1f, d.rightTarget - 0.05f);
        Steps(Slide);
        Assert.Equal(d.rightTarget, d.right.localPosition.X, 3);
    }

    sealed class Tolerance : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 1e-4f && MathF.Abs(x.Item2 - y.Item2) < 1e-4f;
        /// <summary>
        /// A constant hash keeps the comparer's contract: pairs that are equal within the tolerance
        /// must not have different hashes.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}

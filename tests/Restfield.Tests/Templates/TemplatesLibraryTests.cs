/*
 * Checks what each asset template builds against what the game looks up by name or reads as a
 * number. Tests make a copy through TemplateLibrary.Instantiate, then inspect its named children,
 * layers, colliders, renderers, animator and agent. A few step the host first, because poses, belt
 * scrolling and animation states change only with time. The constructor registers the templates
 * before each case. Many expected values are exact, so changing a template's shape or names
 * usually means changing a row here too.
 */
using System.Numerics;
using Restfield.Game;
using Restfield.Engine;
using Restfield.Engine.Animation;
using Restfield.Engine.Navigation;
using Restfield.Engine.Physics;
using Restfield.Game.Content;
using Xunit;

namespace Restfield.Tests;

// Namespace Restfield.Tests (not .Templates) so the engine's Templates class stays reachable by its short name in other tests.
public class TemplatesLibraryTests : EngineTest
{
    /// <summary>
    /// The test runner creates a new instance for each case, so registration runs many times and
    /// has to tolerate being repeated.
    /// </summary>
    public TemplatesLibraryTests() => TemplateLibrary.RegisterAll();

    /// <summary>
    /// The runner reads this before an instance exists, so AssetNames has to answer without relying
    /// on the constructor's registration.
    /// </summary>
    public static IEnumerable<object[]> AllAssets() => TemplateLibrary.AssetNames.Select(n => new object[] { n });

    static GameObject Make(string asset) => TemplateLibrary.Instantiate(asset);

    /// <summary>
    /// Depth-first search by exact name that returns the first match or null. A child's whole
    /// subtree is searched before its next sibling, and the starting transform itself is not
    /// tested.
    /// </summary>
    static Transform Deep(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.name == name) return c;
            var d = Deep(c, name);
            if (d != null) return d;
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(AllAssets))]
    public void EveryAsset_BuildsAFreshTree_NamedAfterItsPath(string asset)
    {
        var path = TemplateLibrary.PathOf(asset);
        Assert.True(Restfield.Engine.Templates.Exists(path));
        var a = Make(asset);
        var b = Make(asset);
        // The copy is named after the last part of its path: "Prefabs/Props/Bullet/7.62" gives
        // "7.62". A path without a slash would be used whole, since LastIndexOf then gives -1.
        Assert.Equal(path[(path.LastIndexOf('/') + 1)..], a.name);
        Assert.NotSame(a, b);
        Assert.True(a.activeSelf);
        // Comparing the first children catches a builder that makes a new root but hangs a shared
        // subtree under it.
        if (a.transform.childCount > 0) Assert.NotSame(a.transform.GetChild(0), b.transform.GetChild(0));
    }

    [Fact]
    public void AssetTable_KeepsLoadingOrder_AndTheZombieException()
    {
        var table = TemplateLibrary.AssetTable;
        // The first and last rows pin both ends of the table, so an asset added at either end
        // fails here.
        Assert.Equal(("Doktor", "Prefabs/Character/Doktor"), table[0]);
        Assert.Equal(("ExpBar", "Prefabs/UI/ExpBar"), table[^1]);
        // A name may occur twice in the table, so code that walks it can't treat names as unique
        // keys.
        Assert.Equal(2, table.Count(e => e.name == "Tombstone"));
        // This asset's name differs from the last part of its path, so neither can be worked out
        // from the other.
        Assert.Equal("Prefabs/Character/Monster/Zombie", TemplateLibrary.PathOf("Chemical"));
        Assert.Equal("Effects/Victory", TemplateLibrary.PathOf("Victory"));
        Assert.Equal("Prefabs/Props/Bullet/7.62", TemplateLibrary.PathOf("7.62"));
        // Adding or removing an asset name changes this total, which has to be updated along with
        // it.
        Assert.Equal(67, TemplateLibrary.AssetNames.Count());
    }

    [Theory]
    [InlineData("Zombie")] // a path part, not an asset name
    [InlineData("Prefabs/Props/Coffin")]
    [InlineData("coffin")]
    [InlineData("")]
    public void UnknownAsset_Throws_NamingIt(string asset)
    {
        // Lookup wants the exact asset name: a path, a path part or different casing is unknown.
        // The message quotes the name, so even an empty one is visible as a pair of quotes.
        var e = Assert.Throws<KeyNotFoundException>(() => TemplateLibrary.PathOf(asset));
        Assert.Contains($"'{asset}'", e.Message);
        // Building and fetching the builder must fail the same way as the path lookup, not return
        // null.
        Assert.Throws<KeyNotFoundException>(() => TemplateLibrary.Instantiate(asset));
        Assert.Throws<KeyNotFoundException>(() => TemplateLibrary.BuilderOf(asset));
    }

    /// <summary>
    /// Only Deep changes how a child is searched for. Direct and Path both go through
    /// Transform.Find and merely tell the reader whether the name contains slashes.
    /// </summary>
    public enum Find { Direct, Deep, Path }

    /// <summary>
    /// The last value is whether the child is visible in a new copy. Game code that finds these
    /// children by name depends on both the spelling and the place in the tree.
    /// </summary>
    [Theory]
    // player
    [InlineData("Boss", "CorpsePos", Find.Direct, true)]
    [InlineData("Boss", "phc2", Find.Direct, false)]
    [InlineData("Boss", "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:Neck/mixamorig:Head/mixamorig:HeadTop_End/P_PROP_witchhat", Find.Path, false)]
    [InlineData("Boss", "GunPos", Find.Deep, true)]
    [InlineData("Boss", "GunPos_0", Find.Deep, true)]
    // people
    [InlineData("Doktor", "CorpsePos", Find.Direct, true)]
    [InlineData("Staff", "CorpsePos", Find.Direct, true)]
    [InlineData("Staff", "CineraryCasketPos", Find.Direct, true)]
    [InlineData("01", "RayPos", Find.Deep, true)]
    [InlineData("02", "RayPos", Find.Deep, true)]
    [InlineData("03", "ProgressBarPos", Find.Direct, true)]
    [InlineData("04", "WaterVertical", Find.Direct, true)]
    [InlineData("05", "CineraryCasketPos", Find.Direct, true)]
    [InlineData("06", "CorpsePos", Find.Direct, true)]
    [InlineData("Doktor_AD", "AdObj", Find.Direct, true)]
    [InlineData("Doktor_AD", "Ring", Find.Direct, true)]
    // guns
    [InlineData("AK47", "GunPoint", Find.Direct, true)]
    [InlineData("Gatling", "GunEffectPoint", Find.Direct, true)]
    [InlineData("Flamethrower", "GunEffectBulletCasing", Find.Direct, true)]
    // facilities
    [InlineData("Hearse", "RayPos", Find.Direct, true)]
    [InlineData("ConveyorBelt", "SingularPoint", Find.Direct, true)]
    [InlineData("ConveyorBelt", "CorpsePos", Find.Direct, true)]
    [InlineData("ConveyorBelt", "EndPos", Find.Direct, true)]
    [InlineData("ConveyorBelt", "CoffinController/CoffinPos", Find.Path, true)]
    [InlineData("ConveyorBelt", "CoffinController/CoffinPos1", Find.Path, true)]
    [InlineData("ConveyorBelt", "CoffinController/Max", Find.Path, false)]
    [InlineData("GravePit", "Lv0/CoffinManager", Find.Path, true)]
    [InlineData("GravePit", "Lv0/Staff", Find.Path, true)]
    [InlineData("GravePit", "Lv0/Unlock", Find.Path, true)]
    [InlineData("GravePit", "Lv1", Find.Direct, false)]
    [InlineData("GravePit", "Lv1/CoffinManager", Find.Path, false)]
    [InlineData("GravePit", "Lv1/Staff", Find.Path, false)]
    [InlineData("GravePit", "Lv1/Unlock", Find.Path, false)]
    [InlineData("GravePit", "Lv0/CoffinManager/Max", Find.Path, false)]
    [InlineData("GravePit", "Lv0/CoffinManager/Empty", Find.Path, true)]
    [InlineData("GravePit", "Mound", Find.Direct, false)]
    [InlineData("GravePit", "TombstonePos", Find.Direct, true)]
    [InlineData("GravePit", "my1", Find.Direct, true)]
    [InlineData("GravePit", "Scene1", Find.Direct, false)]
    [InlineData("Tombstone", "WorshipPos2", Find.Direct, true)]
    [InlineData("VIPTombstone", "WorshipPos0", Find.Direct, true)]
    [InlineData("GravePitNight", "GettingUpPos", Find.Direct, true)]
    [InlineData("Incinerator", "Door", Find.Direct, true)]
    [InlineData("Incinerator", "IncineratorCoffinManager/Pos", Find.Path, true)]
    [InlineData("Incinerator", "CineraryCasketManager/Max", Find.Path, false)]
    [InlineData("CineraryCasket", "Scene0", Find.Direct, false)]
    [InlineData("CineraryCasket", "Scene1", Find.Direct, true)]
    // zones
    [InlineData("Unlock", "Parking", Find.Direct, false)]
    [InlineData("Unlock", "PriceText", Find.Direct, true)]
    [InlineData("PiggyBank", "lv0", Find.Direct, false)]
    [InlineData("PiggyBank", "lv5", Find.Direct, false)]
    [InlineData("NightModeProgress", "FB", Find.Direct, false)]
    [InlineData("WeaponUpgrade", "GunMount", Find.Deep, true)]
    [InlineData("WeaponUpgrade", "WeaponUpgradeUI/Row2/Itme2", Find.Path, true)]
    [InlineData("Hurt", "Text", Find.Direct, true)]
    public void NamedChildren_ArePresent_WithTheirStartingVisibility(string asset, string name, Find how, bool active)
    {
        var root = Make(asset).transform;
        var t = how switch
        {
            Find.Deep => Deep(root, name),
            _ => root.Find(name),
        };
        Assert.True(t != null, $"'{asset}' lacks '{name}'");
        // This is visibility in the tree, not the child's own switch: "Lv1/CoffinManager" counts
        // as hidden because its parent Lv1 is.
        Assert.Equal(active, t.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Each centre is half the height, for example 1.35 of 2.7 for Boss, which puts the capsule's
    /// bottom at zero.
    /// </summary>
    [Theory]
    [InlineData("Boss", GameLayers.Character, 1.35f, 2.7f)]
    [InlineData("Doktor", GameLayers.Character, 0.9f, 1.8f)]
    [InlineData("Staff", GameLayers.Character, 0.9f, 1.8f)]
    [InlineData("01", GameLayers.Character, 0.9f, 1.8f)]
    [InlineData("06", GameLayers.Character, 0.9f, 1.8f)]
    [InlineData("Chemical", GameLayers.Monster, 1.05f, 2.1f)]
    [InlineData("Skeleton", GameLayers.Monster, 1.25f, 2.5f)]
    [InlineData("Stickman", GameLayers.Monster, 1.7f, 3.4f)]
    public void Characters_StandOnTheirLayer_WithASolidCapsuleOnTheRoot(string asset, int layer, float centerY, float height)
    {
        var root = Make(asset);
        Assert.Equal(layer, root.layer);
        var cap = root.GetComponent<CapsuleCollider>();
        Assert.NotNull(cap);
        Assert.False(cap.isTrigger);
        Assert.Equal(centerY, cap.center.Y, 3);
        Assert.Equal(height, cap.height, 3);
        Assert.Equal(0f, cap.center.Y - cap.height * 0.5f, 3); // the bottom is on the ground
    }

    [Theory]
    [InlineData("Chemical", 2.7f)]
    [InlineData("Skeleton", 3.2f)]
    [InlineData("Stickman", 4.2f)]
    [InlineData("Boss", 3.0f)]
    public void ModelHeights_StayUnderTheirBars(string asset, float bar)
    {
        Restfield.Engine.Animation.AnimatorSystem.PosesShown = true; // the rising pose moves the head
        var root = Make(asset);
        Host.Step(1.5f); // monsters start under ground, rising
        var head = Deep(root.transform, HumanoidBones.HeadTopEnd);
        float top = head.position.Y;
        // The head must end between 0.3 and 1.3 below the bar. For Boss with a bar at 3.0 that is
        // 1.7 to 2.7, so the bar neither cuts into the head nor floats far above it.
        Assert.InRange(top, bar - 1.3f, bar - 0.3f);
    }

    [Theory]
    [InlineData("01")]
    [InlineData("04")]
    public void MournerRay_StartsOutsideItsOwnCapsule_FacingForward(string asset)
    {
        var root = Make(asset);
        var ray = Deep(root.transform, "RayPos");
        var cap = root.GetComponent<CapsuleCollider>();
        // Height is ignored and the distance is taken from the world origin, which works because
        // the copy has not been moved from there.
        var flat = new Vector2(ray.position.X, ray.position.Z);
        Assert.True(flat.Length() > cap.radius);
        // For unit vectors a dot product of one means the same direction, so the ray looks where
        // the mourner faces.
        Assert.Equal(1f, Vector3.Dot(ray.forward, root.transform.forward), 3);
        var tears = root.transform.Find("WaterVertical").GetComponent<Restfield.Engine.ParticleSystem>();
        Assert.NotNull(tears);
        // The tears exist from the start but must wait for the game to play them.
        Assert.False(tears.isPlaying);
    }

    [Fact]
    public void Hearse_HasABodyAndARearStayVolumeAroundTheUnloadPoint()
    {
        var root = Make("Hearse");
        // Moving and turning the hearse makes the checks below depend on bounds and child
        // positions following the root, which a copy at the origin would not show.
        root.transform.position = new Vector3(10, 0, -4);
        root.transform.rotation = Quat.Euler(0, 90, 0);
        var boxes = root.GetComponents<BoxCollider>();
        // Single throws unless exactly one box matches, so the root must carry one solid body and
        // one trigger and no further boxes of either kind.
        var body = boxes.Single(b => !b.isTrigger);
        var stay = boxes.Single(b => b.isTrigger);
        Assert.Equal(4.6f, body.size.Z, 3);
        Assert.Equal(2.0f, body.size.X, 3);
        // The unload point is three units behind the root in its own space, turned into world
        // space because bounds are in world space.
        Assert.True(stay.bounds.Contains(root.transform.TransformPoint(new Vector3(0, 0, -3f))));
        var ray = root.transform.Find("RayPos");
        // A ray that began inside the hearse's own body could hit that body first.
        Assert.False(body.bounds.Contains(ray.position));
        Assert.Equal(1f, Vector3.Dot(ray.forward, root.transform.forward), 3);
    }

    [Fact]
    public void ConveyorBelt_TriggersCoverTheDropEndAndTheStationPiles()
    {
        var root = Make("ConveyorBelt");
        var beltTrigger = root.GetComponent<BoxCollider>();
        Assert.True(beltTrigger.isTrigger);
        // The drop end lies at x = -3, on the opposite side of the root from the station at x =
        // 3.5, so the two triggers serve different ends of the belt.
        Assert.True(beltTrigger.bounds.Contains(root.transform.TransformPoint(new Vector3(-3f, 0.5f, 0))));
        var station = root.transform.Find("CoffinController");
        Assert.Equal(3.5f, station.localPosition.X, 3);
        var stationTrigger = station.GetComponent<BoxCollider>();
        Assert.True(stationTrigger.isTrigger);
        Assert.Equal(2.4f, stationTrigger.size.X, 3);
        // Both pile positions must be inside the station's trigger, so a player standing at either
        // one is noticed.
        Assert.True(stationTrigger.bounds.Contains(station.Find("CoffinPos1").position));
        Assert.True(stationTrigger.bounds.Contains(station.Find("CoffinPos").position));
        var surface = root.transform.Find("Surface").GetComponent<MeshRenderer>();
        Assert.Equal("Belt", surface.material.texture);
        var before = surface.material.textureOffset;
        // The belt appears to move by shifting its texture, so half a second of host time must
        // change the offset.
        Host.Step(0.5f);
        Assert.NotEqual(before, surface.material.textureOffset);
    }

    [Fact]
    public void GravePit_IntakeAndZones_HaveTheirVolumes()
    {
        var root = Make("GravePit");
        // Both levels are built up front and Lv1 starts hidden, so its volumes and texts must be
        // complete before the pit is ever upgraded.
        foreach (var lv in new[] { "Lv0", "Lv1" })
        {
            var intake = root.transform.Find(lv + "/CoffinManager");
            // The intake has the same position in both levels, so the drop-off spot stays put when
            // one level replaces the other.
            Assert.Equal(new Vector3(0, 0, -2.4f), intake.localPosition);
            var trig = intake.GetComponent<BoxCollider>();
            Assert.True(trig.isTrigger);
            Assert.True(trig.bounds.Contains(intake.Find("Pos").position));
            var unlock = root.transform.Find(lv + "/Unlock");
            Assert.Equal(new Vector3(0.4f, 1f, 0.4f), unlock.localScale);
            Assert.True(unlock.GetComponent<BoxCollider>().isTrigger);
            Assert.NotNull(unlock.Find("CapacityText").GetComponent<WorldText>());
            Assert.NotNull(unlock.Find("CostText").GetComponent<WorldText>());
            var digger = root.transform.Find(lv + "/Staff").GetComponent<Animator>();
            // The digger's animator needs the Dig parameter in the hidden level too.
            Assert.True(digger.HasParameter("Dig"));
        }
    }

    [Fact]
    public void UrnPileVolume_ContainsItsOwnPosition()
    {
        var root = Make("Incinerator");
        var urns = root.transform.Find("CineraryCasketManager");
        // The pile's trigger must enclose its own origin; moving the box's centre too far from it
        // would break this.
        Assert.True(urns.GetComponent<BoxCollider>().bounds.Contains(urns.position));
        var intake = root.transform.Find("IncineratorCoffinManager");
        // Coffins taken in are placed around Pos, so the intake's trigger has to reach that point.
        Assert.True(intake.GetComponent<BoxCollider>().bounds.Contains(intake.Find("Pos").position));
        Assert.Equal(1.16f, root.transform.Find("Door").localPosition.Y, 3);
    }

    [Theory]
    [InlineData("Unlock")]
    [InlineData("NightModeProgress")]
    [InlineData("WeaponUpgrade")]
    [InlineData("Doktor_AD")]
    [InlineData("Lv0/Unlock")]
    public void Rings_AreFillSprites(string where)
    {
        // A value with a slash is a path inside GravePit, while any other value is an asset name
        // of its own.
        var asset = where.Contains('/') ? "GravePit" : where;
        var root = Make(asset).transform;
        var holder = where.Contains('/') ? root.Find(where) : root;
        var ring = Deep(holder, "Ring").GetComponent<SpriteRenderer>();
        Assert.Equal("Ring", ring.material.shader);
        Assert.True(ring.material.HasFloat("_FillAmount"));
        Assert.Equal(0f, ring.material.GetFloat("_FillAmount"));
        // Materials are per copy: filling one ring leaves the next copy empty.
        ring.material.SetFloat("_FillAmount", 1f);
        // The second copy is made after the first ring was filled and is reached by the same
        // route, so a shared material would show up as 1 here.
        var other = Deep(holder == root ? Make(asset).transform : Make(asset).transform.Find(where), "Ring").GetComponent<SpriteRenderer>();
        Assert.Equal(0f, other.material.GetFloat("_FillAmount"));
    }

    [Theory]
    [InlineData("Money")]
    [InlineData("CineraryCasketMoney")]
    [InlineData("PiggyBank")]
    [InlineData("BalanceCar")]
    [InlineData("CoffinBuff")]
    [InlineData("WitchHat")]
    [InlineData("BloodBag")]
    [InlineData("Tombstone")]
    [InlineData("VIPTombstone")]
    [InlineData("Unlock")]
    [InlineData("NightModeProgress")]
    [InlineData("Doktor_AD")]
    public void Pickups_AndZones_HaveATriggerOnTheRoot(string asset)
    {
        var root = Make(asset);
        // Only colliders on the root are collected, so a trigger on a child doesn't satisfy this.
        // Further solid colliders on the root are allowed.
        var cols = root.GetComponents<Collider>();
        Assert.Contains(cols, c => c.isTrigger);
    }

    [Fact]
    public void WeaponStation_IsABoxTrigger()
    {
        // The type matters here as well as the trigger flag, since the other tests for root
        // triggers accept any collider.
        var box = Make("WeaponUpgrade").GetComponent<BoxCollider>();
        Assert.NotNull(box);
        Assert.True(box.isTrigger);
    }

    [Fact]
    public void Money_IsCheap_AndFitsThePilePitch()
    {
        var root = Make("Money");
        var renderers = new List<Renderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        // Hidden renderers count towards the limit too. Piles hold many notes, so each extra
        // renderer is multiplied by the size of the pile.
        Assert.InRange(renderers.Count, 1, 2);
        // The first renderer found must be a mesh, or this cast fails. Its bounds are local, so
        // the limits apply before any scaling.
        var b = ((MeshRenderer)renderers[0]).mesh.LocalBounds;
        Assert.True(b.size.X <= 0.43f && b.size.Y <= 0.15f && b.size.Z <= 0.69f, $"money is {b.size}");
    }

    [Fact]
    public void Coffins_FitTheStackPitch()
    {
        foreach (var asset in new[] { "Coffin", "VIPCoffin" })
        {
            var mesh = Make(asset).GetComponent<MeshRenderer>().mesh;
            // A thicker coffin would sink into the one above it in a stack, and a much thinner one
            // would leave a gap.
            Assert.InRange(mesh.LocalBounds.size.Y, 0.3f, 0.5f);
            // The mesh's base is at height zero to two decimals, so a coffin placed at a given
            // height rests on it.
            Assert.Equal(0f, mesh.LocalBounds.min.Y, 2);
        }
    }

    /// <summary>
    /// The last two values are the allowed range of the duration in seconds. Victory has 2 for
    /// both, so it must last exactly that long.
    /// </summary>
    [Theory]
    [InlineData("BulletCasing", 0.3f, 1f)]
    [InlineData("OpenFire", 0.3f, 1f)]
    [InlineData("MonsterDeath", 0.3f, 1f)]
    [InlineData("WeaponUpgradeEffect", 0.3f, 1f)]
    [InlineData("SoftPunchMedium", 0.3f, 1f)]
    [InlineData("BloodBagEffect", 0.3f, 1f)]
    [InlineData("Victory", 2f, 2f)]
    public void Effects_CarryAParticleSystemOnTheRoot(string asset, float min, float max)
    {
        var ps = Make(asset).GetComponent<Restfield.Engine.ParticleSystem>();
        Assert.NotNull(ps);
        Assert.InRange(ps.duration, min, max);
        // A looping effect would not end by itself once its duration had passed.
        Assert.False(ps.loop);
    }

    [Fact]
    public void Bullets_FlyOnTheBulletLayer_WithAWeightlessBody()
    {
        foreach (var asset in new[] { "RifleBullet", "7.62" })
        {
            var root = Make(asset);
            Assert.Equal(GameLayers.Bullet, root.layer);
            var body = root.GetComponent<Rigidbody>();
            // Without gravity a bullet keeps to its line of fire, and continuous collision stops a
            // fast one from passing through a target between two steps.
            Assert.False(body.useGravity);
            Assert.True(body.continuousCollision);
            // The bullet's collider is solid, so hits arrive as collisions rather than trigger
            // events.
            Assert.False(root.GetComponent<Collider>().isTrigger);
        }
    }

    [Fact]
    public void GuideLine_IsATwoPointArrowLine()
    {
        var line = Make("LineEffet").GetComponent<LineRenderer>();
        // A guide line needs just a start and an end, so code that sets the points can rely on
        // indices 0 and 1 existing.
        Assert.Equal(2, line.positionCount);
        Assert.Equal("Arrow", line.material.texture);
    }

    [Theory]
    [InlineData("Boss", "PlayerRun,GunRun,GunIdie,Gatling,Dig")]
    [InlineData("Doktor", "Push")]
    [InlineData("02", "Run,IsWorship,Embrace,EmbraceIdle")]
    [InlineData("06", "Run,IsWorship,Embrace,EmbraceIdle")]
    [InlineData("Staff", "PlayerRun,Dig,Embrace,EmbraceIdle")]
    [InlineData("Chemical", "Run,Attack,Death")]
    [InlineData("Skeleton", "Run,Attack,Death")]
    [InlineData("Stickman", "Run,Attack,Death")]
    [InlineData("Soul", "Run")]
    [InlineData("Doktor_AD", "PlayerRun")]
    public void Animators_HaveTheirFamilysParameters(string asset, string names)
    {
        var a = Make(asset).GetComponent<Animator>();
        Assert.NotNull(a);
        // Each parameter is checked by exact name, spelling included, because that is how an
        // animator finds it. The list is a minimum, so further parameters don't fail the test.
        foreach (var n in names.Split(',')) Assert.True(a.HasParameter(n), $"{asset} lacks '{n}'");
        // Having parameters is not enough: at least one bone must be bound to the rig, or no clip
        // could move the model.
        Assert.True(a.Rig.BoundCount > 0);
    }

    /// <summary>
    /// Lengths are compared exactly, with no rounding. The Boss row expects 0 for Crying, so asking
    /// for that clip there must give a number rather than throw.
    /// </summary>
    [Theory]
    [InlineData("03", "Crying", 3.0f)]
    [InlineData("Chemical", "GettingUp", 1.2f)]
    [InlineData("Stickman", "GettingUp", 1.2f)]
    [InlineData("Boss", "Crying", 0f)]
    public void ClipLengths_AreThoseTheGameReads(string asset, string clip, float length)
        => Assert.Equal(length, Make(asset).GetComponent<Animator>().GetClipLength(clip));

    [Theory]
    [InlineData("Staff")]
    [InlineData("Chemical")]
    [InlineData("Soul")]
    public void NavigationAgents_StartSwitchedOff(string asset)
    {
        var agent = Make(asset).GetComponent<NavMeshAgent>();
        Assert.NotNull(agent);
        // An enabled agent would take part in navigation as soon as the copy exists, so whoever
        // places the character has to switch it on afterwards.
        Assert.False(agent.enabled);
    }

    [Fact]
    public void PooledMonster_ComesBackRisingAfterDying()
    {
        var root = Make("Chemical");
        var a = root.GetComponent<Animator>();
        // Run is set and left on through the death, so the last check can tell a real reset from a
        // flag that was never set.
        a.SetBool("Run", true);
        Host.Step(1f);
        a.SetTrigger("Death");
        Host.Step(1f);
        Assert.Equal("Death", a.CurrentStateName);
        // Switching the object off and on imitates a trip through the pool. That alone must bring
        // back the starting state, with no further call on the animator.
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal("GettingUp", a.CurrentStateName);
        Assert.False(a.GetBool("Run"));
    }
}

/// <summary>
/// Lets a component lookup follow directly after Find or Deep. A missing child makes the transform
/// null and the call throws, which fails the test, whereas a missing component comes back as
/// whatever the GameObject's own lookup returns.
/// </summary>
static class TransformLookups
{
    public static T GetComponent<T>(this Transform t) where T : class => t.gameObject.GetComponent<T>();
}

/*
 * Builds the large props of the day scene, and the night grave, from boxes, cylinders and spheres.
 * A public method creates a root, adds solid and trigger colliders, named anchors and hidden
 * markers, and in several cases attaches the game component at the end, once the children exist.
 * The private mesh methods are handed to MeshCache under a text key, so two different shapes must
 * not share a key. Sizes that a collider, a floor pad and a mesh have in common are held in
 * constants so that what the player sees matches what the triggers cover.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using B = Restfield.Game.Content.Anchors.Belt;
using P = Restfield.Game.Content.Anchors.GravePit;

namespace Restfield.Game.Content;

/// <summary>The big day-game props: hearse, conveyor belt, grave pits, tombstones, incinerator.</summary>
public static class FacilityTemplates
{
    // ---- hearse ----

    public static readonly Vector3 HearseSize = new(2.0f, 1.8f, 4.6f);
    /// <summary>Unloaders appear here; the stay volume at the rear contains it.</summary>
    public static readonly Vector3 HearseUnloadPoint = new(0, 0, -3.0f);
    /// <summary>
    /// In Z the volume runs from -4.7 to -1.5. The body ends at -2.3, so the volume reaches 0.8
    /// into the car and leaves no gap at the rear door.
    /// </summary>
    public static readonly Vector3 HearseStayCenter = new(0, 0.75f, -3.1f), HearseStaySize = new(3.0f, 2.5f, 3.2f);

    /// <summary>"Hearse": a long black car facing +Z, body collider and rear stay volume on the root, "RayPos" at the front bumper.</summary>
    public static GameObject Hearse()
    {
        var root = Parts.Root("Hearse");
        Parts.Render(root, MeshCache.Get("Hearse", HearseMesh));
        // The centre is at half the height, so the box stands on the ground. This solid box and
        // the trigger below share the root, and just the trigger flag tells them apart.
        Parts.Box(root, new Vector3(0, HearseSize.Y * 0.5f, 0), HearseSize);
        Parts.Box(root, HearseStayCenter, HearseStaySize, trigger: true);
        // 2.3 + 0.15 = 2.45, just in front of the body collider, and it moves along if HearseSize
        // changes.
        Parts.Node(root.transform, Anchors.Hearse.RayPos, new Vector3(0, 0.8f, HearseSize.Z * 0.5f + 0.15f));
        Parts.Node(root.transform, Anchors.Hearse.UnloadPoint, HearseUnloadPoint);
        // Attached after both anchors, so they are in place by the time the component exists.
        root.AddComponent<Game.Hearse>();
        return root;
    }

    static void HearseMesh(MeshBaker b)
    {
        // The car is modelled round the root with its wheels touching y = 0. Its measures are
        // written out by hand and don't follow HearseSize, so a change to the collider size needs
        // a matching one here.
        var body = Palette.CarBlack;
        b.Box(new Vector3(0, 0.66f, 0), new Vector3(1.96f, 0.62f, 4.5f), body);
        b.Box(new Vector3(0, 0.99f, 1.72f), new Vector3(1.9f, 0.12f, 1.0f), body, new Vector3(-4f, 0, 0));
        b.Box(new Vector3(0, 1.31f, 0.62f), new Vector3(1.8f, 0.6f, 1.2f), body);
        b.Box(new Vector3(0, 1.38f, -1.12f), new Vector3(1.84f, 0.74f, 2.3f), body);
        // The roof uses the body colour brightened by 1.4, so that it stands out from the black
        // sides.
        b.Box(new Vector3(0, 1.77f, -0.3f), new Vector3(1.76f, 0.06f, 3.8f), body.Scaled(1.4f));
        // Glass: windscreen, side windows, rear.
        b.Box(new Vector3(0, 1.32f, 1.23f), new Vector3(1.66f, 0.46f, 0.04f), Palette.Glass, new Vector3(-18f, 0, 0));
        // The cabin's side is at 0.9 and the pane is centred at 0.91, so the glass shows on the
        // outside.
        b.Box(new Vector3(-0.91f, 1.32f, 0.62f), new Vector3(0.03f, 0.42f, 0.9f), Palette.Glass);
        b.Box(new Vector3(0.91f, 1.32f, 0.62f), new Vector3(0.03f, 0.42f, 0.9f), Palette.Glass);
        b.Box(new Vector3(-0.93f, 1.42f, -1.0f), new Vector3(0.03f, 0.46f, 1.5f), Palette.Glass);
        b.Box(new Vector3(0.93f, 1.42f, -1.0f), new Vector3(0.03f, 0.46f, 1.5f), Palette.Glass);
        // The curtains stand 0.005 further out than the panes and are smaller, so they are drawn
        // in front and the glass is left as a border round them.
        b.Box(new Vector3(-0.935f, 1.42f, -1.0f), new Vector3(0.03f, 0.34f, 1.3f), Palette.MournPlum.Scaled(1.3f));
        b.Box(new Vector3(0.935f, 1.42f, -1.0f), new Vector3(0.03f, 0.34f, 1.3f), Palette.MournPlum.Scaled(1.3f));
        b.Box(new Vector3(0, 1.42f, -2.28f), new Vector3(1.5f, 0.42f, 0.03f), Palette.Glass);
        // Chrome landau bars and trims.
        for (int s = -1; s <= 1; s += 2)
        {
            // s is -1 and then 1, which gives both sides from one set of measures.
            b.Box(new Vector3(s * 0.935f, 1.42f, -1.98f), new Vector3(0.03f, 0.6f, 0.06f), Palette.Chrome);
            b.Box(new Vector3(s * 0.99f, 0.72f, 0), new Vector3(0.03f, 0.05f, 4.3f), Palette.Chrome);
        }
        b.Box(new Vector3(0, 0.45f, 2.3f), new Vector3(2.0f, 0.16f, 0.1f), Palette.Chrome);
        b.Box(new Vector3(0, 0.45f, -2.3f), new Vector3(2.0f, 0.16f, 0.1f), Palette.Chrome);
        b.Box(new Vector3(0, 0.74f, 2.26f), new Vector3(0.9f, 0.26f, 0.04f), Palette.Chrome);
        // The slats lie at 0.66, 0.715, 0.77 and 0.825, all inside the chrome plate, which spans
        // 0.61 to 0.87.
        for (int i = 0; i < 4; i++) b.Box(new Vector3(0, 0.66f + i * 0.055f, 2.285f), new Vector3(0.84f, 0.02f, 0.02f), Palette.GunDark);
        b.Box(new Vector3(-0.72f, 0.78f, 2.26f), new Vector3(0.32f, 0.14f, 0.04f), Palette.Headlight);
        b.Box(new Vector3(0.72f, 0.78f, 2.26f), new Vector3(0.32f, 0.14f, 0.04f), Palette.Headlight);
        b.Box(new Vector3(-0.78f, 0.8f, -2.26f), new Vector3(0.24f, 0.16f, 0.04f), Palette.Taillight);
        b.Box(new Vector3(0.78f, 0.8f, -2.26f), new Vector3(0.24f, 0.16f, 0.04f), Palette.Taillight);
        // A wreath on the rear door.
        b.Cylinder(new Vector3(0, 0.95f, -2.27f), 0.34f, 0.05f, Palette.Hedge, new Vector3(90f, 0, 0), 10);
        // A disc in the body colour in front of the green one makes the wreath look like a ring
        // without cutting a hole.
        b.Cylinder(new Vector3(0, 0.95f, -2.3f), 0.18f, 0.04f, body, new Vector3(90f, 0, 0), 10);
        // Wheels.
        foreach (var z in new[] { 1.45f, -1.45f })
            for (int s = -1; s <= 1; s += 2)
            {
                // The 90 degrees about Z lay the axle along X. The centre height 0.36 is half the
                // diameter 0.72, so the tyre just touches the ground.
                b.Cylinder(new Vector3(s * 0.9f, 0.36f, z), 0.72f, 0.3f, Palette.Tyre, new Vector3(0, 0, 90f), 12);
                b.Cylinder(new Vector3(s * 1.02f, 0.36f, z), 0.36f, 0.04f, Palette.Chrome, new Vector3(0, 0, 90f), 10);
            }
    }

    // ---- conveyor belt ----

    public const float BeltLength = 6f, BeltWidth = 1.4f, BeltTop = 0.82f;
    /// <summary>
    /// The station's square runs from 2.3 to 4.7 in X and the belt ends at 3.0, so the volume also
    /// takes in the last 0.7 of the belt.
    /// </summary>
    public const float StationX = 3.5f, StationSize = 2.4f;
    /// <summary>
    /// Covers X from -4 to -2, one unit on each side of the belt's start. In Z it reaches 1.5 both
    /// ways while the belt reaches 0.7, so the player can stand beside it.
    /// </summary>
    public static readonly Vector3 BeltTriggerCenter = new(-3.0f, 1.0f, 0), BeltTriggerSize = new(2.0f, 2.5f, 3.0f);

    /// <summary>"ConveyorBelt": 6 × 1.4 along +X; corpses drop at the −X end, turn into coffins in the machine at the middle,
    /// and pile on the station child at +3.5.</summary>
    public static GameObject ConveyorBelt()
    {
        // The root carries the drop trigger and its layer. The solid part goes on a child, because
        // an object has one layer.
        var root = Parts.Root("ConveyorBelt", GameLayers.Trigger);
        Parts.Box(root, BeltTriggerCenter, BeltTriggerSize, trigger: true);

        var frame = Parts.Node(root.transform, "Body", Vector3.Zero);
        // Back to the default layer, so the frame is not treated as a trigger zone.
        frame.layer = GameLayers.Default;
        Parts.Render(frame, MeshCache.Get("BeltFrame", BeltFrameMesh));
        // One box from the ground up to BeltTop. The machine over the middle rises above this box.
        Parts.Box(frame, new Vector3(0, BeltTop * 0.5f, 0), new Vector3(BeltLength, BeltTop, BeltWidth));

        // Raised by 0.005 to stay clear of the frame's faces. Yaw 90 turns the plane's Z axis
        // along the belt.
        var surface = Parts.Node(root.transform, B.Surface, new Vector3(0, BeltTop + 0.005f, 0), new Vector3(0, 90f, 0));
        // Because of that turn, X is the belt's width, 1.2, and Z its length, 5.9.
        surface.transform.localScale = new Vector3(BeltWidth - 0.2f, 1f, BeltLength - 0.1f);
        var belt = Parts.Render(surface, Primitives.Plane, shadows: false);
        belt.material.texture = "Belt";
        // Five repeats over a length of 5.9 give tiles of about 1.18. Change the count along with
        // BeltLength, or the pattern stretches.
        belt.material.textureScale = new Vector2(1f, 5f);
        // The scroll runs along the second texture axis, the one repeated along the length.
        surface.AddComponent<TextureScroll>().speed = new Vector2(0f, -1.5f);

        // The three points mark the way in order: -2.5 inside the drop trigger, 0 under the
        // machine, 2.7 shortly before the belt's end at 3. Yaw 90 lays the corpse along the belt.
        Parts.Node(root.transform, B.CorpsePos, new Vector3(-2.5f, BeltTop + 0.02f, 0), new Vector3(0, 90f, 0));
        Parts.Node(root.transform, B.SingularPoint, new Vector3(0, BeltTop + 0.02f, 0));
        Parts.Node(root.transform, B.EndPos, new Vector3(2.7f, BeltTop + 0.02f, 0));

        var station = Parts.Node(root.transform, B.CoffinController, new Vector3(StationX, 0, 0));
        // The same square as the pad below, both taken from StationSize, so standing on the pad
        // means being in the trigger.
        Parts.Box(station, new Vector3(0, 0.75f, 0), new Vector3(StationSize, 2.5f, StationSize), trigger: true);
        Parts.Decal(station.transform, "Pad", "Pad", new Vector2(StationSize, StationSize), new Color(1f, 1f, 1f, 0.55f), new Vector3(0, 0.03f, 0));
        Parts.Model(station.transform, "Pallet", MeshCache.Get("Pallet", PalletMesh), new Vector3(0.15f, 0, 0));
        // Two piles side by side, 0.32 either way from the pallet's centre line. The height 0.12
        // is 0.01 above the top of the slats.
        Parts.Node(station.transform, B.CoffinPos, new Vector3(0.15f, 0.12f, -0.32f));
        Parts.Node(station.transform, B.CoffinPos1, new Vector3(0.15f, 0.12f, 0.32f));
        // Hung at 4.7 so that the sign clears a tall pile; it is hidden until the station is full.
        var max = Parts.Node(station.transform, B.Max, new Vector3(0.15f, 4.7f, 0));
        Sign(max.transform, "MAX", Palette.ZoneRed);
        max.SetActive(false);

        // The belt and the station refer to each other, so both components are created before
        // either reference is set.
        var beltProp = root.AddComponent<ConveyorBelt>();
        var controller = station.AddComponent<CoffinController>();
        beltProp.coffinController = controller;
        controller.conveyorBelt = beltProp;
        controller.max_Obj = max;
        return root;
    }

    static void BeltFrameMesh(MeshBaker b)
    {
        // Half sizes, since shapes are given by their centres. The frame is built from the belt
        // constants and follows them.
        float half = BeltLength * 0.5f, w = BeltWidth * 0.5f;
        b.Box(new Vector3(0, BeltTop - 0.1f, 0), new Vector3(BeltLength, 0.16f, BeltWidth - 0.12f), Palette.GunDark);
        for (int s = -1; s <= 1; s += 2)
        {
            // The rails are 0.1 longer than the belt, so they cover the ends of the deck.
            b.Box(new Vector3(0, BeltTop - 0.04f, s * (w - 0.04f)), new Vector3(BeltLength + 0.1f, 0.16f, 0.1f), Palette.BeltFrame);
            b.Box(new Vector3(0, BeltTop + 0.05f, s * (w - 0.04f)), new Vector3(BeltLength + 0.1f, 0.03f, 0.11f), Palette.Hazard);
            // Legs stand at -2.7, 0 and 2.7. Each is BeltTop - 0.1 high with its centre at half of
            // that, so it starts on the ground.
            foreach (var x in new[] { -half + 0.3f, 0f, half - 0.3f })
                b.Box(new Vector3(x, (BeltTop - 0.1f) * 0.5f, s * (w - 0.12f)), new Vector3(0.12f, BeltTop - 0.1f, 0.12f), Palette.Steel);
        }
        // The end rollers are turned about X so that their axes lie across the belt.
        b.Cylinder(new Vector3(-half, BeltTop - 0.08f, 0), 0.22f, BeltWidth - 0.1f, Palette.Steel, new Vector3(90f, 0, 0), 10);
        b.Cylinder(new Vector3(half, BeltTop - 0.08f, 0), 0.22f, BeltWidth - 0.1f, Palette.Steel, new Vector3(90f, 0, 0), 10);
        // The machine over the middle: corpses go in, coffins come out.
        float mh = 1.5f, mw = 1.1f, md = BeltWidth + 0.4f;
        for (int s = -1; s <= 1; s += 2)
        {
            // The walls rise from the ground to 2.32. Their inner faces are at 0.9 - 0.2 = 0.7,
            // exactly half the belt's width, so the machine does not narrow the belt.
            b.Box(new Vector3(0, (BeltTop + mh) * 0.5f, s * (md * 0.5f - 0.1f)), new Vector3(mw, BeltTop + mh, 0.2f), Palette.BeltFrame.Scaled(1.15f));
            b.Box(new Vector3(0, BeltTop + mh * 0.55f, s * (md * 0.5f + 0.005f)), new Vector3(mw * 0.7f, 0.5f, 0.02f), Palette.Hazard);
        }
        // The roof starts at 2.27, 0.05 below the top of the walls, so no slit shows between them.
        b.Box(new Vector3(0, BeltTop + mh + 0.1f, 0), new Vector3(mw + 0.1f, 0.3f, md + 0.1f), Palette.BeltFrame);
        b.Box(new Vector3(0, BeltTop + mh + 0.3f, 0), new Vector3(0.5f, 0.1f, 0.5f), Palette.Steel);
        b.Sphere(new Vector3(0, BeltTop + mh + 0.38f, 0), 0.18f, Palette.Ember, 6);
        // Flaps at both mouths.
        foreach (var x in new[] { -mw * 0.5f, mw * 0.5f })
            for (int i = -2; i <= 2; i++)
                b.Box(new Vector3(x, BeltTop + mh * 0.55f, i * 0.26f), new Vector3(0.02f, mh * 0.85f, 0.22f), Palette.GunDark.WithAlpha(1f));
        // The plate is defined lying flat. With System.Numerics the left matrix applies first, so
        // it is stood up about its own origin and then moved to the -Z face of the machine. In the
        // other order the rotation would also swing the offset away.
        b.Prism(new[] { new Vector2(-0.2f, -0.1f), new Vector2(0.2f, -0.1f), new Vector2(0.2f, 0.1f), new Vector2(-0.2f, 0.1f) }, 0, 0.02f, Palette.Wood,
            Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, BeltTop + mh - 0.25f, -(md * 0.5f + 0.02f)));
    }

    static void PalletMesh(MeshBaker b)
    {
        // Three runners carry seven slats. The slats are 0.21 apart and 0.16 wide, which leaves
        // gaps of 0.05.
        for (int i = -1; i <= 1; i++) b.Box(new Vector3(0, 0.03f, i * 0.55f), new Vector3(1.5f, 0.06f, 0.14f), Palette.WoodDark);
        for (int i = -3; i <= 3; i++) b.Box(new Vector3(i * 0.21f, 0.09f, 0), new Vector3(0.16f, 0.04f, 1.36f), Palette.WoodLight);
    }

    /// <summary>A floating sign plate with a word on it (full markers).</summary>
    internal static void Sign(Transform parent, string word, Color color)
    {
        // One plate mesh under one key serves the MAX and FULL signs. The word and the colour must
        // therefore stay out of the builder and come in through the tint and the label.
        Parts.Model(parent, "Plate", MeshCache.Get("SignPlate", b =>
        {
            b.Box(Vector3.Zero, new Vector3(1.1f, 0.5f, 0.08f), Palette.ShirtWhite);
            b.Box(new Vector3(0, 0, -0.01f), new Vector3(1.0f, 0.4f, 0.08f), Color.White);
        }), tint: color);
        // The plate's front is at -0.05, so the text floats 0.01 before it and is read from the -Z
        // side.
        Parts.Text(parent, "Label", new Vector3(0, 0, -0.06f), word, 0.34f, Palette.TextWhite);
    }

    // ---- grave pits ----

    public const float PitSize = 3.6f;
    /// <summary>
    /// With IntakeSize 2.4 the square runs from -3.6 to -1.2 in Z, so it overlaps the plot, whose
    /// edge is at -1.8, by 0.6.
    /// </summary>
    public static readonly Vector3 PitIntake = new(0, 0, -2.4f);
    /// <summary>
    /// At rest the zone is 2 wide, from -4 to -2 in X, which keeps it off both the plot and the
    /// intake square. The money anchor mirrors it on the other side.
    /// </summary>
    public static readonly Vector3 PitCapacityZone = new(-3.0f, 0, -2.2f);
    public static readonly Vector3 PitMoneyAnchor = new(3.0f, 0.02f, -2.2f);
    /// <summary>
    /// Used by the grave pits and by the incinerator, for the triggers as well as the pads, so a
    /// change here moves all of them.
    /// </summary>
    public const float IntakeSize = 2.4f;
    /// <summary>
    /// Shrinks the zone's 5 wide ring and box to 5 x 0.4 = 2. Y stays 1, so the trigger keeps its
    /// height.
    /// </summary>
    public static readonly Vector3 CapacityRestScale = new(0.4f, 1f, 0.4f);

    /// <summary>"GravePit": a 3.6 × 3.6 plot. "Lv0" (regular) is shown and "Lv1" (VIP) hidden; each holds
    /// "CoffinManager" (intake trigger at (0, 0, −2.4)), "Staff" (the digger) and "Unlock" (capacity zone at rest scale 0.4).</summary>
    public static GameObject GravePit()
    {
        var root = Parts.Root("GravePit");
        // The stone's front faces +Z, so yaw 180 turns it to the intake. In the stone's own space
        // the hole, at -1.25 to 0.95 here, then lies 0.35 to 2.55 ahead; Tombstone picks its
        // mourner places from these numbers.
        Parts.Node(root.transform, P.TombstonePos, new Vector3(0, 0, 1.3f), new Vector3(0, 180f, 0));
        // Z = -0.15 is the centre of the hole and is repeated for the mound and in PitPlot. Move
        // the three together.
        Parts.Node(root.transform, P.CoffinPos, new Vector3(0, 0.02f, -0.15f), new Vector3(0, 90f, 0));
        var mound = Parts.Model(root.transform, P.Mound, MeshCache.Get("Mound", b =>
        {
            b.Sphere(new Vector3(0, -0.45f, 0), new Vector3(1.2f, 0.9f, 2.2f), Palette.Soil, default, 10);
            b.Sphere(new Vector3(0.2f, -0.05f, 0.3f), new Vector3(0.3f, 0.2f, 0.3f), Palette.SoilDark, default, 5);
        }), new Vector3(0, 0, -0.15f));
        // A new pit starts as an open hole, so the mound is hidden.
        mound.gameObject.SetActive(false);
        Parts.Node(root.transform, P.My0, PitMoneyAnchor);
        Parts.Node(root.transform, P.My1, PitMoneyAnchor);

        // The surroundings are kept apart from the Lv0 and Lv1 plots, so either scene can be
        // combined with either level. The first is shown at the start.
        var scene0 = Parts.Node(root.transform, P.Scene0, Vector3.Zero);
        Parts.Render(scene0, MeshCache.Get("PitScene0", b => PitSurroundings(b, false)), shadows: true);
        var scene1 = Parts.Node(root.transform, P.Scene1, Vector3.Zero);
        Parts.Render(scene1, MeshCache.Get("PitScene1", b => PitSurroundings(b, true)), shadows: true);
        scene1.SetActive(false);

        PitVariant(root.transform, P.Lv0, vip: false);
        // PitVariant returns its node so that the VIP plot can be hidden here. Both plots have the
        // same child names, so a lookup has to begin at the right level.
        PitVariant(root.transform, P.Lv1, vip: true).SetActive(false);
        root.AddComponent<Game.GravePit>();
        return root;
    }

    static GameObject PitVariant(Transform parent, string name, bool vip)
    {
        var lv = Parts.Node(parent, name, Vector3.Zero);
        // The key depends on vip because the builder does. Under one shared key, both levels could
        // end up with the same mesh.
        Parts.Render(lv, MeshCache.Get(vip ? "PitPlotVip" : "PitPlot", b => PitPlot(b, vip)), shadows: false);

        var intake = Parts.Node(lv.transform, P.CoffinManager, PitIntake);
        intake.layer = GameLayers.Trigger;
        Parts.Box(intake, new Vector3(0, 0.75f, 0), new Vector3(IntakeSize, 2.5f, IntakeSize), trigger: true);
        Parts.Node(intake.transform, P.Pos, new Vector3(0, 0.03f, 0));
        // The pad covers exactly the trigger's square: standing anywhere on it drops the coffins.
        Parts.Decal(intake.transform, "Pad", "Pad", new Vector2(IntakeSize, IntakeSize), new Color(1f, 1f, 1f, 0.6f), new Vector3(0, 0.03f, 0));
        var max = Parts.Node(intake.transform, P.Max, new Vector3(0, 2.6f, 0));
        Sign(max.transform, "FULL", Palette.ZoneRed);
        max.SetActive(false);
        // A see-through coffin marks the place for the next one. The alpha of 0.35 goes together
        // with the transparent flag set below.
        var empty = Parts.Node(intake.transform, P.Empty, new Vector3(0, 0.05f, 0));
        var outline = Parts.Render(empty, PickupTemplates.CoffinMesh(vip), shadows: false);
        outline.material.color = new Color(1f, 1f, 1f, 0.35f);
        outline.transparent = true;
        intake.AddComponent<Game.GravePitCoffinManager>();

        // The hole reaches 0.6 to the side, so at 1.25 he stands next to it. Digger returns the
        // new node, and the pit's own component is added to it here.
        CharacterTemplates.Digger(lv.transform, new Vector3(1.25f, 0, -0.2f)).AddComponent<Game.GravePitStaff>();

        var cap = Parts.Node(lv.transform, P.Unlock, PitCapacityZone);
        cap.layer = GameLayers.Trigger;
        // The scale acts on the ring, the trigger and the texts at once, since they are children
        // or parts of this node.
        cap.transform.localScale = CapacityRestScale;
        Parts.Ring(cap.transform, P.Ring, 5f, vip ? Palette.ZoneGold : Palette.ZoneWhite);
        // The same 5 as the ring above, so the two still agree when the zone is scaled.
        Parts.Box(cap, new Vector3(0, 1f, 0), new Vector3(5f, 2f, 5f), trigger: true);
        Parts.Text(cap.transform, P.CapacityText, new Vector3(0, 1.3f, 0), "0/5", 0.45f, Palette.TextWhite);
        Parts.Text(cap.transform, P.CostText, new Vector3(0, 0.35f, 0), "$0", 0.38f, Palette.TextGold);
        // Adds the component unless the node already has one, so the zone is not handled twice.
        if (cap.GetComponent<Game.CemeteryCapacity>() == null) cap.AddComponent<Game.CemeteryCapacity>();
        return lv;
    }

    static void PitPlot(MeshBaker b, bool vip)
    {
        float h = PitSize * 0.5f;
        var kerb = vip ? Palette.Marble : Palette.Stone;
        // The slab reaches 1.65 and the kerb begins at 1.6, so the edge of the slab is hidden
        // under the kerb.
        b.Box(new Vector3(0, 0.02f, 0), new Vector3(PitSize - 0.3f, 0.04f, PitSize - 0.3f), vip ? Palette.GrassDark : Palette.Soil);
        // The hole is painted, not cut: a dark patch whose top, 0.045, is 0.005 above the slab.
        // Anything lowered into it passes through the ground.
        b.Box(new Vector3(0, 0.035f, -0.15f), new Vector3(1.2f, 0.02f, 2.2f), Palette.SoilDark.Scaled(0.6f));
        for (int s = -1; s <= 1; s += 2)
        {
            // Each pass adds one kerb along Z and one along X, which closes the frame after two
            // passes.
            b.Box(new Vector3(s * (h - 0.1f), 0.08f, 0), new Vector3(0.2f, 0.16f, PitSize), kerb);
            b.Box(new Vector3(0, 0.08f, s * (h - 0.1f)), new Vector3(PitSize, 0.16f, 0.2f), kerb);
        }
        if (vip)
            foreach (var x in new[] { -h + 0.1f, h - 0.1f })
                foreach (var z in new[] { -h + 0.1f, h - 0.1f })
                {
                    // Posts stand at 1.7 both ways, on the kerb's corners. The gold ball is
                    // centred 0.08 above the post with a radius of 0.1, so it is set slightly into
                    // the top.
                    b.Box(new Vector3(x, 0.3f, z), new Vector3(0.26f, 0.6f, 0.26f), Palette.Marble);
                    b.Sphere(new Vector3(x, 0.68f, z), 0.2f, Palette.Gold, 8);
                }
    }

    static void PitSurroundings(MeshBaker b, bool mapTwo)
    {
        // 1.8 + 0.25 = 2.05, which keeps hedges and fence outside the kerb.
        float h = PitSize * 0.5f + 0.25f;
        if (!mapTwo)
        {
            // Low hedges on the two far sides.
            b.Box(new Vector3(0, 0.22f, h), new Vector3(PitSize + 0.6f, 0.44f, 0.36f), Palette.Hedge);
            // Spans -1.2 to 1.8 in Z, so the front corner is left open towards the capacity zone.
            b.Box(new Vector3(-h, 0.22f, 0.3f), new Vector3(0.36f, 0.44f, PitSize - 0.6f), Palette.Hedge);
            b.Sphere(new Vector3(h - 0.1f, 0.3f, h), 0.6f, Palette.GrassDark, 6);
        }
        else
        {
            // Iron fence posts and a lantern.
            for (int i = 0; i <= 6; i++)
            {
                // Seven posts over six gaps: i = 0 stands at -2.05, i = 3 at 0 and i = 6 at 2.05,
                // about 0.68 apart.
                float x = -h + i * (2 * h / 6f);
                b.Box(new Vector3(x, 0.35f, h), new Vector3(0.06f, 0.7f, 0.06f), Palette.GunDark);
                b.Cone(new Vector3(x, 0.75f, h), 0.1f, 0.1f, Palette.GunDark, default, 4);
            }
            b.Box(new Vector3(0, 0.6f, h), new Vector3(2 * h, 0.05f, 0.05f), Palette.GunDark);
            b.Box(new Vector3(0, 0.2f, h), new Vector3(2 * h, 0.05f, 0.05f), Palette.GunDark);
            // The lantern pole shares the first post's place and rises to 1.4, twice its height.
            b.Cylinder(new Vector3(-h, 0.7f, h), 0.08f, 1.4f, Palette.GunDark, default, 6);
            b.Box(new Vector3(-h, 1.5f, h), new Vector3(0.22f, 0.26f, 0.22f), Palette.Headlight);
        }
    }

    /// <summary>"GravePitNight": an open grave with a cracked stone; monsters rise at "GettingUpPos".</summary>
    public static GameObject NightPit()
    {
        var root = Parts.Root("GravePitNight");
        Parts.Render(root, MeshCache.Get("NightPit", b =>
        {
            b.Box(new Vector3(0, 0.02f, 0), new Vector3(3.0f, 0.04f, 3.0f), Palette.SoilDark);
            // A near-black patch just above the soil stands for the open hole.
            b.Box(new Vector3(0, 0.035f, 0), new Vector3(1.3f, 0.02f, 2.2f), new Color(0.08f, 0.06f, 0.06f));
            for (int i = 0; i < 8; i++)
            {
                // Eight clods spread over a full turn on an ellipse, 1.1 by 1.5. For i = 2 the
                // angle is a quarter turn and the clod lies at (1.1, 0). The factor 57 below turns
                // radians roughly into degrees.
                float a = i * MathF.Tau / 8f;
                b.Sphere(new Vector3(MathF.Sin(a) * 1.1f, 0.06f, MathF.Cos(a) * 1.5f), new Vector3(0.6f, 0.3f, 0.5f), Palette.Soil, new Vector3(0, a * 57f, 0), 5);
            }
            // The stone leans by -12 and rolls by 8 degrees. The cross pieces repeat both angles,
            // so they lie flat on its face; the broken corner has its own roll.
            b.Box(new Vector3(0.1f, 0.45f, 1.55f), new Vector3(0.9f, 0.9f, 0.2f), Palette.StoneDark, new Vector3(-12f, 0, 8f));
            b.Box(new Vector3(0.45f, 0.95f, 1.6f), new Vector3(0.4f, 0.3f, 0.2f), Palette.StoneDark, new Vector3(-12f, 0, -25f));
            b.Box(new Vector3(0.1f, 0.55f, 1.44f), new Vector3(0.08f, 0.5f, 0.02f), Palette.Socket, new Vector3(-12f, 0, 8f));
            b.Box(new Vector3(0.1f, 0.62f, 1.44f), new Vector3(0.32f, 0.08f, 0.02f), Palette.Socket, new Vector3(-12f, 0, 8f));
        }));
        var mist = Parts.Node(root.transform, "Mist", new Vector3(0, 0.1f, 0));
        var ps = Parts.Particles(mist, 2f, new Color(0.55f, 0.45f, 0.8f, 0.35f), new Color(0.3f, 0.25f, 0.5f, 0f), playOnAwake: true, loop: true);
        // 6 puffs a second that live 2 s keep about 12 in view. The slightly negative gravity lets
        // them drift up.
        ps.emissionRate = 6f; ps.startLifetime = 2f; ps.startSpeed = 0.3f; ps.startSize = 0.9f; ps.spread = 0.8f; ps.gravity = -0.05f;
        Parts.Node(root.transform, Anchors.NightPit.GettingUpPos, Vector3.Zero);
        return root;
    }

    // ---- tombstones ----

    /// <summary>"Tombstone" / "VIPTombstone": front face towards +Z, three mourner places in front, an enter volume over the grave.</summary>
    public static GameObject Tombstone(bool vip)
    {
        var root = Parts.Root(vip ? "VIPTombstone" : "Tombstone", GameLayers.Trigger);
        var model = Parts.Model(root.transform, Anchors.Character.Model, MeshCache.Get(vip ? "VIPTombstone" : "Tombstone", b => StoneMesh(b, vip)));
        // The root is on the trigger layer for its enter volume, so the visible stone is put back
        // on the default one.
        model.gameObject.layer = GameLayers.Default;
        // Covers X from -2 to 2 and Z from -0.6 to 3, which takes in the stone and the three
        // mourner places.
        Parts.Box(root, new Vector3(0, 1f, 1.2f), new Vector3(4.0f, 2.5f, 3.6f), trigger: true);
        // Beside the grave, clear of the hole (it lies 0.35 … 2.55 in front of the stone) and of the digger on the stone's left.
        var spots = new[] { new Vector3(1.3f, 0, 0.45f), new Vector3(-1.35f, 0, 0.45f), new Vector3(1.3f, 0, 1.6f) };
        var grave = new Vector3(0, 0, 1.2f);
        for (int i = 0; i < spots.Length; i++)
        {
            // Turns each place towards the grave and keeps the yaw alone, so mourners stay
            // upright. The first one looks along (-1.3, 0, 0.75), about 60 degrees off the stone's
            // forward axis.
            var look = Quat.ToEuler(Quat.LookRotation(grave - spots[i]));
            Parts.Node(root.transform, Anchors.Tombstone.WorshipPos(i), spots[i], new Vector3(0, look.Y, 0));
        }
        root.AddComponent<Game.Tombstone>();
        return root;
    }

    static void StoneMesh(MeshBaker b, bool vip)
    {
        if (!vip)
        {
            b.Box(new Vector3(0, 0.1f, 0), new Vector3(1.2f, 0.2f, 0.55f), Palette.StoneDark);
            // The slab ends at 0.62 + 0.43 = 1.05. The cylinder below is centred there and as wide
            // as the slab, so its upper half forms the round top.
            b.Box(new Vector3(0, 0.62f, 0), new Vector3(0.9f, 0.86f, 0.22f), Palette.Stone);
            b.Cylinder(new Vector3(0, 1.05f, 0), 0.9f, 0.22f, Palette.Stone, new Vector3(90f, 0, 0), 14);
            // The cross and the lines stand 0.015 proud of the face at 0.11, enough to be seen
            // without fighting with it.
            b.Box(new Vector3(0, 0.82f, 0.115f), new Vector3(0.07f, 0.42f, 0.02f), Palette.StoneDark);
            b.Box(new Vector3(0, 0.9f, 0.115f), new Vector3(0.28f, 0.07f, 0.02f), Palette.StoneDark);
            b.Box(new Vector3(0, 0.45f, 0.115f), new Vector3(0.5f, 0.05f, 0.02f), Palette.StoneDark);
            b.Box(new Vector3(0, 0.36f, 0.115f), new Vector3(0.4f, 0.04f, 0.02f), Palette.StoneDark);
            b.Sphere(new Vector3(-0.45f, 0.24f, 0.22f), new Vector3(0.3f, 0.2f, 0.2f), Palette.Hedge, default, 6);
            b.Sphere(new Vector3(-0.4f, 0.32f, 0.26f), 0.08f, Palette.TieRed, 4);
        }
        else
        {
            b.Box(new Vector3(0, 0.12f, 0), new Vector3(1.6f, 0.24f, 0.8f), Palette.Marble.Scaled(0.85f));
            b.Box(new Vector3(0, 0.27f, 0), new Vector3(1.3f, 0.08f, 0.6f), Palette.Gold);
            b.Box(new Vector3(0, 0.86f, 0), new Vector3(1.0f, 1.1f, 0.26f), Palette.Marble);
            b.Cylinder(new Vector3(0, 1.41f, 0), 1.0f, 0.26f, Palette.Marble, new Vector3(90f, 0, 0), 16);
            // Wider than the marble disc but thinner, 0.2 against 0.26, so it shows just as a gold
            // rim 0.03 wide along the curve.
            b.Cylinder(new Vector3(0, 1.41f, 0), 1.06f, 0.2f, Palette.Gold, new Vector3(90f, 0, 0), 16);
            b.Box(new Vector3(0, 2.05f, 0), new Vector3(0.1f, 0.55f, 0.1f), Palette.Gold);
            b.Box(new Vector3(0, 2.13f, 0), new Vector3(0.36f, 0.1f, 0.1f), Palette.Gold);
            // The plaque is a stack whose fronts lie at 0.145, 0.15 and 0.157: gold frame, dark
            // field, gold lines. Keep this order when moving one of them.
            b.Box(new Vector3(0, 0.95f, 0.135f), new Vector3(0.7f, 0.5f, 0.02f), Palette.GoldDark);
            b.Box(new Vector3(0, 0.95f, 0.14f), new Vector3(0.6f, 0.4f, 0.02f), Palette.StoneDark);
            b.Box(new Vector3(0, 1.02f, 0.152f), new Vector3(0.4f, 0.04f, 0.01f), Palette.Gold);
            b.Box(new Vector3(0, 0.92f, 0.152f), new Vector3(0.46f, 0.03f, 0.01f), Palette.Gold);
            b.Box(new Vector3(0, 0.85f, 0.152f), new Vector3(0.3f, 0.03f, 0.01f), Palette.Gold);
            for (int s = -1; s <= 1; s += 2)
            {
                b.Cylinder(new Vector3(s * 0.62f, 0.4f, 0.3f), 0.2f, 0.28f, Palette.Gold, default, 8);
                // The vases are alike; the sign of s gives red flowers on the left and white on
                // the right.
                b.Sphere(new Vector3(s * 0.62f, 0.62f, 0.3f), 0.26f, s < 0 ? Palette.TieRed : Palette.ShirtWhite, 6);
            }
        }
    }

    // ---- incinerator ----

    public const float FurnaceDoorRestY = 1.16f, FurnaceDoorWorkY = 0.5f;
    public static readonly Vector3 IncineratorIntake = new(-2.6f, 0, 1.6f);
    public static readonly Vector3 IncineratorUrnPile = new(3.8f, 0, -0.6f);

    /// <summary>"Incinerator": a brick furnace facing +Z; intake pile to the front left, urn pile to the right.</summary>
    public static GameObject Incinerator()
    {
        var root = Parts.Root("Incinerator");
        var building = Parts.Node(root.transform, "Building", Vector3.Zero);
        Parts.Render(building, MeshCache.Get("Furnace", FurnaceMesh));
        // The solid box is on the building alone. Its front is at Z = 1.2, the plane the glow, the
        // door and the ramp are placed against.
        Parts.Box(building, new Vector3(0, 1.1f, -0.1f), new Vector3(3.0f, 2.2f, 2.6f));
        // The mouth glows only while a coffin burns.
        var glow = Parts.Model(root.transform, Anchors.Incinerator.Glow, MeshCache.Get("FurnaceGlow", b => b.Box(Vector3.Zero, new Vector3(1.2f, 0.9f, 0.02f), Palette.Fire)), new Vector3(0, 0.55f, 1.225f));
        // Unlit keeps the fire colour at full strength whatever the scene's light, and a glowing
        // sheet should cast no shadow.
        glow.material.shader = "Unlit";
        glow.castShadows = false;
        glow.gameObject.SetActive(false);

        // A guillotine door hanging from its pivot: raised clear of the mouth at rest, dropped to just above the
        // coffin while it slides in.
        var door = Parts.Node(root.transform, Anchors.Incinerator.Door, new Vector3(0, FurnaceDoorRestY, 1.26f));
        Parts.Render(door, MeshCache.Get("FurnaceDoor", b =>
        {
            // The panel hangs 0.2 to 1.2 above the pivot. At rest, 1.16, its lower edge is at
            // 1.36, above the mouth's top at 1.1; at the working height 0.5 the edge comes down to
            // 0.7.
            b.Box(new Vector3(0, 0.7f, 0), new Vector3(1.3f, 1.0f, 0.1f), Palette.Steel);
            for (int i = -1; i <= 1; i++) b.Box(new Vector3(0, 0.7f + i * 0.3f, 0.055f), new Vector3(1.2f, 0.06f, 0.02f), Palette.GunMetal);
            b.Box(new Vector3(0, 0.28f, 0.07f), new Vector3(0.4f, 0.06f, 0.06f), Palette.Hazard);
        }));

        // Start and end share X and height, so the coffin slides 1.8 straight back, through the
        // front at 1.2 and into the building.
        Parts.Node(root.transform, Anchors.Incinerator.StartPoint, new Vector3(0, 0.26f, 2.0f));
        Parts.Node(root.transform, Anchors.Incinerator.EndPoint, new Vector3(0, 0.26f, 0.2f));
        var fire = Parts.Node(root.transform, Anchors.Incinerator.Fire, new Vector3(0, 0.2f, 1.3f));
        // Stopped when built, unlike the chimney smoke below, which runs from the start.
        var flames = Parts.Particles(fire, 1f, new Color(1f, 0.78f, 0.25f, 1f), new Color(0.9f, 0.2f, 0.05f, 0f), playOnAwake: false, loop: true);
        flames.emissionRate = 40f; flames.startLifetime = 0.55f; flames.startSpeed = 1.6f; flames.startSize = 0.32f; flames.spread = 0.35f; flames.gravity = -0.6f;

        // Above the chimney's cap, which ends at 3.26, and in line with it in X and Z.
        var smoke = Parts.Node(root.transform, "Smoke", new Vector3(0.8f, 3.3f, -0.7f));
        var ps = Parts.Particles(smoke, 2f, new Color(0.5f, 0.5f, 0.52f, 0.55f), new Color(0.7f, 0.7f, 0.72f, 0f), playOnAwake: true, loop: true);
        ps.emissionRate = 5f; ps.startLifetime = 2.2f; ps.startSpeed = 0.8f; ps.startSize = 0.5f; ps.spread = 0.2f; ps.gravity = -0.3f;

        var intake = Parts.Node(root.transform, Anchors.Incinerator.CoffinManager, IncineratorIntake);
        intake.layer = GameLayers.Trigger;
        Parts.Box(intake, new Vector3(0, 0.75f, 0), new Vector3(IntakeSize, 2.5f, IntakeSize), trigger: true);
        // The height 0.1 is just above the pallet's slats, whose tops are at 0.095. The ghost
        // coffin below uses the same offset, so it shows where the pile begins; change both.
        Parts.Node(intake.transform, Anchors.Incinerator.Pos, new Vector3(0, 0.1f, 0.4f));
        Parts.Decal(intake.transform, "Pad", "Pad", new Vector2(IntakeSize, IntakeSize), new Color(1f, 0.62f, 0.2f, 0.7f), new Vector3(0, 0.02f, 0));
        // A low steel pallet under the two columns of coffins.
        Parts.Model(intake.transform, "Pallet", MeshCache.Get("IncineratorPallet", b =>
        {
            b.Box(new Vector3(0, 0.04f, 0), new Vector3(1.5f, 0.08f, 1.9f), Palette.GunMetal);
            for (int i = 0; i < 4; i++) b.Box(new Vector3(0, 0.085f, -0.7f + i * 0.47f), new Vector3(1.45f, 0.02f, 0.12f), Palette.Steel);
        }));
        var ghost = Parts.Node(intake.transform, Anchors.Incinerator.Empty, new Vector3(0, 0.1f, 0.4f));
        var outline = Parts.Render(ghost, PickupTemplates.CoffinMesh(false), shadows: false);
        outline.material.color = new Color(1f, 1f, 1f, 0.35f);
        outline.transparent = true;
        var imax = Parts.Node(intake.transform, Anchors.Incinerator.Max, new Vector3(0, 2.6f, 0));
        Sign(imax.transform, "FULL", Palette.ZoneRed);
        imax.SetActive(false);

        var urns = Parts.Node(root.transform, Anchors.Incinerator.CasketManager, IncineratorUrnPile);
        urns.layer = GameLayers.Trigger;
        // The trigger, the shelf and the sign share the offset (-0.9, 0.6), because the pile's
        // node lies near one corner of the shelf and not at its centre.
        Parts.Box(urns, new Vector3(-0.9f, 0.75f, 0.6f), new Vector3(3.0f, 2.5f, 2.2f), trigger: true);
        Parts.Model(urns.transform, "Shelf", MeshCache.Get("UrnShelf", b =>
        {
            b.Box(new Vector3(-0.9f, 0.03f, 0.6f), new Vector3(2.7f, 0.06f, 1.9f), Palette.WoodDark);
            b.Box(new Vector3(-0.9f, 0.07f, 0.6f), new Vector3(2.5f, 0.03f, 1.7f), Palette.Wood);
            // A low rail on three sides keeps the urns in.
            b.Box(new Vector3(-0.9f, 0.16f, 1.52f), new Vector3(2.7f, 0.2f, 0.06f), Palette.WoodDark);
            // Together with the rail at +Z these two close three sides; the -Z side stays open.
            b.Box(new Vector3(-2.22f, 0.16f, 0.6f), new Vector3(0.06f, 0.2f, 1.9f), Palette.WoodDark);
            b.Box(new Vector3(0.42f, 0.16f, 0.6f), new Vector3(0.06f, 0.2f, 1.9f), Palette.WoodDark);
            for (int c = -1; c <= 1; c += 2) b.Cylinder(new Vector3(-0.9f + c * 1.31f, 0.28f, 1.52f), 0.05f, 0.1f, Palette.Brass, default, 6);
        }));
        var umax = Parts.Node(urns.transform, Anchors.Incinerator.Max, new Vector3(-0.9f, 2.4f, 0.6f));
        Sign(umax.transform, "FULL", Palette.ZoneRed);
        umax.SetActive(false);
        return root;
    }

    static void FurnaceMesh(MeshBaker b)
    {
        // The front face lies at Z = 1.2, and the pieces on it are placed from that number.
        b.Box(new Vector3(0, 1.0f, -0.1f), new Vector3(3.0f, 2.0f, 2.6f), Palette.Brick);
        b.Box(new Vector3(0, 2.08f, -0.1f), new Vector3(3.2f, 0.16f, 2.8f), Palette.BrickDark);
        for (int i = 0; i < 5; i++) b.Box(new Vector3(0, 0.2f + i * 0.4f, 1.205f), new Vector3(3.0f, 0.03f, 0.02f), Palette.BrickDark);
        // The mouth is a dark panel, not an opening. Its front is at 1.21, the glow's back at
        // 1.215 and the door in front of that, so the glow can cover the dark panel when it is
        // shown.
        b.Box(new Vector3(0, 0.55f, 1.16f), new Vector3(1.5f, 1.1f, 0.1f), Palette.GunDark);
        b.Box(new Vector3(0, 1.18f, 1.22f), new Vector3(1.6f, 0.14f, 0.12f), Palette.Steel);
        // The guide rails begin at 0.7 from the middle and the door's panel ends at 0.65, so it
        // slides between them.
        for (int side = -1; side <= 1; side += 2) b.Box(new Vector3(side * 0.74f, 1.35f, 1.25f), new Vector3(0.08f, 1.5f, 0.1f), Palette.GunMetal);
        // The chimney starts at 2.0, inside the roof slab, and ends at 3.2 under its cap.
        b.Cylinder(new Vector3(0.8f, 2.6f, -0.7f), 0.5f, 1.2f, Palette.BrickDark, default, 10);
        b.Cylinder(new Vector3(0.8f, 3.22f, -0.7f), 0.6f, 0.08f, Palette.GunDark, default, 10);
        // Loading ramp.
        b.Box(new Vector3(0, 0.12f, 1.8f), new Vector3(1.4f, 0.24f, 1.2f), Palette.Steel);
        // Rollers lie from 1.3 to 2.26 along the ramp, 0.24 apart, with their axes turned across
        // the way of the coffin.
        for (int i = 0; i < 5; i++) b.Cylinder(new Vector3(0, 0.25f, 1.3f + i * 0.24f), 0.1f, 1.3f, Palette.Chrome, new Vector3(0, 0, 90f), 6);
        b.Box(new Vector3(-1.2f, 1.4f, 1.21f), new Vector3(0.3f, 0.3f, 0.02f), Palette.Hazard);
        b.Box(new Vector3(1.2f, 1.4f, 1.21f), new Vector3(0.3f, 0.3f, 0.02f), Palette.Hazard);
    }
}

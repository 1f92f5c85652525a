using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Navigation;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>The two map scenes, built in code from their layout files.</summary>
public static class GameScenes
{
    public const float CameraPitch = 58f, CameraYaw = 133f;
    public static readonly Vector3 CameraOffset = new(-7.6f, 15f, 7.6f);
    /// <summary>Grid cell of the walkable area: fine enough for the 1.5-unit walkways between plots.</summary>
    public const float NavCell = 0.35f;
    public const float NavAgentRadius = 0.35f;

    public static void Register()
    {
        SceneManager.Register(GameApp.SceneName(0), s => Build(s, 0));
        SceneManager.Register(GameApp.SceneName(1), s => Build(s, 1));
    }

    /// <summary>The layout of a map (read once per process by the loader).</summary>
    public static MapLayout Layout(int map) => MapLayout.Load(map);

    static void Build(Scene scene, int map)
    {
        var layout = Layout(map);

        // The controller comes first: it is created (and boots its record) before every other component.
        var gmGo = new GameObject("GameManager");
        var gm = gmGo.AddComponent<GameManager>();
        gm.sceneType = map == 1 ? SceneType.TWO : SceneType.ONE;
        gm.frameNumber = 60;

        var world = new GameObject("World");
        var holders = MapBuilder.BuildHolders(layout, world.transform);
        var scenery = MapBuilder.BuildScenery(layout, world.transform);
        StaffOffice.Fit(scenery.staffOfficeObj);
        BossOffice.Fit(scenery.bossOfficeObj);
        gm.staffOfficeObj = scenery.staffOfficeObj;
        gm.bossOfficeObj = scenery.bossOfficeObj;
        gm.m_BlooadBagColl = scenery.m_BlooadBagColl;
        // Designer markers are a developer tool: a player's ground stays clean.
        if (GameManager.IsDebug) MapMarkers.Build(holders.Points, holders.Paths, world.transform);

        var sun = new GameObject("Directional Light");
        var light = sun.AddComponent<Light>();
        light.color = DayLight;
        light.ambient = DayAmbient;
        if (scenery.SunSpot != null) sun.transform.rotation = scenery.SunSpot.rotation;
        else sun.transform.rotation = Quat.Euler(50f, -35f, 0f);

        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.backgroundColor = scenery.SkyColor;
        var start = layout.Points.TryGetValue("m_BirthPoint", out var birth) ? birth.Position : Vector3.Zero;
        camGo.transform.SetPositionAndRotation(start + CameraOffset, Quat.Euler(CameraPitch, CameraYaw, 0f));
        gm.m_CameraFadeInOut = camGo.AddComponent<CameraFadeInOut>();

        var hud = UiBuild.Canvas("Canvas");
        DeveloperPanel.Create();
        // The HUD grows with the window height (and the player's UI scale) while its rows still fit side by side.
        hud.matchWidthOrHeight = 1f;
        hud.minimumUnits = new System.Numerics.Vector2(1400f, 800f);

        var audio = new GameObject("AudioManager");
        audio.AddComponent<AudioManager>();
        audio.AddComponent<GameMusic>();
        new GameObject("CharacterManager").AddComponent<CharacterManager>();
        new GameObject("TaskManager").AddComponent<TaskManager>();
        new GameObject("UIManager").AddComponent<UIManager>();
        gm.m_NightModeLogic = new GameObject("NightModeLogic").AddComponent<NightModeLogic>();
        new GameObject("TaskData").AddComponent<TaskData>();
        new GameObject("AdvertisingManager").AddComponent<AdvertisingManager>();

        var b = layout.WalkBounds;
        var boxes = new List<(Vector3, Vector3, float)>(layout.Obstacles.Count);
        foreach (var o in layout.Obstacles) boxes.Add((o.Center, o.Size, o.Yaw));
        NavMesh.Build(b.MinX, b.MinZ, b.MaxX, b.MaxZ, NavCell, boxes, NavAgentRadius);
    }

    /// <summary>"#F3E8C9": the day colour of the sun.</summary>
    /// <summary>Warm afternoon sun and a warm fill for what it does not reach. The night mode keeps what it finds
    /// on the scene's light and puts these back at dawn, so they are the one place to tune the day's look.</summary>
    public static readonly Color DayLight = Color.Rgb(0xF3, 0xE8, 0xC9);
    public static readonly Color DayAmbient = new(0.43f, 0.41f, 0.37f);
}

namespace Restfield.Engine;

/// <summary>The game clock. Inside physics-step callbacks <see cref="deltaTime"/> reads the fixed step.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    static float _deltaTime;
    internal static bool _inFixedStep;
    /// <summary>Duration of this frame (scaled), or of the physics step when read inside one.</summary>
    public static float deltaTime => _inFixedStep ? fixedDeltaTime : _deltaTime;
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Scaled game time since the process started (survives scene loads).</summary>
    public static float time { get; internal set; }
    /// <summary>Fixed-step clock.</summary>
    public static float fixedTime { get; internal set; }
    /// <summary>Unscaled seconds since the process started (accumulated from host frames, so headless runs are deterministic).</summary>
    public static float realtimeSinceStartup { get; internal set; }
    public static float timeScale { get; set; } = 1f;
    public static int frameCount { get; internal set; }
    public static int fixedStepCount { get; internal set; }
    public static bool inFixedTimeStep => _inFixedStep;
    /// <summary>Largest frame time taken in one frame; a longer stall is clipped, so catch-up steps are bounded.</summary>
    public static float maximumDeltaTime { get; set; } = 0.25f;
    internal static void SetFrame(float scaled) => _deltaTime = scaled;

    /// <summary>Local wall clock, replaceable in tests.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    internal static void ResetAll()
    {
        _deltaTime = 0; unscaledDeltaTime = 0; time = 0; fixedTime = 0; realtimeSinceStartup = 0;
        frameCount = 0; fixedStepCount = 0; timeScale = 1f; fixedDeltaTime = DefaultFixedDeltaTime; _inFixedStep = false;
        maximumDeltaTime = 0.25f;
        Now = () => DateTime.Now;
    }
}

/// <summary>Application-level settings and notices.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for.</summary>
    public static int targetFrameRate { get; set; } = 60;
    public static bool isPaused { get; internal set; }
    public static bool isQuitting { get; internal set; }
    /// <summary>Folder of the key-value store and logs.</summary>
    public static string persistentDataPath { get; set; }
    /// <summary>Set by hosts that draw a window; false headless.</summary>
    public static bool hasWindow { get; set; }
    public static int screenWidth { get; set; } = 1280;
    public static int screenHeight { get; set; } = 720;

    internal static void ResetAll()
    {
        targetFrameRate = 60; isPaused = false; isQuitting = false;
        persistentDataPath = null; hasWindow = false; screenWidth = 1280; screenHeight = 720;
    }
}

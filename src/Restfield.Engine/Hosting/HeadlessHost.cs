namespace Restfield.Engine;

/// <summary>Runs the engine without a window: tests and benchmarks step the clock by seconds or frames.</summary>
public sealed class HeadlessHost
{
    public float FrameTime { get; set; }
    public HeadlessHost(int frameRate = 60, int width = 1280, int height = 720)
    {
        EngineSetup.Install();
        FrameTime = 1f / frameRate;
        Application.screenWidth = width; Application.screenHeight = height;
        Application.hasWindow = false;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed (the last frame may be shorter).</summary>
    public void Step(float seconds)
    {
        // Integer frame count avoids float drift across long runs.
        int frames = (int)MathF.Floor(seconds / FrameTime + 1e-4f);
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameTime);
        float rest = seconds - frames * FrameTime;
        if (rest > 1e-5f) Runtime.Frame(rest);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Runtime.Frame(FrameTime); }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        float t = 0;
        while (t < maxSeconds)
        {
            if (condition()) return true;
            Runtime.Frame(FrameTime);
            t += FrameTime;
        }
        return condition();
    }
}

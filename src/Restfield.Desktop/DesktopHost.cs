using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Restfield.Desktop.Rendering;
using Restfield.Engine;
using Restfield.Game;

namespace Restfield.Desktop;

/// <summary>The window: owns the loop, frame pacing, pause and focus notices, screenshots and the overlays.
/// Each frame: input → game clock → shadow map → scene into a render texture → UI → overlays → screen.</summary>
sealed class DesktopHost
{
    readonly CommandLineOptions _o;
    readonly Stopwatch _sinceStart;
    readonly SceneRenderer _renderer = new();
    readonly PauseOverlay _pause = new();
    readonly DebugOverlay _debug = new();
    readonly FrameStats _stats = new();
    RenderTexture2D _frame;
    int _frameW, _frameH;
    string _dataDir;
    bool _uiFailed, _frameFailed;

    public DesktopHost(CommandLineOptions options, Stopwatch sinceStart) { _o = options; _sinceStart = sinceStart; }

    public int Run()
    {
        RaylibLog.Install(_o.Dev);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_o.WindowWidth, _o.WindowHeight, "Restfield");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open a window with OpenGL 3.3. Is a display available (DISPLAY / WAYLAND_DISPLAY, or run under xvfb-run)?");
            return 1;
        }
        int exit = 0;
        try { exit = RunWindow(); }
        finally
        {
            _renderer.Dispose();
            Fonts.Unload();
            if (_frame.Id != 0) Raylib.UnloadRenderTexture(_frame);
            Raylib.CloseWindow();
        }
        return exit;
    }

    int RunWindow()
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(CommandLine.MinWidth, CommandLine.MinHeight);
        Raylib.SetTargetFPS(0); // paced below, so the work time of a frame can be measured apart from the wait
        Application.hasWindow = true;
        UpdateScreenSize();
        Fonts.Load();
        _renderer.Init();

        _dataDir = _o.DataDir ?? DefaultDataDir();
        Application.persistentDataPath ??= _dataDir;
        if (!Boot()) return 1;

        int limit = _o.FrameLimit;
        int frames = 0;
        bool quit = false, shotFailed = false, focusLost = false;
        bool wasFocused = Raylib.IsWindowFocused();
        double lastStart = _sinceStart.Elapsed.TotalSeconds - 1.0 / 60.0;
        string pendingShot = null;

        while (!quit)
        {
            double start = _sinceStart.Elapsed.TotalSeconds;
            float dt = (float)(start - lastStart);
            lastStart = start;
            if (Raylib.WindowShouldClose()) break;

            bool minimised = Raylib.IsWindowMinimized();
            bool focused = Raylib.IsWindowFocused();
            if (focused != wasFocused) { focusLost = !focused; wasFocused = focused; }

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) _debug.Visible = !_debug.Visible;
            if (Raylib.IsKeyPressed(KeyboardKey.F12)) pendingShot = Screenshot.NextPath(Application.persistentDataPath ?? _dataDir);

            bool esc = Raylib.IsKeyPressed(KeyboardKey.Escape);
            bool escConsumed = false;
            UpdateScreenSize();
            int w = Application.screenWidth, h = Application.screenHeight;
            if (_pause.IsOpen)
            {
                var choice = _pause.Update(w, h, esc);
                escConsumed = esc;
                if (choice == PauseOverlay.Choice.Resume) _pause.Close();
                else if (choice == PauseOverlay.Choice.Quit) { quit = true; }
            }
            else if (esc && !minimised) { _pause.Open(); escConsumed = true; }

            bool clockStopped = _pause.IsOpen || minimised;
            Runtime.SetPaused(_pause.IsOpen || minimised || focusLost);

            if (minimised || w <= 0 || h <= 0)
            {
                // Nothing to draw and no game time passes; keep the window responsive.
                Raylib.PollInputEvents();
                Thread.Sleep(50);
                continue;
            }

            InputBridge.Feed(gameSees: !_pause.IsOpen, swallowEscape: escConsumed);
            if (!clockStopped && !quit) StepGame(dt);

            RenderFrame(w, h, clockStopped ? 0f : dt);
            frames++;

            if (pendingShot != null) { Screenshot.Save(_frame, pendingShot); pendingShot = null; }
            if (limit > 0 && frames >= limit)
            {
                if (_o.ScreenshotPath != null && !Screenshot.Save(_frame, _o.ScreenshotPath)) shotFailed = true;
                quit = true;
            }
            if (Application.isQuitting) quit = true;

            float workMs = (float)((_sinceStart.Elapsed.TotalSeconds - start) * 1000.0);
            if (frames == 1) Log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame after {_sinceStart.Elapsed.TotalMilliseconds:0} ms"));
            else _stats.Add(workMs);
            _debug.Record(dt, workMs);
            Pace(start);
        }

        Shutdown();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{_stats.Summary()} boot_ms={_bootMs:0}"));
        return shotFailed ? 1 : 0;
    }

    double _bootMs;

    bool Boot()
    {
        try
        {
            if (_o.Demo)
            {
                EngineSetup.Install();
                DemoScene.Register();
                SceneManager.LoadScene(DemoScene.Name);
            }
            else
            {
                GameApp.Boot(new GameOptions { Map = _o.Map - 1, DataDir = _o.DataDir, Dev = _o.Dev });
            }
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game could not start");
            return false;
        }
    }

    void StepGame(float dt)
    {
        try { Runtime.Frame(dt); }
        catch (Exception e)
        {
            // The engine already isolates component errors; this is a fault in the clock itself. Report once, keep the window alive.
            if (!_frameFailed) Log.Exception(e, "frame");
            _frameFailed = true;
        }
    }

    void Shutdown()
    {
        try
        {
            if (_o.Demo) Runtime.Quit();
            else GameApp.Shutdown();
        }
        catch (Exception e) { Log.Exception(e, "shutdown"); }
    }

    void RenderFrame(int w, int h, float dt)
    {
        EnsureFrameTarget(w, h);
        _renderer.RenderShadowsAndGather(w, h, dt, out _);

        Raylib.BeginTextureMode(_frame);
        Raylib.ClearBackground(SceneRenderer.Background());
        _renderer.RenderScene(w, h);
        _renderer.DrawFade(w, h);
        try { Ui.UiPainter.Paint(); }
        catch (Exception e)
        {
            if (!_uiFailed) Log.Exception(e, "UI painter");
            _uiFailed = true;
        }
        _pause.Draw(w, h);
        _debug.Draw(_renderer, 0);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Straight copy: the frame's alpha must not blend it with the clear colour.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(_frame.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
        if (_bootMs == 0) _bootMs = _sinceStart.Elapsed.TotalMilliseconds;
    }

    void EnsureFrameTarget(int w, int h)
    {
        if (_frame.Id != 0 && _frameW == w && _frameH == h) return;
        if (_frame.Id != 0) Raylib.UnloadRenderTexture(_frame);
        _frame = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_frame.Texture, TextureFilter.Point);
        _frameW = w; _frameH = h;
    }

    static void UpdateScreenSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0) { Application.screenWidth = w; Application.screenHeight = h; }
    }

    static void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        UpdateScreenSize();
    }

    /// <summary>Sleeps most of the rest of the frame, then spins the last millisecond for an even rate.</summary>
    void Pace(double frameStart)
    {
        int fps = Application.targetFrameRate;
        if (fps <= 0) return;
        double until = frameStart + 1.0 / Math.Min(fps, 1000);
        while (true)
        {
            double left = until - _sinceStart.Elapsed.TotalSeconds;
            if (left <= 0) break;
            if (left > 0.002) Thread.Sleep((int)((left - 0.0015) * 1000));
            else Thread.SpinWait(50);
        }
    }

    static string DefaultDataDir()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, "Restfield");
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Restfield.Desktop.Rendering;
using Restfield.Engine;
using Restfield.Engine.UI;
using Restfield.Game;

namespace Restfield.Desktop;

/// <summary>The window: owns the loop, frame pacing, pause and focus notices, screenshots and the overlays.
/// Each frame: input → game clock → shadow map → scene into a render texture → UI → overlays → screen.</summary>
sealed class DesktopHost
{
    readonly CommandLineOptions _o;
    readonly GameOptions _game;
    readonly Stopwatch _sinceStart;
    readonly SceneRenderer _renderer = new();
    readonly PauseOverlay _pause = new();
    readonly DebugOverlay _debug = new();
    readonly ServiceOverlay _services = new();
    readonly FrameStats _stats = new();
    readonly Audio.DesktopAudio _audio = new();
    RenderTexture2D _frame;
    int _frameW, _frameH;
    string _dataDir;
    bool _uiFailed, _frameFailed, _renderFailed, _frameOpen, _audioFailed;
    volatile bool _stopRequested;

    readonly WindowBench _bench;

    public DesktopHost(CommandLineOptions options, GameOptions game, Stopwatch sinceStart, WindowBench bench = null)
    { _o = options; _game = game; _sinceStart = sinceStart; _bench = bench; }

    public int Run()
    {
        _dataDir = _o.DataDir ?? DefaultDataDir();
        LogFile.Open(_dataDir);
        // Nothing opens on screen before the data the game needs has been read and checked.
        if (!_o.Demo)
        {
            var problem = GameApp.CheckData(_game);
            if (problem != null) return Program.Fail(problem);
        }
        var noDisplay = DisplayProbe.Problem();
        if (noDisplay != null) return Program.Fail(noDisplay);
        // The sounds are synthesised while the window and the GPU come up; the boot waits for them.
        if (!_o.Demo) Task.Run(Restfield.Game.ClipLibrary.Build);
        RaylibLog.Install(_o.Dev);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        RaylibLog.OpeningWindow = true;
        Raylib.InitWindow(_o.WindowWidth, _o.WindowHeight, "Restfield");
        RaylibLog.OpeningWindow = false;
        if (!Raylib.IsWindowReady())
            return Program.Fail(DisplayProbe.NoDisplay("a window with OpenGL 3.3 could not be opened"));
        int exit = 0;
        try { exit = RunWindow(); }
        finally
        {
            _renderer.Dispose();
            _audio.Dispose();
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
        _debug.Visible = _o.Dev;
        _renderer.Init();
        _audio.Init();

        _dataDir = _o.DataDir ?? DefaultDataDir();
        Application.persistentDataPath ??= _dataDir;
        GameSettings.AnyChanged += ApplySetting;
        GameSettings.LoadCurrent(_dataDir);
        _settingsApplied = true;
        if (!Boot()) return 1;
        if (_bench != null) WindowBench.Booted();
        AdScreen.WindowDraws = !_o.Demo; // sponsor breaks and the review dialog wait for the player here

        int limit = _bench != null ? 0 : _o.FrameLimit;
        int frames = 0;
        bool quit = false, shotFailed = false, focusLost = false;
        bool wasFocused = Raylib.IsWindowFocused();
        double lastStart = _sinceStart.Elapsed.TotalSeconds - 1.0 / 60.0;
        string pendingShot = null;

        // Ctrl+C in a terminal, SIGTERM and SIGHUP (the terminal that started the game was closed) end the run
        // like the window's close button, so the game still saves.
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; _stopRequested = true; };
        Console.CancelKeyPress += onCancel;
        using var onTerm = OperatingSystem.IsWindows() ? null
            : System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; _stopRequested = true; });
        using var onHangUp = OperatingSystem.IsWindows() ? null
            : System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGHUP, c =>
            {
                c.Cancel = true;
                // Writing to a terminal that has gone fails, and a failing log line must not stop the save.
                if (!Console.IsOutputRedirected || !Console.IsErrorRedirected) Log.EchoToConsole = false;
                _stopRequested = true;
            });
        try
        {
        while (!quit && !_stopRequested)
        {
            double start = _sinceStart.Elapsed.TotalSeconds;
            float dt = _bench != null ? WindowBench.Step : (float)(start - lastStart);
            lastStart = start;
            if (Raylib.WindowShouldClose()) break;

            bool minimised = Raylib.IsWindowMinimized();
            bool focused = Raylib.IsWindowFocused();
            if (focused != wasFocused) { focusLost = !focused; wasFocused = focused; Restfield.Game.AudioSettings.FocusChanged(focused); }

            UpdateScreenSize();
            int w = Application.screenWidth, h = Application.screenHeight;
            bool escConsumed = false;
            bool menuHadInput = _pause.IsOpen;
            bool servicesHadInput = !_pause.IsOpen && _services.IsOpen;
            foreach (var key in InputBridge.KeyPresses)
            {
                if (key == KeyboardKey.F11) GameSettings.Current.Fullscreen.Value = !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
                else if (key == KeyboardKey.F3)
                {
                    bool show = !_debug.Visible;
                    _statsTouched = true;
                    GameSettings.Current.ShowFrameStats.Value = show;
                    _debug.Visible = show;
                }
                else if (key == KeyboardKey.F12) pendingShot = Screenshot.NextPath(Application.persistentDataPath ?? _dataDir);
                else if (!_pause.IsOpen)
                {
                    // A break or dialog on screen takes the keys; Esc closes it rather than opening the menu.
                    if (_services.IsOpen) { if (MenuKey(key) is MenuCommand sc) { _services.Command(sc); escConsumed |= key == KeyboardKey.Escape; } }
                    // An open dialog with a close control takes Esc first (the game presses it this frame).
                    else if (key == KeyboardKey.Escape && !minimised && Dialog.BackTarget == null) { OpenPause(); escConsumed = true; }
                }
                else if (MenuKey(key) is MenuCommand c)
                {
                    escConsumed |= key == KeyboardKey.Escape;
                    if (Act(_pause.Command(c))) quit = true;
                }
            }
            if (_pause.IsOpen)
            {
                foreach (var b in InputBridge.PadPresses) if (PadMenu(b) is MenuCommand c && Act(_pause.Command(c))) quit = true;
                foreach (var (down, at) in InputBridge.LeftEdges)
                    if (_pause.IsOpen && Act(_pause.Pointer(at, down, !down, w, h))) quit = true;
                if (_pause.IsOpen) _pause.Pointer(Raylib.GetMousePosition(), false, false, w, h);
                _pause.Tick(dt);
            }
            else if (_services.IsOpen)
            {
                foreach (var b in InputBridge.PadPresses) if (PadMenu(b) is MenuCommand c) _services.Command(c);
                foreach (var (down, at) in InputBridge.LeftEdges) _services.Pointer(at, down, w, h);
                if (!minimised) _services.Tick(dt);
            }
            else if (!minimised && InputBridge.PadPresses.Contains(Raylib_cs.GamepadButton.MiddleRight)) OpenPause();

            // A break holds the game clock like the menu does, without the pause notice (nothing to save).
            bool clockStopped = _pause.IsOpen || minimised || _services.IsOpen;
            bool paused = _pause.IsOpen || minimised || focusLost;
            if (paused != Application.isPaused)
                Log.Info(paused ? $"Paused ({(_pause.IsOpen ? "menu" : minimised ? "minimised" : "focus lost")})" : "Resumed");
            Runtime.SetPaused(paused);

            if (minimised || w <= 0 || h <= 0)
            {
                // Nothing to draw and no game time passes; keep the window responsive.
                InputBridge.Feed(gameSees: false, swallowEscape: false); // drop what came in while hidden
                Raylib.PollInputEvents();
                InputBridge.Poll();
                Thread.Sleep(50);
                continue;
            }

            _phaseMark = _sinceStart.Elapsed.TotalMilliseconds;
            if (_bench != null) _phaseCpuMark = Restfield.Bench.ThreadClock.Seconds() * 1000.0;
            bool focusTookPress = !_pause.IsOpen && !menuHadInput && !_services.IsOpen && !servicesHadInput && !minimised && MoveUiFocus();
            // A frame whose presses went to the menu gives the game none, even if the menu closed in it.
            InputBridge.Feed(gameSees: !_pause.IsOpen && !menuHadInput && !_services.IsOpen && !servicesHadInput, swallowEscape: escConsumed);
            if (focusTookPress)
            {
                // The focused button had the press: a dialog's own Enter/A must not act on it a second time.
                Input.SetKey(Key.Enter, false); Input.SetKey(Key.Space, false); Input.SetPadButton(Restfield.Engine.GamepadButton.South, false);
            }
            if (!clockStopped && !quit) StepGame(dt);
            try { _audio.Sync(clockStopped); }
            catch (Exception e)
            {
                // Sound is a nicety: a fault there must not stop the game.
                if (!_audioFailed) Log.Exception(e, "audio");
                _audioFailed = true;
            }
            // Between the game's step and the drawing nothing holds the GL state, so the window's events can be
            // read once more: a short click during a long frame is not lost.
            Raylib.PollInputEvents();
            InputBridge.Poll();

            // A stopped clock runs no layout; a resize or a new UI scale must still reach the HUD behind the menu.
            if (clockStopped) Restfield.Engine.UI.UiSystem.LayoutAll();
            bool lastFrame = limit > 0 && frames + 1 >= limit;
            bool benchShot = _bench != null && _o.ScreenshotPath != null && _bench.ShotDue;
            bool shotDue = pendingShot != null || benchShot || (lastFrame && _o.ScreenshotPath != null);
            bool reference = _bench != null && _bench.ReferenceDue;
            _renderer.ReferenceMode = reference;
            try { RenderFrame(w, h, clockStopped ? 0f : dt, shotDue); }
            catch (Exception e)
            {
                // A drawing fault must not take the game (and its unsaved progress) down; report it once.
                if (!_renderFailed) Log.Exception(e, "render");
                _renderFailed = true;
                if (_frameOpen) { EndFrame(); _frameOpen = false; }
            }
            frames++;

            if (pendingShot != null) { Screenshot.Save(_frame, pendingShot); pendingShot = null; }
            if (benchShot && !Screenshot.Save(_frame, _o.ScreenshotPath)) shotFailed = true;
            if (lastFrame)
            {
                if (_o.ScreenshotPath != null && !Screenshot.Save(_frame, _o.ScreenshotPath)) shotFailed = true;
                quit = true;
            }
            if (Application.isQuitting) quit = true;

            float workMs = (float)((_sinceStart.Elapsed.TotalSeconds - start) * 1000.0);
            if (frames == 1) Log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame after {_sinceStart.Elapsed.TotalMilliseconds:0} ms"));
            _stats.Add(workMs);
            _debug.Record(dt, workMs);
            _debug.Tick(dt);
            WatchFrameBudget(frames, workMs);
            if (_bench != null) { if (_bench.Record(workMs, _phaseMs, _phaseCpuMs, _renderer, reference)) quit = true; }
            else Pace(start);
        }

        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            GameSettings.AnyChanged -= ApplySetting;
            Shutdown();
        }
        if (_phaseFrames > 0)
        {
            double n = _phaseFrames;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"frame phases (ms): game={_phaseMs[0] / n:0.00} shadow={_phaseMs[1] / n:0.00} scene={_phaseMs[2] / n:0.00} ui={_phaseMs[3] / n:0.00} present={_phaseMs[4] / n:0.00}"));
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{_stats.Summary()} boot_ms={_bootMs:0}"));
        if (_bench != null) Console.WriteLine(_bench.Report(Application.screenWidth, Application.screenHeight, _renderer.ShadowFilter));
        return shotFailed ? 1 : 0;
    }


    /// <summary>Tab / Shift+Tab and the pad's shoulders move the focus over the on-screen buttons; Enter, Space
    /// or A click the focused one. True when a press clicked a button (the game then does not see it).</summary>
    static bool MoveUiFocus()
    {
        bool took = false;
        foreach (var key in InputBridge.KeyPresses)
        {
            if (key == KeyboardKey.Tab)
                UiFocus.Next(Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? -1 : 1);
            else if (key is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space && UiFocus.focused != null)
                took |= UiFocus.Activate();
        }
        foreach (var b in InputBridge.PadPresses)
        {
            if (b == Raylib_cs.GamepadButton.RightTrigger1) UiFocus.Next(1);
            else if (b == Raylib_cs.GamepadButton.LeftTrigger1) UiFocus.Next(-1);
            else if (b == Raylib_cs.GamepadButton.RightFaceDown && UiFocus.focused != null) took |= UiFocus.Activate();
        }
        return took;
    }

    /// <summary>A ring around the focused on-screen button, above the UI.</summary>
    static void DrawUiFocus(int w, int h)
    {
        UiFocus.Follow();
        if (!UiFocus.TryGetFocusRect(out var r)) return;
        float t = MathF.Max(2f, h / 360f);
        var rect = new Rectangle(r.xMin - t * 2, h - r.yMax - t * 2, r.width + t * 4, r.height + t * 4);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 8, t * 1.5f, Ui.UiPainter.ToRl(UiColors.MenuFocus));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(rect.X - t, rect.Y - t, rect.Width + t * 2, rect.Height + t * 2), 0.3f, 8, t * 0.6f, Raylib_cs.Color.White);
    }

    static MenuCommand? MenuKey(KeyboardKey k) => k switch
    {
        KeyboardKey.Up or KeyboardKey.W => MenuCommand.Up,
        KeyboardKey.Down or KeyboardKey.S or KeyboardKey.Tab => MenuCommand.Down,
        KeyboardKey.Left or KeyboardKey.A => MenuCommand.Left,
        KeyboardKey.Right or KeyboardKey.D => MenuCommand.Right,
        KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space => MenuCommand.Activate,
        KeyboardKey.Escape or KeyboardKey.Backspace => MenuCommand.Back,
        _ => null,
    };

    static MenuCommand? PadMenu(Raylib_cs.GamepadButton b) => b switch
    {
        Raylib_cs.GamepadButton.LeftFaceUp => MenuCommand.Up,
        Raylib_cs.GamepadButton.LeftFaceDown => MenuCommand.Down,
        Raylib_cs.GamepadButton.LeftFaceLeft => MenuCommand.Left,
        Raylib_cs.GamepadButton.LeftFaceRight => MenuCommand.Right,
        Raylib_cs.GamepadButton.RightFaceDown => MenuCommand.Activate,
        Raylib_cs.GamepadButton.RightFaceRight or Raylib_cs.GamepadButton.MiddleRight => MenuCommand.Back,
        _ => null,
    };

    void OpenPause()
    {
        _pause.Menu.DataFolder = Path.GetFullPath(Application.persistentDataPath ?? _dataDir);
        _pause.Open();
    }

    /// <summary>Carries out what the menu asked for; true to quit.</summary>
    bool Act(MenuResult r)
    {
        switch (r)
        {
            case MenuResult.Resume: _pause.Close(); return false;
            case MenuResult.Quit: return true;
            case MenuResult.CopyDataFolder:
                Raylib.SetClipboardText(_pause.Menu.DataFolder);
                _pause.ShowNotice("Path copied to the clipboard");
                Log.Info($"Data folder path copied: {_pause.Menu.DataFolder}");
                return false;
            default: return false;
        }
    }

    // ---------------------------------------------------------------- settings

    bool _autoShadows = true;

    void ApplySetting(Setting s)
    {
        var gs = GameSettings.Current;
        if (s == gs.UiScale) Restfield.Engine.UI.Canvas.userScale = gs.UiScale.Value / 100f;
        else if (s == gs.ShowFrameStats)
        {
            // Developer mode starts with the statistics shown until the player decides.
            if (_settingsApplied) _statsTouched = true;
            _debug.Visible = gs.ShowFrameStats.Value || (_o.Dev && !_statsTouched);
        }
        else if (s == gs.Fullscreen)
        {
            bool want = gs.Fullscreen.Value;
            if (want != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleFullscreen();
        }
        else if (s == gs.Shadows)
        {
            _autoShadows = gs.Shadows.Value == ShadowSetting.Auto;
            if (Environment.GetEnvironmentVariable("RESTFIELD_SHADOWS") == "0") return;
            _renderer.SetShadowQuality(gs.Shadows.Value switch
            {
                ShadowSetting.Low => ShadowQuality.Low,
                ShadowSetting.Off => ShadowQuality.Off,
                _ => ShadowQuality.High,
            });
            _budgetFrames = 0;
        }
    }

    bool _settingsApplied, _statsTouched;

    double _bootMs;
    readonly float[] _budgetWindow = new float[120];
    int _budgetFrames;

    /// <summary>Lowers the shadow quality a step when frames keep taking most of their time slice
    /// (software GL on a small machine); it never goes back up within a run. The median of two seconds
    /// of frames decides, so a single stall (a scene load, a collection) does not.</summary>
    void WatchFrameBudget(int frame, float workMs)
    {
        if (!_autoShadows || frame <= 60 || _renderer.Quality == ShadowQuality.Off) return;
        _budgetWindow[_budgetFrames++] = workMs;
        if (_budgetFrames < _budgetWindow.Length) return;
        _budgetFrames = 0;
        Array.Sort(_budgetWindow);
        float median = _budgetWindow[_budgetWindow.Length / 2];
        int fps = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
        double budget = 1000.0 / fps;
        if (median < budget * 0.9) return;
        var lower = _renderer.Quality == ShadowQuality.High ? ShadowQuality.Low : ShadowQuality.Off;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Frames take {median:0.0} ms of {budget:0.0}; lowering shadows to {lower}."));
        _renderer.SetShadowQuality(lower);
    }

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
                GameApp.Boot(_game);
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

    // Accumulated milliseconds per phase: game, shadow (gather + shadow map), scene, UI and overlays, present.
    readonly double[] _phaseMs = new double[5];
    int _phaseFrames;
    double _phaseMark;
    // The bench also splits the main thread's CPU time by phase: what is left of a phase's wall time is waiting
    // (for the rasteriser's workers under a software driver).
    readonly double[] _phaseCpuMs = new double[5];
    double _phaseCpuMark;
    void Phase(int i)
    {
        double now = _sinceStart.Elapsed.TotalMilliseconds; _phaseMs[i] += now - _phaseMark; _phaseMark = now;
        if (_bench == null) return;
        double cpu = Restfield.Bench.ThreadClock.Seconds() * 1000.0; _phaseCpuMs[i] += cpu - _phaseCpuMark; _phaseCpuMark = cpu;
    }

    /// <summary>Draws one frame. Normally straight to the window; when a screenshot is due, into a render texture
    /// that is then copied to the window (reading the window's own buffer back is unreliable).</summary>
    void RenderFrame(int w, int h, float dt, bool toTexture)
    {
        Phase(0);
        _renderer.RenderShadowsAndGather(w, h, dt, out _);
        Phase(1);

        if (toTexture) { EnsureFrameTarget(w, h); Raylib.BeginTextureMode(_frame); }
        else { Raylib.BeginDrawing(); _frameOpen = true; }
        Raylib.ClearBackground(SceneRenderer.Background());
        _renderer.RenderScene(w, h);
        Rlgl.DrawRenderBatchActive();
        Phase(2);
        // Under an open dialog, break or menu the statistics go below the UI, so they never cover a button of it.
        bool statsUnder = Dialog.AnyOpen || AdScreen.IsModal || _pause.IsOpen;
        if (statsUnder) _debug.Draw(_renderer);
        try { Ui.UiPainter.Paint(); }
        catch (Exception e)
        {
            if (!_uiFailed) Log.Exception(e, "UI painter");
            _uiFailed = true;
        }
        DrawUiFocus(w, h);
        // The wipe covers the HUD and panels too: nothing of the old map shows through a map switch.
        _renderer.DrawFade(w, h);
        Rlgl.DrawRenderBatchActive();
        _services.Draw(w, h);
        _pause.Draw(w, h);
        if (!statsUnder) _debug.Draw(_renderer);
        Phase(3);

        if (toTexture)
        {
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            _frameOpen = true;
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // Straight copy: the frame's alpha must not blend it with the clear colour.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTextureRec(_frame.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        EndFrame();
        _frameOpen = false;
        Phase(4);
        _phaseFrames++;
        if (_bootMs == 0) _bootMs = _sinceStart.Elapsed.TotalMilliseconds;
    }

    /// <summary>What EndDrawing does, minus its built-in F12 capture (it would drop stray PNGs into the working
    /// folder; our F12 writes into the data folder) and its frame timing (the loop paces itself).</summary>
    static void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        Raylib.PollInputEvents();
        InputBridge.Poll();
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

    /// <summary>Waits out the rest of the frame in short sleeps, polling the window's events between them so a
    /// press and its release within one frame are both seen; spins the last millisecond for an even rate.</summary>
    void Pace(double frameStart)
    {
        int fps = Application.targetFrameRate;
        if (fps <= 0) return;
        double until = frameStart + 1.0 / Math.Min(fps, 1000);
        while (true)
        {
            double left = until - _sinceStart.Elapsed.TotalSeconds;
            if (left <= 0) break;
            if (left > 0.002)
            {
                Thread.Sleep(1);
                Raylib.PollInputEvents();
                InputBridge.Poll();
            }
            else Thread.SpinWait(50);
        }
    }

    static string DefaultDataDir() => Restfield.Engine.Storage.DataPaths.DefaultFolder();
}

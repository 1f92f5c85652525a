using System.Globalization;
using System.Text;
using Restfield.Bench;
using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Game;

namespace Restfield.Desktop;

/// <summary>The window's frame-time bench (<c>--bench late</c>): a scene booted from a save record in a folder of its
/// own, its frames timed as the player would get them, and in the same run the same view drawn from one pre-merged
/// mesh as the reference. Blocks of the two alternate, so a change in the machine's load falls on both alike.
/// The shadows stay at their high setting and the loop is not paced, so every frame is work.</summary>
sealed class WindowBench
{
    const int Rounds = 4;
    public const int DefaultFrames = 480;

    readonly string _scene;
    readonly int _warmup, _perBlock;
    readonly Side _live = new("scene"), _reference = new("reference");
    readonly double[] _lastPhase = new double[5], _lastPhaseCpu = new double[5];
    double _lastMainCpu, _lastAllCpu;
    int _frame;
    string _folder;

    sealed class Side
    {
        public readonly string Name;
        public readonly FrameStats Stats = new();
        public readonly double[] Phase = new double[5], PhaseCpu = new double[5];
        public long Triangles, ShadowTriangles, Calls;
        public double MainCpu, AllCpu;
        public Side(string name) { Name = name; }
    }

    /// <summary>The scenes it can boot: the same save records the headless scene bench plays.</summary>
    static readonly string[] Scenes = { "new", "mid", "late" };

    public static ValueFlag Flag(Action<string> take) => new("--bench",
        "--bench new|mid|late  time the window's frames of that scene against its pre-batched reference, print both, quit",
        v =>
        {
            if (Array.IndexOf(Scenes, v) < 0) return $"--bench must be new, mid or late, not '{v}'";
            take(v);
            return null;
        });

    /// <param name="frames">Frames timed on each side (the scene and the reference), split over four blocks each.</param>
    public WindowBench(string scene, int frames)
    {
        _scene = scene;
        _perBlock = Math.Max(5, frames / Rounds);
        _warmup = Math.Clamp(frames / 2, 60, 240);
    }

    /// <summary>Game time per bench frame. A fixed step and a seeded crowd make every run draw the same frames, so
    /// two builds can be compared picture for picture and both sides draw the same scene.</summary>
    public const float Step = 1f / 60f;

    /// <summary>Game time played before the first drawn frame: the busy late day (mourners queued, hearses and staff
    /// at work), not the first seconds after a load when the crowd has not arrived yet.</summary>
    public const float LeadSeconds = 60f;

    /// <summary>Seeds what the crowd picks at random and plays the lead; called once the scene has booted.</summary>
    public static void Booted()
    {
        if (CharacterManager.Instance != null) CharacterManager.Instance.random = new Random(1);
        var dice = new Random(2);
        Tombstone.Roll = (min, max) => dice.Next(min, max + 1);
        for (int i = 0; i < (int)(LeadSeconds / Step); i++) Runtime.Frame(Step);
    }

    /// <summary>True for the last warm-up frame: the one a <c>--screenshot</c> given with the bench captures
    /// (the same game frame every run).</summary>
    public bool ShotDue => _frame == _warmup - 1;

    /// <summary>True while the frame about to be drawn belongs to the reference.</summary>
    public bool ReferenceDue => _frame >= _warmup && ((_frame - _warmup) / _perBlock) % 2 == 1;

    /// <summary>Writes the scene's record and settings into a fresh folder and points the run at it, so a player's
    /// own save is never touched. Returns the folder.</summary>
    public string Prepare(CommandLineOptions host, GameOptions game)
    {
        _folder = Path.Combine(Path.GetTempPath(), "restfield-window-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        GameData record = _scene switch { "mid" => BenchRecords.Mid(), "late" => BenchRecords.Late(3000), _ => null };
        KeyValueStore.Open(_folder);
        record?.SaveData(SceneType.ONE); // stamps the save time: no offline income dialog over the view
        // Rated already: the rating dialog would stop the clock over a dimmed view halfway through.
        KeyValueStore.SetString(AdvertisingManager.ReviewAnswerKey, ReviewDialog.Rate);
        KeyValueStore.FlushNow();
        KeyValueStore.Close();
        // High shadows held (no automatic lowering mid-run), and no interstitial break over the view.
        File.WriteAllText(Path.Combine(_folder, GameSettings.FileName), "{\"shadows\":\"High\",\"noInterstitials\":true}");
        host.DataDir = _folder;
        game.DataDir = _folder;
        game.Map = 0;
        return _folder;
    }

    /// <summary>Counts one drawn frame; true once both sides have all their frames.</summary>
    public bool Record(float workMs, double[] phaseTotals, double[] phaseCpuTotals, Rendering.SceneRenderer r, bool wasReference)
    {
        // The first frame of each block pays for the switch (the reference is merged then): neither side counts it.
        if (_frame >= _warmup && (_frame - _warmup) % _perBlock != 0)
        {
            var side = wasReference ? _reference : _live;
            side.Stats.Add(workMs);
            for (int i = 0; i < 5; i++) { side.Phase[i] += phaseTotals[i] - _lastPhase[i]; side.PhaseCpu[i] += phaseCpuTotals[i] - _lastPhaseCpu[i]; }
            side.Triangles += r.Triangles; side.ShadowTriangles += r.ShadowTriangles; side.Calls += r.DrawCalls;
            side.MainCpu += ThreadClock.Seconds() - _lastMainCpu;
            side.AllCpu += ThreadClock.ProcessSeconds() - _lastAllCpu;
        }
        Array.Copy(phaseTotals, _lastPhase, 5);
        Array.Copy(phaseCpuTotals, _lastPhaseCpu, 5);
        _lastMainCpu = ThreadClock.Seconds();
        _lastAllCpu = ThreadClock.ProcessSeconds();
        _frame++;
        return _frame >= _warmup + 2 * Rounds * _perBlock;
    }

    public string Report(int width, int height, string shadows)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(string.Create(ci, $"window bench: {_scene} scene at {width}x{height}, shadows {shadows}, {Rounds} blocks of {_perBlock} frames a side after {_warmup} warm-up frames; machine: {Environment.ProcessorCount} cores, load {ThreadClock.LoadAverage()}\n"));
        foreach (var s in new[] { _live, _reference })
        {
            int n = Math.Max(1, s.Stats.Count);
            double avg = s.Stats.AverageMs;
            sb.Append(string.Create(ci,
                $"  {s.Name,-9}  avg {avg,6:0.00} ms  p95 {s.Stats.Percentile(0.95f),6:0.0} ms  {1000.0 / Math.Max(0.001, avg),5:0} FPS   game {s.Phase[0] / n:0.00}  gather+shadow {s.Phase[1] / n:0.00}  scene {s.Phase[2] / n:0.00}  ui {s.Phase[3] / n:0.00}  present {s.Phase[4] / n:0.00} ms   CPU {s.MainCpu * 1000 / n:0.0} ms main thread, {s.AllCpu * 1000 / n:0.0} ms all threads   {s.Calls / n} draws, {s.Triangles / n} + {s.ShadowTriangles / n} shadow triangles\n"));
            sb.Append(string.Create(ci,
                $"             main thread's CPU by phase: game {s.PhaseCpu[0] / n:0.00}  gather+shadow {s.PhaseCpu[1] / n:0.00}  scene {s.PhaseCpu[2] / n:0.00}  ui {s.PhaseCpu[3] / n:0.00}  present {s.PhaseCpu[4] / n:0.00} ms\n"));
        }
        double ratio = _live.Stats.AverageMs / Math.Max(0.001, _reference.Stats.AverageMs);
        double fps = 1000.0 / Math.Max(0.001, _live.Stats.AverageMs);
        sb.Append(string.Create(ci, $"{_scene} scene frame {ratio:0.00}x the pre-batched reference (goal <= 1.5x), {fps:0} FPS (goal >= 60)"));
        return sb.ToString();
    }

    /// <summary>Removes the bench's own folder.</summary>
    public void Clean()
    {
        try { if (_folder != null && Directory.Exists(_folder)) Directory.Delete(_folder, true); }
        catch (IOException) { } // a log still held open: the temp folder is left for the system to clear
        catch (UnauthorizedAccessException) { }
    }
}

/*
 * Draws a panel of four statistics lines over the frame, averaged from the times the host's loop
 * hands in. Record adds up frame and work times, Draw turns the sums into text and clears them,
 * and Tick runs down the timer after which Draw looks for a free spot again. Record must have run
 * at least once before Draw has anything to show.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Restfield.Desktop;

/// <summary>F3 statistics. The lines are rebuilt four times a second, so drawing them costs no garbage in between.</summary>
sealed class DebugOverlay
{
    public bool Visible;
    readonly string[] _lines = new string[4];
    /// <summary>
    /// Starts above the 0.25 s threshold, so the first visible Draw after a Record builds the lines
    /// at once.
    /// </summary>
    float _sinceRefresh = 1f;
    float _workSum; int _workFrames; float _dtSum;

    public void Record(float dtSeconds, float workMs)
    {
        _dtSum += dtSeconds; _workSum += workMs; _workFrames++;
        _sinceRefresh += dtSeconds;
    }

    public void Draw(Rendering.SceneRenderer r)
    {
        if (!Visible) return;
        if (_sinceRefresh >= 0.25f && _workFrames > 0)
        {
            var ci = CultureInfo.InvariantCulture;
            // Frames over their summed time: 15 frames in 0.25 s give 60 FPS and 16.7 ms a frame.
            float fps = _dtSum > 0 ? _workFrames / _dtSum : 0;
            _lines[0] = string.Create(ci, $"FPS {fps:0}   frame {_dtSum * 1000f / _workFrames:0.0} ms   work {_workSum / _workFrames:0.00} ms");
            _lines[1] = string.Create(ci, $"draw calls {r.DrawCalls}   shadow casters {r.ShadowCasters}   shadows {r.ShadowFilter}");
            _lines[2] = string.Create(ci, $"objects {r.ObjectsDrawn} drawn / {r.ObjectsTotal} renderers   batched {r.Batched} (rebuilds {r.BatchRebuilds})   meshes {r.MeshCount} (uploads {r.MeshUploads})");
            _lines[3] = string.Create(ci, $"GC gen0 {GC.CollectionCount(0)}  gen1 {GC.CollectionCount(1)}  gen2 {GC.CollectionCount(2)}   heap {GC.GetTotalMemory(false) / (1024 * 1024)} MB");
            _sinceRefresh = 0; _workSum = 0; _workFrames = 0; _dtSum = 0;
        }
        if (_lines[0] == null) return;
        float h = Raylib.GetScreenHeight(), w = Raylib.GetScreenWidth();
        // A fortieth of the window height, held between 14 and 40: a height of 720 gives 18.
        float full = Math.Clamp(h / 40f, 14f, 40f);
        float bw = 0;
        foreach (var l in _lines) bw = MathF.Max(bw, Fonts.Measure(l, full).X);
        var fullBox = new Vector2(bw + full * 0.9f, _lines.Length * (full + 2) + full * 0.9f);
        // The box is compared at full size, before _scale, so a shrunken panel does not itself set
        // off a new search.
        if (_placeIn <= 0f || fullBox != _lastBox) { _at = Place(fullBox, w, h, out _scale); _placeIn = 0.25f; _lastBox = fullBox; }
        float size = full * _scale, pad = size * 0.45f;
        var box = fullBox * _scale;
        Raylib.DrawRectangleRounded(new Rectangle(_at.X, _at.Y, box.X, box.Y), 0.08f, 4, Ui.UiPainter.ToRl(Restfield.Game.UiColors.StatsPanel));
        var tc = Ui.UiPainter.ToRl(Restfield.Game.UiColors.StatsText);
        // The line gap shrinks with the text, matching the 2 pixels a line that fullBox reserves.
        for (int i = 0; i < _lines.Length; i++)
            Fonts.DrawText(_lines[i], new Vector2(_at.X + pad, _at.Y + pad + i * (size + 2 * _scale)), size, tc);
    }

    readonly List<(string, Restfield.Engine.UI.Rect)> _hud = new();
    Vector2 _at, _lastBox;
    float _placeIn, _scale = 1f;

    public void Tick(float dt) => _placeIn -= dt;

    /// <summary>The first room the HUD, the developer tools and the player leave, down the left edge and then the
    /// right; smaller when there is little.</summary>
    Vector2 Place(Vector2 box, float w, float h, out float scale)
    {
        Restfield.Game.HudLayout.ShownItems(Restfield.Game.UIManager.Instance?.m_Panel_Game, _hud);
        Restfield.Game.DevToolsPlacement.AddBoxes(_hud);
        Restfield.Game.HudLayout.FindRoom(_hud, Restfield.Game.HudLayout.PlayerZone(w, h), box, 8f, w, h, out var at, out scale);
        return at;
    }
}

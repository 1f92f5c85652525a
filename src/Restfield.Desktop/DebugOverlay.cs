using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Restfield.Desktop;

/// <summary>F3 statistics. The lines are rebuilt four times a second, so drawing them costs no garbage in between.</summary>
sealed class DebugOverlay
{
    public bool Visible;
    readonly string[] _lines = new string[4];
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
            float fps = _dtSum > 0 ? _workFrames / _dtSum : 0;
            _lines[0] = string.Create(ci, $"FPS {fps:0}   frame {_dtSum * 1000f / _workFrames:0.0} ms   work {_workSum / _workFrames:0.00} ms");
            _lines[1] = string.Create(ci, $"draw calls {r.DrawCalls}   shadow casters {r.ShadowCasters}   shadows {r.ShadowFilter}");
            _lines[2] = string.Create(ci, $"objects {r.ObjectsDrawn} drawn / {r.ObjectsTotal} renderers   batched {r.Batched} (rebuilds {r.BatchRebuilds})   meshes {r.MeshCount} (uploads {r.MeshUploads})");
            _lines[3] = string.Create(ci, $"GC gen0 {GC.CollectionCount(0)}  gen1 {GC.CollectionCount(1)}  gen2 {GC.CollectionCount(2)}   heap {GC.GetTotalMemory(false) / (1024 * 1024)} MB");
            _sinceRefresh = 0; _workSum = 0; _workFrames = 0; _dtSum = 0;
        }
        if (_lines[0] == null) return;
        const float size = 18f, pad = 8f;
        float w = 0;
        foreach (var l in _lines) w = MathF.Max(w, Fonts.Measure(l, size).X);
        Raylib.DrawRectangle(4, 4, (int)(w + pad * 2), (int)(_lines.Length * (size + 2) + pad * 2), new Color(0, 0, 0, 170));
        for (int i = 0; i < _lines.Length; i++)
            Fonts.DrawText(_lines[i], new Vector2(4 + pad, 4 + pad + i * (size + 2)), size, new Color(230, 255, 230, 255));
    }
}

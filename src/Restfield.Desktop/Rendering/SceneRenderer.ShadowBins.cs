using System.Numerics;
using Raylib_cs;

namespace Restfield.Desktop.Rendering;

/// <summary>In the sun's pass the drawing order does not matter (the nearest depth wins whatever came first), so the
/// casters that share a mesh (the characters' limbs, the props of one kind) go into one instanced call a mesh there,
/// even where the main pass must draw them one by one.</summary>
sealed unsafe partial class SceneRenderer
{
    sealed class ShadowBin
    {
        public GpuMesh G;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
    }

    readonly Dictionary<int, ShadowBin> _shadowBins = new();
    readonly List<ShadowBin> _shadowBinList = new();

    /// <summary>Keeps a caster for its mesh's call; false when it is to be drawn on its own (mirrored, or no instancing).</summary>
    bool BinCaster(in Item c)
    {
        if (c.World.GetDeterminant() < 0f || !Instancing || !EnsureInstancing()) return false;
        if (!_shadowBins.TryGetValue(c.G.Id, out var bin))
        {
            bin = new ShadowBin();
            _shadowBins[c.G.Id] = bin;
            _shadowBinList.Add(bin);
        }
        if (bin.G != c.G) { bin.G = c.G; bin.Count = 0; }
        if (bin.Count == bin.Transforms.Length) Array.Resize(ref bin.Transforms, bin.Count * 2);
        // The depth program clears the spare row itself; an affine transform has zeros there anyway.
        bin.Transforms[bin.Count++] = Matrix4x4.Transpose(c.World);
        return true;
    }

    void DrawShadowBins()
    {
        for (int i = 0; i < _shadowBinList.Count; i++)
        {
            var bin = _shadowBinList[i];
            if (bin.Count == 0) continue;
            foreach (var part in bin.G.Parts)
            {
                Raylib.DrawMeshInstanced(part, _instDepthMat, bin.Transforms, bin.Count);
                DrawCalls++;
                ShadowTriangles += part.TriangleCount * bin.Count;
            }
            bin.Count = 0;
        }
    }
}

/*
 * Checks the simplified meshes that characters use for casting shadows. Each body part's twin is
 * compared with the visible mesh by how far both reach in 96 directions, which bounds how much the
 * outline can shift without matching vertices. The twins must also save triangles overall, and two
 * copies of one character must share them.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Game.Content;
using Xunit;

namespace Restfield.Tests.TemplateTests;

public class ShadowTwinTests : EngineTest
{
    public ShadowTwinTests() => TemplateLibrary.RegisterAll();

    // A shadow texel of the late day's view is 2.1 cm: a twin that strays further moves a shadow's edge.
    const float OutlineTolerance = 0.02f;

    static readonly Vector3[] Directions = SpreadDirections(96);

    /// <summary>
    /// Spreads n unit vectors evenly over a sphere by turning a golden angle at each step while y
    /// falls evenly. For 96 directions y runs from about 0.99 to -0.99, and r keeps each vector at
    /// length one.
    /// </summary>
    static Vector3[] SpreadDirections(int n)
    {
        var d = new Vector3[n];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < n; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / n, r = MathF.Sqrt(1f - y * y);
            d[i] = new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r);
        }
        return d;
    }

    /// <summary>
    /// The furthest extent of the mesh along dir, measured from its own origin. Both meshes must
    /// therefore use the same origin for the difference to mean anything.
    /// </summary>
    static float Reach(Mesh m, Vector3 dir)
    {
        float best = float.MinValue;
        foreach (var v in m.vertices) best = MathF.Max(best, Vector3.Dot(v, dir));
        return best;
    }

    /// <summary>
    /// Parts without a twin are dropped here, so a body part that lost its twin shows up as a count
    /// below 11.
    /// </summary>
    static List<MeshRenderer> BodyParts(string asset)
    {
        var parts = new List<MeshRenderer>();
        TemplateLibrary.Instantiate(asset).GetComponentsInChildren(parts, includeInactive: true);
        return parts.Where(p => p.shadowMesh != null).ToList();
    }

    [Theory]
    [InlineData("Boss")]
    [InlineData("Doktor")]
    [InlineData("Staff")]
    [InlineData("01")]
    [InlineData("02")]
    [InlineData("03")]
    [InlineData("04")]
    [InlineData("05")]
    [InlineData("06")]
    [InlineData("Chemical")]
    [InlineData("Skeleton")]
    [InlineData("Stickman")]
    public void EveryBodyPart_CastsFromACoarserTwin_WhoseOutlineStaysWithinAShadowTexel(string asset)
    {
        var parts = BodyParts(asset);
        Assert.Equal(11, parts.Count); // pelvis, chest, head, two of each of the four limb segments
        int fine = 0, coarse = 0;
        foreach (var p in parts)
        {
            Assert.NotSame(p.mesh, p.shadowMesh);
            Assert.True(p.shadowMesh.triangles.Length <= p.mesh.triangles.Length, p.mesh.name);
            fine += p.mesh.triangles.Length; coarse += p.shadowMesh.triangles.Length;
            foreach (var d in Directions)
            {
                // Positive when the twin bulges out and negative when it falls short; both are
                // limited to 2 cm.
                float moved = Reach(p.shadowMesh, d) - Reach(p.mesh, d);
                Assert.True(MathF.Abs(moved) <= OutlineTolerance, $"{p.mesh.name} moves its outline {moved * 100f:0.00} cm towards {d}");
            }
        }
        // A single part may keep its full triangle count, but the whole body must drop below 80
        // percent of it.
        Assert.True(coarse < fine * 0.8f, $"{asset}: {coarse / 3} of {fine / 3} triangles cast");
    }

    [Fact]
    public void CopiesOfACharacter_ShareOneTwinAPart()
    {
        var a = BodyParts("03");
        var b = BodyParts("03");
        for (int i = 0; i < a.Count; i++) Assert.Same(a[i].shadowMesh, b[i].shadowMesh);
    }
}

using System.Numerics;

namespace Restfield.Engine;

/// <summary>Perspective camera. Screen points are in pixels with the origin at the bottom left.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 45f; // vertical, degrees
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 500f;
    public Color backgroundColor = new(0.55f, 0.7f, 0.85f);
    public bool isMain = true;
    static readonly List<Camera> All = new();

    /// <summary>The first enabled camera marked main.</summary>
    public static Camera main
    {
        get
        {
            for (int i = 0; i < All.Count; i++) if (All[i].isMain && All[i].isActiveAndEnabled) return All[i];
            return null;
        }
    }

    protected override void OnEnable() { if (!All.Contains(this)) All.Add(this); }
    protected override void OnDisable() => All.Remove(this);
    internal static void ResetAll() => All.Clear();

    public static int ScreenWidth => Application.screenWidth;
    public static int ScreenHeight => Application.screenHeight;
    public float aspect => ScreenHeight > 0 ? (float)ScreenWidth / ScreenHeight : 16f / 9f;

    /// <summary>World → view (row-vector convention; view space looks along +Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Every widget over the world and every caption asks it each frame: inverted again only once the camera
            // moved or turned (compared bit for bit, so the kept matrix is the one the pose gives).
            var t = transform;
            var r = t.rotation;
            var p = t.position;
            if (!_viewKnown || !Same(r, _viewRotation) || !Same(p, _viewPosition))
            {
                var world = Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
                Matrix4x4.Invert(world, out _view);
                _viewRotation = r; _viewPosition = p; _viewKnown = true;
            }
            return _view;
        }
    }
    Matrix4x4 _view;
    Quaternion _viewRotation;
    Vector3 _viewPosition;
    bool _viewKnown;

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);
    static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    // 1 / tan(half the vertical field of view), kept per field of view.
    float _focalFor, _focal;
    bool _focalKnown;
    float Focal()
    {
        if (!_focalKnown || !Same(_focalFor, fieldOfView))
        {
            _focal = 1f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            _focalFor = fieldOfView; _focalKnown = true;
        }
        return _focal;
    }

    /// <summary>View → clip for a view space looking along +Z; clip w = view z; NDC z in [-1, 1].</summary>
    public Matrix4x4 ProjectionMatrix(float aspectRatio)
    {
        float f = 1f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float n = nearClipPlane, fa = farClipPlane;
        return new Matrix4x4(
            f / aspectRatio, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (fa - n), 1,
            0, 0, -2f * fa * n / (fa - n), 0);
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix(aspect);

    /// <summary>Pixels from the bottom left; z is the distance in front of the camera (negative = behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float f = Focal();
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float nx = v.X * f / aspect / z, ny = v.Y * f / z;
        return new Vector3((nx + 1f) * 0.5f * ScreenWidth, (ny + 1f) * 0.5f * ScreenHeight, v.Z);
    }

    /// <summary>Ray from the camera through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float f = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float nx = screen.X / ScreenWidth * 2f - 1f, ny = screen.Y / ScreenHeight * 2f - 1f;
        var dirView = Vector3.Normalize(new Vector3(nx * f * aspect, ny * f, 1f));
        return new Ray(transform.position, Vector3.Transform(dirView, transform.rotation));
    }
}

public readonly struct Ray
{
    public readonly Vector3 origin, direction;
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = Vec3.Normalized(direction); }
    public Vector3 GetPoint(float d) => origin + direction * d;
}

/// <summary>Directional light; the renderer takes the first enabled one as the sun.</summary>
public sealed class Light : Component
{
    public Color color = Color.White;
    public float intensity = 1f;
    public Color ambient = new(0.38f, 0.40f, 0.45f);
    static readonly List<Light> All = new();
    public static Light Sun { get { foreach (var l in All) if (l.isActiveAndEnabled) return l; return null; } }
    protected override void OnEnable() { if (!All.Contains(this)) All.Add(this); }
    protected override void OnDisable() => All.Remove(this);
    internal static void ResetAll() => All.Clear();
}

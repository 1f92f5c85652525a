using Restfield.Engine;
using System.Numerics;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>Floating damage numbers: a "Hurt" text rises 2.7 units over <see cref="floatTime"/> and goes back to the pool.</summary>
public sealed class FloatTextManager
{
    public const string AssetName = "Hurt";
    public const float Rise = 2.7f;
    static FloatTextManager instance;
    static FloatTextManager() { Runtime.Resetting += () => instance = null; }
    public static FloatTextManager Instance => instance ??= new FloatTextManager();

    public float floatTime = 1f;

    public GameObject Swpan(string text, Transform at) => at == null ? null : Swpan(text, at.position, null);

    /// <summary>The same at a world point, in a colour of its own (the player's hurt numbers are another red).</summary>
    public GameObject Swpan(string text, Vector3 position, Color? color)
    {
        var go = GameFactory.Instance().Create(AssetName);
        var t = go.transform;
        t.SetParent(null, false);
        t.position = position;
        var label = go.GetComponentInChildren<WorldText>();
        if (label != null)
        {
            label.text = text ?? "";
            label.color = color ?? Content.Palette.TextRed;
        }
        var cam = Camera.main;
        if (cam != null)
        {
            var to = cam.transform.position - t.position;
            if (to.LengthSquared() > 1e-6f) t.rotation = Quat.LookRotation(-to);
        }
        // Back to the pool when the rise ends, unless it went back earlier (then this life's tween is dropped).
        Tweens.MoveY(t, t.position.Y + Rise, floatTime).OnCompleteWith(s_risen);
        return go;
    }

    static readonly Action<GameObject> s_risen = go => AssetsPool.Instance().Recovery(AssetName, go);
}

using Restfield.Engine;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>Circular screen wipe on the main camera: radius 0 is black, 1.5 screen heights is fully open.</summary>
public class CameraFadeInOut : Component
{
    public Material m_Material = new() { shader = "CircleWipe" };
    public const float FadeTime = 1.5f;

    protected override void Awake()
    {
        float w = Application.screenWidth, h = Math.Max(1, Application.screenHeight);
        m_Material.SetFloat("_Center_X", w * 0.5f / h);
        m_Material.SetFloat("_Center_Y", 0.5f);
        m_Material.SetFloat("_Radius", 0f); // the game starts black
        Apply();
    }

    /// <summary>Closes the circle to black, then runs the callback.</summary>
    public void FadeIn(Action callback) => FadeTo(0f, callback);

    /// <summary>Opens the view, then runs the callback.</summary>
    public void FadeOut(Action callback) => FadeTo(ScreenFade.Open, callback);

    // One fade at a time: a new one drops the running one and its callback. The delegates are made once, as the
    // screen fades at every nightfall and daybreak.
    Action _callback, _done;
    Func<float> _get;
    Action<float> _set;

    void FadeTo(float radius, Action callback)
    {
        Tweens.Kill(m_Material);
        _callback = callback;
        _get ??= () => m_Material.GetFloat("_Radius");
        _set ??= v => { m_Material.SetFloat("_Radius", v); Apply(); };
        _done ??= Done;
        Tweens.To(m_Material, _get, _set, radius, FadeTime).SetEase(Ease.Default).OnComplete(_done);
    }

    void Done()
    {
        var callback = _callback;
        _callback = null; // the callback may start the next fade
        callback?.Invoke();
    }

    public float Radius => m_Material.GetFloat("_Radius");

    // The window follows the screen size itself; only the radius is ours to drive.
    void Apply() => ScreenFade.Radius = m_Material.GetFloat("_Radius");

    protected override void OnDestroy()
    {
        Tweens.Kill(m_Material);
    }
}

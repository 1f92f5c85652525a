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

    void FadeTo(float radius, Action callback)
    {
        Tweens.Kill(m_Material);
        Tweens.To(m_Material, () => m_Material.GetFloat("_Radius"), v => { m_Material.SetFloat("_Radius", v); Apply(); }, radius, FadeTime)
            .SetEase(Ease.Default)
            .OnComplete(() => callback?.Invoke());
    }

    public float Radius => m_Material.GetFloat("_Radius");

    // The window follows the screen size itself; only the radius is ours to drive.
    void Apply() => ScreenFade.Radius = m_Material.GetFloat("_Radius");

    protected override void OnDestroy()
    {
        Tweens.Kill(m_Material);
    }
}

using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>Tells the player when progress cannot be saved, once per failure, and keeps trying: while the store's
/// last write has failed a banner says why and the store is flushed again every <see cref="RetrySeconds"/>
/// seconds of real time; the first good write takes the banner away.</summary>
public static class SaveWatch
{
    public const float RetrySeconds = 10f;
    public const string Prefix = "Your progress cannot be saved: ";

    static bool s_installed;
    static float s_nextRetry;
    static GameObject s_banner;
    static Text s_text;

    /// <summary>The text the player sees, or null while saving works.</summary>
    public static string Message { get; private set; }

    /// <summary>How many times the message was put up in this process (tests).</summary>
    public static int TimesShown { get; private set; }

    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        Runtime.AddSystem(EnginePhase.AfterUpdate, 950, Tick);
        Runtime.Resetting += Reset;
    }

    static void Tick()
    {
        if (!KeyValueStore.IsOpen) return;
        string error = KeyValueStore.LastWriteError;
        float now = Time.realtimeSinceStartup;
        if (error == null)
        {
            if (Message != null) { Log.Info("Saving works again."); Hide(); }
            return;
        }
        if (Message == null)
        {
            Show(Prefix + Reason(error));
            s_nextRetry = now + RetrySeconds;
        }
        else if (now >= s_nextRetry)
        {
            s_nextRetry = now + RetrySeconds;
            KeyValueStore.Retry();
        }
        if (s_banner == null || s_banner.IsDestroyed) Build();
    }

    /// <summary>One line a player can act on.</summary>
    static string Reason(string error)
    {
        int nl = error.IndexOfAny(new[] { '\r', '\n' });
        string line = (nl < 0 ? error : error[..nl]).Trim().TrimEnd('.');
        return line.Length > 160 ? line[..160] + "…" : line;
    }

    static void Show(string text)
    {
        Message = text;
        TimesShown++;
        Log.Error(text + $" (retrying every {RetrySeconds:0} s)");
        Build();
    }

    static void Build()
    {
        if (s_banner != null && !s_banner.IsDestroyed) { s_text.text = Message; s_banner.SetActive(true); return; }
        var canvas = UiBuild.Canvas("SaveProblem", 900);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var panel = UiBuild.Panel(canvas.transform, "Banner", new Color(0.55f, 0.08f, 0.08f, 0.92f), 24f);
        var rt = panel.rectTransform;
        // Top centre: clear of the money pill, the guide line and the stick.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0f, -150f);
        rt.sizeDelta = new Vector2(1150f, 96f);
        s_text = UiBuild.Text(panel.transform, "Text", Message, 30f, TextAnchor.MiddleCenter, bold: true);
        var trt = s_text.rectTransform;
        trt.anchorMin = Vector2.Zero; trt.anchorMax = Vector2.One; trt.sizeDelta = new Vector2(-40f, 0f);
        s_text.color = Color.White;
        s_banner = canvas.gameObject;
    }

    static void Hide()
    {
        Message = null;
        if (s_banner != null && !s_banner.IsDestroyed) s_banner.SetActive(false);
    }

    static void Reset()
    {
        Message = null;
        s_banner = null;
        s_text = null;
        s_nextRetry = 0f;
        TimesShown = 0;
    }
}

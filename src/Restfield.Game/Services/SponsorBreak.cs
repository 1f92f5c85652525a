using Restfield.Engine;
using Restfield.Engine.UI;

namespace Restfield.Game;

public enum BreakKind { Rewarded, Interstitial }

/// <summary>One sponsor break on screen: a countdown with one of the game's tips. A rewarded break offers
/// "Collect" once it has run to the end; closing it earlier refuses the reward. An interstitial can be skipped
/// at any time and ends by itself. The window draws it and feeds it real time; it answers exactly once.</summary>
public sealed class SponsorBreak
{
    public const float RewardedSeconds = 5f;
    public const float InterstitialSeconds = 3f;

    public readonly BreakKind Kind;
    public readonly string Tip;
    public readonly float Duration;
    public float Elapsed { get; private set; }
    public bool IsOver { get; private set; }
    Action<bool> _done;

    public SponsorBreak(BreakKind kind, string tip, Action<bool> done)
    {
        Kind = kind;
        Tip = tip ?? "";
        Duration = kind == BreakKind.Rewarded ? RewardedSeconds : InterstitialSeconds;
        _done = done;
    }

    public float SecondsLeft => MathF.Max(0f, Duration - Elapsed);
    /// <summary>Whole seconds shown on the countdown (5, 4, … 1, then 0 when finished).</summary>
    public int ShownSeconds => (int)MathF.Ceiling(SecondsLeft);
    public bool RanToEnd => Elapsed >= Duration;
    public bool CanCollect => Kind == BreakKind.Rewarded && RanToEnd && !IsOver;

    public void Step(float seconds)
    {
        if (IsOver || !(seconds > 0f)) return;
        Elapsed = MathF.Min(Duration, Elapsed + seconds);
        if (Kind == BreakKind.Interstitial && RanToEnd) Finish(true);
    }

    /// <summary>The "Collect" control: only once the countdown has ended.</summary>
    public bool Collect()
    {
        if (!CanCollect) return false;
        Finish(true);
        return true;
    }

    /// <summary>The close control. Before the end a rewarded break pays nothing; after it, closing collects.</summary>
    public void Close() => Finish(RanToEnd);

    void Finish(bool ranToEnd)
    {
        if (IsOver) return;
        IsOver = true;
        var done = _done;
        _done = null;
        if (AdScreen.Current == this) AdScreen.Current = null;
        try { done?.Invoke(ranToEnd); }
        catch (Exception e) { Log.Exception(e, "sponsor break answer"); }
    }
}

/// <summary>The "Enjoying Restfield?" dialog; answers once with "rate" or "later".</summary>
public sealed class ReviewDialog
{
    public const string Title = "Enjoying Restfield?";
    public const string Body = "If you like running the cemetery, a rating helps us a lot.";
    public const string RateLabel = "Rate", LaterLabel = "Later";
    public const string Rate = "rate", Later = "later";

    Action<string> _answered;
    public bool IsOver { get; private set; }
    /// <summary>The focused choice for keys and pads: 0 "Rate", 1 "Later".</summary>
    public int Focus;

    public ReviewDialog(Action<string> answered) { _answered = answered; }

    public void Answer(bool rate)
    {
        if (IsOver) return;
        IsOver = true;
        if (AdScreen.Review == this) AdScreen.Review = null;
        var a = _answered;
        _answered = null;
        try { a?.Invoke(rate ? Rate : Later); }
        catch (Exception e) { Log.Exception(e, "review answer"); }
    }
}

/// <summary>What the service overlays show right now. The game writes it; the window draws it and routes the
/// player's mouse, keyboard and gamepad to it. While <see cref="IsModal"/> the window holds the game clock.</summary>
public static class AdScreen
{
    /// <summary>Set by the window: breaks are shown and wait for the player. Headless, the local network answers at once.</summary>
    public static bool WindowDraws;
    public static SponsorBreak Current;
    public static ReviewDialog Review;
    public static bool BannerShown;
    public static string BannerText = "";

    public static bool IsModal => Current != null || Review != null;

    /// <summary>A key or pad press while an overlay is up. A break: Enter collects once it has run to the end (or
    /// skips an interstitial), Back closes. The review dialog: arrows move between its two choices, Enter picks,
    /// Back means "Later". True when the press was used.</summary>
    public static bool Handle(MenuCommand c)
    {
        if (Current is { } b)
        {
            if (c == MenuCommand.Back) { b.Close(); return true; }
            if (c == MenuCommand.Activate)
            {
                if (b.Kind == BreakKind.Interstitial) { b.Close(); return true; }
                return b.Collect();
            }
            return false;
        }
        if (Review is { } r)
        {
            switch (c)
            {
                case MenuCommand.Left or MenuCommand.Up: r.Focus = 0; return true;
                case MenuCommand.Right or MenuCommand.Down: r.Focus = 1; return true;
                case MenuCommand.Activate: r.Answer(r.Focus == 0); return true;
                case MenuCommand.Back: r.Answer(false); return true;
            }
        }
        return false;
    }

    /// <summary>Advances the break on screen by real seconds (the game clock is held meanwhile).</summary>
    public static void Step(float seconds) => Current?.Step(seconds);

    static AdScreen() { Runtime.Resetting += Reset; }

    public static void Reset()
    {
        Current = null; Review = null; BannerShown = false; BannerText = "";
        WindowDraws = false;
    }
}

/// <summary>The game's own tips, shown in sponsor breaks and on the banner strip.</summary>
public static class GameTips
{
    public static readonly string[] All =
    {
        "Stand still in a build zone and your money flows into it.",
        "Walk over a money pile to collect every coin in it.",
        "Staff carry coffins from the belts to the graves for you.",
        "VIP cemeteries take fewer coffins but pay far more per burial.",
        "Every burial raises a monster at night. Keep your guns upgraded!",
        "A full cemetery buries nothing: upgrade its capacity in time.",
        "The boss office upgrades how much you carry, earn and how fast you walk.",
        "Collect night materials to upgrade your weapon at the weapon station.",
        "More belts mean more coffins waiting for you at the pickup stations.",
        "The piggy bank fills while you work. Empty it now and then.",
    };

    static int s_next;
    static GameTips() { Runtime.Resetting += () => s_next = 0; }
    public static string Next()
    {
        var tip = All[s_next % All.Length];
        s_next = (s_next + 1) % All.Length;
        return tip;
    }
}

/// <summary>Where the window draws a break's or the review prompt's card and controls (pixels, from the top left):
/// sized from the window height and the UI scale, shrunk to fit a short or narrow window, text and all.</summary>
public readonly record struct AdScreenLayout(float Scale, Rect Card, Rect Close, Rect Collect, Rect Rate, Rect Later)
{
    public static AdScreenLayout For(int w, int h, float uiScale, bool review)
    {
        float s = Math.Clamp(h / 720f * uiScale, 0.5f, 4f);
        float cw = (review ? 560f : 680f) * s, ch = (review ? 300f : 380f) * s;
        float fit = MathF.Min(w * 0.94f / cw, h * 0.9f / ch);
        if (fit < 1f) { cw *= fit; ch *= fit; s *= fit; }
        var card = new Rect((w - cw) * 0.5f, (h - ch) * 0.5f, cw, ch);
        float cs = 44 * s, bw = 240 * s, bh = 64 * s, gap = 24 * s;
        var rate = new Rect(card.x + cw * 0.5f - gap * 0.5f - bw, card.y + ch - bh - 28 * s, bw, bh);
        return new AdScreenLayout(s, card,
            new Rect(card.x + cw - cs - 12 * s, card.y + 12 * s, cs, cs),
            new Rect(card.x + (cw - bw) * 0.5f, card.y + ch - bh - 26 * s, bw, bh),
            rate,
            new Rect(card.x + cw * 0.5f + gap * 0.5f, rate.y, bw, bh));
    }
}

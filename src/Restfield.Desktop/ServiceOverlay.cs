/*
 * Lays out, hit-tests and paints the modal sponsor break or review dialog, and paints the banner
 * strip. Pointer edges and open draws both recompute the shared rectangles from the window size
 * first, so what is painted and what reacts stay in step. A press stores its control number in
 * _pressed, the release acts only on that same control, and painting reads the number to darken a
 * held button. A running break takes precedence over a review in layout, hit test and drawing
 * alike.
 */
using System.Numerics;
using Raylib_cs;
using Restfield.Game;

namespace Restfield.Desktop;

/// <summary>Draws the service overlays of <see cref="AdScreen"/> (sponsor breaks, the review dialog, the banner
/// strip) and feeds them the window's presses. What they decide lives in the game's models; this class only lays
/// out, maps the pointer onto the controls and paints.</summary>
sealed class ServiceOverlay
{
    static readonly Color Dim = new(6, 8, 14, 226);
    static readonly Color Card = new(250, 246, 236, 255);
    static readonly Color Ink = new(40, 38, 48, 255);
    static readonly Color SubInk = new(96, 98, 112, 255);
    static readonly Color Accent = new(255, 184, 46, 255);
    // The game's button colours, which keep white labels at 4.5 : 1 or more.
    static readonly Color Go = Ui.UiPainter.ToRl(Restfield.Game.UiColors.ButtonGo);
    static readonly Color GoDown = new(26, 106, 52, 255);
    static readonly Color Muted = Ui.UiPainter.ToRl(Restfield.Game.UiColors.ButtonGrey);
    /// <summary>The accent as text on the card (the bright accent itself read at 1.8 : 1 there).</summary>
    static readonly Color AccentText = Ui.UiPainter.ToRl(Restfield.Game.UiColors.GoldOnCream);
    static readonly Color Track = new(220, 214, 200, 255);

    float _s = 1f;
    /// <summary>
    /// Window pixels, refilled by Layout; they mean nothing until it has run.
    /// </summary>
    Rectangle _card, _close, _collect, _rate, _later;
    /// <summary>
    /// It is -1 while no control is held. The down edge sets it and the up edge clears it, wherever
    /// the release lands.
    /// </summary>
    int _pressed = -1; // 0 close, 1 collect, 2 rate, 3 later
    /// <summary>
    /// Ready-made strings, so the countdown creates none per frame; callers clamp the index to
    /// 0..9.
    /// </summary>
    readonly string[] _digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    public bool IsOpen => AdScreen.IsModal;

    /// <summary>Real seconds pass on the break while the game clock is held.</summary>
    public void Tick(float dt) => AdScreen.Step(dt);

    public void Command(MenuCommand c) => AdScreen.Handle(c);

    /// <summary>A left-button edge: a control acts when pressed and released over it.</summary>
    public void Pointer(Vector2 at, bool down, int w, int h)
    {
        // An edge can arrive before the first draw or after a resize, so the rectangles are
        // renewed before the hit test.
        Layout(w, h);
        int over = ControlAt(at);
        if (down) { _pressed = over; return; }
        int pressed = _pressed;
        // Cleared before the early return below, so a release off the control also ends the press.
        _pressed = -1;
        // Pressing 1 and releasing over 0 does nothing. A press and release on empty space are
        // both -1 and therefore equal, which is why the first test is needed.
        if (pressed < 0 || pressed != over) return;
        if (AdScreen.Current is { } b)
        {
            // Control 1 is "Skip" on an interstitial and closes it just as the cross does; on a
            // rewarded break it collects.
            if (pressed == 0) b.Close();
            else if (pressed == 1) { if (b.Kind == BreakKind.Interstitial) b.Close(); else b.Collect(); }
        }
        else if (AdScreen.Review is { } r)
        {
            if (pressed == 2) r.Answer(true);
            else if (pressed == 3) r.Answer(false);
        }
    }

    int ControlAt(Vector2 m)
    {
        if (AdScreen.Current is { } b)
        {
            if (Raylib.CheckCollisionPointRec(m, _close)) return 0;
            // On a rewarded break this area stays dead until CanCollect, while DrawBreak shows the
            // countdown circle there. On an interstitial it works from the start.
            if ((b.CanCollect || b.Kind == BreakKind.Interstitial) && Raylib.CheckCollisionPointRec(m, _collect)) return 1;
        }
        else if (AdScreen.Review != null)
        {
            if (Raylib.CheckCollisionPointRec(m, _rate)) return 2;
            if (Raylib.CheckCollisionPointRec(m, _later)) return 3;
        }
        return -1;
    }

    void Layout(int w, int h)
    {
        // A review counts only when no break is up, the same precedence as in ControlAt and Draw.
        bool review = AdScreen.Current == null && AdScreen.Review != null;
        // UiScale is a percentage, so a setting of 150 reaches the layout as 1.5.
        var l = AdScreenLayout.For(w, h, GameSettings.Current.UiScale.Value / 100f, review);
        _s = l.Scale;
        _card = R(l.Card); _close = R(l.Close); _collect = R(l.Collect); _rate = R(l.Rate); _later = R(l.Later);
    }

    static Rectangle R(Restfield.Engine.UI.Rect r) => new(r.x, r.y, r.width, r.height);

    public void Draw(int w, int h)
    {
        // Painted ahead of the modal test, so the strip shows without an overlay and lies under
        // the dimming when one is open.
        DrawBanner(w, h);
        if (!IsOpen) return;
        Layout(w, h);
        Raylib.DrawRectangle(0, 0, w, h, Dim);
        Raylib.DrawRectangleRounded(_card, 0.08f, 10, Card);
        if (AdScreen.Current is { } b) DrawBreak(b);
        else if (AdScreen.Review is { } r) DrawReview(r);
    }

    void DrawBreak(SponsorBreak b)
    {
        float s = _s;
        var mouse = Raylib.GetMousePosition();
        bool rewarded = b.Kind == BreakKind.Rewarded;
        Text(rewarded ? "SPONSOR BREAK" : "SPONSORED", new Vector2(_card.X + 28 * s, _card.Y + 24 * s), 20 * s, AccentText);
        Text("A word from Restfield", new Vector2(_card.X + 28 * s, _card.Y + 50 * s), 18 * s, SubInk);

        // The close control is there from the start; before the end it gives up the reward.
        bool hotClose = Raylib.CheckCollisionPointRec(mouse, _close);
        Raylib.DrawRectangleRounded(_close, 0.5f, 8, hotClose ? new Color(210, 80, 70, 255) : new Color(200, 196, 186, 255));
        Centred("×", _close, 34 * s, hotClose ? Color.White : Ink);

        // The tip, wrapped into the middle of the card.
        float tipSize = 30 * s, left = _card.X + 40 * s, width = _card.Width - 80 * s;
        float y = _card.Y + 104 * s;
        foreach (var line in Wrap(b.Tip, tipSize, width))
        {
            var sz = Fonts.Measure(line, tipSize);
            // Half of the unused width goes to the left of the line, which centres it.
            Fonts.DrawText(line, new Vector2(left + (width - sz.X) * 0.5f, y), tipSize, Ink);
            y += sz.Y + 6 * s;
        }

        // Progress along the bottom with the seconds left.
        var track = new Rectangle(_card.X + 40 * s, _collect.Y - 40 * s, _card.Width - 80 * s, 10 * s);
        Raylib.DrawRectangleRounded(track, 1f, 6, Track);
        // A duration of zero counts as finished and shows a full bar instead of dividing by zero.
        float f = b.Duration > 0 ? b.Elapsed / b.Duration : 1f;
        // The clamp keeps the bar inside its track when the elapsed time runs past the duration.
        if (f > 0) Raylib.DrawRectangleRounded(new Rectangle(track.X, track.Y, track.Width * Math.Clamp(f, 0f, 1f), track.Height), 1f, 6, Accent);

        if (rewarded && !b.CanCollect)
        {
            var ring = new Vector2(_collect.X + _collect.Width * 0.5f, _collect.Y + _collect.Height * 0.5f);
            Raylib.DrawCircleV(ring, 30 * s, Ink);
            // The digit table has ten entries, so 12 seconds left still shows 9.
            int n = Math.Clamp(b.ShownSeconds, 0, 9);
            Centred(_digits[n], new Rectangle(ring.X - 30 * s, ring.Y - 30 * s, 60 * s, 60 * s), 34 * s, Color.White);
            var hint = "Watch to the end for your reward";
            var hs = 18 * s;
            var hsz = Fonts.Measure(hint, hs);
            Fonts.DrawText(hint, new Vector2(_card.X + (_card.Width - hsz.X) * 0.5f, track.Y - hsz.Y - 8 * s), hs, SubInk);
            // Leaving here keeps the Collect button unpainted until the reward can be taken, in
            // line with ControlAt.
            return;
        }
        bool hot = Raylib.CheckCollisionPointRec(mouse, _collect);
        // Both conditions matter: the press must have begun on this control and the button must
        // still be held. A press dragged in from elsewhere does not darken it.
        bool down = _pressed == 1 && Raylib.IsMouseButtonDown(MouseButton.Left);
        var fill = rewarded ? (down ? GoDown : Go) : (down ? new Color(84, 90, 102, 255) : Muted);
        Raylib.DrawRectangleRounded(_collect, 0.4f, 8, fill);
        // Keys and pads act on this one control, so it always shows the focus ring.
        Raylib.DrawRectangleRoundedLinesEx(Grow(_collect, 3 * s), 0.4f, 8, (hot ? 4f : 3f) * s, Ink);
        Centred(rewarded ? "Collect" : "Skip", _collect, 30 * s, Color.White);
        if (!rewarded)
        {
            int n = Math.Clamp(b.ShownSeconds, 0, 9);
            Text(_digits[n], new Vector2(_collect.X + _collect.Width + 16 * s, _collect.Y + 16 * s), 28 * s, SubInk);
        }
    }

    void DrawReview(ReviewDialog r)
    {
        float s = _s;
        var mouse = Raylib.GetMousePosition();
        var title = ReviewDialog.Title;
        var tsz = Fonts.Measure(title, 44 * s);
        Fonts.DrawText(title, new Vector2(_card.X + (_card.Width - tsz.X) * 0.5f, _card.Y + 30 * s), 44 * s, Ink);
        float y = _card.Y + 100 * s, width = _card.Width - 80 * s;
        foreach (var line in Wrap(ReviewDialog.Body, 24 * s, width))
        {
            var sz = Fonts.Measure(line, 24 * s);
            Fonts.DrawText(line, new Vector2(_card.X + (_card.Width - sz.X) * 0.5f, y), 24 * s, SubInk);
            y += sz.Y + 4 * s;
        }
        // The focus follows the mouse only while it moves, so a resting pointer leaves the focus
        // where other input put it.
        if (Raylib.CheckCollisionPointRec(mouse, _rate) && Raylib.GetMouseDelta() != Vector2.Zero) r.Focus = 0;
        if (Raylib.CheckCollisionPointRec(mouse, _later) && Raylib.GetMouseDelta() != Vector2.Zero) r.Focus = 1;
        // The 2 and 3 here and below are the control numbers that ControlAt returns; the focus
        // uses its own numbering, 0 for rate and 1 for later.
        Button(_rate, ReviewDialog.RateLabel, Go, r.Focus == 0, _pressed == 2);
        Button(_later, ReviewDialog.LaterLabel, Muted, r.Focus == 1, _pressed == 3);
    }

    void Button(Rectangle rect, string label, Color fill, bool focus, bool down)
    {
        float s = _s;
        // A held button is painted at 80 % of its colour, so a channel of 200 becomes 160. The
        // parameter is a copy, so the shared colour stays as it is.
        if (down && Raylib.IsMouseButtonDown(MouseButton.Left)) fill = new Color((byte)(fill.R * 0.8f), (byte)(fill.G * 0.8f), (byte)(fill.B * 0.8f), (byte)255);
        Raylib.DrawRectangleRounded(rect, 0.4f, 8, fill);
        if (focus) Raylib.DrawRectangleRoundedLinesEx(Grow(rect, 3 * s), 0.4f, 8, 3f * s, Ink);
        Centred(label, rect, 30 * s, Color.White);
    }

    /// <summary>The thin banner strip at the bottom centre, on white.</summary>
    void DrawBanner(int w, int h)
    {
        if (!AdScreen.BannerShown) return;
        // The strip scales with the window height and not with the UI scale setting: 720 gives 1,
        // 1080 gives 1.5.
        float s = Math.Clamp(h / 720f, 0.5f, 4f);
        // At most nine tenths of the window: at 400 by 720 the width is 360 and not 486.
        float bw = MathF.Min(486f * s, w * 0.9f), bh = 24f * s;
        var r = new Rectangle((w - bw) * 0.5f, h - bh, bw, bh);
        Raylib.DrawRectangleRec(r, new Color(255, 255, 255, 235));
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, MathF.Max(1f, s)), new Color(0, 0, 0, 40));
        float fs = 14f * s;
        const string tag = "AD";
        var tagSize = Fonts.Measure(tag, fs);
        // The box adds 4 units on the left and right of the tag and 2 above and below, matching
        // the offset at which the tag is drawn.
        var tagBox = new Rectangle(r.X + 6 * s, r.Y + (bh - tagSize.Y - 4 * s) * 0.5f, tagSize.X + 8 * s, tagSize.Y + 4 * s);
        Raylib.DrawRectangleRounded(tagBox, 0.3f, 4, Accent);
        Fonts.DrawText(tag, new Vector2(tagBox.X + 4 * s, tagBox.Y + 2 * s), fs, Ink);
        // The 24 units are the 6 before the tag box, the 8 between box and text, and 10 left free
        // at the right end.
        var text = Fit(AdScreen.BannerText, fs, r.Width - tagBox.Width - 24 * s);
        var tsz = Fonts.Measure(text, fs);
        Fonts.DrawText(text, new Vector2(tagBox.X + tagBox.Width + 8 * s, r.Y + (bh - tsz.Y) * 0.5f), fs, Ink);
    }

    static void Text(string t, Vector2 at, float size, Color c)
    {
        if (size <= 0) return;
        Fonts.DrawText(t, at, size, c);
    }

    static void Centred(string t, Rectangle r, float size, Color c)
    {
        var sz = Fonts.Measure(t, size);
        Fonts.DrawText(t, new Vector2(r.X + (r.Width - sz.X) * 0.5f, r.Y + (r.Height - sz.Y) * 0.5f), size, c);
    }

    /// <summary>
    /// The position moves by one margin and the size grows by two, so the centre stays put.
    /// </summary>
    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + by * 2, r.Height + by * 2);

    static string Fit(string s, float size, float room)
    {
        // Text that fits is returned untouched. Otherwise one more character is dropped per try
        // until the rest plus the ellipsis fits; if not even one character does, the result is
        // empty.
        if (Fonts.Measure(s, size).X <= room) return s;
        for (int n = s.Length - 1; n > 0; n--)
        {
            var t = s[..n] + "…";
            if (Fonts.Measure(t, size).X <= room) return t;
        }
        return "";
    }

    // The tips are short; wrapping them every frame costs less than caching while a break is up.
    static IEnumerable<string> Wrap(string text, float size, float width)
    {
        // A null text becomes one empty word and so yields no line at all.
        var words = (text ?? "").Split(' ');
        var line = "";
        foreach (var word in words)
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // Words are added until the next would pass the width; that word then opens a new
            // line. The length test keeps a single overlong word from yielding an empty line
            // first: it stands alone and runs over.
            if (line.Length > 0 && Fonts.Measure(next, size).X > width) { yield return line; line = word; }
            else line = next;
        }
        if (line.Length > 0) yield return line;
    }
}

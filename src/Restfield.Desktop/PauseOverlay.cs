/*
 * Paints the pause menu and turns pointer input into menu actions, while the menu model owns the
 * pages, items and focus. Pointer and Draw both begin with Layout, which recomputes the scale, the
 * scroll offset and one rectangle per item of the current page, so hit tests and painting work
 * from the same geometry. Command and Pointer hand input to the model and return its result; when
 * that changes the page, they reset the scroll. Tick only runs down the time left on the notice
 * that Draw shows beside the panel.
 */
using System.Numerics;
using Raylib_cs;
using Restfield.Game;

namespace Restfield.Desktop;

/// <summary>Draws the pause menu model and feeds it the window's presses. Everything the menu decides lives in
/// <see cref="PauseMenu"/>; this class only lays rows out, maps the pointer onto them and paints.</summary>
sealed class PauseOverlay
{
    public readonly PauseMenu Menu = new();
    public bool IsOpen => Menu.IsOpen;

    // Row rectangles of the last layout (pixels), shared by the pointer and the painter.
    readonly List<Rectangle> _rows = new();
    /// <summary>
    /// Set by Layout, in pixels; Draw places the title, hint, scroll cues and notice relative to
    /// it.
    /// </summary>
    Rectangle _panel;
    /// <summary>
    /// _scale is pixels per layout unit, so a 52-unit row is 78 pixels high at 1.5. _scroll is
    /// already in pixels and counts down from the top of the content.
    /// </summary>
    float _scale = 1f, _scroll;
    /// <summary>
    /// The row where the button went down, or -1 for none, and the part of it: -1 left arrow, 0
    /// body, 1 right arrow.
    /// </summary>
    int _pressedRow = -1, _pressedPart;
    float _noticeLeft;
    string _notice;
    /// <summary>
    /// NaN means no position is known yet. The first Pointer call after opening then only records
    /// the mouse, so a menu that opens under a resting pointer keeps its focus.
    /// </summary>
    Vector2 _lastMouse = new(float.NaN, float.NaN);

    public void Open() { Menu.Open(); _scroll = 0; _pressedRow = -1; _lastMouse = new(float.NaN, float.NaN); }
    public void Close() { Menu.Close(); _pressedRow = -1; }

    /// <summary>
    /// A new text replaces the current one and restarts the countdown, which Tick lowers by its dt.
    /// </summary>
    public void ShowNotice(string text) { _notice = text; _noticeLeft = 2.5f; }

    /// <summary>A menu press from the queue.</summary>
    public MenuResult Command(MenuCommand c)
    {
        var before = Menu.Page;
        var r = Menu.Handle(c);
        // Row indexes mean something only within one page. Without this reset, a press begun on
        // the old page could be completed by a release over the same index on the new one.
        if (Menu.Page != before) { _scroll = 0; _pressedRow = -1; }
        return r;
    }

    /// <summary>The pointer: hover focuses a row once the mouse moves; a click counts when pressed and
    /// released over the same row (and the same arrow), like any desktop button.</summary>
    public MenuResult Pointer(Vector2 mouse, bool pressed, bool released, int w, int h)
    {
        // Must come before RowAt, which pairs _rows[i] with Items[i] of the current page; a key
        // press may have switched the page since the last layout.
        Layout(w, h);
        // NaN compares unequal to everything, so without the IsNaN test the first call would count
        // as a move.
        bool moved = !float.IsNaN(_lastMouse.X) && mouse != _lastMouse;
        _lastMouse = mouse;
        int row = RowAt(mouse, out int part);
        if (moved && row >= 0) Menu.Hover(row);
        var result = MenuResult.None;
        // Handled before the release, so a press and release arriving in the same call still make
        // a click.
        if (pressed && row >= 0) { _pressedRow = row; _pressedPart = part; }
        if (released)
        {
            if (_pressedRow >= 0 && _pressedRow == row && _pressedPart == part)
            {
                var before = Menu.Page;
                result = Menu.Click(row, part);
                if (Menu.Page != before) _scroll = 0;
            }
            // Cleared on every release, hit or miss, so dragging off a row and letting go cancels
            // the click.
            _pressedRow = -1;
        }
        return result;
    }

    public void Tick(float dt) { if (_noticeLeft > 0) _noticeLeft -= dt; }

    /// <summary>
    /// Gives the index of the item under the point, or -1 for a gap, a hidden row or an item that
    /// takes no focus. part tells which arrow of an adjustable row was hit and stays 0 elsewhere.
    /// </summary>
    int RowAt(Vector2 m, out int part)
    {
        part = 0;
        for (int i = 0; i < _rows.Count; i++)
        {
            var r = _rows[i];
            if (r.Width <= 0 || !Raylib.CheckCollisionPointRec(m, r)) continue;
            var item = Menu.Page.Items[i];
            if (!item.Focusable) return -1;
            if (item.Adjustable)
            {
                ArrowRects(r, out var left, out var right);
                if (Raylib.CheckCollisionPointRec(m, left)) part = -1;
                else if (Raylib.CheckCollisionPointRec(m, right)) part = 1;
            }
            return i;
        }
        return -1;
    }

    // ---------------------------------------------------------------- layout

    float RowHeight(MenuItem item) => (item.IsHeader ? 40f : item.Columns != null ? 38f : 52f) * _scale;

    /// <summary>
    /// Recomputes everything from the window size, the UI-scale setting and the current page.
    /// Besides filling the rectangles it moves _scroll, so a change of focus takes visual effect at
    /// the next call.
    /// </summary>
    void Layout(int w, int h)
    {
        float ui = GameSettings.Current.UiScale.Value / 100f;
        var page = Menu.Page;
        bool wide = page != Menu.Main;
        float baseW = page == Menu.Controls ? 1000f : wide ? 640f : 340f;
        // Sized from the window height and the UI-scale setting, but never wider than the window.
        _scale = Math.Clamp(h / 720f * ui, 0.5f, 4f);
        // Applied after the clamp, so a narrow window can push the scale below 0.5: a 640-unit
        // page in a 300-pixel window gets 282 / 640, about 0.44.
        _scale = MathF.Min(_scale, w * 0.94f / baseW);
        if (page == Menu.Controls)
        {
            // Its rows take no focus, so scrolling to the focus (Back) would hide the first rows for good: fit it.
            float unscaled = 84f + 44f + 24f;
            // Dividing by _scale turns the pixel height back into layout units. If the total came
            // to 900 units in a 720-pixel window, the scale would be capped at 676.8 / 900 =
            // 0.752, and the whole page then fits without scrolling.
            foreach (var it in page.Items) unscaled += RowHeight(it) / _scale + 8f;
            _scale = MathF.Min(_scale, h * 0.94f / unscaled);
        }
        float pw = baseW * _scale, pad = 24 * _scale, titleH = 84 * _scale, footH = 44 * _scale;

        float content = 0;
        foreach (var it in page.Items) content += RowHeight(it) + 8 * _scale;
        // A page that fits gets a panel of exactly its own height; a longer one stops at 94 % of
        // the window and scrolls.
        float ph = MathF.Min(titleH + content + footH + pad, h * 0.94f);
        _panel = new Rectangle((w - pw) * 0.5f, (h - ph) * 0.5f, pw, ph);

        // Keep the focused row in view when the page is taller than the window.
        float viewTop = _panel.Y + titleH, viewH = ph - titleH - footH - pad * 0.5f;
        float y = 0, focusTop = 0, focusBottom = 0;
        for (int i = 0; i < page.Items.Count; i++)
        {
            float rh = RowHeight(page.Items[i]);
            if (i == page.Focus) { focusTop = y; focusBottom = y + rh; }
            y += rh + 8 * _scale;
        }
        if (page.Focus >= 0)
        {
            // Scrolls by the least amount that shows the focused row. With a 500-pixel view and a
            // row from 480 to 532, _scroll goes from 0 to 32. The bottom test runs last, so it
            // wins if a row is taller than the view.
            if (focusTop - _scroll < 0) _scroll = focusTop;
            if (focusBottom - _scroll > viewH) _scroll = focusBottom - viewH;
        }
        // Needed even without a focused row: after a resize or a page change the old offset may
        // lie beyond the content. Content of 900 in a view of 500 allows 0 to 400.
        _scroll = Math.Clamp(_scroll, 0, MathF.Max(0, y - viewH));
        // Rows scrolled out of view are marked in the panel's margin, so a page cut short does not look empty.
        _moreAbove = _scroll > 0.5f;
        _moreBelow = y - _scroll > viewH + 0.5f;
        _viewTop = viewTop; _viewH = viewH;

        _rows.Clear();
        y = viewTop - _scroll;
        for (int i = 0; i < page.Items.Count; i++)
        {
            float rh = RowHeight(page.Items[i]);
            // A row must lie wholly inside the view, give or take a pixel for rounding. Nothing
            // clips the drawing, so a partly visible row would paint over the title or hint.
            bool inView = y >= viewTop - 1 && y + rh <= viewTop + viewH + 1;
            // Hidden rows still get an entry, an empty rectangle, to keep _rows aligned with
            // Items; RowAt and Draw skip it by its zero width.
            _rows.Add(inView ? new Rectangle(_panel.X + pad, y, pw - pad * 2, rh) : default);
            y += rh + 8 * _scale;
        }
    }

    bool _moreAbove, _moreBelow;
    float _viewTop, _viewH;

    /// <summary>A small triangle in the right margin, its point towards the hidden rows; <paramref name="tipY"/> is its tip.</summary>
    void DrawScrollCue(float tipY, bool up)
    {
        // Spans 2 to 22 units from the panel's right edge, which keeps it inside the 24-unit
        // margin and clear of the rows.
        float s = _scale, x = _panel.X + _panel.Width - 12 * s, half = 10 * s, depth = 12 * s;
        var tip = new Vector2(x, tipY);
        var a = new Vector2(x - half, up ? tipY + depth : tipY - depth);
        var b = new Vector2(x + half, a.Y);
        // Raylib wants the corners counter-clockwise on screen.
        if (up) Raylib.DrawTriangle(tip, a, b, HeaderText);
        else Raylib.DrawTriangle(tip, b, a, HeaderText);
    }

    /// <summary>
    /// Both arrows are squares of the row's height with 230 units for the value between them. In a
    /// row 592 wide and 52 high at scale 1, the left one starts at 258 and the right one at 540.
    /// </summary>
    void ArrowRects(Rectangle row, out Rectangle left, out Rectangle right)
    {
        float a = row.Height, valueW = 230 * _scale;
        right = new Rectangle(row.X + row.Width - a, row.Y, a, row.Height);
        left = new Rectangle(row.X + row.Width - a - valueW - a, row.Y, a, row.Height);
    }

    // ---------------------------------------------------------------- painting

    static readonly Color Dim = new(0, 0, 0, 160);
    static readonly Color PanelFill = Ui.UiPainter.ToRl(UiColors.MenuPanel);
    static readonly Color RowFill = Ui.UiPainter.ToRl(UiColors.MenuRow);
    static readonly Color FocusFill = Ui.UiPainter.ToRl(UiColors.MenuFocus);
    static readonly Color FocusText = Ui.UiPainter.ToRl(UiColors.MenuFocusText);
    static readonly Color Text = Ui.UiPainter.ToRl(UiColors.MenuText);
    static readonly Color SubText = Ui.UiPainter.ToRl(UiColors.MenuSubText);
    static readonly Color HeaderText = Ui.UiPainter.ToRl(UiColors.MenuHeader);

    public void Draw(int w, int h)
    {
        if (!IsOpen) return;
        Layout(w, h);
        var page = Menu.Page;
        Raylib.DrawRectangle(0, 0, w, h, Dim);
        Raylib.DrawRectangleRounded(_panel, 0.06f, 8, PanelFill);
        float s = _scale;
        float ts = 50 * s;
        var tsz = Fonts.Measure(page.Title, ts);
        Fonts.DrawText(page.Title, new Vector2(_panel.X + (_panel.Width - tsz.X) * 0.5f, _panel.Y + 18 * s), ts, Text);

        var mouse = Raylib.GetMousePosition();
        for (int i = 0; i < page.Items.Count; i++)
        {
            var r = _rows[i];
            if (r.Width <= 0) continue;
            var item = page.Items[i];
            bool focus = i == page.Focus;
            if (item.IsHeader) { DrawHeader(item, r); continue; }
            if (item.Columns != null) { DrawColumns(item, r, SubText); continue; }
            // Looks pressed only while the button is held and the pointer is still over the row
            // that took the press, matching the condition for a click.
            bool down = _pressedRow == i && Raylib.IsMouseButtonDown(MouseButton.Left) && Raylib.CheckCollisionPointRec(mouse, r);
            var fill = focus ? (down ? new Color(214, 150, 50, 255) : FocusFill) : RowFill;
            Raylib.DrawRectangleRounded(r, 0.3f, 8, fill);
            if (focus) Raylib.DrawRectangleRoundedLinesEx(Grow(r, 3 * s), 0.3f, 8, 3f * s, Color.White);
            var tc = focus ? FocusText : Text;
            float fs = 28 * s;
            bool centred = page == Menu.Main || (item.Setting == null && item.Value == null);
            var lsz = Fonts.Measure(item.Label, fs);
            float ly = r.Y + (r.Height - lsz.Y) * 0.5f;
            if (centred) { Fonts.DrawText(item.Label, new Vector2(r.X + (r.Width - lsz.X) * 0.5f, ly), fs, tc); continue; }
            var value = item.ValueText ?? "";
            if (item.Adjustable)
            {
                ArrowRects(r, out var left, out var right);
                // A long label gets smaller rather than run under the arrows.
                float room = left.X - r.X - 24 * s, ls = fs;
                // Shrinks to 55 % at most. The label is measured again because its vertical
                // centring below needs the new height.
                if (lsz.X > room && room > 0) { ls = fs * MathF.Max(0.55f, room / lsz.X); lsz = Fonts.Measure(item.Label, ls); }
                Fonts.DrawText(item.Label, new Vector2(r.X + 16 * s, r.Y + (r.Height - lsz.Y) * 0.5f), ls, tc);
                DrawArrow(left, -1, tc);
                DrawArrow(right, 1, tc);
                var vsz = Fonts.Measure(value, fs);
                float mid = left.X + left.Width + (right.X - left.X - left.Width) * 0.5f;
                Fonts.DrawText(value, new Vector2(mid - vsz.X * 0.5f, ly), fs, tc);
            }
            else if (value.Length > 0)
            {
                Fonts.DrawText(item.Label, new Vector2(r.X + 16 * s, ly), fs, tc);
                // A long path is cut at the front: its end names the folder.
                float vs = 20 * s, room = r.Width - lsz.X - 48 * s;
                var shown = FitFromEnd(value, vs, room);
                var vsz = Fonts.Measure(shown, vs);
                Fonts.DrawText(shown, new Vector2(r.X + r.Width - 16 * s - vsz.X, r.Y + (r.Height - vsz.Y) * 0.5f), vs, tc);
            }
        }

        if (_moreAbove) DrawScrollCue(_viewTop + 4 * s, up: true);
        if (_moreBelow) DrawScrollCue(_viewTop + _viewH - 4 * s, up: false);

        string hint = page == Menu.Settings ? "Up/Down move   Left/Right change   Enter choose   Esc back"
            : page == Menu.Main ? "Up/Down move   Enter choose   Esc resume" : "Esc back";
        if (page.Focused?.Setting == GameSettings.Current.UiScale && FittedUiScale(h) is int fitted)
            hint = $"This window fits the HUD at {fitted} %";
        float hs = 18 * s;
        var hsz = Fonts.Measure(hint, hs);
        if (hsz.X > _panel.Width - 24 * s) { hs *= (_panel.Width - 24 * s) / hsz.X; hsz = Fonts.Measure(hint, hs); }
        Fonts.DrawText(hint, new Vector2(_panel.X + (_panel.Width - hsz.X) * 0.5f, _panel.Y + _panel.Height - 34 * s), hs, SubText);

        if (_noticeLeft > 0 && _notice != null)
        {
            float ns = 24 * s;
            var nsz = Fonts.Measure(_notice, ns);
            var box = new Rectangle((w - nsz.X) * 0.5f - 16 * s, _panel.Y + _panel.Height + 12 * s, nsz.X + 32 * s, nsz.Y + 16 * s);
            // Moves above the panel when it would run past the window's bottom edge.
            if (box.Y + box.Height > h) box.Y = _panel.Y - box.Height - 12 * s;
            Raylib.DrawRectangleRounded(box, 0.4f, 8, new Color(20, 22, 28, 240));
            Fonts.DrawText(_notice, new Vector2(box.X + 16 * s, box.Y + 8 * s), ns, Text);
        }
    }

    /// <summary>The HUD's UI scale in effect when the window is too small for the one asked for, else null.</summary>
    static int? FittedUiScale(int h)
    {
        var hud = Restfield.Engine.GameObject.Find("Canvas")?.GetComponent<Restfield.Engine.UI.Canvas>();
        int w = Raylib.GetScreenWidth();
        if (hud == null || h <= 0 || w <= 0) return null;
        var reference = hud.referenceResolution;
        float lw = MathF.Log2(w / reference.X), lh = MathF.Log2(h / reference.Y);
        // Blends the width and height ratios in log space by the canvas's match value: ratios of 2
        // and 1 at a match of 0.5 give 2^0.5, about 1.41. Dividing the canvas's actual factor by
        // this leaves the share due to the UI scale.
        float windowScale = MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(hud.matchWidthOrHeight, 0f, 1f));
        int got = (int)MathF.Round(hud.scaleFactor / windowScale * 100f);
        // One point of slack absorbs rounding: with 100 asked for, 99 gives null and 98 is
        // reported.
        return got < GameSettings.Current.UiScale.Value - 1 ? got : null;
    }

    void DrawHeader(MenuItem item, Rectangle r)
    {
        float fs = 22 * _scale;
        if (item.Columns != null) { DrawColumns(item, r, HeaderText); return; }
        var sz = Fonts.Measure(item.Label, fs);
        Fonts.DrawText(item.Label, new Vector2(r.X + 4 * _scale, r.Y + r.Height - sz.Y - 4 * _scale), fs, HeaderText);
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + r.Height - 2 * _scale, r.Width, MathF.Max(1, 1.5f * _scale)), new Color(255, 206, 120, 110));
    }

    /// <summary>
    /// Draws the label and up to three cells at fixed fractions of the row width, so rows line up
    /// as a table. c colours only the cells; the label picks its own colour.
    /// </summary>
    void DrawColumns(MenuItem item, Rectangle r, Color c)
    {
        float fs = 19 * _scale;
        float[] at = { 0f, 0.33f, 0.58f, 0.80f };
        float colW = r.Width * 0.31f;
        var y = r.Y + (r.Height - fs) * 0.5f;
        Fonts.DrawText(FitFromEnd(item.Label, fs, colW + r.Width * 0.02f), new Vector2(r.X + 4 * _scale, y), fs, item.IsHeader ? HeaderText : Text);
        for (int k = 0; k < item.Columns.Length && k < 3; k++)
        {
            // A cell wider than its column gets smaller rather than run into the next one.
            float room = r.Width * ((k + 2 < at.Length ? at[k + 2] : 1f) - at[k + 1]) - 8 * _scale, cs = fs;
            float wide = Fonts.Measure(item.Columns[k], fs).X;
            if (wide > room && room > 0) cs = fs * MathF.Max(0.6f, room / wide);
            Fonts.DrawText(item.Columns[k], new Vector2(r.X + r.Width * at[k + 1], r.Y + (r.Height - cs) * 0.5f), cs, c);
        }
    }

    void DrawArrow(Rectangle r, int dir, Color c)
    {
        float cx = r.X + r.Width * 0.5f, cy = r.Y + r.Height * 0.5f, a = r.Height * 0.18f;
        var tip = new Vector2(cx + dir * a, cy);
        var top = new Vector2(cx - dir * a, cy - a * 1.2f);
        var bottom = new Vector2(cx - dir * a, cy + a * 1.2f);
        // raylib wants counter-clockwise corners.
        if (dir > 0) Raylib.DrawTriangle(top, bottom, tip, c); else Raylib.DrawTriangle(top, tip, bottom, c);
    }

    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + by * 2, r.Height + by * 2);

    /// <summary>
    /// Drops characters from the front, one more each round, until the rest fits behind an
    /// ellipsis. Text comes back whole if it fits or if room is not positive; if nothing fits, only
    /// the ellipsis is left.
    /// </summary>
    static string FitFromEnd(string s, float size, float room)
    {
        if (room <= 0 || Fonts.Measure(s, size).X <= room) return s;
        for (int cut = 1; cut < s.Length; cut++)
        {
            var t = "…" + s[cut..];
            if (Fonts.Measure(t, size).X <= room) return t;
        }
        return "…";
    }
}

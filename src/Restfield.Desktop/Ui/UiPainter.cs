/*
 * Turns the canvases in UiSystem.DrawOrder into batched quads and font calls. Paint sets the
 * render state, builds one Projector per canvas and starts PaintNode at its root, which carries
 * the group alpha down the tree and derives a projector for each widget. DrawImage and DrawText
 * build shapes in local units and pass them to DrawPolygon, DrawRing or Fonts, which work in
 * pixels. The static vertex buffers are shared by these helpers, so a shape must be drawn before
 * the next one is built in the same buffer, and painting must stay on one thread.
 */
using System.Numerics;
using Raylib_cs;
using Restfield.Engine;
using Restfield.Engine.UI;
using EColor = Restfield.Engine.Color;
using RColor = Raylib_cs.Color;
using UiImage = Restfield.Engine.UI.Image;
using UiText = Restfield.Engine.UI.Text;

namespace Restfield.Desktop.Ui;

/// <summary>
/// Draws the UI model over the 3D view, once per frame after the 3D pass: every root canvas in draw order,
/// widgets depth first in sibling order. Shapes are built in the widget's local space and projected, so
/// rotated, scaled and world-space widgets come out right. Nothing is allocated per frame: texts reuse
/// their cached layout and the font helper's cached bytes, shapes go through fixed buffers.
/// </summary>
public static class UiPainter
{
    static bool s_init;
    /// <summary>
    /// Sprite names already warned about, so a missing sprite is logged once and not every frame.
    /// </summary>
    static readonly HashSet<string> s_missing = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch vertices in local units. A takes sprite quads, the caret and the result of Fill; B
    /// and C take rounded outlines, and C also the input copy of Fill.
    /// </summary>
    static readonly Vector2[] s_polyA = new Vector2[UiGeometry.MaxPolygon];
    static readonly Vector2[] s_polyB = new Vector2[UiGeometry.MaxPolygon];
    static readonly Vector2[] s_polyC = new Vector2[UiGeometry.MaxPolygon];
    /// <summary>
    /// Projected vertices in pixels: A for a polygon or the inner edge of a ring, B for the outer
    /// edge.
    /// </summary>
    static readonly Vector2[] s_screenA = new Vector2[UiGeometry.MaxPolygon];
    static readonly Vector2[] s_screenB = new Vector2[UiGeometry.MaxPolygon];

    /// <summary>Widgets drawn last frame (for the debug overlay).</summary>
    public static int LastGraphicCount { get; private set; }

    static void Init()
    {
        s_init = true;
        // Layout measures with the font the painter draws with.
        TextMetrics.Measure = static (s, size) => Fonts.Measure(s, size).X;
    }

    public static void Paint()
    {
        if (!s_init) Init();
        // Has to come before any sprite lookup; after the first attempt the call returns at once.
        UiAtlas.EnsureUploaded();
        // Reset ahead of the early return, so a frame without canvases reports zero.
        LastGraphicCount = 0;
        var order = UiSystem.DrawOrder;
        if (order.Count == 0) return;
        // Sends off what is still queued; those vertices would otherwise be drawn under the state
        // set below.
        Rlgl.DrawRenderBatchActive();
        // A mirrored widget, or a world-space one seen from behind, winds the other way and would
        // vanish with culling on.
        Rlgl.DisableBackfaceCulling();
        // What covers what is decided by paint order alone, not by depth.
        Rlgl.DisableDepthTest();
        // Usual alpha blending for colour, but the frame's alpha stays opaque: translucent panels and
        // shadows must not punch see-through holes into the frame texture the host shows.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // This mode applies the factors set just above, so they have to be set first.
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            // A canvas that cannot be projected, such as a world-space one without a camera, is
            // left out and the others still paint.
            if (!Projector.For(c, out var proj)) continue;
            PaintNode(c.rectTransform, proj, 1f);
        }
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// OpenGL's own enumeration values, as the blend call expects them.
    /// </summary>
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    static void PaintNode(RectTransform rt, in Projector canvasProj, float alpha)
    {
        var go = rt.gameObject;
        // Returning here drops the whole subtree, not just this widget.
        if (!go.activeInHierarchy || rt.isCulled) return;
        var grp = rt.canvasGroup;
        // A group at 0.5 inside another at 0.5 gives 0.25; with ignoreParentGroups set it gives
        // 0.5.
        if (grp != null && grp.isActiveAndEnabled) alpha = grp.ignoreParentGroups ? grp.alpha : alpha * grp.alpha;
        if (alpha <= 0.002f) return;
        // The matrix is already absolute, so each widget starts from the canvas projector. The
        // recursion therefore hands on canvasProj and not node.
        var node = canvasProj.Local(rt.transform.localToWorldMatrix);
        var g = rt.graphic;
        // A widget that is not visible skips only its own graphic; its children are projected and
        // tested for themselves.
        if (g != null && g.isActiveAndEnabled && node.Visible)
        {
            LastGraphicCount++;
            // An exception costs only this widget's drawing; its children and siblings still
            // paint.
            try
            {
                if (g is UiImage img) DrawImage(img, rt, node, alpha);
                else if (g is UiText txt) DrawText(txt, rt, node, alpha);
            }
            catch (Exception e) { Log.Exception(e, $"drawing '{go.name}'"); }
        }
        // Children come after their parent and in list order, so they lie on top of it and later
        // siblings cover earlier ones.
        var kids = rt.transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i].gameObject;
            if (!k.activeSelf) continue;
            var krt = k.GetComponent<RectTransform>();
            // A child without a RectTransform ends the walk there, and nothing below it is
            // painted.
            if (krt != null) PaintNode(krt, canvasProj, alpha);
        }
    }

    // ------------------------------------------------------------------ images and panels

    static void DrawImage(UiImage img, RectTransform rt, in Projector p, float alpha)
    {
        var r = rt.rect;
        if (r.width <= 0f || r.height <= 0f) return;
        var col = img.tintedColor;
        col.a *= alpha;
        if (col.a <= 0.002f) return;
        bool filled = img.type == ImageType.Filled;
        if (filled && img.fillAmount <= 0f) return;

        // Sliced images take the shape path below even when they name a sprite, as does an image
        // whose sprite is not found.
        if (img.type != ImageType.Sliced && !string.IsNullOrEmpty(img.sprite) && UiAtlas.TryGet(img.sprite, out var uv, out var spriteSize))
        {
            var dst = img.preserveAspect ? UiGeometry.FitAspect(r, spriteSize) : r;
            var quad = s_polyA.AsSpan(0, 4);
            // Counter-clockwise from the bottom right corner with y up.
            quad[0] = new Vector2(dst.xMax, dst.yMin); quad[1] = new Vector2(dst.xMax, dst.yMax);
            quad[2] = new Vector2(dst.xMin, dst.yMax); quad[3] = new Vector2(dst.xMin, dst.yMin);
            var shape = filled ? Fill(img, dst, quad) : quad;
            // The coordinates are spread over the full dst and not over the clipped shape, so a
            // part-filled sprite is cropped rather than squeezed.
            DrawPolygon(shape, p, ToRl(col), UiAtlas.TextureId, dst, uv);
            return;
        }

        // Without a texture nothing is reported here, since the upload has logged its own failure.
        // Add stands last so that a name is recorded only when its warning is written.
        if (img.type != ImageType.Sliced && !string.IsNullOrEmpty(img.sprite) && UiAtlas.TextureId != 0 && s_missing.Add(img.sprite))
            Log.Warn($"Image '{img.name}': no sprite '{img.sprite}' in the icon atlas; drawn as a plain shape.");

        // Size of one screen pixel in local units, which keeps edge fades equally thin at any
        // scale.
        float px = p.UnitsPerPixel;
        float radius = img.EffectiveCornerRadius;
        // The shadow covers the full rectangle and would show beyond a part-filled body, so filled
        // images get none.
        if (img.shadowColor.a > 0f && !filled)
        {
            var sc = img.shadowColor; sc.a *= alpha * col.a;
            var sr = new Rect(r.x + img.shadowOffset.X, r.y + img.shadowOffset.Y, r.width, r.height);
            // At least one pixel, so a softness of zero still gives a smooth edge.
            float soft = MathF.Max(img.shadowSoftness, px);
            Feathered(sr, radius, soft, p, ToRl(sc));
        }

        var body = s_polyB.AsSpan(0, UiGeometry.RoundedCount);
        // A clipped body is drawn without the fade ring; a completely filled one takes the smooth
        // path like any other.
        if (filled && img.fillAmount < 1f)
        {
            UiGeometry.RoundedRect(r, radius, 0f, body);
            var shape = Fill(img, r, body);
            DrawPolygon(shape, p, ToRl(col), 0, r, default);
        }
        else
        {
            // Solid core plus a one-pixel fade-out ring: smooth edges without multisampling.
            Feathered(r, radius, px, p, ToRl(col));
        }

        if (img.outlineWidth > 0f && img.outlineColor.a > 0f)
        {
            var oc = img.outlineColor; oc.a *= alpha;
            // The body is already drawn by now, so its buffers can be reused.
            var outer = s_polyB.AsSpan(0, UiGeometry.RoundedCount);
            var inner = s_polyC.AsSpan(0, UiGeometry.RoundedCount);
            // Negative offsets shrink the shape, so the outline lies inside the rectangle. Its
            // outer edge sits half a pixel in, where the solid core of the body ends.
            UiGeometry.RoundedRect(r, radius, -px * 0.5f, outer);
            UiGeometry.RoundedRect(r, radius, -img.outlineWidth, inner);
            var c = ToRl(oc);
            DrawRing(inner, outer, p, c, c);
        }
    }

    /// <summary>The filled part of a shape, in s_polyA: a convex polygon or a fan around the centre (both draw as a fan from vertex 0).</summary>
    static Span<Vector2> Fill(UiImage img, Rect r, ReadOnlySpan<Vector2> shape)
    {
        float f = img.fillAmount;
        var tmp = s_polyC;
        // The input may itself lie in s_polyA, as sprite quads do, so it is moved away before the
        // result is written there.
        shape.CopyTo(tmp);
        var src = tmp.AsSpan(0, shape.Length);
        var dst = s_polyA.AsSpan();
        int n;
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
                // With x from 0 to 200 and a fill of 0.25, the cut is at 150 for a right origin,
                // keeping the part beyond it, and otherwise at 50, keeping the part before it.
                n = img.fillOrigin == FillOrigin.Right
                    ? UiGeometry.ClipAxis(src, 0, r.xMax - f * r.width, true, dst)
                    : UiGeometry.ClipAxis(src, 0, r.xMin + f * r.width, false, dst);
                break;
            case FillMethod.Vertical:
                // The same cut along y, which points up: a top origin keeps the upper part.
                n = img.fillOrigin == FillOrigin.Top
                    ? UiGeometry.ClipAxis(src, 1, r.yMax - f * r.height, true, dst)
                    : UiGeometry.ClipAxis(src, 1, r.yMin + f * r.height, false, dst);
                break;
            default:
                // A full turn needs no cut, so the shape is taken over whole.
                if (f >= 1f) { src.CopyTo(dst); n = src.Length; break; }
                n = UiGeometry.Radial(src, r, UiGeometry.RadialStart(img.fillOrigin), f, img.fillClockwise, dst);
                break;
        }
        // A view into s_polyA, good only until something else is written there.
        return dst.Slice(0, n);
    }

    /// <summary>A rounded rectangle whose edge fades out over <paramref name="feather"/> canvas units.</summary>
    static void Feathered(Rect r, float radius, float feather, in Projector p, RColor c)
    {
        var core = s_polyB.AsSpan(0, UiGeometry.RoundedCount);
        var edge = s_polyC.AsSpan(0, UiGeometry.RoundedCount);
        // The fade is centred on the true border: a feather of 4 puts the core 2 units inside and
        // the outer edge 2 units outside.
        UiGeometry.RoundedRect(r, radius, -feather * 0.5f, core);
        UiGeometry.RoundedRect(r, radius, feather * 0.5f, edge);
        DrawPolygon(core, p, c, 0, r, default);
        // The outer colour differs only in alpha. Fading towards transparent black would darken
        // the rim.
        DrawRing(core, edge, p, c, new RColor(c.R, c.G, c.B, (byte)0));
    }

    /// <summary>Triangles of a convex polygon (fan from vertex 0), textured through <paramref name="uv"/> over <paramref name="uvRect"/>.</summary>
    static void DrawPolygon(ReadOnlySpan<Vector2> poly, in Projector p, RColor c, uint texture, Rect uvRect, Vector4 uv)
    {
        int n = poly.Length;
        // Clipping can leave fewer than three corners, which enclose no area.
        if (n < 3) return;
        var s = s_screenA.AsSpan(0, n);
        for (int i = 0; i < n; i++) s[i] = p.ToScreen(poly[i]);
        bool textured = texture != 0;
        // The default texture is plain white, so the vertex colour shows unchanged.
        Rlgl.SetTexture(textured ? texture : Rlgl.GetTextureIdDefault());
        // Each of the n - 2 triangles takes four vertices, so six corners need 16. Space is
        // checked before Begin so that the shape is not split by a flush halfway.
        Rlgl.CheckRenderBatchLimit((n - 2) * 4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // The last corner of each triangle is sent twice, which makes a quad with no fourth side.
        // Shapes thus share the quad mode that raylib's text uses.
        for (int i = 1; i + 1 < n; i++)
        {
            Vertex(s[0], poly[0], textured, uvRect, uv);
            Vertex(s[i], poly[i], textured, uvRect, uv);
            Vertex(s[i + 1], poly[i + 1], textured, uvRect, uv);
            Vertex(s[i + 1], poly[i + 1], textured, uvRect, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 screen, Vector2 local, bool textured, Rect r, Vector4 uv)
    {
        if (textured)
        {
            // Fractions across the rectangle, v counted from the bottom. As the texture runs
            // downwards, v = 0 picks uv.W and v = 1 picks uv.Y.
            float u = (local.X - r.x) / r.width, v = (local.Y - r.y) / r.height;
            // uv = (u0, v0 top, u1, v1 bottom) in texture space, y down.
            Rlgl.TexCoord2f(uv.X + (uv.Z - uv.X) * u, uv.W + (uv.Y - uv.W) * v);
        }
        else Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    /// <summary>Band between two polygons of equal vertex count, colour <paramref name="ci"/> inside fading to <paramref name="co"/>.</summary>
    static void DrawRing(ReadOnlySpan<Vector2> inner, ReadOnlySpan<Vector2> outer, in Projector p, RColor ci, RColor co)
    {
        int n = inner.Length;
        var si = s_screenA.AsSpan(0, n);
        var so = s_screenB.AsSpan(0, n);
        for (int i = 0; i < n; i++) { si[i] = p.ToScreen(inner[i]); so[i] = p.ToScreen(outer[i]); }
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.CheckRenderBatchLimit(n * 4);
        Rlgl.Begin((int)DrawMode.Quads);
        for (int i = 0; i < n; i++)
        {
            // Wraps round, so the last quad joins the final vertex to the first and closes the
            // band.
            int j = (i + 1) % n;
            // The corners go inner i, outer i, outer j, inner j, and the GPU blends the colours
            // across the band.
            Rlgl.Color4ub(ci.R, ci.G, ci.B, ci.A); Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(si[i].X, si[i].Y);
            Rlgl.Color4ub(co.R, co.G, co.B, co.A); Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(so[i].X, so[i].Y);
            Rlgl.Color4ub(co.R, co.G, co.B, co.A); Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(so[j].X, so[j].Y);
            Rlgl.Color4ub(ci.R, ci.G, ci.B, ci.A); Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(si[j].X, si[j].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ------------------------------------------------------------------ text

    static readonly string[] s_ascii = BuildAscii();
    /// <summary>
    /// Holds one string per distinct character beyond ASCII, made at first use, so repeated glyphs
    /// allocate nothing.
    /// </summary>
    static readonly Dictionary<char, string> s_otherChars = new();
    static string[] BuildAscii() { var a = new string[128]; for (int i = 0; i < 128; i++) a[i] = ((char)i).ToString(); return a; }
    static string CharString(char ch)
    {
        if (ch < 128) return s_ascii[ch];
        if (!s_otherChars.TryGetValue(ch, out var s)) s_otherChars[ch] = s = ch.ToString();
        return s;
    }

    static void DrawText(UiText t, RectTransform rt, in Projector p, float alpha)
    {
        var col = t.tintedColor;
        col.a *= alpha;
        var layout = t.GetLayout();
        // Empty text still goes on when it has a caret owner, because an empty input field must
        // show its caret.
        if (layout.Lines.Count == 0 && t.caretOwner == null) return;
        float unitPx = p.PixelsPerUnitY;
        // A font size of 20 at 1.5 pixels per unit gives 30 pixels.
        float sizePx = t.fontSize * unitPx;
        if (sizePx < 1f) return;
        // Whole lines can be drawn in one call unless spacing or an offset callback places glyphs
        // one by one.
        bool perGlyph = t.spacing != 0f || t.glyphOffset != null;
        // Shift of the second copy that makes text bold: 1.4 pixels at size 40, and never under
        // one pixel.
        float boldPx = t.bold ? MathF.Max(1f, sizePx * 0.035f) : 0f;

        if (col.a > 0.002f)
        {
            // Shadow, then outline, then face: each later pass covers the one before.
            if (t.shadowColor.a > 0f)
            {
                var sc = t.shadowColor; sc.a *= alpha * col.a;
                DrawTextPass(t, layout, p, sizePx, ToRl(sc), t.shadowOffset, boldPx, perGlyph);
            }
            if (t.outlineWidth > 0f && t.outlineColor.a > 0f)
            {
                var oc = t.outlineColor; oc.a *= alpha * col.a;
                var rc = ToRl(oc);
                // The outline is four copies of the text, pushed to the diagonals by its width,
                // with the face drawn over their middle.
                float w = t.outlineWidth;
                DrawTextPass(t, layout, p, sizePx, rc, new Vector2(-w, -w), boldPx, perGlyph);
                DrawTextPass(t, layout, p, sizePx, rc, new Vector2(w, -w), boldPx, perGlyph);
                DrawTextPass(t, layout, p, sizePx, rc, new Vector2(-w, w), boldPx, perGlyph);
                DrawTextPass(t, layout, p, sizePx, rc, new Vector2(w, w), boldPx, perGlyph);
            }
            DrawTextPass(t, layout, p, sizePx, ToRl(col), Vector2.Zero, boldPx, perGlyph);
        }

        var owner = t.caretOwner;
        // Stands outside the alpha test above, so fully transparent text can still show its caret.
        if (owner != null && owner.caretVisible)
        {
            var at = t.CaretTop(layout);
            // With y up, the rectangle starts one font size below the top. The width is at least
            // two pixels: size 20 at 1.5 pixels per unit compares 1.33 with 1.6 units and takes
            // 1.6.
            var caret = new Rect(at.X, at.Y - t.fontSize, MathF.Max(2f / unitPx, t.fontSize * 0.08f), t.fontSize);
            var q = s_polyA.AsSpan(0, 4);
            q[0] = new Vector2(caret.xMax, caret.yMin); q[1] = new Vector2(caret.xMax, caret.yMax);
            q[2] = new Vector2(caret.xMin, caret.yMax); q[3] = new Vector2(caret.xMin, caret.yMin);
            var cc = t.color; cc.a = alpha;
            DrawPolygon(q, p, ToRl(cc), 0, caret, default);
        }
    }

    static void DrawTextPass(UiText t, TextLayout layout, in Projector p, float sizePx, RColor c, Vector2 offsetUnits, float boldPx, bool perGlyph)
    {
        var lines = layout.Lines;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            // The offset is added in local units before projection, so shadows and outlines scale
            // and turn with the widget.
            var origin = t.LineOrigin(layout, li) + offsetUnits;
            if (!perGlyph)
            {
                DrawString(line.text, p.ToScreen(origin), sizePx, c, boldPx);
                continue;
            }
            for (int ci = 0; ci < line.text.Length; ci++)
            {
                char ch = line.text[ci];
                // A space leaves no mark, and positions come from the index, so skipping it shifts
                // nothing.
                if (ch == ' ') continue;
                // GlyphOffset takes an index that counts from line.start: the third character of a
                // line starting at 12 is 14.
                var pos = origin + t.GlyphOffset(layout, li, line.start + ci);
                DrawString(CharString(ch), p.ToScreen(pos), sizePx, c, boldPx);
            }
        }
    }

    static void DrawString(string s, Vector2 topLeftPx, float sizePx, RColor c, float boldPx)
    {
        Fonts.DrawText(s, topLeftPx, sizePx, c);
        if (boldPx > 0f) Fonts.DrawText(s, topLeftPx + new Vector2(boldPx, 0f), sizePx, c);
    }

    /// <summary>
    /// Clamping comes first because a value beyond 255 would not fit a byte. Adding 0.5 rounds to
    /// nearest, so 0.5 becomes 128.
    /// </summary>
    internal static RColor ToRl(EColor c) => new(
        (byte)(Mathf.Clamp01(c.r) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.a) * 255f + 0.5f));

    // ------------------------------------------------------------------ projection

    /// <summary>Maps a widget's local points to raylib pixels (origin top left): affine for screen-space
    /// canvases, through the camera for world-space ones.</summary>
    readonly struct Projector
    {
        readonly Matrix4x4 _m;          // local → canvas pixels (y up), or local → view space
        readonly bool _perspective;
        /// <summary>
        /// The first two and _near serve only the perspective case and are zero otherwise; _w and
        /// _h are the screen size in pixels.
        /// </summary>
        readonly float _f, _aspect, _w, _h, _near;
        /// <summary>
        /// False only for a widget whose origin lies at or before the near plane; screen-space
        /// projectors are always visible.
        /// </summary>
        public readonly bool Visible;

        Projector(Matrix4x4 m, bool perspective, float f, float aspect, float w, float h, float near, bool visible)
        { _m = m; _perspective = perspective; _f = f; _aspect = aspect; _w = w; _h = h; _near = near; Visible = visible; }

        public static bool For(Canvas c, out Projector p)
        {
            float w = Application.screenWidth, h = Application.screenHeight;
            p = default;
            if (w <= 0 || h <= 0) return false;
            if (c.renderMode != RenderMode.WorldSpace)
            {
                float s = c.scaleFactor;
                // Canvas root space → pixels: the same for overlay and camera canvases.
                var toPx = c.transform.worldToLocalMatrix * Matrix4x4.CreateScale(s, s, 1f) * Matrix4x4.CreateTranslation(w * 0.5f, h * 0.5f, 0f);
                p = new Projector(toPx, false, 0, 0, w, h, 0, true);
                return true;
            }
            var cam = c.eventCamera;
            if (cam == null) return false;
            // Focal factor of the vertical field of view: 90 degrees gives 1, 60 degrees about
            // 1.73.
            float f = 1f / MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
            p = new Projector(cam.ViewMatrix, true, f, cam.aspect, w, h, cam.nearClipPlane, true);
            return true;
        }

        /// <summary>The projector of a widget whose local-to-world matrix is <paramref name="localToWorld"/>.</summary>
        public Projector Local(Matrix4x4 localToWorld)
        {
            // System.Numerics multiplies row vectors, so the left matrix acts first: local to
            // world, then world to canvas pixels or view space.
            var m = localToWorld * _m;
            bool visible = true;
            if (_perspective)
            {
                // Drop widgets that reach behind the near plane rather than draw them inside out.
                var o = Vector3.Transform(Vector3.Zero, m);
                // The origin stands for the whole widget; corners that come closer than the plane
                // are held back by the clamp in ToScreen.
                visible = o.Z > _near;
            }
            return new Projector(m, _perspective, _f, _aspect, _w, _h, _near, visible);
        }

        public Vector2 ToScreen(Vector2 local)
        {
            var v = Vector3.Transform(new Vector3(local.X, local.Y, 0f), _m);
            // The canvas counts y upwards and raylib downwards: at a height of 1080, y = 1000
            // lands on 80.
            if (!_perspective) return new Vector2(v.X, _h - v.Y);
            // Holds the depth at half the near distance or more, so a corner close to or behind
            // the camera is not divided by zero or mirrored.
            float z = MathF.Max(v.Z, _near * 0.5f);
            // Results run from -1 to 1 across the view; x is also divided by the aspect because
            // the field of view is vertical.
            float nx = v.X * _f / _aspect / z, ny = v.Y * _f / z;
            // Maps -1..1 to pixels, so nx = 0 on a 1920 wide screen gives 960.
            return new Vector2((nx + 1f) * 0.5f * _w, _h - (ny + 1f) * 0.5f * _h);
        }

        /// <summary>Screen pixels per local unit along the widget's y axis (sizes texts).</summary>
        public float PixelsPerUnitY => Vector2.Distance(ToScreen(Vector2.Zero), ToScreen(new Vector2(0f, 1f)));
        /// <summary>
        /// Two pixels per unit give 0.5. A widget scaled to nothing falls back to 1, which keeps
        /// feather widths finite.
        /// </summary>
        public float UnitsPerPixel { get { float k = PixelsPerUnitY; return k > 1e-6f ? 1f / k : 1f; } }
    }
}

using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>Keeps the developer panel and its message log off the HUD and the player: a few times a second each
/// takes the first room the HUD leaves (<see cref="HudLayout.FindRoom"/>), shrinking when there is little. While a
/// dialog is open the developer canvas goes under the game's, so the dialog and its dim cover the tools.</summary>
public class DevToolsPlacement : Component
{
    public RectTransform panel, log;
    public const float Margin = 12f, Every = 0.25f;

    static DevToolsPlacement s_current;
    static DevToolsPlacement() { Runtime.Resetting += () => s_current = null; }

    readonly List<(string Name, Rect Box)> _taken = new();

    protected override void OnEnable() => s_current = this;
    protected override void OnDisable() { if (s_current == this) s_current = null; }

    /// <summary>Adds the screen boxes the developer tools cover now (developer mode only), so other overlays keep off them.</summary>
    public static void AddBoxes(List<(string Name, Rect Box)> into)
    {
        var c = s_current;
        if (c == null || !c.IsAlive) return;
        if (c.panel != null && HudLayout.ContentBox(c.panel, out var p)) into.Add((c.panel.gameObject.name, p));
        if (c.log != null && HudLayout.ContentBox(c.log, out var l)) into.Add((c.log.gameObject.name, l));
    }
    Canvas _canvas;
    float _wait;
    int _w, _h;

    protected override void LateUpdate()
    {
        _canvas ??= GetComponent<Canvas>();
        var game = UIManager.Instance?.m_Panel_Game;
        if (_canvas == null || game == null) return;
        var gameCanvas = game.GetComponent<RectTransform>()?.canvas?.rootCanvas;
        int under = (gameCanvas?.sortingOrder ?? 0) - 1;
        _canvas.sortingOrder = Dialog.AnyOpen ? under : DeveloperPanel.CanvasOrder;
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0f && _w == Application.screenWidth && _h == Application.screenHeight) return;
        _wait = Every; _w = Application.screenWidth; _h = Application.screenHeight;
        Place(game);
    }

    /// <summary>Puts both where they cover nothing of the HUD (now, not at the next refresh).</summary>
    public void Place(Panel_Game game)
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas == null || game == null) return;
        UiSystem.LayoutAll();
        HudLayout.ShownItems(game, _taken);
        float w = Application.screenWidth, h = Application.screenHeight, k = _canvas.scaleFactor;
        var player = HudLayout.PlayerZone(w, h);
        PlaceOne(panel, k, w, h, player);
        PlaceOne(log, k, w, h, player);
    }

    void PlaceOne(RectTransform rt, float k, float w, float h, Rect player)
    {
        if (rt == null || !rt.gameObject.activeInHierarchy || !(k > 0f)) return;
        HudLayout.FindRoom(_taken, player, rt.sizeDelta * k, Margin, w, h, out var at, out float s);
        rt.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(at.X / k, -at.Y / k), rt.sizeDelta);
        rt.localScale = new Vector3(s, s, 1f);
        // What it covers now is taken for the next one.
        if (HudLayout.ContentBox(rt, out var box)) _taken.Add((rt.gameObject.name, box));
    }
}

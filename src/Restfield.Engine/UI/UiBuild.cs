/*
 * Builds UI objects in code, with each helper returning its main component so the caller can go on
 * to place and wire it. Element makes the object and its rectangle; Image and Text add a graphic
 * to that, and Panel styles an Image. The button, toggle and input field put their control on a
 * Panel's own object, use that panel as the tinted graphic, and hang labels or marks below it as
 * children. No state is kept here, and apart from the toggle's square box the root rectangles get
 * no size, so layout is left to the caller.
 */
using System.Numerics;

namespace Restfield.Engine.UI;

/// <summary>Shortcuts for building UI in code: an object with a rectangle under a parent, and the common widgets
/// in the game's look (rounded panels, bold centred labels).</summary>
public static class UiBuild
{
    /// <summary>
    /// A null parent skips the SetParent call, so the new object stays unparented.
    /// </summary>
    public static RectTransform Element(string name, Transform parent)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent != null) go.transform.SetParent(parent, false);
        return rt;
    }

    /// <summary>A screen-space overlay canvas at the reference resolution.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static Image Image(Transform parent, string name, Color color, string sprite = null)
    {
        var rt = Element(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    /// <summary>A rounded panel with a soft shadow.</summary>
    public static Image Panel(Transform parent, string name, Color color, float radius = 24f)
    {
        var img = Image(parent, name, color);
        img.type = ImageType.Sliced;
        img.cornerRadius = radius;
        img.shadowColor = new Color(0, 0, 0, 0.35f);
        return img;
    }

    public static Text Text(Transform parent, string name, string text, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = Element(name, parent);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = fontSize; t.alignment = alignment; t.bold = bold;
        // Keeps labels out of pointer hits, so a press on a button's caption or a field's text
        // reaches the control behind it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a centred bold label filling it.</summary>
    public static Button Button(Transform parent, string name, string label, Color color, Action onClick = null, float fontSize = 36f)
    {
        var bg = Panel(parent, name, color, 20f);
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        var t = Text(bg.transform, "Text", label, fontSize, TextAnchor.MiddleCenter, bold: true);
        t.rectTransform.Stretch();
        // With a null action the button starts without a listener; callers can still add one to
        // onClick later.
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    public static Toggle Toggle(Transform parent, string name, bool isOn, float size = 56f)
    {
        var bg = Panel(parent, name, new Color(1, 1, 1, 0.9f), 12f);
        bg.rectTransform.sizeDelta = new Vector2(size, size);
        var tg = bg.gameObject.AddComponent<Toggle>();
        tg.targetGraphic = bg;
        var mark = Image(bg.transform, "Checkmark", Color.Rgb(46, 204, 113));
        mark.type = ImageType.Sliced; mark.cornerRadius = 8f;
        mark.raycastTarget = false;
        mark.rectTransform.Stretch(10, 10, 10, 10);
        tg.graphic = mark;
        // Must follow the graphic assignment: setting the state also sets the mark's alpha, even
        // when isOn is false and nothing changes. No listener is notified.
        tg.SetIsOnWithoutNotify(isOn);
        return tg;
    }

    public static InputField InputField(Transform parent, string name, string placeholder, float fontSize = 32f)
    {
        var bg = Panel(parent, name, new Color(1, 1, 1, 0.95f), 12f);
        // Zero alpha turns off the shadow that Panel has just set.
        bg.shadowColor = Color.Clear;
        var f = bg.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        var ph = Text(bg.transform, "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft);
        ph.color = new Color(0.2f, 0.2f, 0.2f, 0.45f);
        ph.rectTransform.Stretch(16, 4, 16, 4);
        var t = Text(bg.transform, "Text", "", fontSize, TextAnchor.MiddleLeft);
        t.color = new Color(0.12f, 0.12f, 0.14f);
        // Overflow gives the layout an infinite width, so a long value stays on one line with the
        // caret at its end; the placeholder keeps the default wrapping.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.rectTransform.Stretch(16, 4, 16, 4);
        f.textComponent = t; f.placeholder = ph;
        // The value is already empty, so this only refreshes: it clears the text widget and
        // enables the placeholder, which is why both are assigned first.
        f.SetTextWithoutNotify("");
        return f;
    }
}

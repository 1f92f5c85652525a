/*
 * Ties two path strings to builder functions, so that a template is assembled in code under the
 * path it is registered by. Each builder makes a root element of fixed size, hangs images with
 * pointer hits turned off below it, adds the controlling component to the root and returns the
 * root's object.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Color = Restfield.Engine.Color;

namespace Restfield.Game;

/// <summary>The HUD widgets' templates: the money pop-up and the visitors' crying bar.</summary>
public static class WidgetTemplates
{
    public const string DollarsPath = "Prefabs/UI/Dollars", ProgressBarPath = "Prefabs/UI/ProgressBar";

    public static void Register()
    {
        Templates.Register(DollarsPath, BuildDollars);
        Templates.Register(ProgressBarPath, BuildProgressBar);
    }

    static GameObject BuildDollars()
    {
        var root = UiBuild.Element("Dollars", null);
        root.sizeDelta = new Vector2(64f, 64f);
        var coin = UiBuild.Image(root.transform, "Coin", Color.Rgb(255, 196, 38), "Coin");
        coin.rectTransform.Stretch();
        coin.raycastTarget = false;
        root.gameObject.AddComponent<Dollars>();
        return root.gameObject;
    }

    static GameObject BuildProgressBar()
    {
        var root = UiBuild.Element("ProgressBar", null);
        root.sizeDelta = new Vector2(124f, 24f);
        // Drawn above the anchor point, not across the visitor's head.
        root.pivot = new Vector2(0.5f, 0f);
        var frame = UiBuild.Image(root.transform, "Bar", new Color(0.1f, 0.09f, 0.13f, 0.85f));
        frame.type = ImageType.Sliced;
        frame.cornerRadius = 10f;
        frame.raycastTarget = false;
        frame.rectTransform.Stretch();
        var fill = UiBuild.Image(frame.transform, "Fill", Color.Rgb(120, 200, 255));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        fill.cornerRadius = 7f;
        fill.raycastTarget = false;
        // Insets of 5 leave 114 by 14 of the 124 by 24 root, so the corner radius of 7 is half the
        // fill's height and rounds its ends fully.
        fill.rectTransform.Stretch(5, 5, 5, 5);
        var bar = root.gameObject.AddComponent<ProgressBar>();
        // Set after AddComponent has returned, so code the component runs while being added cannot
        // see the fill yet.
        bar.m_Image = fill;
        return root.gameObject;
    }
}

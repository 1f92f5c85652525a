/*
 * Checks that FitInParent keeps a dialog clear of reserved bands at the top, bottom and sides of
 * its canvas, over several window sizes and user scales. Both tests set the window and scale,
 * build a card, run two frames, then compute the card's edges from its resulting position and
 * scale. One card is pivoted at its centre, the other at its bottom edge.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Xunit;

namespace Restfield.Tests.Engine;

public class UiFitInParentTests : EngineTest
{
    [Theory]
    [InlineData(1280, 720, 0.75f, false)]
    [InlineData(1280, 720, 1.0f, false)]
    [InlineData(1280, 720, 1.35f, true)]
    [InlineData(1280, 720, 2.0f, true)]
    [InlineData(2560, 1440, 2.0f, true)]
    [InlineData(1024, 768, 1.5f, true)]
    public void A_dialog_stays_between_the_kept_bands_at_every_window_and_ui_scale(int w, int h, float userScale, bool shrinks)
    {
        Application.screenWidth = w; Application.screenHeight = h;
        var canvas = UiBuild.Canvas();
        canvas.matchWidthOrHeight = 1f;
        canvas.minimumUnits = new Vector2(1400f, 800f);
        Canvas.userScale = userScale;
        var card = UiBuild.Element("Card", canvas.transform);
        card.anchorMin = card.anchorMax = card.pivot = new Vector2(0.5f, 0.5f);
        card.sizeDelta = new Vector2(960, 900);
        // At scale 1.0 the canvas is 1080 units high. The bottom edge, -62 - 450 = -512, is below
        // the limit of -540 + 50 = -490, yet 900 units is just what the bands leave, so the card
        // must move without shrinking.
        card.anchoredPosition = new Vector2(0, -62);
        var fit = card.gameObject.AddComponent<FitInParent>();
        fit.top = 130f; fit.bottom = 50f; fit.sides = 24f;
        Host.Frames(2);

        var room = canvas.rectTransform.rect.size;
        float s = card.localScale.X;
        // The pivot is central, so the edges lie half of the 900-unit height away, times the
        // scale.
        float topEdge = card.anchoredPosition.Y + 450f * s, bottomEdge = card.anchoredPosition.Y - 450f * s;
        Assert.True(topEdge <= room.Y / 2 - 130f + 0.01f, $"top {topEdge} of {room.Y / 2}");
        Assert.True(bottomEdge >= -room.Y / 2 + 50f - 0.01f, $"bottom {bottomEdge} of {-room.Y / 2}");
        Assert.True(960f * s <= room.X - 48f + 0.01f);
        // The margin below 1 keeps rounding from passing as shrinking, which matters where the
        // card fits exactly.
        Assert.Equal(shrinks, s < 0.999f);
        if (userScale < 1f) Assert.Equal(new Vector2(0, -62), card.anchoredPosition); // room to spare: as designed
    }

    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(2.0f, true)]
    public void A_dialog_standing_on_the_bottom_edge_keeps_above_the_bottom_band_and_shrinks_about_its_foot(float userScale, bool shrinks)
    {
        Application.screenWidth = 1280; Application.screenHeight = 720;
        var canvas = UiBuild.Canvas();
        canvas.matchWidthOrHeight = 1f; // no least size: at 200 % the canvas is 540 units high
        Canvas.userScale = userScale;
        var card = UiBuild.Element("Office", canvas.transform);
        card.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1140, 400));
        var fit = card.gameObject.AddComponent<FitInParent>();
        fit.top = 130f; fit.bottom = 50f; fit.sides = 24f;
        Host.Frames(2);

        var room = canvas.rectTransform.rect.size;
        float s = card.localScale.X;
        Assert.Equal(50f, card.anchoredPosition.Y, 2); // lifted out of the strip, no further
        // The pivot is at the foot, so the full scaled height counts upwards from 50. At 200 %
        // that leaves 540 - 130 - 50 = 360 units for 400, a scale of at most 0.9.
        Assert.True(50f + 400f * s <= room.Y - 130f + 0.01f, $"top {50f + 400f * s} of {room.Y}");
        Assert.Equal(shrinks, s < 0.999f);
    }
}

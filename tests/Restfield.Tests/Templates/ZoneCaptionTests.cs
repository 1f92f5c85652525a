using Restfield.Engine;
using Restfield.Game.Content;
using Xunit;

namespace Restfield.Tests.TemplateTests;

/// <summary>A build zone's caption and its price stay apart on screen whatever size the window draws them at.</summary>
public class ZoneCaptionTests : EngineTest
{
    // Screen box of a text the way the window lays it out: the anchor's screen point, moved by the alignment.
    static (float top, float bottom) Box(WorldText t, float anchorY, int lines, float linePx)
    {
        float h = lines * linePx;
        float top = anchorY - h * (1f - t.alignment.Y);
        return (top, top + h);
    }

    [Theory]
    [InlineData(1, 12f)]
    [InlineData(2, 12f)]
    [InlineData(2, 40f)]  // the least size on a small window is larger than the gap between the anchors
    [InlineData(2, 120f)]
    public void ATwoLineCaption_NeverCoversThePrice(int lines, float linePx)
    {
        TemplateLibrary.RegisterAll();
        var zone = TemplateLibrary.Instantiate("Unlock").GetComponent<Restfield.Game.Unlock>();
        Assert.True(zone.name_0.transform.position.Y > zone.priceText.transform.position.Y, "the caption's anchor is above the price's");
        const float pxPerUnit = 30f; // screen y grows downwards
        float captionY = 400f - zone.name_0.transform.position.Y * pxPerUnit;
        float priceY = 400f - zone.priceText.transform.position.Y * pxPerUnit;
        foreach (var caption in new[] { zone.name_0, zone.name_1 })
        {
            var c = Box(caption, captionY, lines, linePx);
            var p = Box(zone.priceText, priceY, 1, linePx);
            Assert.True(c.bottom <= p.top, $"caption {c.top}..{c.bottom} overlaps price {p.top}..{p.bottom}");
        }
    }

    [Theory]
    [InlineData(720, 1f, 16f)]
    [InlineData(1440, 1f, 32f)]   // the same share of a larger window: as legible at 2560×1440
    [InlineData(720, 0.75f, 12f)] // the smallest UI scale still leaves a readable line
    [InlineData(1440, 2f, 64f)]
    [InlineData(720, 9f, 32f)]    // a scale out of range is held to 200 %
    [InlineData(720, float.NaN, 16f)]
    public void AFarCaption_IsNeverDrawnSmallerThanALegibleLine_ForTheWindowAndUiScale(int windowHeight, float uiScale, float least)
    {
        Assert.Equal(least, WorldText.LeastPixels(windowHeight, uiScale), 2);
    }
}

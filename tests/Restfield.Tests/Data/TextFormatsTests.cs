/*
 * Checks the exact strings the number formatters give for gold, materials, zone costs, prices,
 * piggy bank sums and damage. Input and result pairs sit at the points where rounding or the
 * switch to thousands changes the outcome, since the formatters round differently from one
 * another. The last two tests look at string identity instead: digits written into a buffer and
 * shown on a text component, and count texts that are handed out again for the same inputs.
 */
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.Data;

public class TextFormatsTests
{
    /// <summary>
    /// Below 1000 gold rounds up, so 12.1 shows 13 and -3.5 shows -3. From 1000 it is divided by
    /// 1000 and rounded to at most one decimal; there is no larger unit, so 999999 reads 1000K.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(12.1f, "13")]
    [InlineData(999.2f, "1000")]
    [InlineData(-0.4f, "0")]      // a paying zone may leave the purse a little below zero
    [InlineData(-3.5f, "-3")]
    [InlineData(1000f, "1K")]
    [InlineData(1050f, "1K")]     // 1.05f lies just below 1.05
    [InlineData(1250f, "1.2K")]   // exact tie, to even
    [InlineData(1350f, "1.4K")]   // 1.35f lies just above 1.35
    [InlineData(12345f, "12.3K")]
    [InlineData(35000f, "35K")]
    [InlineData(999999f, "1000K")]
    public void Gold(float g, string text) => Assert.Equal(text, TextFormats.Gold(g));

    /// <summary>
    /// Unlike gold, amounts below 1000 round to the nearest whole number with ties to even (2.5 to
    /// 2, 3.5 to 4), and thousands keep up to two decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(2.6f, "3")]
    [InlineData(1000f, "1K")]
    [InlineData(1234f, "1.23K")]
    [InlineData(1500f, "1.5K")]
    [InlineData(12345f, "12.35K")]
    [InlineData(1125f, "1.12K")]  // exact tie, to even
    public void Material(float n, string text) => Assert.Equal(text, TextFormats.Material(n));

    /// <summary>
    /// Whole parts are cut, not rounded (999.9 shows 999), but a positive rest of 0.5 still shows
    /// 1, so an unpaid zone does not read 0. Thousands do round: 39666.67 shows 39.7K.
    /// </summary>
    [Theory]
    [InlineData(40000f, "40K")]
    [InlineData(40000f - 40000f / 120f, "39.7K")]
    [InlineData(7400f, "7.4K")]
    [InlineData(2000f, "2K")]
    [InlineData(1300f, "1.3K")]
    [InlineData(1000f, "1K")]
    [InlineData(999.9f, "999")]
    [InlineData(99.17f, "99")]
    [InlineData(0.5f, "1")]
    [InlineData(0f, "0")]
    [InlineData(-0.2f, "0")]
    public void ZoneRemaining(float r, string text) => Assert.Equal(text, TextFormats.ZoneRemaining(r));

    [Theory]
    [InlineData(850, "$850")]
    [InlineData(999, "$999")]
    [InlineData(1000, "$1K")]
    [InlineData(1150, "$1.15K")]
    [InlineData(13100, "$13.1K")]
    [InlineData(23450, "$23.45K")]
    [InlineData(21800, "$21.8K")]
    public void OfficePrice(int p, string text) => Assert.Equal(text, TextFormats.OfficePrice(p));

    /// <summary>
    /// Piggy bank sums are not shortened: 1200 stays $1200 where an office price of 1150 becomes
    /// $1.15K.
    /// </summary>
    [Theory]
    [InlineData(2f, "$2")]
    [InlineData(1200f, "$1200")]
    [InlineData(0f, "$0")]
    public void PiggyBank(float v, string text) => Assert.Equal(text, TextFormats.PiggyBank(v));

    [Theory]
    [InlineData(12.5f, "12.5")]
    [InlineData(10f, "10")]
    [InlineData(0.1f, "0.1")]
    public void Damage(float v, string text) => Assert.Equal(text, TextFormats.Damage(v));

    [Fact]
    public void A_shown_money_text_changes_exactly_when_its_digits_do()
    {
        var go = new Restfield.Engine.GameObject("money");
        var text = go.AddComponent<Restfield.Engine.UI.Text>();
        Span<char> buf = stackalloc char[TextFormats.MaxChars];
        string shown = null;
        // Gold in steps of one pickup, across the switch to thousands: the text is the string form's, and a new
        // string comes only when the digits change.
        for (float g = 900f; g < 1400f; g += 10f)
        {
            // The buffer overload returns the number of characters written, which cuts the slice
            // handed to Show.
            TextFormats.Show(text, buf[..TextFormats.Gold(g, buf)]);
            Assert.Equal(TextFormats.Gold(g), text.text);
            // Below 1000 each step of 10 changes the digits; from 1000 to 1050 the text stays 1K,
            // and there the very same string object must remain.
            if (shown != null && shown == text.text) Assert.Same(shown, text.text);
            shown = text.text;
        }
        TextFormats.Show(text, buf[..TextFormats.Material(1234.5f, buf)]);
        Assert.Equal("1.23K", text.text);
    }

    [Fact]
    public void A_count_text_is_made_once_per_pair()
    {
        Assert.Equal("3/12", TextFormats.Fraction(3, 12));
        Assert.Same(TextFormats.Fraction(3, 12), TextFormats.Fraction(3, 12));
        Assert.Equal("4/12", TextFormats.Fraction(4, 12));
        // Negative and zero counts are printed as they are.
        Assert.Equal("-1/0", TextFormats.Fraction(-1, 0));
        Assert.Equal("X 12", TextFormats.Counted("X ", 12));
        Assert.Same(TextFormats.Counted("X ", 12), TextFormats.Counted("X ", 12));
        // The prefix is part of what identifies a text: "X " and "X" with the same count must not
        // share one string.
        Assert.Equal("X12", TextFormats.Counted("X", 12));
        Assert.Equal("+-3", TextFormats.Counted("+", -3));
    }
}

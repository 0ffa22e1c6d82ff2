/*
 * Checks the change tracking of Text and the parsing and blending of Color, with no scene or world
 * needed. Version is how the tests see whether a Text really changed.
 */
using Domeworks.Engine.UI;

namespace Domeworks.Engine.Tests.UI;

public sealed class TextAndColorTests
{
    [Fact]
    public void Text_changes_only_when_it_differs()
    {
        var text = new Text();
        text.Value = "Gold";
        var version = text.Version;
        // Builds a separate string with the same characters, so comparing references would wrongly
        // count a change.
        text.Value = new string("Gold".AsSpan());
        Assert.Equal(version, text.Version);
        // Null is stored as an empty string, and replacing "Gold" with it raises the version once.
        text.Value = null!;
        Assert.Equal("", text.Value);
        Assert.Equal(version + 1, text.Version);
    }

    [Fact]
    public void Numbers_are_formatted_only_when_they_change()
    {
        var text = new Text();
        text.SetNumber(42);
        var shown = text.Value;
        var version = text.Version;
        text.SetNumber(42);
        // Assert.Same demands the very same string object, which shows that the number was not
        // formatted again.
        Assert.Same(shown, text.Value);
        Assert.Equal(version, text.Version);

        text.SetNumber(2.5, "0.0");
        Assert.Equal("2.5", text.Value);
        text.SetNumber(-1234567);
        Assert.Equal("-1234567", text.Value);

        // A plain assignment in between must not leave the number cache thinking 42 is still shown.
        text.SetNumber(42);
        text.Value = "x";
        text.SetNumber(42);
        Assert.Equal("42", text.Value);
    }

    /// <summary>
    /// The '#' is optional, case does not matter, and a fourth pair of digits is alpha, which is 1
    /// when left out.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("ff800080", 1f, 128f / 255f, 0f, 128f / 255f)]
    [InlineData("#000000", 0f, 0f, 0f, 1f)]
    public void Hex_colours_parse(string hex, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));
    }

    /// <summary>
    /// "# FF000" has the right length but contains a space, which a lenient number parser might
    /// skip.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("# FF000")]
    [InlineData("#FF00001")]
    public void Bad_hex_is_refused(string? hex)
    {
        Assert.False(Color.TryFromHex(hex, out _));
        if (hex is not null) Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    [Fact]
    public void Colour_helpers()
    {
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), Color.Red.WithAlpha(0.5f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // A factor of 3 is clamped to 1, so the result stops at the end colour.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
    }
}

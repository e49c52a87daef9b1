/*
 * Checks line wrapping with a fixed measure of 10 px a character, so widths can be worked out by
 * hand: "uno dos" is 70 px and exactly fits 70, while "larguísima" is 100 px and stays whole on
 * its line at 50.
 */
using Trazo.Desktop.Backend;
using Trazo.Desktop.Host;



namespace Trazo.Desktop.Tests;

public class TextLayoutTests
{
    // Every character 10 px wide.
    private static float Measure(string s) => s.Length * 10;

    [Theory]
    [InlineData("¡Hola! ¿Trazamos?", 200, new[] { "¡Hola! ¿Trazamos?" })]
    [InlineData("¡Hola! ¿Trazamos?", 100, new[] { "¡Hola!", "¿Trazamos?" })]
    [InlineData("uno dos tres cuatro", 70, new[] { "uno dos", "tres", "cuatro" })]
    [InlineData("muy   larguísima palabra", 50, new[] { "muy", "larguísima", "palabra" })]
    [InlineData("línea\nsegunda", 500, new[] { "línea", "segunda" })]
    [InlineData("a\n\nb", 500, new[] { "a", "", "b" })]
    public void Lines_break_at_spaces_to_fit_and_at_newlines(string text, float width, string[] lines)
    {
        Assert.Equal(lines, TextLayout.Wrap(text, width, Measure));
    }
}

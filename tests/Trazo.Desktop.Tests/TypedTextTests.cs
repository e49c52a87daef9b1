using Trazo.Desktop.Backend;

namespace Trazo.Desktop.Tests;

public class TypedTextTests
{
    [Theory]
    [InlineData(0x61, "a")]
    [InlineData(0xF1, "ñ")]
    [InlineData(0x1F600, "😀")]
    [InlineData(0xD800, null)] // a lone surrogate cannot become text
    [InlineData(0x110000, null)]
    [InlineData(-1, null)]
    [InlineData(0x08, null)] // control codes come as special keys, never as text
    public void A_typed_code_point_becomes_one_character_of_text_or_nothing(int codePoint, string? text) =>
        Assert.Equal(text, RaylibInput.TypedText(codePoint));
}

/*
 * Checks how engine language numbers become two-letter codes, through both overloads of
 * Get2LetterISOCodeFromSystemLanguage: one takes the number, the other a game whose device reports
 * a language name. Fixed samples pin single codes and the EN fallback, and a sweep over the enum
 * pins its order.
 */
using Trazo.Engine.Platform;
using static Trazo.Analytics.InAnaliticaController;

namespace Trazo.Tests.Identity;

[Collection("game")]
public sealed class LanguageCodeTests
{
    [Theory]
    [InlineData(0, "AF")]
    [InlineData(3, "BY")]
    [InlineData(6, "ZH")]
    [InlineData(10, "EN")]
    [InlineData(17, "IW")]
    [InlineData(20, "IN")]
    [InlineData(31, "SH")]
    [InlineData(34, "ES")]
    [InlineData(38, "UK")]
    [InlineData(39, "VI")]
    [InlineData(40, "EN")]
    [InlineData(41, "EN")]
    [InlineData(42, "EN")]
    [InlineData(-1, "EN")]
    [InlineData(1000, "EN")]
    public void Each_engine_language_number_has_its_code_and_any_other_gives_EN(int number, string code)
    {
        Assert.Equal(code, Get2LetterISOCodeFromSystemLanguage((SystemLanguageId)number));
    }

    [Fact]
    public void The_table_follows_the_engine_numbers_in_alphabetical_order()
    {
        // Enum.GetValues sorts by number, so equality with the name-sorted list ties the two
        // orders together. Numbers from 40 up stay out because 40, 41 and 42 give EN, as 10 does,
        // and would spoil the distinct count.
        var named = Enum.GetValues<SystemLanguageId>().Where(l => (int)l < 40).ToList();
        Assert.Equal(40, named.Count);
        Assert.Equal(named.OrderBy(l => l.ToString(), StringComparer.Ordinal), named);
        Assert.Equal(40, named.Select(Get2LetterISOCodeFromSystemLanguage).Distinct().Count());
    }

    [Theory]
    [InlineData("Spanish", "ES")]
    [InlineData("Hebrew", "IW")]
    [InlineData("Chinese", "EN")]
    [InlineData("Chinese (Simplified)", "EN")]
    [InlineData("Chinese (Traditional)", "EN")]
    [InlineData("Norwegian Bokmål", "NO")]
    [InlineData("Serbian", "SH")]
    [InlineData("Klingon", "EN")]
    [InlineData("", "EN")]
    public void The_devices_system_language_is_looked_up_by_its_engine_number(string systemLanguage, string code)
    {
        // Plain "Chinese" expects EN here, although number 6 gives ZH above.
        using var game = TestGame.Create().WithLanguage(systemLanguage).Build();

        Assert.Equal(code, Get2LetterISOCodeFromSystemLanguage(game.Game));
    }
}

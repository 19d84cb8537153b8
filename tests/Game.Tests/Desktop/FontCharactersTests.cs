/*
 * Checks which characters RaylibFonts holds at the start and how Include widens them. Include
 * answers true when a text brings in something new, so one Cyrillic word adds its alphabet and the
 * next finds nothing missing.
 */
using Desktop;

namespace Game.Tests.Desktop;

public class FontCharactersTests
{
    [Fact]
    public void LatinIsThereFromTheStartAndCyrillicComesWholeWithItsFirstLetter()
    {
        var fonts = new RaylibFonts(null, _ => { });
        Assert.Contains('é', fonts.Characters);
        Assert.Contains('\u2605', fonts.Characters);
        Assert.DoesNotContain('я', fonts.Characters);
        Assert.False(fonts.Include("Garden: 3/8 – café"));
        Assert.True(fonts.Include("Сад"));
        Assert.Contains('я', fonts.Characters);
        Assert.Contains('Ё', fonts.Characters);
        Assert.DoesNotContain(0x483, fonts.Characters);
        Assert.False(fonts.Include("Жёлтый ключ"));
        Assert.True(fonts.Include("庭"));
    }
}

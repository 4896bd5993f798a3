/*
 * Loads the content's configuration file and checks its input section, first as shipped and then
 * with one value damaged. The damage is done by text replacement in a ContentCopy, so the shared
 * content stays untouched. GameConfigFile.Load reports problems as a list, and a damaged value
 * must give exactly one, carrying the JSON path of that value.
 */
using QX.Game.Data;
using QX.Game.Tests.Support;

namespace QX.Game.Tests.Input;

public sealed class InputConfigTests
{
    [Fact]
    public void TheShippedInputSettingsAreRead()
    {
        var (config, problems) = GameConfigFile.Load(Path.Combine(TestContent.Root, GameConfigFile.FileName));
        Assert.Empty(problems);
        var input = config!.InputData;
        Assert.Equal(InputData.HoldFireData.eType.Down, input.HoldFire.TypeFire);
        Assert.True(input.HoldFire.FireRate > 0f);
        Assert.NotNull(input.CrosshairData.NormalSprite);
        Assert.NotNull(input.CrosshairData.HitSprite);
    }

    /// <summary>
    /// The first two strings are the text to find and its replacement, so they must match the
    /// spelling and spacing of the shipped file. Changing a shipped value here means changing its
    /// row too.
    /// </summary>
    [Theory]
    [InlineData("\"fireRate\": 10", "\"fireRate\": 0", "$.input.holdFire.fireRate")]
    [InlineData("\"fireRate\": 10", "\"fireRate\": -2", "$.input.holdFire.fireRate")]
    [InlineData("\"typeFire\": \"Down\"", "\"typeFire\": 3", "$.input.holdFire.typeFire")]
    [InlineData("\"typeFire\": \"Down\"", "\"typeFire\": \"Up\"", "$.input.holdFire.typeFire")]
    [InlineData("\"delayAfterDown\": 0.15", "\"delayAfterDown\": -1", "$.input.holdFire.delayAfterDown")]
    [InlineData("\"aimTypeDefault\": \"ThirdPerson\"", "\"aimTypeDefault\": \"Sideways\"", "$.input.aimTypeDefault")]
    [InlineData("\"aimTypeDefault\": \"ThirdPerson\"", "\"aimTypeDefault\": 2", "$.input.aimTypeDefault")]
    [InlineData("\"sensitiveThirdPerson\": 90", "\"sensitiveThirdPerson\": 0", "$.input.sensitiveThirdPerson")]
    [InlineData("\"aimLerpFirstPerson\": 10", "\"aimLerpFirstPerson\": -10", "$.input.aimLerpFirstPerson")]
    [InlineData("\"size\": 96", "\"size\": 0", "$.input.crosshair.size")]
    [InlineData("\"normalSprite\": \"crosshair_aim\"", "\"normalSprite\": \"nothing-of-that-name\"", "$.input.crosshair.normalSprite")]
    [InlineData("\"hitSprite\": \"crosshair_hit\",", "", "$.input.crosshair.hitSprite")]
    public void ABadInputValueIsNamedByItsPath(string i_Old, string i_New, string i_Path)
    {
        using var copy = new ContentCopy();
        string file = Path.Combine(copy.Root, GameConfigFile.FileName);
        string text = File.ReadAllText(file);
        // An empty replacement stands for a missing member. The fixed text takes the comma and
        // line break before the member as well, which keeps the JSON valid, so the one problem
        // reported is the absence and not a syntax error.
        if (i_New.Length == 0) text = text.Replace(",\n      \"hitSprite\": \"crosshair_hit\"", "", StringComparison.Ordinal);
        File.WriteAllText(file, text);
        if (i_New.Length > 0) copy.Edit(file, i_Old, i_New);

        var (_, problems) = GameConfigFile.Load(file);
        // A single problem also proves that the bad value causes no follow-on reports elsewhere.
        var problem = Assert.Single(problems);
        Assert.Equal(i_Path, problem.JsonPath);
    }
}

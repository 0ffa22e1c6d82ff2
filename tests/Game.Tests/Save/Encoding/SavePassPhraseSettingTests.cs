/*
 * Checks the order in which SavePassPhraseSetting.Resolve picks a pass phrase, with a lambda
 * standing in for the environment, so that no real variable is read or set. Empty strings count as
 * not set, just like null.
 */
namespace Domeworks.Game.Tests.Save;

public class SavePassPhraseSettingTests
{
    /// <summary>
    /// Attribute arguments must be constants, so this marker stands for the value that LoadDefault
    /// returns at run time.
    /// </summary>
    private const string Default = "<default>";

    [Theory]
    [InlineData("from env", "configured", "from env")]
    [InlineData("from env", null, "from env")]
    [InlineData("", "configured", "configured")]
    [InlineData(null, "configured", "configured")]
    [InlineData("", "", Default)]
    [InlineData(null, null, Default)]
    public void Environment_wins_then_configured_value_then_default(string? environment, string? configured, string expected)
    {
        var asked = new List<string>();

        string resolved = SavePassPhraseSetting.Resolve(configured, name =>
        {
            asked.Add(name);
            return environment;
        });

        Assert.Equal(expected == Default ? SavePassPhraseSetting.LoadDefault() : expected, resolved);
        // The environment is asked exactly once and under the expected name, even when it has no
        // value.
        Assert.Equal([SavePassPhraseSetting.EnvironmentVariable], asked);
    }

    [Fact]
    public void Default_is_17_printable_ascii_characters()
    {
        string passPhrase = SavePassPhraseSetting.LoadDefault();

        Assert.Equal(17, passPhrase.Length);
        Assert.All(passPhrase, c => Assert.InRange(c, ' ', '~'));
    }
}

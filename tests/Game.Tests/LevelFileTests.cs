/*
 * Feeds JSON texts and file paths to LevelFile and checks both what it reads and how it refuses.
 * Good input must come back as a level whose absent members are filled in, while bad input must
 * give false and an error naming the file and the problem. Text goes through TryParse and files on
 * disk through TryLoad; the tests are independent of each other and can run in any order.
 */
using Ringfall.Game;

namespace Ringfall.Game.Tests;

public class LevelFileTests
{
    /// <summary>
    /// Four red rings over two poles of four slots make exactly one full pole, which agrees with
    /// NumberOfColor 1. NumberOfChildInPole and Segments are absent, so whatever is read for them
    /// is a default.
    /// </summary>
    const string Good = """{"NumberOfColor": 1, "Poles": [{"Slots": 4, "Rings": ["Red", "Red", "Red"]}, {"Slots": 4, "Rings": ["Red"]}]}""";

    [Fact]
    public void AGoodFileReadsWithItsDefaults()
    {
        // The error doubles as the assertion's message, so an unexpected refusal prints its own
        // reason.
        Assert.True(LevelFile.TryParse(Good, "good.json", out var level, out var error), error);
        Assert.Equal(4, level.NumberOfChildInPole);
        Assert.Equal(2, level.Poles.Count);
        Assert.Equal([ColourEnum.Red, ColourEnum.Red, ColourEnum.Red], level.Poles[0].Rings);
        // The default has to pass the parser's own limit: a file asking for 8 segments is refused
        // below.
        Assert.True(level.Segments >= 10);
    }

    /// <summary>
    /// Poles are counted from 1 in the errors: a misspelt "Ring" in the second entry is reported
    /// for pole 2. Names are case-sensitive, so "numberOfColor" is unknown, while a second
    /// "NumberOfColor" is a duplicate. Two colours with a single four-slot pole are refused because
    /// each colour needs a full pole to end on.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{\"NumberOfColor\": 1, \"Poles\": [", "not valid JSON")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("{\"NumberOfColor\": 1, \"Tip\": 5, \"Poles\": [{\"Rings\": [\"Red\",\"Red\",\"Red\",\"Red\"]}]}", "\"Tip\" must be a text")]
    [InlineData("{\"NumberOfColor\": 1, \"Tip\": \"0123456789012345678901234567890123456789012345678901234567890\", \"Poles\": [{\"Rings\": [\"Red\",\"Red\",\"Red\",\"Red\"]}]}", "at most 60 characters, found 61")]
    [InlineData("{\"NumberOfColor\": 1, \"Poles\": [{\"Slots\": 4, \"Rings\": [\"Mauve\"]}]}", "unknown colour \"Mauve\"")]
    [InlineData("{\"NumberOfColor\": 1, \"Poles\": [{\"Slots\": 2, \"Rings\": [\"Red\", \"Red\", \"Red\"]}]}", "holds 3 rings but has only 2 slots")]
    [InlineData("{\"NumberOfColor\": 1, \"Segments\": 8, \"Poles\": [{\"Slots\": 4, \"Rings\": [\"Red\",\"Red\",\"Red\",\"Red\"]}]}", "at least 10 segments")]
    [InlineData("{\"NumberOfColor\": 0, \"Poles\": [{\"Slots\": 4, \"Rings\": []}]}", "at least 1")]
    [InlineData("{\"NumberOfColor\": 2, \"Poles\": [{\"Slots\": 4, \"Rings\": [\"Red\",\"Red\",\"Red\",\"Red\"]}]}", "only 1 poles have 4 slots")]
    [InlineData("{\"NumberOfColor\": \"two\", \"Poles\": []}", "must be a whole number")]
    [InlineData("{\"NumberOfColor\": 1, \"Poles\": [{\"Slots\": 4, \"Rings\": [3]}]}", "must be names")]
    [InlineData("{\"NumberOfColor\": 1, \"Poles\": [{\"Slots\": 4, \"Rings\": [null]}]}", "must be names")]
    [InlineData("{\"NumberOfColor\": 1, \"Poles\": [4]}", "pole 1 must be an object")]
    [InlineData("{\"NumberOfColor\": 1, \"Poles\": [{\"Slots\": 4.5}]}", "pole 1: \"Slots\" must be a whole number")]
    [InlineData("{\"NumberOfColor\": 1, \"Training\": 1, \"Poles\": []}", "\"Training\" must be true or false")]
    [InlineData("{\"NumberOfColor\": 1, \"Name\": 7, \"Poles\": []}", "\"Name\" must be a text")]
    [InlineData("{\"NumberOfColor\": 1, \"Colours\": 3, \"Poles\": []}", "unknown member \"Colours\"")]
    [InlineData("{\"NumberOfColor\": 1, \"numberOfColor\": 1, \"Poles\": []}", "unknown member \"numberOfColor\"")]
    [InlineData("{\"NumberOfColor\": 1, \"Poles\": [{\"Slots\": 4}, {\"Slots\": 4, \"Ring\": [\"Red\"]}]}", "pole 2: unknown member \"Ring\"")]
    [InlineData("{\"NumberOfColor\": 1, \"NumberOfColor\": 2, \"Poles\": []}", "Duplicate property 'NumberOfColor'")]
    public void ABadFileIsRefusedWithTheFileAndTheProblem(string json, string problem)
    {
        Assert.False(LevelFile.TryParse(json, "levels/bad.json", out _, out var error));
        // TryParse receives the text itself, so this name serves as a label that must reappear in
        // the error.
        Assert.Contains("levels/bad.json", error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void AWholeNumberWithAZeroFractionAndWhatTheLevelToolMeasuredAreTaken()
    {
        // 1.0 passes as a whole number although 4.5 does not, and "Measured" is accepted although
        // other unknown members are refused.
        const string written = """{"NumberOfColor": 1.0, "Measured": {"Difficulty": 3.5, "Shape": "1x4"}, "Poles": [{"Slots": 4, "Rings": ["Red", "Red", "Red", "Red"]}]}""";
        Assert.True(LevelFile.TryParse(written, "measured.json", out var level, out var error), error);
        Assert.Equal(1, level.NumberOfColor);
    }

    [Fact]
    public void AMissingFileIsRefusedNotThrown()
    {
        Assert.False(LevelFile.TryLoad("/nonexistent/level.json", out _, out var error));
        Assert.Contains("does not exist", error);
    }

    [Fact]
    public void EveryShippedLevelReads()
    {
        var files = Directory.GetFiles(ShippedLevels.Folder, "*.json");
        // Without this check an empty folder would let the loop below pass without reading
        // anything.
        Assert.NotEmpty(files);
        foreach (var file in files)
            Assert.True(LevelFile.TryLoad(file, out _, out var error), error);
    }
}

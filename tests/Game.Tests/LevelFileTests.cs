using Ringfall.Game;

namespace Ringfall.Game.Tests;

public class LevelFileTests
{
    const string Good = """{"NumberOfColor": 1, "Poles": [{"Slots": 4, "Rings": ["Red", "Red", "Red"]}, {"Slots": 4, "Rings": ["Red"]}]}""";

    [Fact]
    public void AGoodFileReadsWithItsDefaults()
    {
        Assert.True(LevelFile.TryParse(Good, "good.json", out var level, out var error), error);
        Assert.Equal(4, level.NumberOfChildInPole);
        Assert.Equal(2, level.Poles.Count);
        Assert.Equal(new[] { ColourEnum.Red, ColourEnum.Red, ColourEnum.Red }, level.Poles[0].Rings);
        Assert.True(level.Segments >= 10);
    }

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
    public void ABadFileIsRefusedWithTheFileAndTheProblem(string json, string problem)
    {
        Assert.False(LevelFile.TryParse(json, "levels/bad.json", out _, out var error));
        Assert.Contains("levels/bad.json", error);
        Assert.Contains(problem, error);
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
        Assert.NotEmpty(files);
        foreach (var file in files)
            Assert.True(LevelFile.TryLoad(file, out _, out var error), error);
    }
}

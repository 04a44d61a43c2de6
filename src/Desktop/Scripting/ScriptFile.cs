namespace Ringfall.Desktop.Scripting;

/// <summary>Opens an input script from a file for the host to play.</summary>
public static class ScriptFile
{
    /// <summary>A player for the script, or null with a message that says what is wrong.</summary>
    public static ScriptPlayer? Load(string path, string shotFolder, out string? error)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"The script {path} could not be read: {e.Message}";
            return null;
        }
        var commands = ScriptParser.Parse(text, out var problems);
        if (commands == null)
        {
            error = $"The script {path} has mistakes:{Environment.NewLine}{problems}{Environment.NewLine}{ScriptParser.Help}";
            return null;
        }
        string folder;
        try
        {
            folder = Path.GetFullPath(shotFolder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"The shots folder {shotFolder} could not be made: {e.Message}";
            return null;
        }
        error = null;
        return new ScriptPlayer(commands, folder);
    }
}

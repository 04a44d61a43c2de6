/*
 * Answers the device checks from sets, maps and flags that a test fills in; left untouched, they
 * give false or null to every question.
 */
namespace Ringfall.Game.Tests;

/// <summary>A made-up machine for the device checks: clean unless a test says otherwise.</summary>
internal sealed class FakeDeviceFacts : IDeviceFacts
{
    public readonly HashSet<string> Files = new();
    /// <summary>
    /// A path with a text also counts as existing without an entry in Files; a path only in Files
    /// exists but reads as null.
    /// </summary>
    public readonly Dictionary<string, string> Texts = new();
    public readonly Dictionary<string, string> Variables = new();
    public readonly HashSet<string> Programs = new();
    public readonly HashSet<string> WritableFolders = new();

    public bool FileExists(string path) => Files.Contains(path) || Texts.ContainsKey(path);
    public string? ReadText(string path) => Texts.TryGetValue(path, out var text) ? text : null;
    public string? Variable(string name) => Variables.TryGetValue(name, out var value) ? value : null;
    public bool OnPath(string program) => Programs.Contains(program);
    public bool IsPrivileged { get; set; }
    public bool IsTraced { get; set; }
    public bool IsDebugBuild { get; set; }
    public bool IsWorldWritable(string path) => WritableFolders.Contains(path);
}

namespace Ringfall.Testing;

/// <summary>A fresh folder under the system's temporary folder, removed with what it holds on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "ringfall-test-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

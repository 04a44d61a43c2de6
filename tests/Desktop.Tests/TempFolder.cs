/*
 * Creates a uniquely named folder under the system's temp path and, on disposal, deletes it with
 * its contents, swallowing an IOException so a busy file does not fail the test.
 */
namespace Ringfall.Desktop.Tests;

public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ringfall-desktop-" + Guid.NewGuid().ToString("N"));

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

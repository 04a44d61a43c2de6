namespace Ringfall.Engine;

public interface IUrlOpener
{
    /// <summary>Opens the address in the user's browser; false (and a log line) when it was refused or failed.</summary>
    bool Open(string url);
}

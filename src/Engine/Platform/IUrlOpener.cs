namespace Ringfall.Engine;

public interface IUrlOpener
{
    /// <summary>
    /// Hands the address to the user's browser. The task ends true only once the opener has said
    /// the page opened; false (and a log line) when it was refused, failed, or did not answer in
    /// time. It never throws, and the caller need not wait on it on the main thread.
    /// </summary>
    Task<bool> Open(string url);
}

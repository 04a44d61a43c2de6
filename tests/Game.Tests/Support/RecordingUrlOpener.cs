using Ringfall.Engine;

namespace Ringfall.Game.Tests;

internal sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public bool Works { get; set; } = true;

    /// <summary>When set, each open answers only when the test completes this.</summary>
    public TaskCompletionSource<bool>? Pending { get; set; }

    public Task<bool> Open(string url)
    {
        Opened.Add(url);
        return Pending?.Task ?? Task.FromResult(Works);
    }
}

/*
 * Keeps each URL in Opened, in call order, and returns Works instead of opening anything.
 */
using Ringfall.Engine;

namespace Ringfall.Game.Tests;

internal sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public bool Works { get; set; } = true;

    public bool Open(string url)
    {
        Opened.Add(url);
        return Works;
    }
}

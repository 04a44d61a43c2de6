/*
 * Lets callers share text through one property; MemoryClipboard stores null as empty.
 */
namespace Ringfall.Engine;

public interface IClipboard
{
    string Text { get; set; }
}

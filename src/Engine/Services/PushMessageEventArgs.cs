/*
 * Wraps one push message as event data, set once at construction.
 */
namespace Ringfall.Engine;

public sealed class PushMessageEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}

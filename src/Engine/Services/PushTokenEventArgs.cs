/*
 * Wraps one token string as event data, set once at construction.
 */
namespace Ringfall.Engine;

public sealed class PushTokenEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

/*
 * Keeps the topics the game subscribes to, and raises token and message events only when a test
 * calls the send methods, whose handlers run before the call returns.
 */
using Ringfall.Engine;

namespace Ringfall.Game.Tests;

/// <summary>A push service a test drives by hand.</summary>
internal sealed class FakePush : IPushService
{
    public readonly List<string> Topics = new();

    public event EventHandler<PushTokenEventArgs>? TokenReceived;
    public event EventHandler<PushMessageEventArgs>? MessageReceived;

    public Task SubscribeAsync(string topic)
    {
        Topics.Add(topic);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Nothing is queued, so a frame has nothing to deliver.
    /// </summary>
    public void Pump(double now) { }

    public void SendToken(string token) => TokenReceived?.Invoke(this, new PushTokenEventArgs(token));

    public void SendMessage(PushMessage message) => MessageReceived?.Invoke(this, new PushMessageEventArgs(message));
}

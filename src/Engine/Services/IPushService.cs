namespace Ringfall.Engine;

/// <summary>
/// The push-messaging service as the game sees it: a registration token, incoming messages and
/// topic subscriptions. Callbacks arrive on the main thread, inside <see cref="Pump"/>.
/// </summary>
public interface IPushService
{
    event EventHandler<PushTokenEventArgs>? TokenReceived;

    event EventHandler<PushMessageEventArgs>? MessageReceived;

    /// <summary>Subscribes this device to a topic; the game does not wait for the outcome.</summary>
    Task SubscribeAsync(string topic);

    /// <summary>Called once a frame on the main thread with the unscaled time: delivers what has arrived.</summary>
    void Pump(double now);
}

using System.Text;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Registers the game with push messaging: subscribes to the topic "all", keeps the registration
/// token in the store and logs incoming messages; the game does nothing else with them.
/// </summary>
public sealed class PushMessaging : Component
{
    public const string Topic = "all";

    // The service whose callbacks this component holds: a press registers again but must not
    // handle each token and message once more per press.
    IPushService? subscribed;

    protected override void Start() => Register();

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Registers again: the topic once more, the callbacks only where they are not held yet.</summary>
    public void pushBtn() => Register();

    public void OnTokenReceived(object? sender, PushTokenEventArgs tokenArgs)
    {
        var token = tokenArgs.Token ?? "";
        Prefs.SetString(SavedKeys.fcm_token, token);
        Log.Info("Token : " + LogText.Clean(token));
    }

    public void OnMessageReceived(object? sender, PushMessageEventArgs e)
    {
        var message = e.Message;
        Log.Info("From" + LogText.Clean(message.From));
        Log.Info("MessageID" + LogText.Clean(message.MessageId));
        Log.Info("Payload: " + PayloadText(message.RawData));
    }

    /// <summary>The data as UTF-8 text (undecodable bytes shown as U+FFFD), escaped and capped for one log line.</summary>
    public static string PayloadText(byte[]? data) =>
        data == null || data.Length == 0 ? "" : LogText.Clean(Encoding.UTF8.GetString(data));

    void Register()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        Log.Info("FCM_calisti");
        var push = Push.Service;
        if (!ReferenceEquals(push, subscribed))
        {
            Unsubscribe();
            push.TokenReceived += OnTokenReceived;
            push.MessageReceived += OnMessageReceived;
            subscribed = push;
        }
        try
        {
            // Not awaited: a subscription that fails goes unnoticed, as with the phone's service.
            _ = push.SubscribeAsync(Topic);
        }
        catch (Exception e)
        {
            Log.Warning($"Push topic subscription could not start: {e.Message}");
        }
    }

    void Unsubscribe()
    {
        if (subscribed == null) return;
        subscribed.TokenReceived -= OnTokenReceived;
        subscribed.MessageReceived -= OnMessageReceived;
        subscribed = null;
    }
}

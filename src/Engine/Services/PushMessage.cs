namespace Ringfall.Engine;

/// <summary>One received push message: who sent it, its id and its data exactly as it came.</summary>
public sealed class PushMessage(string from, string messageId, byte[] rawData)
{
    public string From { get; } = from;

    public string MessageId { get; } = messageId;

    public byte[] RawData { get; } = rawData;
}

namespace Ringfall.Engine;

/// <summary>What the attribution SDK is started with. The app token identifies the app; it is not logged.</summary>
public sealed record AttributionConfig(string AppToken, AttributionEnvironment Environment);

public enum AttributionEnvironment { Sandbox, Production }

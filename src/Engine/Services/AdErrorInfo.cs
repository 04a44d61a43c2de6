namespace Ringfall.Engine;

/// <summary>Why an ad failed to load or to show: the SDK's error code and its message.</summary>
public sealed record AdErrorInfo(int Code, string Message);

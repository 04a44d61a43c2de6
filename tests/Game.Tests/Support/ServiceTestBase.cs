using Ringfall.Engine;

namespace Ringfall.Game.Tests;

/// <summary>
/// Puts every class-wide piece the services touch into a known state and back again: the store,
/// the network, the settings, the device checks, the attribution service and the service instances.
/// </summary>
public abstract class ServiceTestBase : IDisposable
{
    public const string Key = "Kq3!vX9#mZ2$pL7&nB4*wR8(tY6)eU";
    public const string Token = "a1B2c3D4e5F6g7H8i9J0k1L2m3N4o5P6";
    public const string Host = "https://backend.test";

    internal readonly FakeTransport Network = new();
    internal readonly FakeDeviceFacts Facts = new();
    internal readonly RecordingAttribution Attribution = new();

    protected ServiceTestBase()
    {
        GameWorld.Reset();
        WebRequests.Transport = Network;
        DeviceChecks.Facts = Facts;
        SdkServices.Attribution = Attribution;
        GameSettings.Current = Settings();
    }

    /// <summary>The backend settings every service test starts from; no environment is read.</summary>
    internal static GameSettings Settings() => GameSettings.Empty(static _ => null)
        .With("backend", "host", Host)
        .With("backend", "scramble_key", Key)
        .With("backend", "client_token", Token)
        .With("backend", "age_min", "120")
        .With("backend", "age_max", "980")
        .With("connectivity", "probe_url", "https://probe.test/")
        .With("links", "website", "https://maker.test")
        .With("links", "store", "https://store.test");

    public virtual void Dispose()
    {
        FakeTransport.Drain();
        GameWorld.Reset();
        GC.SuppressFinalize(this);
    }
}

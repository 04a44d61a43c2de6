using Xunit.Abstractions;

namespace Ringfall.Backend.Tests;

/// <summary>
/// A test class whose cases run once on each storage engine, every case against a backend of its
/// own. Where the engine cannot be tried here (no PostgreSQL on a developer's machine) the cases
/// say so and pass; with CI set they fail instead.
/// </summary>
public abstract class BackendOnEachEngine(Engine engine, ITestOutputHelper output) : IAsyncLifetime
{
    private protected TestBackend Backend { get; private set; } = null!;
    protected ITestOutputHelper Output => output;

    /// <summary>False when this engine cannot be tried here (said in the output); every case starts with it.</summary>
    protected bool Ran { get; private set; }

    public async Task InitializeAsync()
    {
        Ran = TestPostgres.Available(engine, output);
        if (Ran) Backend = await TestBackend.StartAsync(engine);
    }

    public async Task DisposeAsync()
    {
        if (Ran) await Backend.DisposeAsync();
    }
}

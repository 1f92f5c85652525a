using Restfield.Engine;
using Xunit;

// Engine and game state is process-wide (clock, scenes, singletons): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Restfield.Tests;

/// <summary>Base for tests that need a clean engine and a headless clock.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected EngineTest()
    {
        Log.EchoToConsole = false;
        Runtime.ResetAll();
        Host = new HeadlessHost();
    }
    public virtual void Dispose() => Runtime.ResetAll();
}

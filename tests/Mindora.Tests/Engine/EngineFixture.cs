using Mindora.Engine;

namespace Mindora.Tests.Engine;

/// <summary>A fresh headless host and scene for each test; engine state is global, so these tests run one at a time.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly Scene Scene;

    protected EngineTest()
    {
        Monitor.Enter(EngineLock.Gate);
        EngineErrors.Rethrow = true;
        Host = new HeadlessHost(1f / 60f);
        Scene = new Scene("test");
        Scene.Current = Scene;
    }

    public virtual void Dispose()
    {
        Scene.Unload();
        Scene.Current = null;
        Time.Reset();
        EngineErrors.Rethrow = false;
        Monitor.Exit(EngineLock.Gate);
    }
}

public static class EngineLock { public static readonly object Gate = new(); }

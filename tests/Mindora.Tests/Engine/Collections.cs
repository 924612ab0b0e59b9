using Xunit;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Mindora.Tests.Engine;

/// <summary>Tests that share the engine's global state (clock, scene, tweens) run one at a time.</summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection { }

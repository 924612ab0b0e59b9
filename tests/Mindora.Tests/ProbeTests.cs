namespace Mindora.Tests;
public class ProbeTests { [Xunit.Fact] public void Engine_is_linked() => Xunit.Assert.InRange(Mindora.Engine.SharedRandom.Range(0, 1), 0, 0); }

namespace Mindora.Tests;
public class ProbeTests { [Xunit.Fact] public void Engine_is_linked() => Xunit.Assert.Equal("engine", Mindora.Engine.Probe.Name); }

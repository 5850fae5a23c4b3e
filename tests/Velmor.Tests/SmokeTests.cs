namespace Velmor.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineAssemblyLoads() => Assert.Equal("Velmor.Engine", typeof(Velmor.Engine.EngineInfo).Assembly.GetName().Name);
}

namespace Velmor.Tests;

public class SmokeTests
{
    private static bool ReferencesTheWindowLibrary(Type fromAssembly) =>
        fromAssembly.Assembly.GetReferencedAssemblies().Any(a => a.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));

    // The engine, the game and the server run headless; only the desktop host may link the window library.
    [Theory]
    [InlineData(typeof(Velmor.Engine.EngineInfo))]
    [InlineData(typeof(Velmor.Core.Randomizer))]
    [InlineData(typeof(Velmor.Server.GameServer))]
    public void OnlyTheDesktopHostLinksTheWindowLibrary(Type fromAssembly) => Assert.False(ReferencesTheWindowLibrary(fromAssembly));

    [Fact]
    public void TheDesktopHostLinksTheWindowLibrary() => Assert.True(ReferencesTheWindowLibrary(typeof(Velmor.Desktop.DesktopHost)));
}

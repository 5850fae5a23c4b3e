using System.Reflection;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tests.Backend;

public class GameServicesTests
{
    [Fact]
    public void NestedSwapsEndInAnyOrderAndLeaveTheOriginalSet()
    {
        var original = GameServices.Current;
        var outer = GameServices.Swap(s => s with { DeviceLanguageCode = static () => "FR" });
        var inner = GameServices.Swap(s => s with { ServiceExists = static () => true });
        Assert.Equal("FR", GameServices.Current.DeviceLanguageCode());
        Assert.True(GameServices.Current.ServiceExists());

        // The outer swap ends first: the inner one stays in use until it ends, then the original comes back.
        outer.Dispose();
        Assert.True(GameServices.Current.ServiceExists());
        inner.Dispose();
        Assert.Same(original, GameServices.Current);

        inner.Dispose();
        Assert.Same(original, GameServices.Current);
    }

    [Fact]
    public void OnlyTheServiceSetHoldsSettableStaticDelegatesOrServices()
    {
        // Services are reached through the one installed set; a public static hook elsewhere would be a second
        // place that wires the game, and a state that tests must remember to put back.
        var offenders = typeof(GameServices).Assembly.GetTypes()
            .SelectMany(t => t.GetProperties(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
                .Where(p => p.SetMethod is { IsPublic: true } && IsService(p.PropertyType))
                .Select(p => t.FullName + "." + p.Name))
            .ToList();
        Assert.Empty(offenders);
    }

    [Fact]
    public void ARestartKeepsTheInstalledServicesWhileItResetsTheGameState()
    {
        using var engine = TestEngine.Start();
        using var services = GameServices.Swap(s => s with { ServiceExists = static () => true });
        var inUse = GameServices.Current;
        SceneManager.Register(VelmorSDK.BOOT_SCENE, _ => { });
        var gridLoaded = 0;
        GameEvents.OnGridLoaded += () => gridLoaded++;

        VelmorSDK.RestartGame();

        GameEvents.TriggerOnGridLoaded();
        Assert.Equal(0, gridLoaded);
        Assert.Same(inUse, GameServices.Current);
    }

    [Fact]
    public void TheEndOfAnEngineRunResetsTheGameStateOfThatRun()
    {
        var engine = TestEngine.Start();
        BuildSettings.Use(new Dictionary<string, string> { ["Environment"] = "RUN-ONLY" });
        Velmor.SDK.Settings.Set(Velmor.SDK.Settings.HTTP_REQUEST_MAX_RETRIES, 9);
        var gridLoaded = 0;
        GameEvents.OnGridLoaded += () => gridLoaded++;
        engine.Dispose();

        using var next = TestEngine.Start();
        GameEvents.TriggerOnGridLoaded();
        Assert.Equal(0, gridLoaded);
        Assert.NotEqual("RUN-ONLY", BuildSettings.Get("Environment", string.Empty));
        Assert.Equal(5, Velmor.SDK.Settings.HttpRequestMaxRetries);
    }

    // A delegate, one of the game's interfaces, or a service set of its own (the economy's).
    private static bool IsService(Type type)
        => typeof(Delegate).IsAssignableFrom(type)
            || (type.Namespace?.StartsWith("Velmor", StringComparison.Ordinal) == true
                && (type.IsInterface || type.Name.EndsWith("Services", StringComparison.Ordinal)));

    [Fact]
    public void OnlyTheCompositionRootInstallsServiceSets()
    {
        // Installing is internal to the game, so the host and its showcase scenes go through the root; inside the
        // game, no method but the root's calls the two installers.
        var install = typeof(GameServices).GetMethod("Install", BindingFlags.NonPublic | BindingFlags.Static)!;
        var economySetter = typeof(Velmor.Economy.EconomyServices).GetProperty(nameof(Velmor.Economy.EconomyServices.Current))!.SetMethod!;
        Assert.False(install.IsPublic);
        Assert.False(economySetter.IsPublic);

        var installers = new[] { install.MetadataToken, economySetter.MetadataToken };
        var callers = typeof(GameServices).Assembly.GetTypes()
            .Where(t => t != typeof(Velmor.Boot.CompositionRoot))
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Cast<MethodBase>()
                .Concat(t.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance)))
            .Where(m => m.Module == install.Module && CallsAny(m, installers))
            .Select(m => m.DeclaringType!.FullName + "." + m.Name)
            .ToList();
        Assert.Empty(callers);
        Assert.True(CallsAny(typeof(Velmor.Boot.CompositionRoot).GetMethod(nameof(Velmor.Boot.CompositionRoot.Install))!, installers));
    }

    // A call or callvirt whose operand is one of the tokens (the game's own methods share one module).
    private static bool CallsAny(MethodBase method, int[] tokens)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null)
        {
            return false;
        }

        for (var i = 0; i + 4 < il.Length; i++)
        {
            if ((il[i] == 0x28 || il[i] == 0x6F) && tokens.Contains(BitConverter.ToInt32(il, i + 1)))
            {
                return true;
            }
        }

        return false;
    }
}

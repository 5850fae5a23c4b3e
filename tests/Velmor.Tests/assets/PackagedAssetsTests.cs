/*
 * Exercises the packaged-object factory and the sprite atlas loader inside a TestEngine that is
 * started with the test instance. The factory tests hand in a load delegate and step the engine
 * themselves, so a request can be seen waiting first and served afterwards. The atlas test puts an
 * atlas text and its page texture into Resources under the variant's folder, then loads, reads and
 * force-unloads it. Dispose takes the registered paths out of Resources before it disposes the
 * engine.
 */
using Velmor.Assets;
using Velmor.Engine;

namespace Velmor.Tests.Assets;

/// <summary>The packaged-object factory's queue and the sprite atlases with their forced unload.</summary>
public sealed class PackagedAssetsTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    /// <summary>
    /// Resources is static, so Register notes each path here and Dispose removes it; otherwise one
    /// theory case could find the assets of another.
    /// </summary>
    private readonly List<string> registered = [];

    public void Dispose()
    {
        foreach (var path in registered)
        {
            Resources.Unregister(path);
        }

        engine.Dispose();
    }

    [Fact]
    public void TheTemplateLoadsOnceAndRequestsMadeMeanwhileAreServedInOrder()
    {
        var loads = 0;
        var template = new GameObject("Template");
        // The template is inactive, so "second True" below shows that the object handed to the
        // callback is active even though its template is not.
        template.SetActive(false);
        var host = new GameObject("Host").AddComponent<Host>();
        var factory = new PackagedObjectFactory(host, () =>
        {
            loads++;
            return template;
        }, "sample");
        var parent = new GameObject("Parent").Transform;
        var made = new List<string>();

        factory.Instantiate(parent, o => made.Add("first " + o.Transform.Parent?.GameObject.Name));
        factory.Instantiate(null, o => made.Add("second " + o.ActiveSelf));
        Assert.Empty(made);
        Assert.Equal(2, factory.WaitingCount);

        // Two steps are enough for the load to finish and for both callbacks to run in the order
        // of the requests.
        engine.Step();
        engine.Step();
        Assert.Equal(["first Parent", "second True"], made);
        // With the template already held, the callback runs inside Instantiate: "third" is there
        // without another step and loads stays at 1.
        factory.Instantiate(parent, o => made.Add("third"));
        Assert.Equal("third", made[^1]);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void ALoadThatGivesNothingIsLoggedDropsItsRequestsAndIsTriedAgainOnTheNextRequest()
    {
        GameObject? template = null;
        var host = new GameObject("Host").AddComponent<Host>();
        var factory = new PackagedObjectFactory(host, () => template, "missing");
        var made = 0;
        factory.Instantiate(null, _ => made++);
        engine.Step();
        engine.Step();
        Assert.Equal((0, 0), (made, factory.WaitingCount));
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("The packaged template missing loaded nothing; 1 requests dropped", StringComparison.Ordinal));

        // The load delegate captures the variable and not its value, so this assignment makes the
        // next load succeed on the same factory.
        template = new GameObject("Late Template");
        factory.Instantiate(null, _ => made++);
        engine.Step();
        engine.Step();
        Assert.Equal(1, made);
    }

    // texture scale, variant whose atlas is read
    [Theory]
    [InlineData(1f, SpriteAtlasesLoader.HD)]
    [InlineData(0.5f, SpriteAtlasesLoader.SD)]
    public void AnAtlasOfTheDeviceVariantGivesItsSpritesAndAForcedUnloadLetsItGo(float scale, string variant)
    {
        // The scale decides the folder that is read. The assets are registered only under the
        // expected variant, so a wrong choice would find no atlas.
        DeviceStatsUtils.OverridePreferredElementTextureScale(scale);
        Register($"SpriteAtlases/{variant}/Intro.atlas", new TextAsset($"\nintro_{variant}.png\nsize: 64,32\nsun\n  xy: 32, 0\n  size: 16, 16\n"));
        Register($"SpriteAtlases/{variant}/intro_{variant}.png", new Texture2D(64, 32, "intro"));
        var unloads = 0;
        var atlases = new SpriteAtlasesLoader(() => unloads++);

        var sun = atlases.GetSprite("Intro", "sun")!;
        Assert.Equal(new Rect(32, 0, 16, 16), sun.Rect);
        Assert.True(atlases.IsLoaded("Intro"));
        Assert.Null(atlases.GetSprite("Intro", "moon"));

        // The page is taken before the unload so that its Texture can still be checked for null
        // once the loader has dropped the atlas.
        var page = atlases.LoadAtlas("Intro")!.Pages[0];
        atlases.ForceUnloadAtlas("Intro", unloadUnusedAssets: false);
        Assert.False(atlases.IsLoaded("Intro"));
        Assert.Null(page.Texture);
        Assert.Equal(0, unloads);

        // Forcing out an atlas that is not loaded still frees the unused assets when asked.
        atlases.ForceUnloadAtlas("Intro", unloadUnusedAssets: true);
        Assert.Equal(1, unloads);
        Assert.Null(atlases.LoadAtlas("../Intro"));
        Assert.Null(atlases.LoadAtlas("Outro"));
        Assert.Contains(engine.Log.Lines, l => l.Message.Contains("The sprite atlas Outro", StringComparison.Ordinal));
    }

    private void Register(string path, object asset)
    {
        Resources.Register(path, asset);
        registered.Add(path);
    }
}

/// <summary>An object that runs routines and nothing else.</summary>
internal sealed class Host : Behaviour
{
}

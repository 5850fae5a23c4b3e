using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Tests.Data;
using Velmor.Tests.Data.Economy;
using Velmor.Tutorials;
using Velmor.TweenAnimations;
using Velmor.UI;

namespace Velmor.Tests.City.Hud;

/// <summary>
/// A headless city HUD: the profile singleton holds the fake economy's save, a catalogue built in code (with an
/// explanation card of every type), a UI manager whose table knows the explanation card, the city's fly-in and the
/// HUD from its template.
/// </summary>
internal sealed class HudWorld : IDisposable
{
    public HudWorld(Action<ProfileData>? prepare = null)
    {
        Engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        Log = new LogCapture();
        Economy = new FakeEconomy();
        Catalogue = new BalanceData();
        Catalogue.SetTutorials(Enum.GetValues<ExplanationType>().Where(t => t != ExplanationType.None).Select(Card));
        Resources.Register(BalanceManager.LOCAL_DATA_NAME, Catalogue);
        Profile.Instance!.SetNewProfileData(Economy.Profile);
        prepare?.Invoke(Economy.Profile);
        new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        RewardAnimationsManager.UseData(new RewardAnimationsManagerData { JumpSpeed = 0.1f, FlySpeed = 0.2f, ResizeSize = 0.5f });
        new GameObject("Reward Animations").AddComponent<RewardAnimationsManagerInCity>();
        var table = new UIScreensTable().AddPopup(PopupScreenType.ExplanationCard, () => ExplanationCard.Build(null));
        CatalogueTemplates.Register(table, null);
        Manager = new GameObject("UIManager").AddComponent<UIManager>();
        Manager.ScreensFactory = new UIScreensFactory(Manager, table);
        Hud = GameHudTemplate.Build(Manager.GetScreensRoot()!, null);
        Hud.GameObject.SetActive(true);
        Hud.QuickTransitionIn();
        Assert.True(Engine.StepUntil(() => Hud.IsReady, 20), "the HUD never got ready");
    }

    public TestEngine Engine { get; }

    public LogCapture Log { get; }

    public FakeEconomy Economy { get; }

    public BalanceData Catalogue { get; }

    public UIManager Manager { get; }

    public GameHudScreen Hud { get; }

    public ProfileData Save => Economy.Profile;

    /// <summary>A card of the type with the HUD's step pictures and the step keys "card_{type}_{n}".</summary>
    public static ExplanationCardData Card(ExplanationType type) => new()
    {
        ExplanationType = type,
        StepSprites = [.. HudArt.ExplanationSteps(type)],
        StepKeyText = [.. Enumerable.Range(1, ExplanationCard.STEPS).Select(n => "card_" + type + "_" + n)],
    };

    public void Settle() => Engine.RunFor(BaseScreen.DEFAULT_TRANSITION_TIME + 0.1);

    public void Dispose()
    {
        Economy.Dispose();
        Log.Dispose();
        Engine.Dispose();
    }
}

using System.Collections;
using System.Numerics;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Lives;
using Velmor.UI;

namespace Velmor.Desktop.Rewards;

/// <summary>
/// The lives over the sample city, on the real timer service (clock synchronised with the local server): a lives
/// bar at the top and the lives screen. "lives" has 2 of 5 lives regenerating, "lives-infinite" half an hour of
/// infinite lives, "lives-full" a full bar (and the screen's full title).
/// </summary>
public static class LivesScene
{
    public const string NAME = "lives";
    public const string INFINITE = "lives-infinite";
    public const string FULL = "lives-full";

    public static void Register()
    {
        SceneManager.Register(NAME, _ => Build(NAME));
        SceneManager.Register(INFINITE, _ => Build(INFINITE));
        SceneManager.Register(FULL, _ => Build(FULL));
    }

    private static void Build(string stage)
    {
        PrepareCatalogue();
        City.CityGridScene.Build();
        var catalogue = BalanceManager.Instance!.Data!;
        catalogue.Match3MaxLives = 5;
        catalogue.Match3FreeLifeCowndownTime = 480;
        catalogue.Match3RefillCost = 150;
        var save = Profile.Instance!.Data;
        save.LivesData.CurrentLives = stage == NAME ? 2 : stage == INFINITE ? 3 : 5;
        save.Wallet.SetCurrencies([Currency.CreateCurrency(1250, CurrencyType.Soft, string.Empty), Currency.CreateCurrency(48, CurrencyType.Hard, string.Empty)]);
        Velmor.Boot.CompositionRoot.InstallEconomy(new SampleLives());

        var rounded = Sprite.Create(Gallery.GalleryScene.RoundedTexture(48, 14), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100f, "rounded");
        UIScreensTable.Game.AddMenu(MenuScreenType.LivesScreen, () => LivesScreen.Build(rounded));
        var ui = new GameObject("City UIManager").AddComponent<UIManager>();
        var barRoot = RectTransform.Create("Lives Bar Root", ui.GetScreensRoot()!);
        EconomyTemplates.Place(barRoot, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-170f, -110f), new Vector2(170f, -20f));
        LivesBar.Build(barRoot, rounded);
        var director = new GameObject("Lives Director").AddComponent<Director>();
        director.Stage = stage;
    }

    /// <summary>A catalogue marked ready before the sample city fills it (the managers wait for a ready one).</summary>
    internal static void PrepareCatalogue()
    {
        if (Resources.Load<BalanceData>(BalanceManager.LOCAL_DATA_NAME) == null)
        {
            Resources.Register(BalanceManager.LOCAL_DATA_NAME, new BalanceData());
        }

        BalanceManager.Instance!.SetData();
    }

    /// <summary>The timer service on the local server's clock.</summary>
    internal static IEnumerator StartTimers(Behaviour host)
    {
        host.StartCoroutine(AntiCheat.SyncTimeWithServer());
        var timers = TimedActionsManager.Instance!;
        timers.StartCoroutine(timers.Init());
        yield return new WaitUntil(static () => TimedActionsManager.Initialized);
    }

    private sealed class Director : Behaviour
    {
        public string Stage = NAME;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            yield return StartTimers(this);
            var lives = LivesManager.Instance!;
            yield return new WaitUntil(static () => LivesManager.Initialized);
            if (Stage == NAME)
            {
                // The second of three missing lives is 3 min 20 s from coming back.
                Profile.Instance!.Data.LivesData.LivesLostTimemark = TimedActionsManager.CurrentTime.AddSeconds(-280);
            }
            else if (Stage == INFINITE)
            {
                lives.GainInfiniteLives(1, 1800);
            }

            yield return new WaitForSeconds(0.2f);
            LivesScreen.ShowLivesScreen(null);
        }
    }

    private sealed class SampleLives : EconomyServices
    {
        public override void SaveProfile()
        {
        }

        public override Sprite? GetCurrencySprite(CurrencyType type) => HudArt.Currency(type);

        public override Sprite? LifeSprite => HudArt.Life;

        public override string Localize(string key) => key switch
        {
            LivesScreen.TITLE_KEY => "More lives",
            LivesScreen.INFINITE_TITLE_KEY => "Lives",
            _ => key,
        };
    }
}

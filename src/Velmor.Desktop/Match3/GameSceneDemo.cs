using System.Collections;
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Match3;
using Velmor.UI;

namespace Velmor.Desktop.Match3;

/// <summary>
/// The match-3 scene "GameScene": level 1 from the content folder on the board, the display on the left, the goals
/// for two seconds, then play. The progress is a fresh one of this run (nothing is saved without a profile).
/// The variants play a scripted moment of the level for a look at it: "GameScene-lose" runs out of moves (the
/// out-of-moves popup), "GameScene-settings" presses the settings button, "GameScene-award" wins with moves left
/// (the level-complete screen opens and the moves left are awarded), "GameScene-time" plays a time level's countdown.
/// "GameScene-regen" shows the popup of a board that is shuffled for want of moves, "GameScene-wait" the wait popup
/// that covers the board while bought extra moves are applied, "GameScene-tap" the tap-to-continue popup of the award of moves left.
/// </summary>
public static class GameSceneDemo
{
    public const string NAME = CityBuilder.SCENE_NAME;
    public const string LOSE = NAME + "-lose";
    public const string SETTINGS = NAME + "-settings";
    public const string AWARD = NAME + "-award";
    public const string TIME = NAME + "-time";
    public const string POWER_UPS = NAME + "-powerups";
    public const string REGEN = NAME + "-regen";
    public const string WAIT = NAME + "-wait";
    public const string TAP = NAME + "-tap";

    public static readonly string[] Variants = [LOSE, SETTINGS, AWARD, TIME, POWER_UPS, REGEN, WAIT, TAP];

    private static Velmor.SDK.GameServices.Scope? demoServices;

    private static string? pendingVariant;

    public static void Register()
    {
        SceneManager.Register(NAME, _ =>
        {
            var variant = pendingVariant;
            pendingVariant = null;
            Build(variant);
        });

        // The level waits for the scene named "GameScene" to be the active one, so a variant loads that scene.
        foreach (var variant in Variants)
        {
            SceneManager.Register(variant, _ => new GameObject("Variant Loader").AddComponent<VariantLoader>().variant = variant);
        }
    }

    private sealed class VariantLoader : Behaviour
    {
        public string variant = string.Empty;

        protected override void Start()
        {
            pendingVariant = variant;
            SceneManager.LoadScene(NAME);
        }
    }

    /// <summary>The scene; <paramref name="host"/> (a scene that plays the level from its own flow) keeps its level flow and progress.</summary>
    public static GameScene Build(string? variant, Match3FlowHost? host = null)
    {
        var scene = GameSceneLayout.Build();
        var progress = host?.Progress ?? new Match3Data();
        demoServices?.Dispose();

        // The sample texts of the content folder, as the game has them once its data is loaded.
        var texts = new Velmor.API.APIEntities();
        var textsPath = Path.Combine(Application.ContentPath, "data", "localization.json");
        if (File.Exists(textsPath))
        {
            texts.LocalizationFile = Velmor.API.Localization.LocalizationFile.FromJson(File.ReadAllText(textsPath), Velmor.API.Localization.LanguageCode.en);
        }

        // The level-complete screen books the rewards in the level flow's progress: the demo's own one here.
        demoServices = Velmor.SDK.GameServices.Swap(s => s with { LocalizationStore = () => texts, Match3Flow = host ?? new DemoHost(progress, art: null, catalogue: false), Match3SaveProfile = static () => { } });
        if (variant == POWER_UPS)
        {
            // Two of each power-up and a catalogue of the three power-ups and boosters, pictured with board art.
            foreach (var type in new[] { PowerUpType.OneTile, PowerUpType.Cross, PowerUpType.Swap })
            {
                progress.OnElementAcquired(type, 2);
            }

            demoServices.Dispose();
            demoServices = Velmor.SDK.GameServices.Swap(s => s with { LocalizationStore = () => texts, Match3Flow = new DemoHost(progress, Velmor.SDK.GameServices.Current.Match3BoardPictures(), catalogue: true), Match3SaveProfile = static () => { } });
            Preferences.SetInt(InitBoostersHelper.SELECTED_BOOSTERS_COUNT_KEY, 3);
            Preferences.SetInt(InitBoostersHelper.SELECTED_BOOSTER_KEY + "0", (int)BoosterType.Bomb);
            Preferences.SetInt(InitBoostersHelper.SELECTED_BOOSTER_KEY + "1", (int)BoosterType.Firework);
            Preferences.SetInt(InitBoostersHelper.SELECTED_BOOSTER_KEY + "2", (int)BoosterType.CrystalBall);
        }

        var levelText = variant switch
        {
            TIME => Level1(l =>
            {
                l.limitType = LimitType.Time;
                l.limit = 75;
            }),
            AWARD => Level1(l => l.awardSpecialCandies = true),

            // A longer goal, so the level is still on when the last power-up has been used.
            POWER_UPS => Level1(l => l.goals.OfType<CollectCandyGoal>().ToList().ForEach(g => g.amount = 60)),
            _ => null,
        };

        scene.invokerFactory = () => new CityBuilder(() => progress, levelText == null ? null : _ => levelText);

        // The sample extra-moves table of the content folder (no game server is asked in this scene).
        var bonusPath = Path.Combine(Application.ContentPath, "data", Match3ExtraMovesBonus.FILE_NAME);
        var bonus = File.Exists(bonusPath) ? Match3ExtraMovesBonus.FromJson(File.ReadAllText(bonusPath)) : null;
        scene.extraMovesBonusTable = () => bonus;
        if (variant != null)
        {
            scene.GameObject.AddComponent<Script>().variant = variant;
        }

        return scene;
    }

    /// <summary>The level flow's services of the scene: the demo's progress, and in the power-ups variant a small catalogue.</summary>
    private sealed class DemoHost(Match3Data progress, IReadOnlyDictionary<string, Sprite>? art, bool catalogue) : Match3FlowHost
    {
        public override Match3Data? Progress => progress;

        public override IReadOnlyList<Match3BoosterElement> Boosters { get; } = catalogue
            ?
            [
                new Match3BoosterElement { ID = 8201, BoosterType = BoosterType.Bomb, Name = "Bomb" },
                new Match3BoosterElement { ID = 8202, BoosterType = BoosterType.Firework, Name = "Firework" },
                new Match3BoosterElement { ID = 8203, BoosterType = BoosterType.CrystalBall, Name = "Crystal ball" },
            ]
            : [];

        public override IReadOnlyList<Match3PowerUpElement> PowerUps { get; } = catalogue ? MakePowerUps(art) : [];

        private static List<Match3PowerUpElement> MakePowerUps(IReadOnlyDictionary<string, Sprite>? art)
        {
            var list = new List<Match3PowerUpElement>();
            foreach (var (type, picture) in new[] { (PowerUpType.OneTile, "colorbomb"), (PowerUpType.Cross, "striped.h.Purple"), (PowerUpType.Swap, "wrapped.Blue") })
            {
                var element = new Match3PowerUpElement { PowerUpType = type, Name = type.ToString(), Match3Level = 1, SellAmount = 3 };
                element.UseSprite(art?.GetValueOrDefault(picture));
                list.Add(element);
            }

            return list;
        }
    }

    // Level 1 of the content folder with a change.
    private static string? Level1(Action<Level> change)
    {
        var path = Path.Combine(Application.ContentPath, "levels", "level_001.json");
        if (!File.Exists(path))
        {
            return null;
        }

        var level = FileUtils.LoadJsonFromString<Level>(new KitJsonSerializer(), File.ReadAllText(path), "level 1");
        change(level);
        return new KitJsonSerializer().Serialize(level);
    }

    /// <summary>Plays the variant's moment once play has started.</summary>
    private sealed class Script : Behaviour
    {
        // Presses the power-up's button, waits for the mode, uses it, and waits until the board is still again.
        private static IEnumerator UsePowerUp(GameScene scene, PowerUpBar bar, PowerUpType type, Action use)
        {
            var board = scene.gameBoard!;
            while (board.InputLocked || board.ArePiecesFalling())
            {
                yield return null;
            }

            bar.Buttons.First(b => b.GetPowerUpType() == type)._elementButton?.SimulateClick();
            while (!scene.PowerUpMode)
            {
                yield return null;
            }

            yield return new WaitForSeconds(0.3f);
            use();
            while (scene.PowerUpMode || board.ArePowerUpsInUse())
            {
                yield return null;
            }

            yield return new WaitForSeconds(1.5f);
        }

        public string variant = string.Empty;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var scene = GetComponent<GameScene>()!;
            while (!scene.gameStarted)
            {
                yield return null;
            }

            yield return new WaitForSeconds(0.3f);
            var board = scene.gameBoard!;
            switch (variant)
            {
                case LOSE:
                    board.currentLimit = 0;
                    board.gameUi?.SetLimit(0);
                    scene.CheckEndGame();
                    break;
                case SETTINGS:
                    Match3UIManager.Instance?.M3GameHUD?.settingsButton?.SimulateClick();
                    break;
                case REGEN:
                    RegenLevelPopup.ShowRegenLevelPopup();
                    break;
                case WAIT:
                    Match3UIManager.Instance?.ShowWaitPopup();
                    break;
                case TAP:
                    TapToContinuePopup.ShowTapToContinuePopup();
                    break;
                case AWARD:
                    board.currentLimit = 6;
                    board.gameUi?.SetLimit(6);
                    foreach (var goal in scene.level!.goals)
                    {
                        if (goal is CollectCandyGoal candy)
                        {
                            board.gameState.collectedCandies[candy.candyType] = candy.amount;
                        }
                    }

                    board.gameUi?.UpdateGoals(board.gameState);
                    board.gameUi?.SetProgressBar(board.gameState.score);
                    scene.CheckEndGame();
                    break;
                case POWER_UPS:
                    // The boosters land; then each power-up is chosen on the bar and used once: the cross on the
                    // middle of the board, one tile on a corner, the swap on the two pieces at the bottom left.
                    yield return new WaitForSeconds(1.2f);
                    var bar = scene.powerUpBar!;
                    yield return UsePowerUp(scene, bar, PowerUpType.Cross, () => board.UsePowerUpOnCell(3, 3, PowerUpType.Cross));
                    yield return UsePowerUp(scene, bar, PowerUpType.OneTile, () => board.UsePowerUpOnCell(0, 0, PowerUpType.OneTile));
                    var height = scene.level!.height;
                    yield return UsePowerUp(scene, bar, PowerUpType.Swap, () =>
                    {
                        board.SwapPowerUpTouchDown(board.GetInitTilePosition(0, height - 1));
                        board.HandleSwitchWithTileUsingCollider(board.GetTile(1, height - 1), scene.currentPowerUp);
                    });
                    break;
            }
        }
    }
}

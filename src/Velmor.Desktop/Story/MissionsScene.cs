/*
 * Puts two scene names into the scene manager, both built by one method whose flag decides whether
 * the mission screen opens over the HUD. The build goes in a fixed order: the sample city, the
 * economy and missions host, the pictures, three missions in the shared catalogue, then the city
 * UI and a director object. The director's coroutine waits for the HUD, gives it three mission
 * states with the catalogue's ids and, if the flag is set, opens the first mission. The nested
 * task, host and economy classes answer the game's queries from fixed sample values.
 */
using System.Collections;
using Velmor.Assets;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using Velmor.NarrativeMissions;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Desktop.Story;

/// <summary>
/// "story-missions" and "story-trackers" (without the screen): the city HUD with its mission trackers (the first mission begun, the other two new) and the
/// mission screen of the first mission: a done, an open and a locked task, and its rewards (gems, coins,
/// experience and two items).
/// </summary>
public static class MissionsScene
{
    public const string NAME = "story-missions";
    public const string HUD = "story-trackers";

    public static void Register()
    {
        SceneManager.Register(NAME, _ => Build(openScreen: true));
        SceneManager.Register(HUD, _ => Build(openScreen: false));
    }

    private static void Build(bool openScreen)
    {
        // The city must be built first: the next line uses BalanceManager.Instance and its Data
        // without a null check.
        City.CityCharactersScene.Build();
        var catalogue = BalanceManager.Instance!.Data!;
        Velmor.Boot.CompositionRoot.InstallEconomy(new SampleEconomy());
        // The copy swaps only NarrativeMissions and keeps the other installed services. The host
        // holds the catalogue object itself, so the missions added further down are seen through
        // it too.
        Velmor.Boot.CompositionRoot.Change(installed => installed with { NarrativeMissions = new SceneHost(catalogue) });
        // The value is thrown away; only the getter's own effect counts, and it runs before the
        // pictures are registered.
        _ = AssetDatabase.Instance;
        foreach (var picture in DialogArt.SamplePictures)
        {
            Resources.Register(AssetDatabase.ELEMENTS_FOLDER + picture.Id, DialogArt.SampleSprite(picture));
        }

        var bread = new MissionData { ID = 1, Name = "Bread for the town", MainCharacter = 6001, MissionTrackerId = DialogArt.MIRA_HEAD_HAPPY, MissionTaskListId = DialogArt.MIRA_HEAD_HAPPY, ExperienceReward = 120 };
        bread.CurrencyRewards.Add(Currency.CreateCurrency(250, CurrencyType.Soft, string.Empty));
        bread.CurrencyRewards.Add(Currency.CreateCurrency(5, CurrencyType.Hard, string.Empty));
        bread.ItemsRewards.Add(new ItemRecord(Velmor.Analytics.EarnSource.Mission, 5001, 3));
        bread.ItemsRewards.Add(new ItemRecord(Velmor.Analytics.EarnSource.Mission, 5002, 2));
        // One step with three tasks, one for each look: 1 of 1 is completed, 2 of 6 is still open,
        // and 0 of 1 with Possible false is locked. It sits at index 0, which the director's first
        // state names as its current step.
        bread.Steps.Add(new TaskGroupStepData
        {
            Tasks =
            [
                new ShowcaseTask { Description = "Build the bakery", Done = 1, Max = 1, Icon = HudArt.Catalogue },
                new ShowcaseTask { Description = "Bake 6 loaves of bread", Done = 2, Max = 6, Icon = HudArt.Item },
                new ShowcaseTask { Description = "Open the market (level 5)", Done = 0, Max = 1, Possible = false, Icon = HudArt.Bank },
            ],
        });
        catalogue.Missions.Add(bread);
        // These two missions have no steps or rewards, because the scene shows them only as
        // trackers and never opens their screen. Their ids must stay in step with the states made
        // in Run.
        catalogue.Missions.Add(new MissionData { ID = 2, Name = "Planks for the zone", MainCharacter = 6002, MissionTrackerId = DialogArt.TOBIN_HEAD });
        catalogue.Missions.Add(new MissionData { ID = 3, Name = "A concert", MainCharacter = 6003, MissionTrackerId = DialogArt.ELSA_HEAD });

        // The UI has to exist before the director runs, since Run takes CityUIManager.Instance
        // unchecked in its first step.
        CityUIManager.Create();
        new GameObject("Missions Director").AddComponent<Director>().OpenScreen = openScreen;
    }

    private sealed class Director : Behaviour
    {
        public bool OpenScreen = true;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var ui = CityUIManager.Instance!;
            // The pattern fails for a null screen, another screen type or a HUD that is not ready,
            // so the wait goes on and the cast below cannot fail on the type.
            yield return new WaitUntil(() => ui.GetHomeScreen() is GameHudScreen { IsReady: true });
            var hud = (GameHudScreen)ui.GetHomeScreen()!;
            hud.EnableAllHudElements();
            var missions = new List<Mission>
            {
                new() { _state = new MissionState { ID = 1, CurrentStepIndex = 0 } },
                new() { _state = new MissionState { ID = 2 } },
                new() { _state = new MissionState { ID = 3 } },
            };
            hud._missionHudController!.SetOrCreateMisionTrackers(missions);
            // The trackers-only scene is complete here.
            if (!OpenScreen)
            {
                yield break;
            }

            // Leaves the new trackers a moment on screen before the mission screen opens over
            // them.
            yield return new WaitForSeconds(0.3f);
            MissionScreen.ShowMissionScreen(missions[0].State!, null);
        }
    }

    /// <summary>A task that shows what the scene gives it.</summary>
    private sealed class ShowcaseTask : TaskData
    {
        public int Done;
        public int Max = 1;
        public bool Possible = true;
        public Sprite? Icon;

        public override TaskGroupStepData.TaskTypes GetTaskType() => TaskGroupStepData.GetTaskType(1);

        /// <summary>
        /// Judges the progress it is handed, not Done: with Max 6, a progress of 2 is open and 6 or
        /// more is completed.
        /// </summary>
        public override bool isCompleted(int progress) => progress >= Max;

        public override int Progress() => Done;

        public override int MaxProgress() => Max;

        public override Sprite? GetTaskIcon() => Icon;

        public override bool IsTaskPossible() => Possible;

        /// <summary>
        /// Only logs, so pressing the button leaves the picture as it is.
        /// </summary>
        public override void GuidePlayer() => Logger.Log("The go button of \"" + Description + "\" was pressed");

        public override bool IsAValidTask() => true;

        public override string GetTaskProgress() => Done + "/" + Max;
    }

    private sealed class SceneHost(BalanceData catalogue) : NarrativeMissionsHost
    {
        public override BalanceData? Catalogue => catalogue;
    }

    /// <summary>The HUD's pictures for currencies, experience and items.</summary>
    private sealed class SampleEconomy : EconomyServices
    {
        public override Sprite? GetCurrencySprite(CurrencyType type) => HudArt.Currency(type);

        public override Sprite? ExperienceSprite => HudArt.Experience;

        /// <summary>
        /// Ignores the id and the thumbnail flag, so reward items 5001 and 5002 share one picture.
        /// </summary>
        public override Sprite? GetItemSprite(int id, bool thumbnail) => HudArt.Item;

        public override bool CatalogueReady => true;

        /// <summary>
        /// Empty, so a save asked of this economy writes nothing.
        /// </summary>
        public override void SaveProfile()
        {
        }
    }
}

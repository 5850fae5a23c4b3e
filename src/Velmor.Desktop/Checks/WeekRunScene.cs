using System.Collections;
using System.Globalization;
using Velmor.Boot;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Desktop.Checks;

/// <summary>
/// "week": one day of a player's first week, driven through the window's own mouse as the road is (same log lines,
/// same driver, .ci/week). The day comes from VELMOR_WEEK_DAY (1 to 7); each day is one run of the game on the same
/// data folder. Day 1 is the road's first session. Every later day first checks that what the day before left
/// (the snapshot in VELMOR_WEEK_STATE) is there again, with the timers run on for the time away, then plays its
/// steps. When a day ends, the events the analytics service received are checked against the event catalogue,
/// the snapshot is written and the game's clock is moved on one day with the QA time cheat.
/// </summary>
public static partial class WeekRunScene
{
    public const string NAME = "week";
    public const string DAY_VARIABLE = "VELMOR_WEEK_DAY";
    public const string STATE_VARIABLE = "VELMOR_WEEK_STATE";

    /// <summary>The time away between two days.</summary>
    public const int MINUTES_AWAY = 24 * 60;

    public static void Register()
    {
        BootScene.RegisterScenes();
        SceneManager.Register(NAME, _ =>
        {
            var watcher = new GameObject("Week Run");
            GameObject.DontDestroyOnLoad(watcher);
            watcher.AddComponent<WeekRun>();
            SceneManager.LoadScene(ScenesController.BOOT);
        });
    }

    /// <summary>The day to play: a number from 1 to 7; anything else is day 1.</summary>
    public static int DayOf(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var day) && day is >= 1 and <= 7 ? day : 1;

    internal sealed partial class WeekRun : RoadRunScene.RoadRun
    {
        private readonly int day = DayOf(Environment.GetEnvironmentVariable(DAY_VARIABLE));
        private readonly string? statePath = Environment.GetEnvironmentVariable(STATE_VARIABLE);
        private bool closed;

        protected override string ShotPrefix => string.Create(CultureInfo.InvariantCulture, $"week-d{day}-");

        protected override void Start()
        {
            Application.Quitting += EndOfDay;
            Say(string.Create(CultureInfo.InvariantCulture, $"road: week day {day}"));
            StartCoroutine(SecondDevice ? PlaySecondDevice() : day == 1 ? Run() : PlayDay());
        }

        protected override void OnDestroy()
        {
            Application.Quitting -= EndOfDay;
            base.OnDestroy();
        }

        private IEnumerator PlayDay()
        {
            yield return Wait(string.Create(CultureInfo.InvariantCulture, $"day {day}: the city"), static () => ScenesController.GetCurrentScene() == ScenesController.CITY
                && InitSettings.Complete && Hud() is { IsReady: true } && TimedActionsManager.Initialized && Velmor.Lives.LivesManager.Initialized, 120);
            if (Failed)
            {
                yield break;
            }

            CheckResumed();
            if (Failed)
            {
                yield break;
            }

            Shot("0-city");

            // Each new day starts with the daily bonus and the offers of a start; day 2 is the one that looks at them.
            yield return ClaimTheDailyBonus();
            yield return CloseStartPopups();
            if (Failed)
            {
                yield break;
            }

            var steps = day switch
            {
                2 => DayTwo(),
                3 => DayThree(),
                4 => DayFour(),
                5 => DayFive(),
                6 => DaySix(),
                7 => UploadForTheSecondDevice(),
                _ => Nothing(),
            };
            yield return steps;
            if (Failed)
            {
                yield break;
            }

            Say("road: done");
            yield return new WaitForSeconds(0.5f);
            Application.Quit();
        }

        private static IEnumerator Nothing()
        {
            yield break;
        }

        /// <summary>The snapshot of the game as it stands: the save's facts, the timers, the lives.</summary>
        private static WeekSnapshot Take()
        {
            var save = Profile.Instance!.Data!;
            var timers = new SortedDictionary<int, double>();
            var origins = new SortedDictionary<int, int>();
            var manager = TimedActionsManager.Initialized ? TimedActionsManager.Instance : null;
            foreach (var entry in save.TimedActionsDataList.Where(e => e is { Length: >= 4 }))
            {
                var id = (int)entry[0];
                var action = manager?.GetTimedAction(id);
                timers[id] = (action?.EndDate ?? (entry[2] + entry[3])) / (double)TimedAction.TICKS_PER_SECOND;
                origins[id] = (int)entry[1];
            }

            var lives = Velmor.Lives.LivesManager.Initialized ? Velmor.Lives.LivesManager.Instance : null;
            return new WeekSnapshot
            {
                Facts = WeekSnapshot.FactsOf(save),
                TimerEnds = timers,
                TimerOrigins = origins,
                GameTime = TimedActionsManager.CurrentTime.Ticks / (double)TimedAction.TICKS_PER_SECOND,
                CheatMinutes = AntiCheat.MinutesAddedByCheat,
                Account = Velmor.SDK.GameServices.Current.CurrentIdentity()?.TarnId,
                Lives = lives?.Lives ?? 0,
                MaxLives = lives?.MaxLives ?? 0,
            };
        }

        /// <summary>Compares the game as it started with the snapshot the day before wrote.</summary>
        private void CheckResumed()
        {
            if (string.IsNullOrEmpty(statePath) || !File.Exists(statePath))
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"day {day}: no snapshot of the day before ({statePath})"));
                return;
            }

            var before = WeekSnapshot.FromJson(File.ReadAllText(statePath));
            if (before == null)
            {
                Fail("the snapshot of the day before cannot be read: " + statePath);
                return;
            }

            var problems = before.Differences(Take(), MINUTES_AWAY * 60.0);
            if (problems.Count > 0)
            {
                Shot("0-not-resumed");
                Fail(string.Create(CultureInfo.InvariantCulture, $"day {day} did not resume as day {day - 1} ended: ") + string.Join("; ", problems.Take(8)));
                return;
            }

            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: day {day} resumed as day {day - 1} ended ({before.Facts.Count} facts, {before.TimerEnds.Count} timers, clock {MINUTES_AWAY / 60} h on)"));
        }

        /// <summary>
        /// The end of a day (the game is quitting): the day's analytics events against the catalogue, the snapshot
        /// for the next day, then the clock moved on for the time away. Nothing is written after a failed day.
        /// </summary>
        private void EndOfDay()
        {
            if (closed || Failed || Profile.Instance?.Data == null)
            {
                return;
            }

            closed = true;
            CheckAnalytics();
            if (SecondDevice)
            {
                // The second device only looks: the week's snapshot and clock stay the first device's.
                return;
            }

            if (!string.IsNullOrEmpty(statePath))
            {
                File.WriteAllText(statePath, Take().ToJson());
            }

            AntiCheat.AddMinutesUsingQACheat(MINUTES_AWAY);
            PlatformLog.Info(string.Create(CultureInfo.InvariantCulture, $"road: day {day} over, the game's clock moves on {MINUTES_AWAY} min (QA time cheat)"));
        }

        /// <summary>A popup of the given kind shown now, or null.</summary>
        private static T? Popup<T>()
            where T : PopupScreen => UIManager.Instance?.GetOpenedPopupScreen<T>() is { IsShowing: true } popup ? popup : null;

        private static T? Menu<T>()
            where T : MenuScreen => UIManager.Instance?.GetCurrentMenu() is T { IsShowing: true } menu ? menu : null;

        private static int Coins(CurrencyType type) => Profile.Instance!.Data!.Wallet.GetCurrency(type).Amount;

        private static string Number(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);
    }
}

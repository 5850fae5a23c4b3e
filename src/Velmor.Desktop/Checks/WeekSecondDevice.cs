using System.Collections;
using System.Globalization;
using Velmor.Boot;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.UI;
using Velmor.Engine.UI;

namespace Velmor.Desktop.Checks;

public static partial class WeekRunScene
{
    /// <summary>Set to 2: this run is the player's second device, which signs in to the account VELMOR_WEEK_ACCOUNT names.</summary>
    public const string DEVICE_VARIABLE = "VELMOR_WEEK_DEVICE";
    public const string ACCOUNT_VARIABLE = "VELMOR_WEEK_ACCOUNT";

    /// <summary>The facts a second device must show as the first left them: the city, the wallet, the story, the player.</summary>
    public static IReadOnlyList<string> DifferencesOnAnotherDevice(IReadOnlyDictionary<string, string> first, IReadOnlyDictionary<string, string> second)
    {
        static bool Shared(string key) => key.StartsWith("city.", StringComparison.Ordinal) || key.StartsWith("wallet.", StringComparison.Ordinal)
            || key.StartsWith("player.", StringComparison.Ordinal) || key is "missions.finished" or "match3.level";
        var problems = new List<string>();
        foreach (var (key, value) in first.Where(f => Shared(f.Key)))
        {
            if (!second.TryGetValue(key, out var now))
            {
                problems.Add($"{key} ({value}) is missing");
            }
            else if (now != value)
            {
                problems.Add($"{key} is {now}, not {value}");
            }
        }

        problems.AddRange(second.Keys.Where(k => Shared(k) && !first.ContainsKey(k)).Select(k => $"{k} ({second[k]}) is not in the first device's city"));
        return problems;
    }

    internal sealed partial class WeekRun
    {
        private static bool SecondDevice => System.Environment.GetEnvironmentVariable(DEVICE_VARIABLE) == "2";

        /// <summary>
        /// Day 7 on the first device, before the player takes the second one: the tester puts the save on the
        /// server with the QA menu's "Save Player And Upload" (the game itself uploads only every few minutes in the
        /// city and at a start), so that the second device gets the account as this day leaves it.
        /// </summary>
        private IEnumerator UploadForTheSecondDevice()
        {
            var entry = GameObject.FindFirstObjectByType<CheatButtons>()?.Buttons
                .FirstOrDefault(b => b.GameObject.GetComponentInChildren<Label>()?.Text == "QA");
            if (entry == null)
            {
                Fail("day 7: the city has no QA entry to upload the save with");
                yield break;
            }

            Click(entry.GameObject);
            Velmor.Debugging.CheatPopup? menu = null;
            yield return Wait("day 7: the QA menu", () => (menu = UIManager.Instance?.GetOpenedPopupScreen<Velmor.Debugging.CheatPopup>()) is { IsShowing: true }
                && menu.GetComponentsInChildren<Velmor.Debugging.CheatPopupButton>(false).Any(b => b.Text == UPLOAD_ACTION), 20);
            if (Failed)
            {
                yield break;
            }

            yield return new WaitForSeconds(0.5f);
            var upload = menu!.GetComponentsInChildren<Velmor.Debugging.CheatPopupButton>(false).First(b => b.Text == UPLOAD_ACTION);
            Shot("qa-menu");
            ClickVisible(upload.GameObject);
            yield return Wait("day 7: the QA menu's wait for the upload", () => menu.IsWaiting, 10, quiet: true);
            yield return Wait("day 7: the save uploaded for the second device", () => !menu.IsWaiting && Profile.Instance is { SavingToCloud: false, ChangedSinceCloudCopy: false }, 40);
            if (Failed)
            {
                yield break;
            }

            var close = menu.GetComponentsInChildren<Button>(false).FirstOrDefault(b => b.GameObject.Name == "Close Button");
            if (close == null)
            {
                Fail("day 7: the QA menu has no close button");
                yield break;
            }

            Click(close.GameObject);
            yield return Wait("day 7: the QA menu closed", () => UIManager.Instance?.GetOpenedPopupScreen<Velmor.Debugging.CheatPopup>() is not { IsShowing: true }, 10);
            Shot("after-upload");
        }

        private const string UPLOAD_ACTION = "Save Player And Upload";

        /// <summary>
        /// The second device: a new install starts as a new player; the tester's account switch (the QA menu's
        /// sign-in by player id, on a QA server that lists the tester) signs it in to the first device's account
        /// and restarts the game on its save; the city it then shows is the first device's.
        /// </summary>
        private IEnumerator PlaySecondDevice()
        {
            var account = System.Environment.GetEnvironmentVariable(ACCOUNT_VARIABLE);
            var first = string.IsNullOrEmpty(statePath) || !File.Exists(statePath) ? null : WeekSnapshot.FromJson(File.ReadAllText(statePath));
            if (string.IsNullOrEmpty(account) || first == null)
            {
                Fail("the second device has no account to sign in to (" + ACCOUNT_VARIABLE + ", " + statePath + ")");
                yield break;
            }

            yield return Wait("second device: a new player's game", static () => InitSettings.Complete && VelmorSDK.IsStarted
                && ScenesController.GetCurrentScene() == ScenesController.CITY, 120);
            if (Failed)
            {
                yield break;
            }

            yield return new WaitForSeconds(1.5f);
            Shot("device-2-new-player");
            var before = Profile.Instance?.Data?.City.GridElementStates.Count ?? 0;
            if (!Velmor.Debugging.CheatPopup.CanSwitchAccounts)
            {
                Fail("the second device cannot switch accounts (a tester build on a DEV or QA server)");
                yield break;
            }

            string? save = null;
            var answered = false;
            yield return AccountLoader.DownloadAccount(account, response =>
            {
                var result = AccountLoader.GetDownloadedAccount(response);
                save = result.resultCode == DownloadedAccountResultCode.SUCCESS ? result.processedData : null;
                answered = true;
                if (save == null)
                {
                    PlatformLog.Error("road FAILED: the first device's save did not download: " + result.resultCode);
                }
            }, null);
            if (!answered || save == null)
            {
                Fail("the first device's save did not download for the second device");
                yield break;
            }

            var switched = false;
            Say("road ok: second device: the account's save downloaded; signing in as " + account);
            yield return AccountLoader.ReplaceLocalAccountWith(account, save, false, null, false, ok => switched = ok);
            if (!switched)
            {
                Fail("the second device could not sign in to the account " + account);
                yield break;
            }

            yield return new WaitForSeconds(2f);
            yield return Wait("second device: the account's city after the restart", () => ScenesController.GetCurrentScene() == ScenesController.CITY
                && InitSettings.Complete && Hud() is { IsReady: true } && Profile.Instance?.Data?.City.GridElementStates.Count != before, 120);
            if (Failed)
            {
                yield break;
            }

            yield return new WaitForSeconds(2f);
            yield return CloseStartPopups();
            Shot("device-2-same-city");
            var problems = DifferencesOnAnotherDevice(first.Facts, WeekSnapshot.FactsOf(Profile.Instance!.Data!));
            if (problems.Count > 0)
            {
                Fail("the second device does not show the first device's city: " + string.Join("; ", problems.Take(8)));
                yield break;
            }

            var buildings = first.Facts.Keys.Count(k => k.StartsWith("city.", StringComparison.Ordinal));
            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the second device shows the first device's city ({buildings} buildings, wallet and story alike)"));
            Say("road: done");
            yield return new WaitForSeconds(0.5f);
            Application.Quit();
        }
    }
}

using System.Collections;
using System.Globalization;
using Velmor.Boot;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;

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
        /// Day 7 on the first device, before the player takes the second one: the player stays in the city until the
        /// game's periodic upload (every few minutes in the city; the start uploads what the day before left) has put
        /// this day on the server, so that the second device gets the account as this day leaves it.
        /// </summary>
        private IEnumerator UploadForTheSecondDevice()
        {
            var profile = Profile.Instance!;
            var before = profile.Data.CloudsaveTimestamp;
            Shot("waiting-for-upload");
            // The server's date of the copy moves on when an upload of this day is confirmed.
            yield return Wait("day 7: the city's periodic upload put the day on the server", () => profile.Data.CloudsaveTimestamp > before
                && !profile.SavingToCloud, Profile.SAVE_TO_CLOUD_INTERVAL + 90f);
            Shot("uploaded");
        }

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

using Velmor.Boot;
using Velmor.Engine;

namespace Velmor.Desktop.Showcase;

/// <summary>
/// The real boot into the city, then the settings menu opened by itself ("settings"), or the settings with the
/// credits rolling over them ("credits"), so both can be looked at without a tap. Started with
/// <c>--scene settings</c> or <c>--scene credits</c>.
/// </summary>
public static class SettingsShowcase
{
    public const string SETTINGS = "settings";
    public const string CREDITS = "credits";

    public static void Register()
    {
        SceneManager.Register(SETTINGS, _ => Boot(withCredits: false));
        SceneManager.Register(CREDITS, _ => Boot(withCredits: true));
    }

    private static void Boot(bool withCredits)
    {
        if (withCredits)
        {
            StandInForCreditsDownload();
        }

        var holder = new GameObject("Boot Then Settings");
        GameObject.DontDestroyOnLoad(holder);
        holder.AddComponent<BootThenSettings>().WithCredits = withCredits;
    }

    /// <summary>
    /// The game data arrive through the asset downloads, which this build does not have yet: the credits' file is
    /// put where a download would leave it (the served copy from the content folder), unless one is there.
    /// </summary>
    private static void StandInForCreditsDownload()
    {
        var target = Path.Combine(Application.PersistentDataPath, "JSON", Velmor.API.LocalApi.SETTINGS);
        var source = Path.Combine(Application.ContentPath, "served", Velmor.API.LocalApi.SETTINGS);
        if (File.Exists(target) || !File.Exists(source))
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(source, target);
    }

    /// <summary>Loads the boot scene on the next frame and opens the settings once the city is ready.</summary>
    private sealed class BootThenSettings : Behaviour
    {
        public bool WithCredits;

        protected override void Start()
        {
            var credits = WithCredits;
            void OnReady(string scene)
            {
                if (scene != ScenesController.CITY)
                {
                    return;
                }

                ScenesController.OnSceneIsReady -= OnReady;
                StartCoroutine(OpenOverTheCity(credits));
            }

            ScenesController.OnSceneIsReady += OnReady;
            ScenesController.LoadBootScene();
        }

        /// <summary>
        /// A first run plays the intro over the city, then the first story mission begins with its dialog: the intro
        /// is closed and the settings are opened once that dialog is up (a player can open them at any time).
        /// </summary>
        private static System.Collections.IEnumerator OpenOverTheCity(bool credits)
        {
            if (ScenesController.IsIntroRunning)
            {
                IntroSceneController.Close();
            }

            var waited = 0f;
            while (waited < 5f && Velmor.UI.CityUIManager.Instance?._dialog is not { IsShowing: true })
            {
                waited += Time.DeltaTime;
                yield return null;
            }

            yield return new WaitForSeconds(0.5f);
            SettingsScreen.ShowSettingsScreen();
            if (credits)
            {
                CreditsPopup.ShowCreditsPopup(null);
            }
        }
    }
}

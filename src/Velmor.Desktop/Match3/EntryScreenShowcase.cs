/*
 * Puts the match-3 level-entry screen on show with sample content instead of a full level flow.
 * Install builds a host from the content folder and registers it as the match-3 flow and text
 * source; Open then shows the screen without passing it anything, so Install belongs first.
 */
using Kestrava.Game.Common;
using Velmor.API;
using Velmor.API.Localization;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.UI;

namespace Velmor.Desktop.Match3;

/// <summary>
/// The level-entry screen over a showcase city: the level flow reads the content folder's level files, texts and
/// the three pre-level boosters, and keeps its progress in the live save.
/// </summary>
internal static class EntryScreenShowcase
{
    public static void Install(int level)
    {
        // The constructor reads the texts without checking that the file exists, so a missing file
        // throws here, before any service is replaced.
        var host = new ContentHost();
        if (host.Progress is { } progress)
        {
            // Set before the host is registered, and skipped when the host has no progress, in
            // which case the requested level is dropped.
            progress.Level.CurrentLevel = level;
        }

        Velmor.Boot.CompositionRoot.Change(installed => installed with { Match3Flow = host, LocalizationStore = () => host.Entities, Match3SaveProfile = static () => { } });
    }

    public static void Open() => Match3EntryScreen.ShowMatch3EntryScreen();

    private sealed class ContentHost : Match3FlowHost
    {
        private readonly APIEntities entities = new();
        private readonly List<Match3BoosterElement> boosters = new();

        public ContentHost()
        {
            var data = Path.Combine(Application.ContentPath, "data");
            entities.LocalizationFile = LocalizationFile.FromJson(File.ReadAllText(Path.Combine(data, "localization.json")), LanguageCode.en);
            AddBooster(BoosterType.Bomb, 8201, "candy_red", 1);
            AddBooster(BoosterType.Firework, 8202, "candy_yellow", 1);
            AddBooster(BoosterType.CrystalBall, 8203, "candy_purple", 6);
        }

        public override APIEntities? Entities => entities;

        public override IReadOnlyList<Match3BoosterElement> Boosters => boosters;

        public override string? GetM3LevelJson(int level)
        {
            // Pads to at least three digits: level 7 gives level_007.json, level 1000 gives
            // level_1000.json. A missing file yields null rather than an exception.
            var path = Path.Combine(Application.ContentPath, "levels", $"level_{level:000}.json");
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }

        /// <summary>
        /// Does nothing, like the Match3SaveProfile delegate installed with this host, so neither
        /// call writes anything.
        /// </summary>
        public override void Save()
        {
        }

        private void AddBooster(BoosterType type, int id, string picture, int unlockLevel)
        {
            var element = new Match3BoosterElement
            {
                BoosterType = type,
                ID = id,
                Name = type.ToString(),
                Description = "Placed on the board when the level starts",
                Match3Level = unlockLevel,
                SellAmount = 3,
                Price = Currency.CreateCurrency(10, CurrencyType.Hard, nameof(CurrencyType.Hard)),
            };
            element.UseSprite(Resources.Load<Sprite>("Match3/Goals/" + picture));
            boosters.Add(element);
        }
    }
}

using System.Collections;
using System.Numerics;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Desktop.City;

/// <summary>
/// The placement editor over the sample city: a flowerbed just bought from the catalogue is in hand, on a free spot
/// ("city-placement": green footprint, confirm on) or over the fountain ("city-placement-blocked": red footprint,
/// the warning, confirm off); "city-zone-popup" shows the whole map with the second zone's expansion popup. The
/// save stays in memory.
/// </summary>
public static class CityPlacementScene
{
    public const string NAME = "city-placement";
    public const string BLOCKED = "city-placement-blocked";
    public const string ZONE_POPUP = "city-zone-popup";

    public static void Register()
    {
        SceneManager.Register(NAME, _ => Build(blocked: false));
        SceneManager.Register(BLOCKED, _ => Build(blocked: true));
        SceneManager.Register(ZONE_POPUP, _ => BuildZonePopup());
    }

    /// <summary>The whole map with the second zone tapped: its expansion popup (price, items, time, expand).</summary>
    private static void BuildZonePopup()
    {
        var map = CityScene.BuildZones(unlockSecond: false);
        UseInterface();
        map.StartCoroutine(TapZone(map, 2));
    }

    private static IEnumerator TapZone(GridMap map, int zoneId)
    {
        yield return null;
        map.GetZoneElement(zoneId)?.OnClick();
    }

    private static void Build(bool blocked)
    {
        CityScene.Build(roadEditor: false);
        UseInterface();
        var director = new GameObject("Placement Director").AddComponent<Director>();
        director.Cell = blocked ? new Vector3Int(12, 12) : new Vector3Int(16, 16);
        director.Free = !blocked;
    }

    /// <summary>The map's screens, the sample texts, a wallet and a UI manager over the city.</summary>
    private static void UseInterface()
    {
        var save = Profile.Instance!.Data;
        save.Wallet.SetCurrencies([Currency.CreateCurrency(1250, CurrencyType.Soft, string.Empty)]);
        var rounded = Sprite.Create(Gallery.GalleryScene.RoundedTexture(48, 14), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100f, "rounded");
        CityEditorTemplates.Register(UIScreensTable.Game, rounded);
        Velmor.Boot.CompositionRoot.InstallEconomy(new PlacementEconomy());

        // The sample texts, as the game has them once its data is loaded.
        var texts = new Velmor.API.APIEntities();
        var textsPath = Path.Combine(Application.ContentPath, "data", "localization.json");
        texts.LocalizationFile = Velmor.API.Localization.LocalizationFile.FromJson(File.ReadAllText(textsPath), Velmor.API.Localization.LanguageCode.en);
        Velmor.Boot.CompositionRoot.Change(installed => installed with { LocalizationStore = () => texts });
        new GameObject("City UIManager").AddComponent<UIManager>();
    }

    private sealed class Director : Behaviour
    {
        public Vector3Int Cell;
        public bool Free;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            yield return null;
            var map = GridMap.Instance!;
            var state = new GridElementState(1003, ModeType.USR);
            var price = BalanceManager.Instance?.Data?.GetGridElement(1003)?.CalculateBuyPrice() ?? new Currency();
            if (!GridEditorScreen.ShowForPurchase(price, state, null, GalleryTabType.Decoration, false, null))
            {
                Logger.LogError("city-placement: the placement editor did not open");
                yield break;
            }

            var element = map.CreateNewElement(state);
            if (element == null)
            {
                yield break;
            }

            var position = map.Transform.TransformPoint(map.GetCellPosition(Cell.X, Cell.Y, CellEdgeType.Center));
            if (Free)
            {
                // As the catalogue does: the nearest spot around the cell where the whole footprint fits.
                map.PlaceElementOnEmptySpaceNear(element, position, false);
            }
            else
            {
                element.SetPosition(position);
            }

            // The scene has no touch controller to bring the camera over the element in hand: do it here.
            var camera = Camera.Main;
            if (camera != null)
            {
                var at = element.Transform.Position;
                camera.Transform.Position = new Vector3(at.X, at.Y, camera.Transform.Position.Z);
            }
        }
    }

    /// <summary>The economy of these scenes: the live save and the HUD's currency pictures.</summary>
    private sealed class PlacementEconomy : EconomyServices
    {
        public override Sprite? GetCurrencySprite(CurrencyType type) => HudArt.Currency(type);
    }
}

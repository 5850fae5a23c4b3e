using System.Numerics;
using Velmor.API;
using Velmor.Assets;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Desktop.Showcase;

/// <summary>
/// The element pictures as the game gets them: the asset start-up runs against the local server (element infos,
/// skeleton archives, texture batches), and every element with a texture shows its picture and thumbnail through the
/// asset database's lazy loaders, with where each came from (downloaded in the device's density pair, the packaged
/// stand-in, or none yet). Started with <c>--scene element-sprites</c>.
/// </summary>
public static class ElementSpritesScene
{
    public const string NAME = "element-sprites";

    private const int COLUMNS = 11;
    private const float TILE_W = 150f;
    private const float TILE_H = 250f;

    private static readonly Color TextColor = Color.FromRgba(236, 240, 246);

    public static void Register() => SceneManager.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Color.FromRgba(30, 36, 48);

        // This showcase does not sign in, so the SDK's version range is unknown: every sample element counts as current.
        Velmor.SDK.GameServices.Install(Velmor.SDK.GameServices.Current with { InVersionRange = static _ => true });
        var database = AssetDatabase.Instance!;
        var entities = new APIEntities();
        database.StartCoroutine(database.StartAssets(entities));

        var canvas = Canvas.Create("Element Pictures Canvas", 0, match: 0f);
        var title = Label(canvas.RectTransform, "Title", "<b>Element pictures from the asset database</b>", 40f);
        Place(title.RectTransform, 40, 16, 1200, 56);
        var status = Label(canvas.RectTransform, "Status", string.Empty, 24f);
        Place(status.RectTransform, 40, 72, 1700, 34);

        var board = new GameObject("Element Pictures").AddComponent<Board>();
        board.Database = database;
        board.Entities = entities;
        board.Root = canvas.RectTransform;
        board.Status = status;
    }

    private static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
    }

    private static Label Label(RectTransform parent, string name, string text, float size)
    {
        var rt = RectTransform.Create(name, parent);
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = TextColor;
        label.Alignment = TextAnchor.MiddleLeft;
        return label;
    }

    /// <summary>Lays the tiles out once the element infos are in, then reads every loader each frame.</summary>
    private sealed class Board : Behaviour
    {
        private readonly List<Tile> tiles = [];

        public AssetDatabase Database { get; set; } = null!;

        public APIEntities Entities { get; set; } = null!;

        public RectTransform Root { get; set; } = null!;

        public Label Status { get; set; } = null!;

        protected override void Update()
        {
            var images = Database.DownloadProgress.GetSubProgress(AssetDownloadProgress.IMAGES)!.Progress;
            var downloaded = tiles.Count(t => t.Downloaded);
            Status.Text = Database.AssetsReady
                ? $"Start-up done: {downloaded} of {tiles.Count} pictures downloaded ({AssetDatabase.ElementTextureDensity.Picture}/{AssetDatabase.ElementTextureDensity.Thumbnail}, {AssetDatabase.ElementTextureFileType}); the others show their packaged stand-in or none"
                : $"Starting: {Database.Stage} - images {images:P0}";
            if (tiles.Count == 0 && Entities.ElementsInfo is { } infos)
            {
                var withTexture = infos.Where(e => e != null && Database.TexturePathOf(e.Id, false) != null).OrderBy(e => e.Id).ToList();
                for (var i = 0; i < withTexture.Count; i++)
                {
                    tiles.Add(new Tile(Database, Root, withTexture[i].Id, withTexture[i].Name ?? string.Empty, 40 + ((i % COLUMNS) * (TILE_W + 8)), 120 + ((i / COLUMNS) * (TILE_H + 12))));
                }
            }

            foreach (var tile in tiles)
            {
                tile.Refresh();
            }
        }
    }

    /// <summary>One element: its picture, its thumbnail, its id and name, and where the picture came from.</summary>
    private sealed class Tile
    {
        private readonly AssetDatabase database;
        private readonly int elementId;
        private readonly ISpriteLoader picture;
        private readonly ISpriteLoader thumbnail;
        private readonly Image pictureImage;
        private readonly Image thumbnailImage;
        private readonly Label source;

        public Tile(AssetDatabase database, RectTransform root, int elementId, string name, float x, float y)
        {
            this.database = database;
            this.elementId = elementId;
            picture = database.GetSpriteLoaderByID(elementId, 100f);
            thumbnail = database.GetThumbnailSpriteLoaderByID(elementId, 100f);

            var panel = RectTransform.Create($"Tile {elementId}", root);
            Place(panel, x, y, TILE_W, TILE_H);
            panel.GameObject.AddComponent<Image>().Color = Color.FromRgba(48, 56, 74);

            var pictureRt = RectTransform.Create("Picture", panel);
            Place(pictureRt, 5, 5, TILE_W - 10, 130);
            pictureImage = pictureRt.GameObject.AddComponent<Image>();
            pictureImage.PreserveAspect = true;

            var thumbnailRt = RectTransform.Create("Thumbnail", panel);
            Place(thumbnailRt, 5, 140, 56, 56);
            thumbnailImage = thumbnailRt.GameObject.AddComponent<Image>();
            thumbnailImage.PreserveAspect = true;

            var id = Label(panel, "Id", $"<b>{elementId}</b>", 20f);
            Place(id.RectTransform, 66, 140, TILE_W - 70, 26);
            var label = Label(panel, "Name", name, 14f);
            Place(label.RectTransform, 66, 166, TILE_W - 70, 30);
            source = Label(panel, "Source", string.Empty, 16f);
            Place(source.RectTransform, 6, 204, TILE_W - 12, 40);
        }

        public bool Downloaded { get; private set; }

        public void Refresh()
        {
            var sprite = picture.Load();
            pictureImage.Sprite = sprite;
            pictureImage.Color = sprite == null ? Color.Clear : Color.White;
            var small = thumbnail.Load();
            thumbnailImage.Sprite = small;
            thumbnailImage.Color = small == null ? Color.Clear : Color.White;
            Downloaded = database.DeviceTextureFile(elementId, false) is { } file && File.Exists(file);
            source.Text = Downloaded ? "<color=#8fe388>downloaded</color>"
                : sprite != null ? "<color=#ffd36b>packaged</color>"
                : "<color=#ff8a8a>no picture</color>";
        }
    }
}

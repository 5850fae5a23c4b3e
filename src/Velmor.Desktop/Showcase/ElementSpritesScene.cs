/*
 * Draws a grid of tiles that shows, for each element with a texture path, what the asset database
 * currently delivers. Opening the showcase starts the asset start-up and returns the database and
 * entities, which are handed to a board component. The board polls them every frame: it updates
 * the status line, creates the tiles once element infos exist, then refreshes each tile. Tiles
 * keep their loaders and ask them again on every refresh, so pictures that arrive later appear
 * without any event or callback.
 */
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

    /// <summary>
    /// Eleven tiles of 150 with gaps of 8 start at x 40, so the last column ends at 40 + 10 * 158 +
    /// 150 = 1770 canvas pixels.
    /// </summary>
    private const int COLUMNS = 11;
    private const float TILE_W = 150f;
    private const float TILE_H = 250f;

    public static void Register() => SceneManager.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        var (_, database, entities, canvas, status) = AssetShowcase.Open("Element Pictures Canvas", "Element pictures from the asset database", Color.FromRgba(30, 36, 48));

        // The board's update uses these properties without null checks, so all four must be set
        // before its first frame.
        var board = new GameObject("Element Pictures").AddComponent<Board>();
        board.Database = database;
        board.Entities = entities;
        board.Root = canvas.RectTransform;
        board.Status = status;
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
            // Counts flags set by the previous frame's refresh, since the tiles are refreshed
            // further down; the number shown can lag by one frame.
            var downloaded = tiles.Count(t => t.Downloaded);
            Status.Text = Database.AssetsReady
                ? $"Start-up done: {downloaded} of {tiles.Count} pictures downloaded ({AssetDatabase.ElementTextureDensity.Picture}/{AssetDatabase.ElementTextureDensity.Thumbnail}, {AssetDatabase.ElementTextureFileType}); the others show their packaged stand-in or none"
                : $"Starting: {Database.Stage} - images {images:P0}";
            // The empty list doubles as the "not laid out yet" mark. Once tiles exist the layout
            // is never rebuilt, so infos added later get no tile; if no element has a texture
            // path, the query simply runs again next frame.
            if (tiles.Count == 0 && Entities.ElementsInfo is { } infos)
            {
                // Null entries are dropped before their id is read, and sorting by id keeps the
                // grid order independent of the order in the infos.
                var withTexture = infos.Where(e => e != null && Database.TexturePathOf(e.Id, false) != null).OrderBy(e => e.Id).ToList();
                for (var i = 0; i < withTexture.Count; i++)
                {
                    // The remainder picks the column and the integer quotient the row. Index 12
                    // gives column 1, row 1: x = 40 + 158 = 198 and y = 120 + 262 = 382. The 120
                    // leaves room for the title and status line.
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
            // Both loaders are fetched once per tile and kept; the sprites themselves are only
            // requested in the refresh.
            picture = database.GetSpriteLoaderByID(elementId, 100f);
            thumbnail = database.GetThumbnailSpriteLoaderByID(elementId, 100f);

            var panel = RectTransform.Create($"Tile {elementId}", root);
            // The children below are placed relative to this panel, from its top-left corner:
            // picture down to 135, thumbnail and texts from 140 to 196, source line from 204 to
            // 244, all inside the height of 250.
            AssetShowcase.Place(panel, x, y, TILE_W, TILE_H);
            panel.GameObject.AddComponent<Image>().Color = Color.FromRgba(48, 56, 74);

            var pictureRt = RectTransform.Create("Picture", panel);
            AssetShowcase.Place(pictureRt, 5, 5, TILE_W - 10, 130);
            pictureImage = pictureRt.GameObject.AddComponent<Image>();
            pictureImage.PreserveAspect = true;

            var thumbnailRt = RectTransform.Create("Thumbnail", panel);
            AssetShowcase.Place(thumbnailRt, 5, 140, 56, 56);
            thumbnailImage = thumbnailRt.GameObject.AddComponent<Image>();
            thumbnailImage.PreserveAspect = true;

            var id = AssetShowcase.Label(panel, "Id", $"<b>{elementId}</b>", 20f);
            AssetShowcase.Place(id.RectTransform, 66, 140, TILE_W - 70, 26);
            var label = AssetShowcase.Label(panel, "Name", name, 14f);
            AssetShowcase.Place(label.RectTransform, 66, 166, TILE_W - 70, 30);
            source = AssetShowcase.Label(panel, "Source", string.Empty, 16f);
            AssetShowcase.Place(source.RectTransform, 6, 204, TILE_W - 12, 40);
        }

        /// <summary>
        /// False until the first refresh, then recomputed on each one, so it can also turn back to
        /// false if the file disappears.
        /// </summary>
        public bool Downloaded { get; private set; }

        public void Refresh()
        {
            var sprite = picture.Load();
            pictureImage.Sprite = sprite;
            // An image without a sprite still paints its colour, as the tile's panel does, so a
            // missing picture is made transparent instead of showing a white block.
            pictureImage.Color = sprite == null ? Color.Clear : Color.White;
            var small = thumbnail.Load();
            thumbnailImage.Sprite = small;
            thumbnailImage.Color = small == null ? Color.Clear : Color.White;
            // Judged by the file on disk, not by the sprite just loaded: the database must name a
            // device file for the picture and that file must exist. The thumbnail plays no part.
            Downloaded = database.DeviceTextureFile(elementId, false) is { } file && File.Exists(file);
            // The order matters: an existing file wins even while the loader still returns null,
            // and only without one does a loaded sprite count as packaged.
            source.Text = Downloaded ? "<color=#8fe388>downloaded</color>"
                : sprite != null ? "<color=#ffd36b>packaged</color>"
                : "<color=#ff8a8a>no picture</color>";
        }
    }
}

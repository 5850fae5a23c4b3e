using System.Numerics;
using Velmor.API;
using Velmor.Assets;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Desktop.Showcase;

/// <summary>
/// Skeletons as the game gets them: the asset start-up runs against the local server (the skeleton list and its
/// archives among the rest), then every listed skeleton is shown through the asset database's skeleton loader as a
/// world skeleton, a second copy in its other skin where it has one, and one as an interface skeleton; under each,
/// where it was read from (the downloaded files or the packaged ones) and its users per skin.
/// Started with <c>--scene skeleton-downloads</c>.
/// </summary>
public static class SkeletonDownloadsScene
{
    public const string NAME = "skeleton-downloads";

    public static void Register() => SceneManager.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        var (camera, database, entities, canvas, status) = AssetShowcase.Open("Skeleton Downloads Canvas", "Skeletons from the asset database", Color.FromRgba(64, 98, 82));

        var shelf = new GameObject("Skeleton Shelf").AddComponent<Shelf>();
        shelf.Database = database;
        shelf.Entities = entities;
        shelf.Root = canvas.RectTransform;
        shelf.Camera = camera;
        shelf.Canvas = canvas;
        shelf.Status = status;
    }

    /// <summary>Shows the listed skeletons once the start-up has ended, then keeps their labels current.</summary>
    private sealed class Shelf : Behaviour
    {
        private readonly List<(SkeletonAnimationVM View, Label Label)> shown = [];
        private float spacing = 2f;
        private SkeletonGraphicVM? portrait;
        private Label? portraitLabel;

        public AssetDatabase Database { get; set; } = null!;

        public APIEntities Entities { get; set; } = null!;

        public RectTransform Root { get; set; } = null!;

        public Camera Camera { get; set; } = null!;

        public Canvas Canvas { get; set; } = null!;

        public Label Status { get; set; } = null!;

        protected override void Update()
        {
            if (!Database.AssetsReady)
            {
                var spine = Database.DownloadProgress.GetSubProgress(AssetDownloadProgress.SPINE)!.Progress;
                Status.Text = $"Starting: {Database.Stage} - skeletons {spine:P0}";
                return;
            }

            if (shown.Count == 0)
            {
                Lay();
            }

            var downloaded = shown.Select(s => s.View.Entry).Distinct().Count(e => e.IsDownloaded);
            var all = shown.Select(s => s.View.Entry).Distinct().Count();
            Status.Text = $"Start-up done: {downloaded} of {all} skeleton entries read from the downloaded files (SPINE/), {all - downloaded} from the packaged ones";
            foreach (var (view, label) in shown)
            {
                label.Text = Describe(view);

                // Under the skeleton's feet, wherever the window's size puts them.
                var position = view.SkeletonGO.Transform.Position;
                var screen = Camera.WorldToScreenPoint(new Vector3(position.X - (spacing / 2f), position.Y - 0.25f, 0f));
                var scale = Canvas.ScaleFactor > 0f ? Canvas.ScaleFactor : 1f;
                AssetShowcase.Place(label.RectTransform, (screen.X / scale) + 4f, screen.Y / scale, (spacing * Camera.PixelsPerUnit / scale) - 8f, 96);
            }

            if (portrait != null && portraitLabel != null)
            {
                portraitLabel.Text = "interface: " + Describe(portrait);
            }
        }

        private void Lay()
        {
            var identifiers = (Entities.SpineResourceLoader?.Resources ?? [])
                .Select(r => AssetDatabase.TryParseSkeletonArchive(r.FileName, out var id, out _) ? id : null)
                .OfType<string>().Distinct().Order(StringComparer.Ordinal).ToList();
            var slots = 0;
            foreach (var identifier in identifiers)
            {
                if (Database.SkeletonLoader.LoadSkeleton(identifier, SkeletonType.Plain)?.GetSkeletonData() is { } counted)
                {
                    slots += counted.Skins.Any(s => s.Name != SpineSkeletonVM.DEFAULT_SKIN) ? 2 : 1;
                }
            }

            // The copies share the camera's width.
            var halfWidth = Camera.OrthographicSize * Screen.Width / (float)System.Math.Max(1, Screen.Height);
            spacing = ((2f * halfWidth) - 0.4f) / System.Math.Max(1, slots);
            var slot = 0;
            foreach (var identifier in identifiers)
            {
                var entry = Database.SkeletonLoader.LoadSkeleton(identifier, SkeletonType.Plain);
                if (entry?.GetSkeletonData() is not { } data)
                {
                    continue;
                }

                Show(entry, "default", slot++);
                if (data.Skins.FirstOrDefault(s => s.Name != SpineSkeletonVM.DEFAULT_SKIN) is { } other)
                {
                    Show(entry, other.Name, slot++);
                }
            }

            // One interface skeleton: its own entry (the interface type), dressed and waving.
            if (identifiers.Contains("tobin") && Database.SkeletonLoader.LoadSkeleton("tobin", SkeletonType.UI) is { } ui)
            {
                var frame = RectTransform.Create("Portrait Frame", Root);
                AssetShowcase.Place(frame, 1540, 120, 220, 250);
                frame.GameObject.AddComponent<Image>().Color = Color.FromRgba(40, 52, 70);
                // The skeleton stands on the middle of its rectangle: a holder over the frame's lower part keeps it inside.
                var holder = RectTransform.Create("Portrait Holder", frame);
                AssetShowcase.Place(holder, 0, 160, 220, 80);
                portrait = new SkeletonGraphicVM(holder.Transform, ui);
                portrait.InstanciateSkeleton();
                portrait.SetSkinAndAnimation("winter", "wave");
                portraitLabel = AssetShowcase.Label(Root, "Portrait Label", string.Empty, 16f);
                AssetShowcase.Place(portraitLabel.RectTransform, 1540, 374, 240, 60);
            }
        }

        private void Show(SpineSkeletonEntry entry, string skin, int slot)
        {
            var view = new SkeletonAnimationVM(null, entry);
            var halfWidth = Camera.OrthographicSize * Screen.Width / (float)System.Math.Max(1, Screen.Height);
            var x = -halfWidth + 0.2f + ((slot + 0.5f) * spacing);
            var scale = entry.Identifier == "loot_box" ? 0.75f : 1.6f;
            view.SkeletonGO.Transform.Position = new Vector3(x, -1.8f, 0f);
            view.SkeletonGO.Transform.LocalScale = new Vector3(scale, scale, 1f);
            view.SetSkin(skin, true);
            var animation = view.FindSpineAnimationByName(slot % 2 == 0 ? "idle" : "walk") ?? view.SkeletonAnimation?.Skeleton?.Data.Animations.FirstOrDefault();
            if (animation != null)
            {
                view.SetAnimation(animation.Name, true);
            }

            var label = AssetShowcase.Label(Root, $"Label {entry.Identifier} {skin}", string.Empty, 15f);
            label.Alignment = TextAnchor.UpperLeft;
            shown.Add((view, label));
        }

        private static string Describe(SpineSkeletonVM view)
        {
            var entry = view.Entry;
            var source = entry.IsDownloaded ? "<color=#8fe388>downloaded</color>" : "<color=#ffd36b>packaged</color>";
            var skin = view.SkinInUse ?? "-";
            return $"<b>{entry.Identifier}</b> {source}\nskin {skin}\nusers {entry.UsageCount}, of {skin} {entry.GetSkinUsage(skin)}";
        }
    }
}

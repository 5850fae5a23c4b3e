/*
 * Holds three separate UI benchmarks: stepping running tweens, rebuilding the layout of a long
 * list, and turning a canvas into draw commands. Each class builds its own scene on a test engine
 * in its global setup, runs one step there so that first-time work stays out of the measurement,
 * and disposes the engine at the end. The measured methods then repeat the same work on that
 * standing scene. Only the tween class has a baseline, a loop over plain arrays that does the
 * easing arithmetic without the tween manager.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Engine.UI;

namespace Velmor.Bench.Ui;

/// <summary>
/// One frame of the tween manager with 2,000 tweens running (moves, scales, fades and sequences), against the
/// floor of 2,000 eased float lerps written to a plain array.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmark
{
    /// <summary>
    /// The order must match the kinds array in Setup, since both are indexed by i % 4: element 5 is
    /// a scale tween there and eases with OutBack here.
    /// </summary>
    private static readonly Ease[] MixedEases = [Ease.InOutSine, Ease.OutBack, Ease.OutBounce, Ease.Linear];
    private TestEngine engine = null!;
    private float[] values = [];
    private float[] progress = [];
    private Ease[] floorEases = MixedEases;

    [Params(2_000)]
    public int Tweens { get; set; }

    /// <summary>"mixed": a quarter of each kind below; otherwise every tween of that one kind (to see what each costs).</summary>
    [Params("mixed", "float", "move", "scale", "sequence")]
    public string Kind { get; set; } = "mixed";

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        string[] kinds = ["move", "scale", "float", "sequence"];
        for (int i = 0; i < Tweens; i++)
        {
            var go = new GameObject("piece");
            // In the mixed case the kinds take turns, so 2,000 tweens give 500 of each; otherwise
            // the same case is taken on every pass.
            switch (Kind == "mixed" ? kinds[i % 4] : Kind)
            {
                case "move":
                    // The seven durations, 1 to 7 s, also all occur in the mixed case: there i
                    // moves in steps of 4, which shares no factor with 7.
                    go.Transform.TweenMove(new Vector3(i, 5f, 0f), 1f + (i % 7)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                case "scale":
                    go.Transform.TweenScale(1.5f, 0.5f + (i % 5)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
                    break;
                case "float":
                    // A fresh variable for each pass of the loop; the two lambdas share it with
                    // each other but not with other tweens.
                    float v = 0f;
                    Tweening.To(() => v, x => v = x, 1f, 2f).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBounce);
                    break;
                // Takes "sequence" and any name without a case. The objects tweened here are the
                // pieces created above, one per sequence.
                default:
                    Tweening.Sequence()
                        .Append(go.Transform.TweenLocalMove(new Vector3(1f, 0f, 0f), 0.4f))
                        .Join(go.Transform.TweenScale(1.2f, 0.2f))
                        .AppendInterval(0.1f)
                        .AppendCallback(() => { })
                        .SetLoops(-1, LoopType.Restart);
                    break;
            }
        }

        // The floor eases the same way as the tweens it stands beside.
        floorEases = Kind switch
        {
            "move" => [Ease.InOutSine],
            "scale" => [Ease.OutBack],
            "float" => [Ease.OutBounce],
            "sequence" => [Ease.Linear],
            _ => MixedEases,
        };

        // The tweens take their first step here, so the cost of that step is not part of Frame.
        Tweening.Update(0.016f, 0.016f);
        // Sized by Tweens, so the floor handles as many values as the manager has tweens; both
        // arrays start at zero.
        values = new float[Tweens];
        progress = new float[Tweens];
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Baseline = true)]
    public float EasedLerpFloor()
    {
        var v = values;
        var p = progress;
        var eases = floorEases;
        for (int i = 0; i < v.Length; i++)
        {
            // Equals 16 ms of a 2 s tween. Subtracting 1 instead of resetting to 0 keeps the
            // overshoot: 1.004 becomes 0.004.
            float t = p[i] + 0.008f;
            if (t > 1f)
            {
                t -= 1f;
            }

            p[i] = t;
            // Lerps from i to 5: for i = 3 and an eased value of 0.5 the result is 3 + 2 * 0.5 =
            // 4. With a single ease in the array the index is 0 for every element.
            v[i] = i + ((5f - i) * EaseFunctions.Evaluate(eases[i % eases.Length], t));
        }

        // Returning a value hands the result to BenchmarkDotNet, which consumes it. The index
        // needs a non-empty array, so Setup must have run.
        return v[^1];
    }

    [Benchmark]
    public void Frame() => Tweening.Update(0.016f, 0.016f);
}

/// <summary>The layout of a scroll list of 200 rows (a vertical group with a size fitter, each row a label and a bar).</summary>
[MemoryDiagnoser]
public class ListLayoutBenchmark
{
    private TestEngine engine = null!;
    private RectTransform content = null!;

    [Params(200)]
    public int Items { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        var canvas = Canvas.Create("List");
        var view = RectTransform.Create("View", canvas.RectTransform);
        view.SizeDelta = new Vector2(500f, 600f);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        content = RectTransform.Create("Content", view);
        // Anchored along the top edge of the view with the pivot at the top, so the content takes
        // the view's width and grows downwards as rows are added.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 8f;
        // Without forced expansion the rows keep their preferred height of 64. Together with the
        // gaps, 200 rows come to 200 * 64 + 199 * 8 = 14,392 units, far more than the view's 600.
        group.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < Items; i++)
        {
            var row = RectTransform.Create($"Row {i}", content);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 64f;
            row.GameObject.AddComponent<Image>();
            var label = RectTransform.Create("Name", row);
            label.Stretch(8f);
            label.GameObject.AddComponent<Label>().Text = $"Level {i}";
            var bar = RectTransform.Create("Bar", row);
            // The anchors alone give the bar its size, 40% of the row's width and 40% of its
            // height, because SizeDelta is zero. It therefore follows whatever size the layout
            // gives the row.
            bar.AnchorMin = new Vector2(0.5f, 0.3f);
            bar.AnchorMax = new Vector2(0.9f, 0.7f);
            bar.SizeDelta = Vector2.Zero;
            bar.GameObject.AddComponent<Image>();
        }

        // One whole frame runs before measuring, so Rebuild starts from a list that has been on
        // screen once.
        engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>
    /// The rebuild is forced because nothing changes between calls; a layout pass that only handles
    /// changed elements would have nothing to do.
    /// </summary>
    [Benchmark]
    public void Rebuild() => LayoutRebuilder.ForceRebuildLayoutImmediate(content);
}

/// <summary>A canvas of 500 elements (panels, sliced frames, fills and labels) turned into draw commands.</summary>
[MemoryDiagnoser]
public class CanvasDrawBenchmark
{
    private TestEngine engine = null!;
    /// <summary>
    /// One list serves all calls; Build clears it before filling it, so the count it returns is
    /// that of one frame.
    /// </summary>
    private readonly DrawList list = new();

    [Params(500)]
    public int Elements { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        var texture = new Texture2D(64, 64);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        var canvas = Canvas.Create("HUD");
        for (int i = 0; i < Elements; i++)
        {
            var rt = RectTransform.Create($"E{i}", canvas.RectTransform);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
            rt.SizeDelta = new Vector2(60f, 30f);
            // A grid of 25 columns with a pitch of 68 by 38, which leaves gaps of 8 between
            // elements of 60 by 30. Element 27 is in column 2 of row 1, at (176, -68); 500
            // elements fill 20 rows, so they do not overlap.
            rt.AnchoredPosition = new Vector2(40f + ((i % 25) * 68f), -30f - ((i / 25) * 38f));
            // The four kinds alternate, 125 of each for 500 elements, so neighbours in drawing
            // order are never of the same kind.
            switch (i % 4)
            {
                case 0:
                    rt.GameObject.AddComponent<Image>().Sprite = sprite;
                    break;
                case 1:
                    var sliced = rt.GameObject.AddComponent<Image>();
                    sliced.Sprite = sprite;
                    sliced.Type = ImageType.Sliced;
                    sliced.SliceBorder = new Vector4(8f);
                    break;
                case 2:
                    var fill = rt.GameObject.AddComponent<Image>();
                    fill.Type = ImageType.Filled;
                    fill.FillMethod = FillMethod.Horizontal;
                    fill.FillAmount = 0.6f;
                    break;
                default:
                    // The number makes each label's text different, and the bold markup splits it
                    // into two styles.
                    rt.GameObject.AddComponent<Label>().Text = $"<b>{i}</b> pts";
                    break;
            }
        }

        engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int Build()
    {
        list.Clear();
        UiSystem.BuildFrame(list);
        return list.Count;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Bench.Ui;

/// <summary>
/// Scrolling a recycling list of 1,000 rows (each a background image and a label) by 37 units a frame:
/// <see cref="ListRefresh"/> is the list's own work for one frame (rebinding the rows that came into view),
/// <see cref="Frame"/> a whole engine frame with the list on screen (layout and drawing included).
/// </summary>
[MemoryDiagnoser]
public class RecyclingListBenchmark
{
    private TestEngine engine = null!;
    private ScrollableDynamicContent list = null!;
    private RectTransform content = null!;
    private float offset;

    [Params(1_000)]
    public int Items { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        engine.Backend.RecordFrames = false;
        var canvas = Canvas.Create("List Canvas");
        var view = RectTransform.Create("View", canvas.RectTransform);
        view.SizeDelta = new Vector2(600f, 700f);
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Viewport = view;
        content = RectTransform.Create("Content", view);
        scroll.Content = content;
        var template = RectTransform.Create("Row", view);
        template.SizeDelta = new Vector2(600f, 80f);
        template.GameObject.AddComponent<Image>().Color = Color.Grey;
        var label = RectTransform.Create("Label", template);
        label.Stretch();
        label.GameObject.AddComponent<Label>().FontSize = 28f;
        template.GameObject.SetActive(false);
        list = view.GameObject.AddComponent<ScrollableDynamicContent>();
        list.itemTemplate = template.GameObject;
        list.Setup(Items, (i, go) => go.GetComponentInChildren<Label>()!.Text = "Row " + i);
        engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    private void Move()
    {
        offset += 37f;
        if (offset > (Items * 80f) - 700f)
        {
            offset = 0f;
        }

        content.AnchoredPosition = new Vector2(0f, offset);
    }

    [Benchmark]
    public void ListRefresh()
    {
        Move();
        list.Refresh();
    }

    [Benchmark]
    public void Frame()
    {
        Move();
        engine.Step();
    }
}

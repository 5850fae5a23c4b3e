using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.Core;
using Math = System.Math;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Profiling;

namespace Velmor.Debugging;

/// <summary>
/// A bar graph of values between 0 and 1 on an interface rectangle: one bar per value (the oldest at the left),
/// coloured good, caution or critical by the two thresholds, and a line at the average. At most
/// <see cref="MAX_VALUES"/> values.
/// </summary>
public sealed class GraphWidget : Behaviour
{
    public const int MAX_VALUES = 128;

    private readonly List<Image> _bars = [];
    private float[] _values = [];
    private Image? _averageLine;

    public Color GoodColor { get; set; } = Color.Green;

    public Color CautionColor { get; set; } = Color.Yellow;

    public Color CriticalColor { get; set; } = Color.Red;

    public float GoodThreshold { get; set; }

    public float CautionThreshold { get; set; }

    public float Average { get; set; }

    public IReadOnlyList<float> Values => _values;

    /// <summary>Makes room for <paramref name="count"/> values (capped at the widget's limit), all 0.</summary>
    public void CreatePoints(int count)
    {
        count = Math.Clamp(count, 0, MAX_VALUES);
        if (_values.Length != count)
        {
            _values = new float[count];
        }

        Array.Clear(_values);
        var rect = RectTransform.Of(GameObject);
        while (_bars.Count < count)
        {
            var bar = RectTransform.Create("Bar " + _bars.Count, rect);
            bar.Pivot = new Vector2(0.5f, 0f);
            var image = bar.GameObject.AddComponent<Image>();
            image.RaycastTarget = false;
            _bars.Add(image);
        }

        for (var i = 0; i < _bars.Count; i++)
        {
            _bars[i].GameObject.SetActive(i < count);
        }

        if (_averageLine == null)
        {
            var line = RectTransform.Create("Average", rect);
            _averageLine = line.GameObject.AddComponent<Image>();
            _averageLine.RaycastTarget = false;
            _averageLine.Color = new Color(1f, 1f, 1f, 0.7f);
        }

        Redraw();
    }

    public void SetValue(int index, float value)
    {
        if ((uint)index < (uint)_values.Length)
        {
            _values[index] = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The colour of one value: good at or above the good threshold, caution at or above the caution one.</summary>
    public Color ColorOf(float value)
    {
        if (GoodThreshold <= 0f && CautionThreshold <= 0f)
        {
            return GoodColor;
        }

        return value >= GoodThreshold ? GoodColor : value >= CautionThreshold ? CautionColor : CriticalColor;
    }

    /// <summary>Places and colours the bars after the values changed.</summary>
    public void Redraw()
    {
        var count = _values.Length;
        for (var i = 0; i < count && i < _bars.Count; i++)
        {
            var bar = _bars[i].RectTransform;
            var left = (float)i / count;
            var right = (float)(i + 1) / count;
            bar.AnchorMin = new Vector2(left, 0f);
            bar.AnchorMax = new Vector2(right, _values[i]);
            bar.OffsetMin = new Vector2(0.5f, 0f);
            bar.OffsetMax = new Vector2(-0.5f, 0f);
            _bars[i].Color = ColorOf(_values[i]);
        }

        if (_averageLine != null)
        {
            var line = _averageLine.RectTransform;
            var y = Math.Clamp(Average, 0f, 1f);
            line.AnchorMin = new Vector2(0f, y);
            line.AnchorMax = new Vector2(1f, y);
            line.OffsetMin = new Vector2(0f, -1f);
            line.OffsetMax = new Vector2(0f, 1f);
            line.GameObject.SetActive(Average > 0f);
        }
    }
}

/// <summary>One series of a sampled graph: its widget, colour, text label and values, oldest first.</summary>
[Serializable]
public sealed class GraphSeries
{
    public GraphWidget? Graph;
    public Color Color = Color.White;
    public Label? Text;
    public float[] Values = [];

    /// <summary>Drops the oldest value and puts <paramref name="value"/> at the newest place.</summary>
    public void Shift(float value)
    {
        if (Values.Length == 0)
        {
            return;
        }

        Array.Copy(Values, 1, Values, 0, Values.Length - 1);
        Values[^1] = value;
    }

    public float Max()
    {
        var max = float.MinValue;
        foreach (var v in Values)
        {
            max = MathF.Max(max, v);
        }

        return max;
    }

    /// <summary>Allocates the values anew for a new resolution; every graph value 0, one colour for all its states.</summary>
    public void CreatePoints(int resolution)
    {
        if (Values.Length != resolution)
        {
            Values = new float[resolution];
        }

        Array.Clear(Values);
        if (Graph != null)
        {
            Graph.CreatePoints(resolution);
            Graph.GoodColor = Color;
            Graph.CautionColor = Color;
            Graph.CriticalColor = Color;
            Graph.GoodThreshold = 0f;
            Graph.CautionThreshold = 0f;
            Graph.Average = 0f;
        }

        if (Text != null)
        {
            Text.Color = Color;
        }
    }

    public void Draw(float top)
    {
        if (Graph == null)
        {
            return;
        }

        for (var i = 0; i < Values.Length; i++)
        {
            Graph.SetValue(i, Values[i] / top);
        }

        Graph.Redraw();
    }
}

/// <summary>The frame-rate graph: the current and average rate, the top following a rise at once and a fall by one a frame.</summary>
public sealed class FPSProfiler : Behaviour
{
    public int _graphResolution = 32;
    public int _goodFPSFrom = 25;
    public int _cautionFPSFrom = 15;
    public Color _goodColor = Color.Green;
    public Color _cautionColor = Color.Yellow;
    public Color _criticalColor = Color.Red;
    public GraphWidget? _graph;
    public Label? _currentText;
    public Label? _averageText;
    public int[] _fpsMeasurements = [];
    public int _highestFps;
    public int _samplesTaken;

    public float Average { get; private set; }

    public int Current { get; private set; }

    protected override void Start()
    {
        base.Start();
        CreatePoints();
    }

    public void CreatePoints()
    {
        if (_fpsMeasurements.Length != _graphResolution)
        {
            _fpsMeasurements = new int[_graphResolution];
        }

        Array.Clear(_fpsMeasurements);
        _samplesTaken = 0;
        if (_graph != null)
        {
            _graph.CreatePoints(_graphResolution);
            _graph.GoodColor = _goodColor;
            _graph.CautionColor = _cautionColor;
            _graph.CriticalColor = _criticalColor;
        }
    }

    protected override void Update()
    {
        base.Update();
        Sample(Time.UnscaledDeltaTime);
    }

    /// <summary>One frame of <paramref name="realDeltaSeconds"/> real time.</summary>
    public void Sample(float realDeltaSeconds)
    {
        if (_fpsMeasurements.Length == 0)
        {
            CreatePoints();
            if (_fpsMeasurements.Length == 0)
            {
                return;
            }
        }

        Current = realDeltaSeconds > 0f ? (int)MathF.Min(1f / realDeltaSeconds, int.MaxValue) : 0;
        Array.Copy(_fpsMeasurements, 1, _fpsMeasurements, 0, _fpsMeasurements.Length - 1);
        _fpsMeasurements[^1] = Current;
        long sum = 0;
        var max = 0;
        foreach (var m in _fpsMeasurements)
        {
            sum += m;
            max = Math.Max(max, m);
        }

        _samplesTaken++;
        Average = (float)sum / Math.Min(_fpsMeasurements.Length, _samplesTaken);
        _highestFps = _highestFps >= 1 && _highestFps > max ? _highestFps - 1 : max;
        _highestFps = Math.Max(1, _highestFps);

        if (_graph != null)
        {
            for (var i = 0; i < _fpsMeasurements.Length; i++)
            {
                _graph.SetValue(i, (float)_fpsMeasurements[i] / _highestFps);
            }

            _graph.Average = Average / _highestFps;
            _graph.GoodThreshold = (float)_goodFPSFrom / _highestFps;
            _graph.CautionThreshold = (float)_cautionFPSFrom / _highestFps;
            _graph.Redraw();
        }

        if (_currentText != null)
        {
            _currentText.Text = Current.ToString(CultureInfo.CurrentCulture);
        }

        if (_averageText != null)
        {
            _averageText.Text = Average.ToString(CultureInfo.CurrentCulture);
            _averageText.Color = AverageColor(Average);
        }
    }

    /// <summary>Good at or above the good rate, caution at or above the caution rate, else critical.</summary>
    public Color AverageColor(float average) => average >= _goodFPSFrom ? _goodColor : average >= _cautionFPSFrom ? _cautionColor : _criticalColor;
}

/// <summary>The base of the graphs sampled a few times a second: series, top label and the sampling routine.</summary>
public abstract class SampledProfiler : Behaviour
{
    public const float MINIMUM_TOP = 0.001f;

    public int _graphResolution = 32;
    public int _samplesPerSecond = 5;
    public Label? _highestText;

    /// <summary>The value last shown as the graph's top (in the series' unit).</summary>
    public float Top { get; private set; } = MINIMUM_TOP;

    protected abstract IReadOnlyList<GraphSeries> Series { get; }

    protected override void Start()
    {
        base.Start();
        foreach (var series in Series)
        {
            series.CreatePoints(_graphResolution);
        }

        StartCoroutine(Sampling());
    }

    /// <summary>Takes one sample (what the routine does every 1 / samples-per-second seconds).</summary>
    public abstract void SampleNow();

    /// <summary>Shifts each series' new value in, finds the top (at least 0.001) and draws; the top's text by its unit.</summary>
    protected void UpdateGraph(ReadOnlySpan<float> newValues, Func<float, string> topText)
    {
        var series = Series;
        var top = MINIMUM_TOP;
        for (var i = 0; i < series.Count; i++)
        {
            if (series[i].Values.Length != _graphResolution)
            {
                series[i].CreatePoints(_graphResolution);
            }

            series[i].Shift(newValues[i]);
            top = MathF.Max(top, series[i].Max());
        }

        Top = top;
        if (_highestText != null)
        {
            _highestText.Text = topText(top);
        }

        foreach (var s in series)
        {
            s.Draw(top);
        }
    }

    private IEnumerator Sampling()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(1f / Math.Max(1, _samplesPerSecond));
            SampleNow();
        }
    }
}

/// <summary>The engine's allocated memory, the process's used memory and the managed heap, in MiB.</summary>
public sealed class RamProfiler : SampledProfiler
{
    public const string USED_TITLE = "used";

    public GraphSeries _allocated = new();
    public GraphSeries _used = new();
    public GraphSeries _managedHeap = new();
    public Label? _usedTitle;

    /// <summary>The three readings in bytes (allocated, used, managed heap); the device's counters unless replaced.</summary>
    public Func<(long Allocated, long Used, long Heap)> Read { get; set; } =
        static () => (SystemInfo.AllocatedMemoryBytes, SystemInfo.TotalUsedMemoryBytes, SystemInfo.ManagedHeapUsedBytes);

    protected override IReadOnlyList<GraphSeries> Series => [_allocated, _used, _managedHeap];

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_usedTitle != null)
        {
            _usedTitle.Text = USED_TITLE;
        }
    }

    public override void SampleNow()
    {
        var (allocated, used, heap) = Read();
        SetText(_allocated.Text, allocated);
        SetText(_used.Text, used);
        SetText(_managedHeap.Text, heap);
        (allocated, used, heap) = Read();
        UpdateGraph([allocated / 1048576f, used / 1048576f, heap / 1048576f], static top => Helper.ParseSize((long)(top * 1048576f)));
    }

    private static void SetText(Label? label, long bytes)
    {
        if (label != null)
        {
            label.Text = Helper.ParseSize(bytes);
        }
    }
}

/// <summary>The memory the system reports for the app ("System Used Memory"), in MiB.</summary>
public sealed class AppRamProfiler : SampledProfiler
{
    public GraphSeries _systemUsed = new();

    public Func<long> Read { get; set; } = static () => SystemInfo.SystemUsedMemoryBytes;

    protected override IReadOnlyList<GraphSeries> Series => [_systemUsed];

    public override void SampleNow()
    {
        var bytes = Read();
        if (_systemUsed.Text != null)
        {
            _systemUsed.Text.Text = Helper.ParseSize(bytes);
        }

        UpdateGraph([bytes / 1048576f], static top => Helper.ParseSize((long)(top * 1048576f)));
    }
}

/// <summary>Upload and download speed from the request wrapper's byte counters, in KiB a second.</summary>
public sealed class NetworkProfiler : SampledProfiler
{
    public GraphSeries _upload = new();
    public GraphSeries _download = new();
    public ulong _uploadSpeed;
    public ulong _downloadSpeed;
    private ulong _lastUploaded;
    private ulong _lastDownloaded;

    protected override IReadOnlyList<GraphSeries> Series => [_upload, _download];

    protected override void Start()
    {
        RememberCounters();
        base.Start();
    }

    /// <summary>Takes the counters as they are now as the start of the next sample.</summary>
    public void RememberCounters()
    {
        _lastUploaded = Networking.BytesUploaded;
        _lastDownloaded = Networking.BytesDownloaded;
    }

    public override void SampleNow()
    {
        var uploaded = Networking.BytesUploaded;
        var downloaded = Networking.BytesDownloaded;
        _uploadSpeed = (uploaded - Math.Min(uploaded, _lastUploaded)) * (ulong)Math.Max(1, _samplesPerSecond);
        _downloadSpeed = (downloaded - Math.Min(downloaded, _lastDownloaded)) * (ulong)Math.Max(1, _samplesPerSecond);
        _lastUploaded = uploaded;
        _lastDownloaded = downloaded;
        if (_upload.Text != null)
        {
            _upload.Text.Text = Helper.ParseSize((long)Math.Min(_uploadSpeed, long.MaxValue)) + "/s";
        }

        if (_download.Text != null)
        {
            _download.Text.Text = Helper.ParseSize((long)Math.Min(_downloadSpeed, long.MaxValue)) + "/s";
        }

        UpdateGraph([_uploadSpeed / 1024f, _downloadSpeed / 1024f], static top => Helper.ParseSize((long)(top * 1024f)) + "/s");
    }
}

/// <summary>
/// The testers' overlay of device statistics (frame rate, memory, app memory, network). Only tester builds can
/// create it (the QA menu's "Toggle Device Stats"); it survives scene loads until the QA menu removes it.
/// </summary>
public sealed class DeviceProfilingManager : IndestructibleSingletonBehaviourWithCreationHelper<DeviceProfilingManager, DeviceProfilingManagerCreationHelper>
{
    public const string TOOL_NAME = "The device statistics";

    public FPSProfiler? _fps;
    public RamProfiler? _ram;
    public AppRamProfiler? _appRam;
    public NetworkProfiler? _network;

    /// <summary>The QA menu's switch: removes a live overlay, else creates one (tester builds only).</summary>
    public static void Toggle()
    {
        if (Exists)
        {
            Instance?.RemoveSelf();
            return;
        }

        if (QAAudience.Allows(TOOL_NAME))
        {
            _ = Instance;
        }
    }

    public void RemoveSelf() => Dispose();

    protected override void Initialize() => _initialized = true;
}

/// <summary>Makes the statistics overlay from its template (built on first use); refuses in a build without testers.</summary>
public sealed class DeviceProfilingManagerCreationHelper : TemplateInstanceCreationHelper<DeviceProfilingManager>, IInstanceCreationHelper<DeviceProfilingManager>
{
    public new DeviceProfilingManager? CreateInstance()
    {
        if (!QAAudience.Allows(DeviceProfilingManager.TOOL_NAME))
        {
            return null;
        }

        DebugToolTemplates.EnsureProfilingTemplate();
        return base.CreateInstance();
    }
}

/// <summary>The pointer asset naming the statistics overlay's template.</summary>
public sealed class DeviceProfilingManagerTemplatePointer : TemplatePointerAsset<DeviceProfilingManager>
{
}

/// <summary>A leftover switch of the overlay: its object removes itself as soon as it is enabled.</summary>
public sealed class ProfilingTogglingButton : Behaviour
{
    protected override void OnEnable()
    {
        base.OnEnable();
        GameObject.Destroy(GameObject);
    }

    public void ToggleProfiling()
    {
    }
}

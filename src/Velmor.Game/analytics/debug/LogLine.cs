using System.Globalization;
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Debugging;

/// <summary>One row of the log console: the time and message, the type's icon, and the trace when expanded.</summary>
public sealed class LogLine : Behaviour
{
    public const string TEXT_FORMAT = "<color=#cfcfcf>[{0:HH:mm:ss}]</color>  {1}";

    public Label? _text;
    public Label? _trace;
    public GameObject? _infoIcon;
    public GameObject? _errorIcon;
    public GameObject? _warningIcon;
    public LayoutElement? _layoutElement;
    public Button? _toggleButton;
    private LogContents? _currentLog;

    public LogContents? CurrentLog => _currentLog;

    protected override void Awake()
    {
        base.Awake();
        _layoutElement ??= GetComponent<LayoutElement>();
        _toggleButton?.OnClick.AddListener(OnToggleTrace);
    }

    public void Setup(LogContents log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _currentLog = log;
        if (_text != null)
        {
            // The message is shown as written: a '<' in it must not start a tag of the row.
            _text.Text = string.Format(CultureInfo.InvariantCulture, TEXT_FORMAT, log.When, Escape(log.Text));
        }

        if (_trace != null)
        {
            _trace.Text = log.Trace;
            _trace.GameObject.SetActive(log.ShowingAll);
        }

        _infoIcon?.SetActive(log.Type == LogContents.LogType.Info);
        _warningIcon?.SetActive(log.Type == LogContents.LogType.Warning);
        _errorIcon?.SetActive(log.Type == LogContents.LogType.Error);
        UpdateSize();
    }

    /// <summary>The row's height: the text, plus the trace under it when shown.</summary>
    public void UpdateSize()
    {
        if (_text == null)
        {
            return;
        }

        var row = RectTransform.Of(GameObject);
        var rowWidth = row.Size.X > 1f ? row.Size.X : row.ParentRect?.Size.X ?? 0f;
        var textWidth = MathF.Max(1f, rowWidth - TEXT_LEFT - TEXT_RIGHT);
        var textHeight = MathF.Ceiling(_text.PreferredHeightFor(textWidth));
        Place(_text.RectTransform, 0f, textHeight);
        var height = textHeight;
        if (_trace != null && _trace.GameObject.ActiveSelf)
        {
            var traceHeight = MathF.Ceiling(_trace.PreferredHeightFor(textWidth));
            Place(_trace.RectTransform, textHeight, traceHeight);
            height += traceHeight;
        }

        row.SizeDelta = new Vector2(row.SizeDelta.X, height);
        if (_layoutElement != null)
        {
            _layoutElement.PreferredHeight = height;
            _layoutElement.PreferredWidth = row.ParentRect?.Size.X ?? rowWidth;
        }
    }

    private const float TEXT_LEFT = 52f;
    private const float TEXT_RIGHT = 8f;

    /// <summary>A label across the row below <paramref name="top"/>, <paramref name="height"/> high.</summary>
    private static void Place(RectTransform label, float top, float height)
    {
        label.AnchorMin = new Vector2(0f, 1f);
        label.AnchorMax = new Vector2(1f, 1f);
        label.Pivot = new Vector2(0.5f, 1f);
        label.OffsetMin = new Vector2(TEXT_LEFT, -top - height);
        label.OffsetMax = new Vector2(-TEXT_RIGHT, -top);
    }

    /// <summary>The row's tap: expands or folds this entry's trace.</summary>
    public void OnToggleTrace()
    {
        if (_currentLog == null)
        {
            return;
        }

        _currentLog.ShowingAll = !_currentLog.ShowingAll;
        _trace?.GameObject.SetActive(_currentLog.ShowingAll);
        UpdateSize();
    }

    private static string Escape(string text) => Velmor.Engine.UI.RichText.Escape(text);
}

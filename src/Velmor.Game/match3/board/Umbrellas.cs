using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.UI;

namespace Kestrava.Game.Common;

/// <summary>
/// An umbrella: an obstacle with four to six colour panels. Matches beside it, striped and wrapped blasts and some
/// colour-bomb combos colour its panels; when every panel shows its colour it completes and leaves the board.
/// </summary>
public class Umbrella : SpecialBlock
{
    public UmbrellaColorPanels? colorPanels;

    public event Action<Umbrella>? OnComplete;

    public override void Highlight() => SetSortingLayer(LayerSortingNames.HIGHLIGHTED, true);

    public override void Unhighlight() => SetSortingLayer(LayerSortingNames.DEFAULT, false);

    /// <summary>Taken from its pool: the panels start uncoloured, whatever a previous level left on them.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        colorPanels ??= GameObject.GetComponentInChildren<UmbrellaColorPanels>(true);
        if (colorPanels != null)
        {
            colorPanels.ResetPanels();
            colorPanels.OnComplete -= OnColorPanelsComplete;
            colorPanels.OnComplete += OnColorPanelsComplete;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (colorPanels != null)
        {
            colorPanels.OnComplete -= OnColorPanelsComplete;
        }
    }

    public override bool CanContainElement(ElementType elementType) => elementType is ElementType.Honey or ElementType.Jelly;

    public override void ReturnToPool()
    {
        if (colorPanels != null)
        {
            colorPanels.OnComplete -= OnColorPanelsComplete;
        }

        base.ReturnToPool();
    }

    public void OnColorMatched(CandyColor color) => colorPanels?.OnColorMatched(color);

    public void AddRandomColor() => colorPanels?.AddRandomColor();

    private void OnColorPanelsComplete() => OnComplete?.Invoke(this);

    private void SetSortingLayer(string layer, bool highlighted)
    {
        RunAfterLoading(content =>
        {
            foreach (var renderer in content.GetComponentsInChildren<SpriteRenderer>(true))
            {
                renderer.SortingLayerName = layer;
            }
        });
        _isHighlighted = highlighted;
    }
}

/// <summary>The panel logic of an umbrella: which panels show their colour, and completion when all do.</summary>
public class UmbrellaColorPanels : Behaviour
{
    /// <summary>One panel: its colour, fixed in the umbrella's template, and whether it shows it.</summary>
    public sealed class UmbrellaPanel
    {
        public CandyColor color;
        public bool isShowingColor;
    }

    public List<UmbrellaPanel> panels = new();
    public int panelsLeftToColor;
    public UmbrellaColorPanelsPackaged? packagedPanels;

    public event Action? OnComplete;

    public int PanelCount => panels.Count;

    protected override void Awake()
    {
        // A copied umbrella shares its template's panel records; each umbrella gets its own.
        panels = panels.Select(p => new UmbrellaPanel { color = p.color, isShowingColor = p.isShowingColor }).ToList();
        panelsLeftToColor = panels.Count(p => !p.isShowingColor);
    }

    protected override void OnEnable()
    {
        packagedPanels = GameObject.GetComponentInChildren<UmbrellaColorPanelsPackaged>(true);
        packagedPanels?.Initialize(GetColorsShowing());
    }

    protected override void OnDisable() => packagedPanels = null;

    /// <summary>Every panel uncoloured again (an umbrella taken anew from its pool).</summary>
    public void ResetPanels()
    {
        foreach (var panel in panels)
        {
            panel.isShowingColor = false;
        }

        panelsLeftToColor = panels.Count;
        packagedPanels?.Initialize(GetColorsShowing());
    }

    /// <summary>Colours the first uncoloured panel of that colour, if any.</summary>
    public void OnColorMatched(CandyColor color)
    {
        foreach (var panel in panels)
        {
            if (panel.color == color && !panel.isShowingColor)
            {
                panel.isShowingColor = true;
                OnColorAdded(color);
                return;
            }
        }
    }

    /// <summary>Colours one uncoloured panel drawn at random; nothing when all show their colour.</summary>
    public void AddRandomColor()
    {
        var uncoloured = panels.Where(p => !p.isShowingColor).ToList();
        if (uncoloured.Count == 0)
        {
            return;
        }

        var panel = uncoloured[Velmor.Engine.Random.Range(0, uncoloured.Count)];
        panel.isShowingColor = true;
        OnColorAdded(panel.color);
    }

    public List<CandyColor> GetColorsShowing() => panels.Where(p => p.isShowingColor).Select(p => p.color).ToList();

    private void OnColorAdded(CandyColor color)
    {
        packagedPanels?.ActivateColor(color);
        var before = panelsLeftToColor;
        panelsLeftToColor--;
        if (before == 1)
        {
            packagedPanels?.ShowSpinFx();
            OnComplete?.Invoke();
        }
    }
}

/// <summary>The umbrella's picture: grey panels that fade away as their colours show, a wobble, the spin at the end.</summary>
public class UmbrellaColorPanelsPackaged : Behaviour
{
    /// <summary>One panel's picture: its grey cover, its colour and the effect shown when it is painted.</summary>
    public sealed class UmbrellaPanel
    {
        public SpriteRenderer? graySprite;
        public CandyColor color;
        public GameObject? paintedFx;
    }

    public const float PAINT_TIME = 0.5f;

    public GameObject? umbrella;
    public GameObject? spinFx;
    public List<UmbrellaPanel> panels = new();
    public AnimationCurve activateColorAnimCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Vector3 initUmbrellaScale = Vector3.One;

    protected override void Awake()
    {
        // The panels are the panel pictures among the children (records shared with a template would point at it).
        var pictures = GameObject.GetComponentsInChildren<UmbrellaPanelPicture>(true);
        if (pictures.Length > 0)
        {
            panels = pictures
                .Select(p => new UmbrellaPanel { color = p.color, graySprite = p.GameObject.GetComponent<SpriteRenderer>(), paintedFx = p.paintedFx })
                .ToList();
        }
    }

    public void Initialize(List<CandyColor> colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (umbrella != null)
        {
            Tweening.Kill(umbrella.Transform);
            umbrella.SetActive(true);
            umbrella.Transform.LocalRotation = 0f;
            initUmbrellaScale = umbrella.Transform.LocalScale;
        }

        spinFx?.SetActive(false);
        foreach (var panel in panels)
        {
            if (colors.Contains(panel.color))
            {
                ShowPanelColor(panel, false);
            }
            else
            {
                if (panel.graySprite != null)
                {
                    Tweening.Kill(panel.graySprite);
                    panel.graySprite.Color = Color.White;
                }

                panel.paintedFx?.SetActive(false);
            }
        }
    }

    /// <summary>Shows every panel of the colour, with a short wobble of the whole umbrella.</summary>
    public void ActivateColor(CandyColor color)
    {
        foreach (var panel in panels)
        {
            if (panel.color == color)
            {
                ShowPanelColor(panel, true);
            }
        }

        if (umbrella == null)
        {
            return;
        }

        var picture = umbrella.Transform;
        Tweening.Value(0f, 1f, PAINT_TIME, t =>
        {
            var a = activateColorAnimCurve.Evaluate(t);
            picture.LocalRotation = Lerp(12f, 0f, a);
            picture.LocalScale = initUmbrellaScale * Lerp(1.15f, 1f, a);
        }).SetTarget(picture);
    }

    public void ShowSpinFx()
    {
        umbrella?.SetActive(false);
        spinFx?.SetActive(true);
    }

    private static void ShowPanelColor(UmbrellaPanel panel, bool animate)
    {
        if (panel.graySprite != null)
        {
            var renderer = panel.graySprite;
            Tweening.Kill(renderer);
            if (animate)
            {
                var from = renderer.Color;
                var to = new Color(1f, 1f, 1f, 0f);
                Tweening.Value(0f, 1f, PAINT_TIME, t => renderer.Color = Color.Lerp(from, to, t)).SetTarget(renderer);
            }
            else
            {
                renderer.Color = new Color(1f, 1f, 1f, 0f);
            }
        }

        panel.paintedFx?.SetActive(true);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}

/// <summary>One panel of an umbrella's picture: its grey cover (the renderer beside this) and the effect shown once painted.</summary>
public class UmbrellaPanelPicture : Behaviour
{
    public CandyColor color;
    public GameObject? paintedFx;
}

/// <summary>The umbrellas of the board not yet completed, and their colouring.</summary>
public class UmbrellaManager
{
    public GameBoard? _board;
    public List<Umbrella> _umbrellas = new();

    public void Initialize(GameBoard board)
    {
        _board = board;
        OnDestroy();
    }

    /// <summary>At set-up: an umbrella piece joins the list and reports its completion here.</summary>
    public void InitializeUmbrellaAtTile(GameObject? piece)
    {
        var umbrella = piece?.GetComponent<Umbrella>();
        if (umbrella == null || _umbrellas.Contains(umbrella))
        {
            return;
        }

        umbrella.OnComplete += OnUmbrellaComplete;
        _umbrellas.Add(umbrella);
    }

    /// <summary>Each umbrella beside the match gets at most one panel of the match's colour.</summary>
    public void ColorUmbrellasAdjacentToMatch(Match match)
    {
        if (_board == null || match == null)
        {
            return;
        }

        var color = match.GetMatchedColor();
        var done = new HashSet<Umbrella>();
        foreach (var neighbour in _board.GetMatchNeighbours(match))
        {
            var umbrella = neighbour?.GetComponent<Umbrella>();
            if (umbrella != null && done.Add(umbrella))
            {
                umbrella.OnColorMatched(color);
            }
        }
    }

    /// <summary>A blast from a striped or wrapped candy colours one panel of that candy's colour.</summary>
    public void ColorUmbrellaWithWrappedOrStripedCandy(Umbrella umbrella, GameObject? origin)
    {
        if (umbrella == null || origin == null)
        {
            return;
        }

        if (origin.GetComponent<StripedCandy>() is { } striped)
        {
            umbrella.OnColorMatched(striped.color);
        }
        else if (origin.GetComponent<WrappedCandy>() is { } wrapped)
        {
            umbrella.OnColorMatched(wrapped.color);
        }
    }

    /// <summary>Every panel is coloured: the umbrella leaves the board like a cleared obstacle.</summary>
    public void OnUmbrellaComplete(Umbrella umbrella)
    {
        _board?.DestroySpecialBlockTile(umbrella);
        umbrella.OnComplete -= OnUmbrellaComplete;
        _umbrellas.Remove(umbrella);
    }

    public void OnDestroy()
    {
        foreach (var umbrella in _umbrellas)
        {
            umbrella.OnComplete -= OnUmbrellaComplete;
        }

        _umbrellas.Clear();
    }
}

using System.Collections;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Bank;

/// <summary>
/// The content of one bank tab. Showing and hiding are transitions of <see cref="_transitionTime"/> seconds;
/// a new transition always stops the running one first, so quick tab switches never leave a content half shown.
/// </summary>
public abstract class BankSubScreen : Behaviour
{
    public float _transitionTime = 0.3f;

    /// <summary>Designer hook run when the show transition starts.</summary>
    public Action? OnShow;

    /// <summary>Designer hook run when the hide transition starts.</summary>
    public Action? OnHide;

    protected BankScreen? _bankScreen;

    private Coroutine? _screenAnimation;

    /// <summary>Whether a show or hide transition is running.</summary>
    public bool IsAnimating => _screenAnimation != null;

    /// <summary>The tab this content belongs to.</summary>
    public abstract BankCategory GetCategory();

    /// <summary>Keeps the owning bank screen.</summary>
    public virtual void OnScreenAwake(BankScreen bankScreen) => _bankScreen = bankScreen;

    /// <summary>The bank screen this content belongs to; none before the screen woke.</summary>
    public BankScreen? BankScreen => _bankScreen;

    public virtual void Show()
    {
        GameObject.SetActive(true);
        StopScreenAnimation();
        _screenAnimation = StartCoroutine(ShowRoutine());
        Transform.SetAsLastSibling();
    }

    public virtual void Hide()
    {
        StopScreenAnimation();
        _screenAnimation = StartCoroutine(HideRoutine());
    }

    /// <summary>Stops a running show or hide transition.</summary>
    public void StopScreenAnimation()
    {
        if (_screenAnimation != null)
        {
            StopCoroutine(_screenAnimation);
            _screenAnimation = null;
        }
    }

    protected virtual IEnumerator ShowRoutine()
    {
        OnShow?.Invoke();
        yield return new WaitForSeconds(_transitionTime);
        _screenAnimation = null;
    }

    protected virtual IEnumerator HideRoutine()
    {
        OnHide?.Invoke();
        yield return new WaitForSeconds(_transitionTime);
        GameObject.SetActive(false);
        _screenAnimation = null;
    }

    /// <summary>
    /// Makes the automatic layout under <paramref name="area"/> recompute after slots were added: a frame later every
    /// size fitter (inactive ones too) is turned off and on, and a frame after that every layout group.
    /// </summary>
    public IEnumerator RefreshLayouts(RectTransform area)
    {
        ArgumentNullException.ThrowIfNull(area);
        yield return null;
        foreach (var fitter in area.GetComponentsInChildren<ContentSizeFitter>(true))
        {
            fitter.Enabled = false;
            fitter.Enabled = true;
        }

        yield return null;
        foreach (var group in area.GetComponentsInChildren<LayoutGroup>(true))
        {
            group.Enabled = false;
            group.Enabled = true;
        }
    }
}

/// <summary>
/// A tab content that lays out one row of big slots and one of small slots. Either area may be missing; slots then
/// go under the content itself. Showing refreshes the layout of each area that is there.
/// </summary>
public abstract class BankSubScreenWithBigAndSmallSlots : BankSubScreen
{
    public RectTransform? _bigSlotsParent;
    public RectTransform? _smallSlotsParent;
    public GameObject? _bigSlotTemplate;
    public GameObject? _smallSlotTemplate;

    /// <summary>The slot objects of the content, in designer order.</summary>
    public List<GameObject> _slots = [];

    /// <summary>How many layout refreshes were started (one per area present at each show).</summary>
    public int LayoutRefreshes { get; private set; }

    /// <summary>Points the hand at the slot of a position; nothing here (the currency tabs do).</summary>
    public virtual void IndicateSlot(int position)
    {
    }

    public void SetBigChild(RectTransform child) => Parent(child, _bigSlotsParent);

    public void SetSmallChild(RectTransform child) => Parent(child, _smallSlotsParent);

    /// <summary>A new slot made from the big template under its area; none without a template.</summary>
    public GameObject? InstanciateBigSlot() => Instanciate(_bigSlotTemplate, _bigSlotsParent);

    /// <summary>A new slot made from the small template under its area; none without a template.</summary>
    public GameObject? InstanciateSmallSlot() => Instanciate(_smallSlotTemplate, _smallSlotsParent);

    protected override IEnumerator ShowRoutine()
    {
        if (_bigSlotsParent != null)
        {
            LayoutRefreshes++;
            StartCoroutine(RefreshLayouts(_bigSlotsParent));
        }

        if (_smallSlotsParent != null)
        {
            LayoutRefreshes++;
            StartCoroutine(RefreshLayouts(_smallSlotsParent));
        }

        var routine = base.ShowRoutine();
        while (routine.MoveNext())
        {
            yield return routine.Current;
        }
    }

    private void Parent(RectTransform child, RectTransform? area)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.Transform.SetParent((area ?? RectTransform.Of(GameObject)).Transform, false);
    }

    private GameObject? Instanciate(GameObject? template, RectTransform? area)
    {
        if (template == null)
        {
            return null;
        }

        var slot = GameObject.Instantiate(template, (area ?? RectTransform.Of(GameObject)).Transform);
        slot.SetActive(true);
        return slot;
    }
}

using System.Numerics;

namespace Velmor.Engine.UI;

public enum SelectionTransition
{
    None,

    /// <summary>The target graphic is tinted by state.</summary>
    ColorTint,

    /// <summary>The element shrinks a little while pressed, and is tinted when disabled.</summary>
    Scale,
}

/// <summary>The tints of a control's states.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Disabled;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>
/// The base of controls the player can press. A control takes input only while it is interactable, enabled,
/// and every canvas group above it is interactable; its look follows its state (normal, highlighted under the
/// mouse, pressed, disabled).
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyState();
        }
    }

    private Graphic? targetGraphic;

    /// <summary>The graphic tinted by the state (the object's own graphic when not set).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ?? (owner != null ? GetComponent<Graphic>() : null);
        set => targetGraphic = value;
    }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The scale while pressed, for <see cref="SelectionTransition.Scale"/>.</summary>
    public float PressedScale { get; set; } = 0.92f;

    /// <summary>Set by the interface pass from the canvas groups above.</summary>
    internal bool GroupsAllowInteraction { get; set; } = true;

    public bool IsPointerDown { get; private set; }

    public bool IsPointerInside { get; private set; }

    /// <summary>Whether the control takes input now.</summary>
    public bool IsInteractable() => interactable && GroupsAllowInteraction && IsActiveAndEnabled;

    protected override void OnEnable() => ApplyState();

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        IsPointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        ApplyState();
    }

    protected override void LateUpdate()
    {
        // Canvas groups can change without telling anyone; keep the look in step.
        ApplyState();
    }

    protected void ApplyState()
    {
        if (owner == null)
        {
            return;
        }

        bool usable = interactable && GroupsAllowInteraction;
        var graphic = TargetGraphic;
        var colors = Colors;
        var tint = !usable ? colors.Disabled : IsPointerDown ? colors.Pressed : IsPointerInside ? colors.Highlighted : colors.Normal;
        if (Transition == SelectionTransition.None)
        {
            tint = Color.White;
        }
        else if (Transition == SelectionTransition.Scale && usable)
        {
            tint = Color.White;
        }

        if (graphic != null && !graphic.IsDestroyed)
        {
            graphic.TintColor = tint;
        }

        var rt = GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.VisualScale = Transition == SelectionTransition.Scale && usable && IsPointerDown ? PressedScale : 1f;
        }
    }
}

/// <summary>A push button: a click (press and release on it, not dragged) calls its listeners.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        OnClick = OnClick.CloneListeners();
    }
}

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            if (group != null && IsActiveAndEnabled)
            {
                group.Register(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            ShowMark();
            return;
        }

        // The last toggle on in a group that does not allow none stays on.
        if (!value && group != null && !group.AllowSwitchOff && group.IsRegistered(this) && !group.Releasing)
        {
            ShowMark();
            return;
        }

        isOn = value;
        if (isOn)
        {
            group?.NotifyToggleOn(this, notify);
        }

        ShowMark();
        if (notify)
        {
            OnValueChanged.Invoke(isOn);
        }
    }

    private void ShowMark()
    {
        if (Graphic != null && !Graphic.IsDestroyed)
        {
            Graphic.Enabled = isOn;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        ShowMark();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        OnValueChanged = OnValueChanged.CloneListeners();
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = [];

    public bool AllowSwitchOff { get; set; }

    internal bool Releasing { get; private set; }

    internal bool IsRegistered(Toggle t) => toggles.Contains(t);

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t))
        {
            toggles.Add(t);
        }

        // Two on at once after a registration: the newcomer wins.
        if (t.IsOn)
        {
            NotifyToggleOn(t, true);
        }
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        Releasing = true;
        try
        {
            foreach (var t in toggles.ToArray())
            {
                if (t != on && t.IsOn)
                {
                    t.Set(false, notify);
                }
            }
        }
        finally
        {
            Releasing = false;
        }
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    public Toggle? FirstActiveToggle => toggles.FirstOrDefault(t => t.IsOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        Releasing = true;
        try
        {
            foreach (var t in toggles.ToArray())
            {
                t.Set(false, sendCallback);
            }
        }
        finally
        {
            Releasing = false;
        }
    }
}

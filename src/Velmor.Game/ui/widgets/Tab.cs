using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.UI;

/// <summary>
/// A tab button standing for a value of <typeparamref name="T"/> (a bank category, an inventory page...). Clicking
/// it raises <see cref="OnTabClicked"/> with its value; the selected tab is drawn larger.
/// </summary>
public abstract class Tab<T> : Behaviour
{
    /// <summary>The value this tab stands for.</summary>
    public T _tabType = default!;

    /// <summary>The label the tab's name is written on.</summary>
    public Label? nameText;

    /// <summary>The notification badge.</summary>
    public GameObject? notification;

    private Button? _button;
    private bool _hooked;

    /// <summary>Raised with the tab's value when its button is clicked.</summary>
    public event Action<T>? OnTabClicked;

    /// <summary>How much larger the selected tab is drawn.</summary>
    protected virtual float _expandScale => 1.1f;

    public bool IsSelected { get; private set; }

    /// <summary>Finds the button and the size fitter, hooks the click, hides the notification badge and writes the tab's name.</summary>
    public virtual void SetTabButton()
    {
        _button ??= GetComponentInChildren<Button>(includeInactive: true);
        if (_button is null)
        {
            Logger.LogError($"Tab {Name}: no button");
        }
        else if (!_hooked)
        {
            _hooked = true;
            _button.OnClick.AddListener(Clicked);
        }

        EnableNotification(false);
        OnValidate();
        if (GetComponentInChildren<ContentSizeFitter>(includeInactive: true) is { } fitter)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform.Of(fitter.GameObject));
        }
    }

    /// <summary>The name written on the tab (the value's name by default).</summary>
    public virtual string GetTabName() => _tabType?.ToString() ?? string.Empty;

    /// <summary>Writes the tab's name on its label.</summary>
    public virtual void OnValidate()
    {
        if (nameText is not null)
        {
            nameText.Text = GetTabName();
        }
    }

    /// <summary>Marks the tab selected (drawn larger) or not.</summary>
    public void Enable(bool selected)
    {
        IsSelected = selected;
        var scale = selected ? _expandScale : 1f;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    public void EnableNotification(bool shown) => notification?.SetActive(shown);

    protected override void OnDestroy()
    {
        if (_hooked && _button is not null && !_button.IsDestroyed)
        {
            _button.OnClick.RemoveListener(Clicked);
        }

        base.OnDestroy();
    }

    private void Clicked() => OnTabClicked?.Invoke(_tabType);
}

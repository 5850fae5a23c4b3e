using System.Collections;
using System.Globalization;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Debugging;

/// <summary>
/// The testers' cheat menu (popup 11): a header of build and server facts and a tree of actions shown one branch
/// at a time. Each node is offered only to the build audiences of its mask; a build without testers shows the
/// header and an empty list. The leaves are in the other part of this class.
/// </summary>
public partial class CheatPopup : PopupScreen
{
    public const string TOOL_NAME = "The cheat menu";
    public const int POOL_SIZE = 20;

    public static readonly Color White = Color.White;
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Blue = new(0f, 0f, 1f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The build audiences a node is offered to, as a mask of audience bits.</summary>
    [Flags]
    public enum Availability
    {
        CS = 1,
        NotCS = 254,
        Everyone = 255,
    }

    public Label? _appInfo;
    public ScrollRect? _scroller;
    public RectTransform? _btnContainer;
    public CheatPopupButton? _buttonTemplate;
    public Label? _sectionText;
    public GameObject? _waitBlocker;
    public Toggle? loadAllTexturesToggle;
    public Currency selectedCurrency = Currency.CreateCurrency(0, CurrencyType.Soft, string.Empty);
    private NodeExplorer? _nodeExplorer;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.CheatPopup;

    /// <summary>The navigation state (made when the popup wakes).</summary>
    public NodeExplorer? Explorer => _nodeExplorer;

    /// <summary>The audience bit of this build (0 in the released game).</summary>
    public static int AudienceBits => QAAudience.Bits;

    /// <summary>Asks for the popup, shows it and hands it to the callback. Refused in a build without testers.</summary>
    public static void ShowCheatPopup(Action<CheatPopup>? callback)
    {
        if (!QAAudience.Allows(TOOL_NAME))
        {
            return;
        }

        if (!UIManager.Exists || UIManager.Instance is not { } ui)
        {
            Logger.LogError("CheatPopup: no screen manager to open the cheat menu");
            return;
        }

        QATemplates.EnsureRegistered(ui.ScreensFactory.Table);
        ui.GetPopupScreenAsync<CheatPopup>(PopupScreenType.CheatPopup, popup =>
        {
            ui.ShowPopup(popup);
            callback?.Invoke(popup);
        });
    }

    protected override void Awake()
    {
        base.Awake();
        var root = CreateRootNode();
        if (_btnContainer != null && _buttonTemplate != null)
        {
            _nodeExplorer = new NodeExplorer(_btnContainer, _buttonTemplate, root, OnNodeChanged);
        }
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        selectedCurrency = Currency.CreateCurrency(0, CurrencyType.Soft, string.Empty);
        WriteHeader();
    }

    /// <summary>The six header lines, written once the backend has started and while the label is still empty.</summary>
    public void WriteHeader()
    {
        if (_appInfo == null || !VelmorSDK.IsStarted || _appInfo.Text.Length > 0)
        {
            return;
        }

        _appInfo.Text = string.Join('\n',
            "<b>TarnID:</b> " + VelmorSDK.TarnId,
            "<b>Server URL:</b> " + VelmorSDK.APIServerURL,
            "<b>Version:</b> " + VelmorSDK.GameVersion,
            "<b>Build Version:</b> " + VelmorSDK.BuildVersion.ToString(CultureInfo.InvariantCulture),
            "<b>Data Version:</b> " + GameConfigData.DataVersion.ToString(CultureInfo.InvariantCulture),
            "<b>Server Environment:</b> " + VelmorSDK.ApiEnvironment);
    }

    public void ShowWaitBlocker() => _waitBlocker?.SetActive(true);

    public void HideWaitBlocker() => _waitBlocker?.SetActive(false);

    public bool IsWaiting => _waitBlocker is { ActiveSelf: true };

    /// <summary>Runs the action after the given seconds (nothing without an action).</summary>
    public void RunAfter(float seconds, Action? action)
    {
        if (action != null)
        {
            StartCoroutine(After(seconds, action));
        }
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>The designer editor: map-patch mode on, then a restart (all textures) or the editor opening over this popup.</summary>
    public void EnterGDEditorMode()
    {
        if (!QAAudience.Allows(TOOL_NAME))
        {
            return;
        }

        VelmorSDK.MapPatchMode = true;
        if (loadAllTexturesToggle is { IsOn: true })
        {
            VelmorSDK.RestartGame();
            return;
        }

        Velmor.City.GDEditorScreen.ShowGDEditorScreenWithOpenCallback(Close);
    }

    private void OnNodeChanged(Node node)
    {
        if (_sectionText != null)
        {
            _sectionText.Text = node.Text;
        }
    }

    /// <summary>A node of the menu: a label, a colour and the audiences it is offered to.</summary>
    public abstract class Node
    {
        protected readonly string _text;
        protected readonly Color _color;
        protected readonly Availability _availability;

        protected Node(Availability availability, string text, Color color)
        {
            _availability = availability;
            _text = text;
            _color = color;
        }

        public string Text => _text;

        public Color Color => _color;

        public Availability NodeAvailability => _availability;

        /// <summary>True when the node's mask holds this build's audience bit (never in the released game).</summary>
        public bool IsAvailable() => ((int)_availability & AudienceBits) != 0;

        public virtual void SetupButton(CheatPopupButton button, NodeExplorer explorer)
        {
            button.Text = _text;
            button.Color = _color;
            button.SetAsBack(false);
            button.SetAsExplorable(false);
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnClick(explorer));
        }

        public virtual void OnClick(NodeExplorer explorer)
        {
        }

        public virtual List<Node>? GenerateChildNodes() => null;
    }

    /// <summary>A leaf: its action runs with the explorer when clicked.</summary>
    public sealed class NodeAction : Node
    {
        private readonly Action<NodeExplorer>? _action;

        public NodeAction(Availability availability, string text, Color color, Action<NodeExplorer>? action) : base(availability, text, color) => _action = action;

        public NodeAction(Availability availability, string text, Action<NodeExplorer>? action) : this(availability, text, White, action)
        {
        }

        public NodeAction(string text, Color color, Action<NodeExplorer>? action) : this(Availability.Everyone, text, color, action)
        {
        }

        public NodeAction(string text, Action<NodeExplorer>? action) : this(Availability.Everyone, text, White, action)
        {
        }

        public override void OnClick(NodeExplorer explorer) => _action?.Invoke(explorer);
    }

    /// <summary>A fixed branch: its children are trimmed (unavailable and empty branches out) and packed (one child in its place) when made.</summary>
    public sealed class NodeList : Node
    {
        private readonly List<Node> _list;

        public NodeList(Availability availability, string text, Color color, params Node[] list) : base(availability, text, color)
        {
            _list = [.. list];
            TrimAndPackNodes();
        }

        public NodeList(Availability availability, string text, params Node[] list) : this(availability, text, White, list)
        {
        }

        public NodeList(string text, Color color, params Node[] list) : this(Availability.Everyone, text, color, list)
        {
        }

        public NodeList(string text, params Node[] list) : this(Availability.Everyone, text, White, list)
        {
        }

        public IReadOnlyList<Node> Children => _list;

        public override void SetupButton(CheatPopupButton button, NodeExplorer explorer)
        {
            base.SetupButton(button, explorer);
            button.SetAsExplorable(true);
        }

        public override void OnClick(NodeExplorer explorer) => explorer.Explore(this);

        public override List<Node>? GenerateChildNodes() => _list;

        private void TrimAndPackNodes()
        {
            _list.RemoveAll(static n => !n.IsAvailable() || n is NodeList { _list.Count: 0 });
            for (var i = 0; i < _list.Count; i++)
            {
                if (_list[i] is NodeList { _list.Count: 1 } single)
                {
                    _list[i] = single._list[0];
                }
            }
        }
    }

    /// <summary>A generated branch: new children every time it is explored; never dropped for being empty, never packed.</summary>
    public sealed class DynamicNodeList : Node
    {
        private readonly Func<List<Node>>? _createNodesFn;

        public DynamicNodeList(Availability availability, string text, Color color, Func<List<Node>>? createNodesFn) : base(availability, text, color) => _createNodesFn = createNodesFn;

        public DynamicNodeList(Availability availability, string text, Func<List<Node>>? createNodesFn) : this(availability, text, White, createNodesFn)
        {
        }

        public DynamicNodeList(string text, Color color, Func<List<Node>>? createNodesFn) : this(Availability.Everyone, text, color, createNodesFn)
        {
        }

        public DynamicNodeList(string text, Func<List<Node>>? createNodesFn) : this(Availability.Everyone, text, White, createNodesFn)
        {
        }

        public override void SetupButton(CheatPopupButton button, NodeExplorer explorer)
        {
            base.SetupButton(button, explorer);
            button.SetAsExplorable(true);
        }

        public override void OnClick(NodeExplorer explorer) => explorer.Explore(this);

        public override List<Node>? GenerateChildNodes() => _createNodesFn?.Invoke();
    }

    /// <summary>The stack of branches explored, and the pooled buttons of the branch on top.</summary>
    public sealed class NodeExplorer
    {
        private readonly Stack<Node> _nodesExplored = new();
        private readonly ManagedPool<CheatPopupButton> _btnPool;
        private readonly Action<Node>? _onNodeChanged;
        private readonly RectTransform _nodeContainer;
        private readonly NodeAction _goBackNode;
        private readonly List<CheatPopupButton> _shown = [];

        public NodeExplorer(RectTransform container, CheatPopupButton template, Node root, Action<Node>? onNodeChanged)
        {
            _nodeContainer = container;
            _onNodeChanged = onNodeChanged;
            _btnPool = new ManagedPool<CheatPopupButton>(POOL_SIZE, () =>
            {
                var copy = GameObject.Instantiate(template.GameObject, container.Transform);
                copy.SetActive(false);
                return copy.GetComponent<CheatPopupButton>()!;
            });
            _goBackNode = new NodeAction(Availability.Everyone, "Go Back", Grey, static explorer => explorer.GoBack());
            Explore(root);
        }

        /// <summary>The branches explored, the one shown on top.</summary>
        public IReadOnlyCollection<Node> Stack => _nodesExplored;

        public Node? Current => _nodesExplored.Count > 0 ? _nodesExplored.Peek() : null;

        /// <summary>The buttons shown, in list order (the back button first when there is one).</summary>
        public IReadOnlyList<CheatPopupButton> Buttons => _shown;

        public int PooledCount => _btnPool.FreeCount + _btnPool.UsedCount;

        public void Explore(Node node)
        {
            var list = node.GenerateChildNodes();
            if (list == null || list.Count == 0)
            {
                return;
            }

            _nodesExplored.Push(node);
            ShowNodes(list);
            _onNodeChanged?.Invoke(node);
        }

        public void GoBack()
        {
            if (_nodesExplored.Count > 1)
            {
                _nodesExplored.Pop();
            }

            if (_nodesExplored.Count == 0)
            {
                return;
            }

            var top = _nodesExplored.Peek();
            ShowNodes(top.GenerateChildNodes() ?? []);
            _onNodeChanged?.Invoke(top);
        }

        /// <summary>Explores the branch on top again (a generated list redrawn after a change); the stack keeps one entry for it.</summary>
        public void Refresh()
        {
            if (_nodesExplored.Count == 0)
            {
                return;
            }

            var top = _nodesExplored.Pop();
            Explore(top);
            if (Current != top)
            {
                // A branch that has become empty cannot be entered: it stays on the stack as it was.
                _nodesExplored.Push(top);
            }
        }

        public void ReExplore()
        {
            if (_nodesExplored.Count < 2)
            {
                return;
            }

            var top = _nodesExplored.Peek();
            ShowNodes(top.GenerateChildNodes() ?? []);
            _onNodeChanged?.Invoke(top);
        }

        public void ShowNodes(List<Node> list)
        {
            _nodeContainer.AnchoredPosition = new System.Numerics.Vector2(_nodeContainer.AnchoredPosition.X, 0f);
            foreach (var button in _shown)
            {
                button.GameObject.SetActive(false);
                _btnPool.Free(button);
            }

            _shown.Clear();
            if (_nodesExplored.Count > 1)
            {
                var back = Take();
                back.Transform.SetSiblingIndex(0);
                _goBackNode.SetupButton(back, this);
                back.SetAsBack(true);
            }

            foreach (var node in list)
            {
                var button = Take();
                button.Transform.SetAsLastSibling();
                node.SetupButton(button, this);
            }
        }

        private CheatPopupButton Take()
        {
            var button = _btnPool.Get();
            button.GameObject.SetActive(true);
            if (button.Transform.Parent != _nodeContainer.Transform)
            {
                button.Transform.SetParent(_nodeContainer.Transform, false);
            }

            _shown.Add(button);
            return button;
        }
    }
}

/// <summary>One button of the cheat menu's list: its label, its colour and the back and branch markers.</summary>
public sealed class CheatPopupButton : Behaviour
{
    public Label? _text;
    public Button? _btn;
    public GameObject? _backImg;
    public GameObject? _explorableImg;
    private readonly UiEvent _fallback = new();

    public string Text
    {
        get => _text?.Text ?? string.Empty;
        set
        {
            if (_text != null)
            {
                _text.Text = value;
            }
        }
    }

    public Color Color
    {
        get => _btn?.GetComponent<Image>()?.Color ?? Color.White;
        set
        {
            if (_btn?.GetComponent<Image>() is { } image)
            {
                image.Color = value;
            }

            // Dark buttons (red, blue, grey) get a light caption so it stays readable.
            if (_text != null)
            {
                var light = (0.299f * value.R) + (0.587f * value.G) + (0.114f * value.B) > 0.55f;
                _text.Color = light ? Color.Black : Color.White;
            }
        }
    }

    public UiEvent OnClick => _btn?.OnClick ?? _fallback;

    public bool IsBack => _backImg is { ActiveSelf: true };

    public bool IsExplorable => _explorableImg is { ActiveSelf: true };

    public void SetAsExplorable(bool explorable) => _explorableImg?.SetActive(explorable);

    public void SetAsBack(bool back) => _backImg?.SetActive(back);
}

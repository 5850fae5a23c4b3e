/*
 * Builds the match-3 scene's level-forcing button and handles its presses. Create assembles the
 * object tree in code (button, panel and the panel's two buttons) and stores the parts in the
 * component's public fields, while Awake connects whichever buttons are set to their handlers. A
 * press on the button toggles the panel; a press inside the panel goes to the GameScene that Scene
 * returns.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Match3;

namespace Velmor.Debugging;

/// <summary>
/// The match-3 scene's QA button: it shows a panel whose two buttons win or lose the running level. The scene
/// removes it unless its host allows the QA menu (tester builds only). The button itself stays visible; only its
/// panel opens and closes.
/// </summary>
public sealed class QAButton : Behaviour
{
    public const string WIN_KEY = "qa_win_level";
    public const string LOSE_KEY = "qa_lose_level";

    public GameObject? qaPanel;
    public Button? _toggle;
    public Button? _win;
    public Button? _lose;
    public GameScene? scene;

    protected override void Awake()
    {
        base.Awake();
        _toggle?.OnClick.AddListener(OnPress);
        _win?.OnClick.AddListener(WinTheLevel);
        _lose?.OnClick.AddListener(LoseTheLevel);
    }

    /// <summary>
    /// Flips the panel's own active flag, so there is no second open state to keep in step; without
    /// a panel the press does nothing.
    /// </summary>
    public void OnPress() => qaPanel?.SetActive(!qaPanel.ActiveSelf);

    public void WinTheLevel() => Scene()?.ForceWinLevel();

    public void LoseTheLevel() => Scene()?.ForceLoseLevel();

    /// <summary>
    /// Prefers the owner given to Create and searches only when that is null or destroyed. The
    /// scene found is not stored, so the next press searches again; when none is found, the null
    /// turns win and lose into no-ops.
    /// </summary>
    private GameScene? Scene() => scene != null && !scene.IsDestroyed ? scene : GameObject.FindFirstObjectByType<GameScene>();

    /// <summary>The button at the screen's left edge with its closed panel, under <paramref name="parent"/>.</summary>
    public static GameObject Create(RectTransform parent, GameScene owner)
    {
        var root = RectTransform.Create("QA Button", parent);
        EconomyPlace(root, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, -40f), new Vector2(112f, 40f));
        root.GameObject.AddComponent<Image>().Color = Color.FromRgba(200, 60, 60);
        Velmor.Economy.EconomyTemplates.Text(root, "Label", Velmor.Economy.EconomyServices.Current.Localize(QATemplates.QA_KEY), 30f, Color.White);
        var qa = root.GameObject.AddComponent<QAButton>();
        qa.scene = owner;
        qa._toggle = root.GameObject.AddComponent<Button>();
        var panel = RectTransform.Create("QA Panel", root);
        // Both anchors sit at the middle of the button's right edge, so the panel starts 10 units
        // beyond it and measures 220 by 180.
        EconomyPlace(panel, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(10f, -90f), new Vector2(230f, 90f));
        panel.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.09f, 0.9f);
        qa._win = PanelButton(panel, "Win Button", WIN_KEY, Velmor.Economy.EconomyTemplates.Go, 0.5f);
        qa._lose = PanelButton(panel, "Lose Button", LOSE_KEY, Velmor.Economy.EconomyTemplates.Stop, 0f);
        panel.GameObject.SetActive(false);
        qa.qaPanel = panel.GameObject;
        return root.GameObject;
    }

    private static Button PanelButton(RectTransform panel, string name, string key, Color color, float bottom)
    {
        var box = RectTransform.Create(name, panel);
        // A bottom of 0.5 gives the panel's upper half (win), 0 the lower half (lose). Of each
        // half's 220 by 90 units the insets leave 204 by 78.
        EconomyPlace(box, new Vector2(0f, bottom), new Vector2(1f, bottom + 0.5f), new Vector2(8f, 6f), new Vector2(-8f, -6f));
        box.GameObject.AddComponent<Image>().Color = color;
        Velmor.Economy.EconomyTemplates.Text(box, "Label", Velmor.Economy.EconomyServices.Current.Localize(key), 26f, Color.Black);
        return box.GameObject.AddComponent<Button>();
    }

    private static void EconomyPlace(RectTransform rt, Vector2 min, Vector2 max, Vector2 offMin, Vector2 offMax) => Velmor.Economy.EconomyTemplates.Place(rt, min, max, offMin, offMax);
}

/*
 * Builds the tester popups in code and hands each popup component the labels, buttons and
 * containers it works with. EnsureRegistered passes the four popup builders to a screens table as
 * delegates, so registering builds nothing by itself. Each builder creates a root with a dimming
 * image, a centred panel and its controls, fills the component's fields and returns the root
 * object. FillCheatButtons differs: it furnishes a holder that already exists and adds entries
 * only in a tester build. Rows that are needed repeatedly are made here as inactive templates.
 */
using System.Numerics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Debugging;

/// <summary>The looks of the QA popups: the cheat menu, the input form, the preset accounts and the animation picker.</summary>
public static class QATemplates
{
    /// <summary>
    /// Shared with QAButton, whose label is looked up under the same key, so changing it alters
    /// both the match-3 button and the city's entry.
    /// </summary>
    public const string QA_KEY = "qa_button_cheats";
    public const string PRESETS_KEY = "qa_button_presets";
    public const string DONE_KEY = "ok";
    public const string CLOSE_KEY = "debug_console_close";

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.09f, 0.94f);
    private static readonly Color Panel = Color.FromRgba(44, 52, 72);
    private static readonly Color Control = Color.FromRgba(70, 82, 110);

    /// <summary>Adds the popups to a screens table once.</summary>
    public static void EnsureRegistered(UIScreensTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        Add(table, PopupScreenType.CheatPopup, BuildCheatPopup);
        Add(table, PopupScreenType.InputCheatPopup, BuildInputPopup);
        Add(table, PopupScreenType.PresetAccountsPopup, BuildPresetAccounts);
        Add(table, PopupScreenType.SelectAnimationsDebugType, BuildAnimationsDebug);
    }

    /// <summary>
    /// Skips a type the table already lists, which makes repeated registration harmless and leaves
    /// an earlier builder in place. A null Popups list makes the whole test null, which is not
    /// true, so the popup is added then as well.
    /// </summary>
    private static void Add(UIScreensTable table, PopupScreenType type, Func<GameObject> build)
    {
        if (table.Popups?.Exists(p => p.Type == type) != true)
        {
            table.AddPopup(type, build);
        }
    }

    public static GameObject BuildCheatPopup()
    {
        var root = BaseScreen.CreateRoot("Cheat Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        var panel = Box(root, "Panel", Backdrop, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-520f, -390f), new Vector2(520f, 390f));
        var popup = root.GameObject.AddComponent<CheatPopup>();
        popup._appInfo = Text(panel, "App Info", string.Empty, 20f, Color.White);
        popup._appInfo.Alignment = TextAnchor.UpperLeft;
        // Anchored to the panel's top edge: the text runs from 16 to 170 units below it and stops
        // 120 units short of the right side. The section line follows at 174 to 220 and the list
        // starts at 228, so a taller info block means moving all three.
        Place(popup._appInfo.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(24f, -170f), new Vector2(-120f, -16f));
        popup._sectionText = Text(panel, "Section", "Root", 28f, Color.White);
        Place(popup._sectionText.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(24f, -220f), new Vector2(-24f, -174f));

        var view = RectTransform.Create("Scroll View", panel);
        Place(view, Vector2.Zero, Vector2.One, new Vector2(24f, 24f), new Vector2(-24f, -228f));
        view.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.25f);
        // Clips the buttons to the view's rectangle; without it, rows scrolled past the edge would
        // be drawn over the section line and the panel's border.
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Viewport = view;
        var content = RectTransform.Create("Buttons", view);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        // With the anchors and pivot at the top, the content grows downwards as the size fitter
        // follows the grid's preferred height, so the first row stays at the top of the list.
        content.Pivot = new Vector2(0.5f, 1f);
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(320f, 64f);
        grid.Spacing = new Vector2(12f, 10f);
        grid.Padding = Padding.All(10f);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        popup._scroller = scroll;
        popup._btnContainer = content;
        // The template hangs under the view instead of the content, so the grid does not count it
        // as one of its cells.
        popup._buttonTemplate = BuildCheatButton(view);

        // Created after the list and before the close button, so in sibling order it lies over the
        // list but under the close button. It starts inactive and is handed to the popup as
        // _waitBlocker.
        var blocker = RectTransform.Create("Wait Blocker", panel);
        blocker.Stretch();
        blocker.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        blocker.GameObject.SetActive(false);
        popup._waitBlocker = blocker.GameObject;
        // The close action is connected here, whereas the preset and animation popups only receive
        // their close button in a field.
        EconomyTemplates.CloseButton(panel, null).OnClick.AddListener(popup.Close);
        return root.GameObject;
    }

    /// <summary>
    /// Makes the inactive model for the cheat menu's buttons. Its 320 by 64 size matches the grid's
    /// CellSize; change the two together, since the grid sizes its children by the cell.
    /// </summary>
    private static CheatPopupButton BuildCheatButton(RectTransform parent)
    {
        var box = Box(parent, "Cheat Button", Color.White, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(320f, 64f));
        var button = box.GameObject.AddComponent<CheatPopupButton>();
        button._btn = box.GameObject.AddComponent<Button>();
        button._text = Text(box, "Label", string.Empty, 22f, Color.Black);
        // The two markers mirror each other: each is 14 by 28 units and 6 units from its edge,
        // back on the left and branch on the right. Both start hidden, so a plain button shows
        // neither.
        var back = Box(box, "Back Marker", Color.Black, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, -14f), new Vector2(20f, 14f));
        back.GameObject.SetActive(false);
        button._backImg = back.GameObject;
        var more = Box(box, "Branch Marker", Color.Black, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, -14f), new Vector2(-6f, 14f));
        more.GameObject.SetActive(false);
        button._explorableImg = more.GameObject;
        box.GameObject.SetActive(false);
        return button;
    }

    public static GameObject BuildInputPopup()
    {
        var root = BaseScreen.CreateRoot("Input Cheat Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        var panel = Box(root, "Panel", Backdrop, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-420f, -260f), new Vector2(420f, 260f));
        var popup = root.GameObject.AddComponent<InputCheatPopup>();
        popup._title = Text(panel, "Title", string.Empty, 32f, Color.White);
        Place(popup._title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(24f, -70f), new Vector2(-24f, -16f));
        popup._description = Text(panel, "Description", string.Empty, 22f, Color.FromRgba(210, 216, 228));
        // The description ends 200 units below the top of a 520-unit panel, which is 60 above its
        // centre. The first field begins at 50, leaving a gap of 10, the same as between the two
        // fields (-20 to -30).
        Place(popup._description.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(24f, -200f), new Vector2(-24f, -76f));
        (popup._inputField1, popup._placeHolder1) = Field(panel, "Input Field 1", new Vector2(-300f, -20f), new Vector2(300f, 50f));
        (popup._inputField2, popup._placeHolder2) = Field(panel, "Input Field 2", new Vector2(-300f, -100f), new Vector2(300f, -30f));
        var done = Box(panel, "Done Button", EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-140f, 24f), new Vector2(140f, 100f));
        Caption(done, DONE_KEY, Color.Black);
        popup._doneButton = done.GameObject.AddComponent<Button>();
        return root.GameObject;
    }

    /// <summary>
    /// Returns the placeholder along with the field because the popup keeps a reference to both.
    /// The offsets are measured from the panel's centre.
    /// </summary>
    private static (InputField Field, Label Placeholder) Field(RectTransform panel, string name, Vector2 min, Vector2 max)
    {
        var box = Box(panel, name, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), min, max);
        var field = box.GameObject.AddComponent<InputField>();
        var text = Text(box, "Text", string.Empty, 28f, Color.Black);
        text.Alignment = TextAnchor.MiddleLeft;
        // Keeps typed markup literal: an entry such as <b> shows as its characters instead of
        // changing the style.
        text.RichText = false;
        Place(text.RectTransform, Vector2.Zero, Vector2.One, new Vector2(14f, 0f), new Vector2(-14f, 0f));
        var placeholder = Text(box, "Placeholder", InputCheatPopup.PLACEHOLDER, 24f, Color.FromRgba(120, 126, 140));
        placeholder.Alignment = TextAnchor.MiddleLeft;
        // Uses the same 14-unit insets as the typed text, so the hint and the entry start at the
        // same position.
        Place(placeholder.RectTransform, Vector2.Zero, Vector2.One, new Vector2(14f, 0f), new Vector2(-14f, 0f));
        field.TextComponent = text;
        field.Placeholder = placeholder;
        return (field, placeholder);
    }

    public static GameObject BuildPresetAccounts()
    {
        var root = BaseScreen.CreateRoot("Preset Accounts Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        var panel = Box(root, "Panel", Backdrop, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-460f, -360f), new Vector2(460f, 360f));
        var popup = root.GameObject.AddComponent<PresetAccountsPopup>();
        var list = RectTransform.Create("Accounts", panel);
        Place(list, Vector2.Zero, Vector2.One, new Vector2(24f, 24f), new Vector2(-110f, -24f));
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10f;
        // Keeps rows at their preferred height of 64 instead of stretching a short list over the
        // panel. Nine rows with their gaps take 9 × 64 + 8 × 10 = 656 of the list's 672 units.
        column.ChildForceExpandHeight = false;
        popup.accountsContainer = list;
        // Placed under the panel rather than the list, so the column layout does not give the
        // template a row of its own.
        var template = Box(panel, "Account Button", Control, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(700f, 64f));
        template.GameObject.AddComponent<LayoutElement>().PreferredHeight = 64f;
        var account = template.GameObject.AddComponent<PresetAccountButton>();
        account.button = template.GameObject.AddComponent<Button>();
        account.accountName = Text(template, "Name", string.Empty, 26f, Color.White);
        template.GameObject.SetActive(false);
        popup.accountButtonTemplate = account;

        // The confirmation and error boxes share one centred 720 by 300 area and are created after
        // the account list, so they cover it when shown. Both start hidden, and the popup receives
        // each container to switch it on.
        var confirm = Box(panel, "Confirmation", Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-360f, -150f), new Vector2(360f, 150f));
        popup.confirmationPopupAccountName = Text(confirm, "Account Name", string.Empty, 28f, Color.White);
        Place(popup.confirmationPopupAccountName.RectTransform, new Vector2(0f, 0.5f), Vector2.One, new Vector2(20f, 0f), new Vector2(-20f, -20f));
        var yes = Box(confirm, "Confirm Button", EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(20f, 20f), new Vector2(300f, 100f));
        Caption(yes, DONE_KEY, Color.Black);
        popup.confirmButton = yes.GameObject.AddComponent<Button>();
        // Mirrors the confirm button about the box's centre line: cancel spans -300 to -20 and
        // confirm 20 to 300, leaving 40 units between them.
        var no = Box(confirm, "Cancel Button", EconomyTemplates.Stop, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-300f, 20f), new Vector2(-20f, 100f));
        Caption(no, "cancel", Color.Black);
        popup.cancelButton = no.GameObject.AddComponent<Button>();
        confirm.GameObject.SetActive(false);
        popup.confirmationPopupContainer = confirm.GameObject;

        var error = Box(panel, "Error", Panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-360f, -150f), new Vector2(360f, 150f));
        popup.errorPopupMessage = Text(error, "Message", string.Empty, 28f, Color.White);
        Place(popup.errorPopupMessage.RectTransform, new Vector2(0f, 0.5f), Vector2.One, new Vector2(20f, 0f), new Vector2(-20f, -20f));
        var ok = Box(error, "Error Button", Control, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-140f, 20f), new Vector2(140f, 100f));
        Caption(ok, DONE_KEY, Color.White);
        popup.errorButton = ok.GameObject.AddComponent<Button>();
        error.GameObject.SetActive(false);
        popup.errorPopupContainer = error.GameObject;
        popup.closeButton = EconomyTemplates.CloseButton(panel, null);
        return root.GameObject;
    }

    public static GameObject BuildAnimationsDebug()
    {
        var root = BaseScreen.CreateRoot("Animations Debug Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        var panel = Box(root, "Panel", Backdrop, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-360f, -200f), new Vector2(360f, 200f));
        var popup = root.GameObject.AddComponent<AnimationsDebugPopup>();
        var box = Box(panel, "Dropdown", Control, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-280f, -36f), new Vector2(280f, 36f));
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = Text(box, "Caption", string.Empty, 26f, Color.White);
        // The picker sits on the panel and the popup component on the root, so the popup reaches
        // it through the _picker field.
        var picker = panel.GameObject.AddComponent<AnimationsDebugUI>();
        picker.dropdown = dropdown;
        popup._picker = picker;
        popup._closeButton = EconomyTemplates.CloseButton(panel, null);
        return root.GameObject;
    }

    /// <summary>The city's QA entry: the cheat menu and preset accounts buttons (none in a build without testers).</summary>
    public static void FillCheatButtons(CheatButtons holder)
    {
        // The holder spans the screen as every interface root does; its buttons sit in a column near the left edge,
        // right of the HUD's mission entries, which it would otherwise cover.
        var root = RectTransform.Of(holder.GameObject);
        root.Stretch();
        var rect = RectTransform.Create("Column", root);
        // Gives a column 100 wide and 200 high, from 160 below the screen's middle to 40 above it.
        // The two entries need 2 × 80 + 12 = 172 units of that height; a third would need 264.
        Place(rect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(100f, -160f), new Vector2(200f, 40f));
        var container = RectTransform.Create("Buttons", rect);
        container.Stretch();
        var column = container.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12f;
        column.ChildForceExpandHeight = false;
        holder._buttonsContainer = container;
        var template = Box(rect, "Cheat Button", Color.FromRgba(200, 60, 60), Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 80f));
        template.GameObject.AddComponent<LayoutElement>().PreferredHeight = 80f;
        template.GameObject.AddComponent<Button>();
        Text(template, "Label", string.Empty, 20f, Color.White);
        template.GameObject.SetActive(false);
        holder._cheatButton = template.GameObject;
        // Checked only after the container and the template are assigned, so the holder has both
        // fields set in every build; without testers it simply gets no entries and no translator.
        if (!QAAudience.IsTesterBuild)
        {
            return;
        }

        // The labels hold their text ids until the texts are loaded; the holder's translator then puts them in.
        holder.CreateAndShowButton(QA_KEY, holder.OpenQAPopup);
        holder.CreateAndShowButton(PRESETS_KEY, holder.OpenPresetAccountsPopup);
        holder.GameObject.AddComponent<Velmor.API.Localization.Localize>();
    }

    /// <summary>
    /// Where both anchors are the same point, the offsets span the size: (-520, -390) to (520, 390)
    /// is 1040 by 780. Where the anchors are apart, the offsets act as insets from the parent's
    /// edges.
    /// </summary>
    private static RectTransform Box(RectTransform parent, string name, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = RectTransform.Create(name, parent);
        Place(rt, anchorMin, anchorMax, offsetMin, offsetMax);
        rt.GameObject.AddComponent<Image>().Color = color;
        return rt;
    }

    /// <summary>
    /// Looks the key up while the popup is being built, so the label holds the resulting text. The
    /// city entries instead carry their keys and are translated later.
    /// </summary>
    private static void Caption(RectTransform box, string key, Color color) => Text(box, "Caption", EconomyServices.Current.Localize(key), 28f, color);

    private static Label Text(RectTransform parent, string name, string text, float size, Color color) => EconomyTemplates.Text(parent, name, text, size, color);

    private static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) => EconomyTemplates.Place(rt, anchorMin, anchorMax, offsetMin, offsetMax);
}

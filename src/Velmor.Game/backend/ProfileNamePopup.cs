/*
 * Puts a small name-entry popup on screen and writes what the player types into the save. A caller
 * enters through the static show method, which makes sure the screens table can build the popup,
 * asks the screen manager for it, fills it in and shows it. The builder creates the whole object
 * tree in code and wires the buttons and the text box to the instance's own methods. Saving reads
 * the box, lets the name rule decide whether anything changed, writes the profile only then, and
 * closes.
 */
using System.Numerics;
using Velmor.API.Localization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.SDK;

/// <summary>
/// The popup in which the player writes a profile name (popup ProfileName 37): a title, one text box and the save
/// button, with a close button and the cinematic bars when asked. Save stores the name by <see cref="ProfileNameRule"/>
/// (a name that is not empty and differs from the saved one is kept, saved and announced) and closes.
/// </summary>
public class ProfileNamePopup : PopupScreen
{
    public const string TITLE_KEY = "profile_name_title";
    public const string PLACEHOLDER_KEY = "profile_name_placeholder";
    public const string SAVE_KEY = "profile_name_save";

    /// <summary>The longest name the box takes.</summary>
    public const int MAX_LENGTH = 16;

    /// <summary>
    /// Build sets both fields; the methods that read them accept null, so a popup without these
    /// parts still opens and closes.
    /// </summary>
    public InputField? _nameField;
    public GameObject? _closeButton;
    private bool _letterbox;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.ProfileName;

    /// <summary>
    /// Without a screen manager this logs an error and returns, and the callback is never invoked.
    /// </summary>
    public static void ShowProfileNamePopup(bool setCloseButton, bool setLetterbox, Action<ProfileNamePopup>? callback)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("ProfileNamePopup: no screen manager to ask for the player's name");
            return;
        }

        // Must come before the request below, which looks for this popup type in the table.
        EnsureRegistered(ui.ScreensFactory.Table);
        ui.GetPopupScreenAsync<ProfileNamePopup>(PopupScreenType.ProfileName, popup =>
        {
            // Init precedes ShowPopup because OnWillShow reads the letterbox flag that Init
            // stores; the caller's callback comes last and receives a filled-in popup.
            popup.Init(setCloseButton, setLetterbox);
            ui.ShowPopup(popup);
            callback?.Invoke(popup);
        });
    }

    /// <summary>
    /// Can be called before each show: an entry already present for this type is kept, so no second
    /// one is added. A null popup list makes the comparison null, which is not true, and the entry
    /// is added.
    /// </summary>
    public static void EnsureRegistered(UIScreensTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (table.Popups?.Exists(p => p.Type == PopupScreenType.ProfileName) != true)
        {
            // The sprite is read when the builder runs, not at registration.
            table.AddPopup(PopupScreenType.ProfileName, () => Build(Velmor.Match3.Match3ScreenParts.Rounded));
        }
    }

    /// <summary>The box starts with the saved name, so the player sees what is kept now.</summary>
    public void Init(bool setCloseButton, bool setLetterbox)
    {
        _closeButton?.SetActive(setCloseButton);
        _letterbox = setLetterbox;
        if (_nameField != null)
        {
            // With no save or no stored name the box is emptied, so text from an earlier showing
            // does not remain.
            _nameField.Text = EconomyServices.Current.Save?.ProfileName ?? string.Empty;
        }
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        if (_letterbox)
        {
            CityUIManager.Instance?.Letterbox?.ShowFor(this);
        }
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        // Does not check the flag, so the bars are released even if Init changed it while the
        // popup was up.
        CityUIManager.Instance?.Letterbox?.HideFor(this);
    }

    /// <summary>The save button: the written name kept when it is a new one (and the save written), then the popup closes.</summary>
    public void SaveName()
    {
        var save = EconomyServices.Current.Save;
        if (save == null)
        {
            // Only logged: control still reaches Close, so the player is not held in the popup.
            Logger.LogError("ProfileNamePopup: no save to keep the player's name in");
        }
        else if (ProfileNameRule.Store(save, _nameField?.Text))
        {
            // Reached only when the rule accepted the name. With "Ana" saved and "Ana" in the box,
            // nothing is written and the popup just closes. Without an initialized profile the new
            // name stays in the save object and no local write happens here.
            if (Profile.Exists && Profile.Initialized)
            {
                Profile.Instance?.SaveLocal();
            }
        }

        Close();
    }

    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Profile Name Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        // Both anchors sit at the centre, so the offsets alone give the size: -400 to 400 by -230
        // to 230 is a panel of 800 by 460.
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-400f, -230f), new Vector2(400f, 230f));
        var popup = root.GameObject.AddComponent<ProfileNamePopup>();
        var title = EconomyTemplates.Text(panel, "Title", LocalizationService.BoldCaption(TITLE_KEY, "What is your name?"), 38f, EconomyTemplates.DarkInk);
        // Anchored along the panel's top edge: 800 less the insets of 40 and 110 leaves a title
        // 650 wide and 100 high.
        EconomyTemplates.Place(title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -130f), new Vector2(-110f, -30f));

        var box = EconomyTemplates.Box(panel, "Name Field", rounded, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-300f, -30f), new Vector2(300f, 60f));
        var field = box.GameObject.AddComponent<InputField>();
        var text = EconomyTemplates.Text(box, "Text", string.Empty, 34f, EconomyTemplates.DarkInk);
        text.Alignment = TextAnchor.MiddleLeft;
        // Markup typed by the player appears as plain characters instead of styling the text.
        text.RichText = false;
        EconomyTemplates.Place(text.RectTransform, Vector2.Zero, Vector2.One, new Vector2(20f, 0f), new Vector2(-20f, 0f));
        var placeholder = EconomyTemplates.Text(box, "Placeholder", LocalizationService.Caption(PLACEHOLDER_KEY, "Your name"), 30f, Color.FromRgba(120, 126, 140));
        placeholder.Alignment = TextAnchor.MiddleLeft;
        EconomyTemplates.Place(placeholder.RectTransform, Vector2.Zero, Vector2.One, new Vector2(20f, 0f), new Vector2(-20f, 0f));
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = MAX_LENGTH;
        // Submitting the text box takes the same path as the save button, so both follow the same
        // rule and close the popup.
        field.OnSubmit.AddListener(_ => popup.SaveName());
        popup._nameField = field;

        var saveButton = EconomyTemplates.Box(panel, "Save Button", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-180f, 40f), new Vector2(180f, 150f));
        var caption = EconomyTemplates.Text(saveButton, "Caption", LocalizationService.BoldCaption(SAVE_KEY, "Save"), 36f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(caption.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        saveButton.GameObject.AddComponent<Button>().OnClick.AddListener(popup.SaveName);
        var close = EconomyTemplates.CloseButton(panel, rounded);
        close.OnClick.AddListener(popup.Close);
        popup._closeButton = close.GameObject;
        return root.GameObject;
    }
}

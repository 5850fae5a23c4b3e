using System.Globalization;
using System.Numerics;
using Velmor.Assets;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Inventory;
using Velmor.Item;

namespace Velmor.SpecialEvents;

/// <summary>
/// One reward of the season-pass dashboard: its picture (or a live preview of a skin), amount, lock, check mark and
/// claim button. A claim is paid once: the claim is recorded (and saved) before the reward flies to the HUD, and a
/// slot that has paid stays claimed whatever is tapped afterwards.
/// </summary>
public class SeasonPassEventRewardSlot : Behaviour
{
    public const string CLAIM_REWARD = "collection_event_claim_button";

    public Image? _rewardImage;
    public Image? _background;
    public Label? _amountText;
    public Button? _claimButton;
    public Label? _claimButtonText;
    public GameObject? _lock;
    public GameObject? _checkMark;
    public EventClip? _claimAnimation;
    public RectTransform? _skinPreviewParent;

    /// <summary>The key of the claim button's label (the big last reward uses the dashboard's own).</summary>
    public string _claimKey = CLAIM_REWARD;

    private static readonly Action Nothing = static () => { };

    private Action _linkedSlotAction = Nothing;
    private SkeletonGraphicVM? _skinPreview;
    private int _skinPreviewId = -1;
    private Record? _record;
    private Func<bool>? _addToProfile;
    private bool _gotIt;
    private bool _locked;

    /// <summary>The reward shown; none for an empty slot.</summary>
    public Record? Reward => _record;

    /// <summary>The reward counts as claimed (or owned) in this slot.</summary>
    public bool GotIt => _gotIt;

    /// <summary>The slot is locked (level not reached, or golden without the pass or the trial).</summary>
    public bool Locked => _locked;

    public bool ClaimButtonShown => _claimButton?.GameObject.ActiveSelf == true;

    public bool LockShown => _lock?.ActiveSelf == true;

    public bool CheckMarkShown => _checkMark?.ActiveSelf == true;

    public bool Greyed => _rewardImage?.Greyscale == true;

    public SkeletonGraphicVM? SkinPreview => _skinPreview;

    public int SkinPreviewId => _skinPreviewId;

    protected override void Awake()
    {
        base.Awake();
        _claimButton?.OnClick.AddListener(OnClaimPressed);
    }

    /// <summary>
    /// Shows a reward. <paramref name="addToProfile"/> records the claim and answers false when it was claimed
    /// already (then nothing is paid).
    /// </summary>
    public void SetReward(Record? rewardRecord, bool levelLocked, bool gotIt, bool goldenLocked, bool isFreeTrial, Func<bool>? addToProfile)
    {
        _record = rewardRecord;
        _addToProfile = addToProfile;
        _gotIt = gotIt;
        _locked = levelLocked || (goldenLocked && !isFreeTrial);
        GameObject.SetActive(true);
        Transform.LocalScale = Vector3.One;
        if (_rewardImage != null)
        {
            _rewardImage.Sprite = rewardRecord?.GetThumbnailSprite();
            _rewardImage.Enabled = _rewardImage.Sprite != null;
        }

        if (_amountText != null)
        {
            _amountText.Text = rewardRecord?.GetAmountToShow() ?? string.Empty;
        }

        if (_claimButtonText != null)
        {
            _claimButtonText.Text = EconomyServices.Current.Localize(_claimKey);
        }

        ShowState();
        if (rewardRecord is CharacterSkinRecord skin)
        {
            BuildSkinPreview(skin.CharacterSkinID, _locked);
        }
        else
        {
            ReleasePreview();
        }
    }

    /// <summary>
    /// Claims the reward: an item needs room in the inventory (the inventory reports a full one); the claim is
    /// recorded, then the reward flies to the HUD and the claim effects play, then the linked action. Nothing
    /// happens for a locked or already claimed slot, or when the record says the claim was made already.
    /// </summary>
    public void ClaimReward(Record? rewardRecord, Func<bool>? addToProfile)
    {
        if (rewardRecord == null || _gotIt || _locked)
        {
            return;
        }

        if (rewardRecord.ItemType == ItemType.Item && InventoryManager.Exists && InventoryManager.Instance is { } inventory
            && !inventory.SpaceLeftFor(rewardRecord.Amount, rewardRecord.Source))
        {
            return;
        }

        _gotIt = true;
        if (addToProfile != null && !addToProfile())
        {
            Logger.LogWarning("A season-pass reward was claimed already; it is not paid again");
            ShowState();
            return;
        }

        EconomyServices.Current.PlayRewardsAnimations(Transform.Position, [rewardRecord]);
        ClaimRewardEffects();
        _linkedSlotAction();
    }

    /// <summary>The claim's look: the claim clip plays, the button hides and the check mark shows.</summary>
    public void ClaimRewardEffects()
    {
        _gotIt = true;
        _claimAnimation?.Play();
        _claimButton?.GameObject.SetActive(false);
        _checkMark?.SetActive(true);
    }

    /// <summary>Marks the reward as given without playing the claim (a reward the player holds already).</summary>
    public void MarkClaimed()
    {
        _gotIt = true;
        _claimButton?.GameObject.SetActive(false);
        _checkMark?.SetActive(true);
    }

    /// <summary>The golden pass's trial opens this slot: claimable unless claimed, never grey.</summary>
    public void UnlockByFreeTrial(bool gotIt)
    {
        _gotIt = gotIt;
        _locked = false;
        ShowState();
        if (_record is CharacterSkinRecord skin)
        {
            BuildSkinPreview(skin.CharacterSkinID, false);
        }
    }

    public void SetLinkedSlotAction(Action? action) => _linkedSlotAction = action ?? Nothing;

    /// <summary>Clears the picture and the preview and hides the slot.</summary>
    public void CleanSlot()
    {
        if (_rewardImage != null)
        {
            _rewardImage.Sprite = null;
        }

        ReleasePreview();
        _record = null;
        _addToProfile = null;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        ReleasePreview();
        base.OnDestroy();
    }

    private void OnClaimPressed() => ClaimReward(_record, _addToProfile);

    private void ShowState()
    {
        _lock?.SetActive(_locked);
        _claimButton?.GameObject.SetActive(!_gotIt && !_locked);
        _checkMark?.SetActive(_gotIt && !_locked);
        if (_background != null)
        {
            _background.Greyscale = _locked;
        }

        if (_rewardImage != null)
        {
            _rewardImage.Greyscale = _locked;
        }
    }

    private void BuildSkinPreview(int skinId, bool locked)
    {
        ReleasePreview();
        var catalogue = BalanceManager.Initialized ? BalanceManager.Instance?.Data : null;
        var skin = catalogue?.GetCharacterSkin(skinId);
        if (skin == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Skin with ID [{0}] not found", skinId), SeasonPassEventScreen.ManagerLog);
            return;
        }

        var entry = catalogue!.GetCharacterData(skin.CharacterId)?.GetSkeletonEntry();
        if (entry == null || _skinPreviewParent == null)
        {
            return;
        }

        _skinPreview = new SkeletonGraphicVM(_skinPreviewParent.Transform, entry);
        _skinPreview.Instantiate();
        _skinPreview.SetSkinAndAnimation(skin.SpineSkinName, skin.AnimationShowoff);
        if (_skinPreview.SkeletonGraphic is { } graphic && locked)
        {
            graphic.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        }

        _skinPreviewId = skinId;
        if (_rewardImage != null)
        {
            _rewardImage.Enabled = false;
        }
    }

    private void ReleasePreview()
    {
        _skinPreview?.Release();
        _skinPreview = null;
        _skinPreviewId = -1;
    }
}

/// <summary>One level column of the dashboard: the golden reward above, the free one below, the level number.</summary>
public class SeasonPassEventRewardSlotPair : Behaviour
{
    public SeasonPassEventRewardSlot? _goldenSlot;
    public SeasonPassEventRewardSlot? _freeSlot;
    public Label? _levelText;
    public GameObject? _levelPicture;

    public int Level { get; private set; } = -1;

    public SeasonPassEventRewardSlot? GoldenSlot => _goldenSlot;

    public SeasonPassEventRewardSlot? FreeSlot => _freeSlot;

    public bool LevelNumberShown => _levelText?.GameObject.ActiveSelf == true;

    public void SetRewards(Record? freeReward, Record? goldenReward, int level, bool levelLocked, bool goldenLocked, bool gotFree, bool gotGolden, bool isFreeTrial)
    {
        SetRewards(freeReward, goldenReward, level, levelLocked, goldenLocked, gotFree, gotGolden, isFreeTrial, null, null);
    }

    /// <summary>Fills both slots; each claim action records the level in its track's claimed list.</summary>
    public void SetRewards(Record? freeReward, Record? goldenReward, int level, bool levelLocked, bool goldenLocked, bool gotFree, bool gotGolden, bool isFreeTrial, Func<bool>? claimFree, Func<bool>? claimGolden)
    {
        Level = level;
        GameObject.SetActive(true);
        _levelText?.GameObject.SetActive(level > 0);
        _levelPicture?.SetActive(level <= 0);
        if (_levelText != null)
        {
            _levelText.Text = level.ToString(CultureInfo.InvariantCulture);
        }

        Fill(_freeSlot, freeReward, levelLocked, gotFree, false, false, claimFree);
        Fill(_goldenSlot, goldenReward, levelLocked, gotGolden, goldenLocked, isFreeTrial, claimGolden);
    }

    public Action GetClaimRewardEffectsAction() => _goldenSlot != null ? _goldenSlot.ClaimRewardEffects : static () => { };

    public void SetLinkedClaimRewardEffectsAction(Action? action) => _goldenSlot?.SetLinkedSlotAction(action);

    public void UnlockByFreeTrial(bool gotGolden) => _goldenSlot?.UnlockByFreeTrial(gotGolden);

    public void CleanSlots()
    {
        _goldenSlot?.CleanSlot();
        _freeSlot?.CleanSlot();
        GameObject.SetActive(false);
    }

    private static void Fill(SeasonPassEventRewardSlot? slot, Record? reward, bool levelLocked, bool gotIt, bool goldenLocked, bool isFreeTrial, Func<bool>? claim)
    {
        if (slot == null)
        {
            return;
        }

        if (reward == null || reward.ItemType == ItemType.None)
        {
            slot.SetLinkedSlotAction(null);
            slot.CleanSlot();
            return;
        }

        slot.SetReward(reward, levelLocked, gotIt, goldenLocked, isFreeTrial, claim);
    }
}

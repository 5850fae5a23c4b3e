/*
 * Fills one loot card from a reward record and owns the skeleton drawn on it. SetLootReward runs
 * the full path: texts and picture first, then the converted currency, then the skeleton, whose
 * presence decides whether the picture stays visible. Each of these steps can also be called
 * alone. The skeleton view is kept between calls while its entry stays the same, and both closing
 * and destroying the card end in Release.
 */
using Velmor.Assets;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.UI;

namespace Velmor.Rewards;

/// <summary>
/// One reward card of the reveal screen: picture or skeleton, name, amount, rarity band, outfit rarity marks, and
/// the currency paid instead of a reward the player cannot use.
/// </summary>
public class LootRewardSlot : BaseRewardUI
{
    public Label? _name;
    public Label? _rarity;
    public Image? _rarityBackground;
    public GameObject? _outfitRaritiesRoot;
    public GameObject[] _outfitRarities = [];
    public BaseRewardUI? _currencyConverted;
    public ParticleSystem? _particles;
    public RectTransform? _spineContainer;
    public Material? defaultSkeletonMaterial;

    private SkeletonGraphicVM? _view;

    /// <summary>How fast the card's own animation runs (1 normally; the reveal's speed-up multiplies it).</summary>
    public float AnimatorSpeed { get; set; } = 1f;

    /// <summary>The skeleton shown on the card, or none.</summary>
    public SkeletonGraphicVM? SkeletonView => _view;

    public void SetLootReward(Record record, CurrencyRecord? convertedToSC)
    {
        ArgumentNullException.ThrowIfNull(record);
        SetReward(UIRewardFactory.GetLootRewardDef(record));
        SetConvertedReward(convertedToSC);
        // A null entry makes SetSkeleton show the picture that SetReward has already filled in.
        var entry = record.GetSpineSkeletonEntry(out var skin, out var animation);
        SetSkeleton(entry, skin, animation);
    }

    public void SetReward(LootRewardDef def)
    {
        ArgumentNullException.ThrowIfNull(def);
        if (_name != null)
        {
            _name.Text = def.Name;
        }

        if (image != null)
        {
            image.Sprite = def.Sprite;
        }

        if (amountText != null)
        {
            amountText.Text = def.Text;
        }

        // Both branches set the band's visibility, so a card that is filled again does not keep
        // the state of its previous reward.
        if (string.IsNullOrEmpty(def.RarityName))
        {
            _rarityBackground?.GameObject.SetActive(false);
        }
        else
        {
            _rarityBackground?.GameObject.SetActive(true);
            if (_rarity != null)
            {
                _rarity.Text = def.RarityName;
            }

            if (_rarityBackground != null)
            {
                _rarityBackground.Color = def.RarityColor;
            }
        }

        _outfitRaritiesRoot?.SetActive(def.OutfitRarity > 0);
        // Index i stands for outfit rarity i + 1, so at most one mark is lit: rarity 2 lights
        // element 1, and rarity 0 lights none and hides the root as well.
        for (var i = 0; i < _outfitRarities.Length; i++)
        {
            _outfitRarities[i]?.SetActive(def.OutfitRarity == i + 1);
        }
    }

    public void SetConvertedReward(CurrencyRecord? convertedToSC)
    {
        // A null record and an amount of zero or less both count as no conversion, which hides the
        // currency and the particles.
        var shown = convertedToSC is { Amount: > 0 };
        if (shown)
        {
            _currencyConverted?.SetCurrency(convertedToSC!.GetCurrency());
        }

        _currencyConverted?.GameObject.SetActive(shown);
        if (_particles != null)
        {
            _particles.GameObject.SetActive(shown);
            if (shown)
            {
                _particles.Play();
            }
        }
    }

    public void SetSkeleton(SpineSkeletonEntry? skeletonEntry, string skinAnimationName, string animationName)
    {
        image?.GameObject.SetActive(skeletonEntry == null);
        _spineContainer?.GameObject.SetActive(skeletonEntry != null);
        // With no entry, an existing view is not released; it stays for reuse in case the same
        // entry is set again.
        if (skeletonEntry == null || _spineContainer == null)
        {
            return;
        }

        // A new view is built only for a first, released or different entry, and the old one is
        // released beforehand so that two skeletons never share the container. The same entry with
        // another skin or animation reuses the view.
        if (_view == null || _view.IsReleased || _view.Entry != skeletonEntry)
        {
            _view?.Release();
            _view = new SkeletonGraphicVM(_spineContainer.Transform, skeletonEntry, defaultSkeletonMaterial);
        }

        if (_view.SkeletonGraphic is not { } graphic)
        {
            return;
        }

        graphic.Loop = true;
        _view.SetSkinAndAnimation(string.IsNullOrEmpty(skinAnimationName) ? SpineSkeletonVM.DEFAULT_SKIN : skinAnimationName, animationName);
        // Fits the skeleton to the container by height alone. For example, a container 300 high
        // and a skeleton of height 6 at 100 pixels per unit give 300 / 600 = 0.5. The guards keep
        // a zero skeleton height out of the divisor and a container without height from shrinking
        // the skeleton to nothing; in those cases the scale is left as it is.
        if (skeletonEntry.GetSkeletonData() is { Height: > 0f } data && _spineContainer.Rect.Height > 0f)
        {
            var scale = _spineContainer.Rect.Height / (data.Height * graphic.PixelsPerUnit);
            _view.SkeletonGO.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
            graphic.Skeleton?.UpdateWorldTransform();
        }
    }

    /// <summary>The reveal screen closes: the skeleton goes, the particles stop.</summary>
    public void OnClose()
    {
        Release();
        if (_particles != null)
        {
            _particles.Stop();
            _particles.Clear();
        }
    }

    /// <summary>
    /// May be called repeatedly: the field is cleared, so a second call does nothing and the next
    /// SetSkeleton builds a new view.
    /// </summary>
    public void Release()
    {
        _view?.Release();
        _view = null;
    }

    protected override void OnDestroy()
    {
        // Covers a card destroyed without OnClose having run.
        Release();
        base.OnDestroy();
    }
}

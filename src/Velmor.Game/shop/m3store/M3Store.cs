using Velmor.Bank;
using Velmor.Bank.PackOffer;
using Velmor.Engine;
using Velmor.Engine.UI;
using static Velmor.Match3.Match3Events;

namespace Velmor.Shop;

/// <summary>
/// The match-3 store: the supplier packs paid with game currency and the match-3 packs paid with money, each in its
/// own list. The store popup hosts it, and so does the bank's match-3-packs tab (with no close action and without
/// setting a situation: the lists keep their own).
/// </summary>
public class M3Store : Behaviour, IBankStoreContent
{
    public M3SuppliersStore? _suppliersStore;
    public M3PacksStore? _packsStore;

    public void OnWillShow(Action? closeScreenDelegate)
    {
        _suppliersStore?.Init(closeScreenDelegate);
        _packsStore?.Init(closeScreenDelegate);
    }

    public void OnWillHide()
    {
        _suppliersStore?.Release();
        _packsStore?.Release();
    }

    public void SetM3State(Match3States m3State)
    {
        _suppliersStore?.SetM3State(m3State);
        _packsStore?.SetM3State(m3State);
    }
}

/// <summary>
/// One list of the match-3 store. Its slots are made on demand from the list's templates and kept: a list shown
/// again reuses the slots of its first showing, and slots past the packs of the moment stay as they are (hidden
/// by the last release).
/// </summary>
public abstract class M3SubStoreScroll : Behaviour
{
    public RectTransform? _slotsParent;
    public Match3States _m3State = Match3States.undefined;

    protected readonly List<M3StorePackSlot> _slots = [];

    public IReadOnlyList<M3StorePackSlot> Slots => _slots;

    public Match3States M3State => _m3State;

    public virtual void Init(Action? closeScreenDelegate)
    {
        var packs = GetPackOfferDatas();
        var catalogue = ShopWorld.Catalogue;
        for (var i = 0; i < packs.Count; i++)
        {
            var pack = packs[i];
            var product = catalogue?.GetPackIAPData(pack.OfferID);
            var slot = GetSlotIdx(i);
            if (slot == null || product == null)
            {
                continue;
            }

            slot.Setup(pack, product, _m3State);
            slot.GameObject.SetActive(true);
            slot.SetCloseScreenDelegate(closeScreenDelegate);
        }
    }

    public virtual void Release()
    {
        foreach (var slot in _slots)
        {
            if (slot == null || slot.IsDestroyed)
            {
                continue;
            }

            slot.CleanPackContent();
            slot.GameObject.SetActive(false);
        }
    }

    public void SetM3State(Match3States m3State) => _m3State = m3State;

    /// <summary>The i-th slot: the kept one, or a new one from the i-th template appended to the list.</summary>
    public M3StorePackSlot? GetSlotIdx(int i)
    {
        if (i < _slots.Count)
        {
            return _slots[i];
        }

        return InstanciatePackSlot(i);
    }

    public M3StorePackSlot? InstanciatePackSlot(int i)
    {
        var template = GetSlotPrefab(i);
        if (template == null || _slotsParent == null)
        {
            Logger.LogError($"{GetType().Name}: no slot template or no list to put slot {i} in");
            return null;
        }

        var copy = GameObject.Instantiate(template, _slotsParent.Transform);
        _slots.Add(copy);
        return copy;
    }

    /// <summary>The template of the i-th slot.</summary>
    public abstract M3StorePackSlot? GetSlotPrefab(int i);

    /// <summary>The packs the list shows now, in the order of the pack offers.</summary>
    public abstract List<PackOfferData> GetPackOfferDatas();

    /// <summary>
    /// The packs the pack offers can show now that open from the bank and have a match-3-packs product of the kind
    /// asked: sold in the store (with a store id) or for game currency (none, and a currency price above 0).
    /// </summary>
    protected static List<PackOfferData> MatchThreePacks(bool soldForMoney)
    {
        var manager = PackOffersManager.Exists ? PackOffersManager.Instance : null;
        var catalogue = ShopWorld.Catalogue;
        if (manager == null || catalogue == null)
        {
            return [];
        }

        return manager.GetAllShowablePacks().FindAll(pack =>
        {
            if (!pack.CanBeOpenedFromBank() || catalogue.GetPackIAPData(pack.OfferID) is not { Category: BankCategory.M3Packs } product)
            {
                return false;
            }

            return soldForMoney
                ? !string.IsNullOrEmpty(product.ProductIdentifier)
                : string.IsNullOrEmpty(product.ProductIdentifier) && product.RequestCurrency is { Amount: > 0 };
        });
    }
}

/// <summary>The supplier packs, paid with game currency; every slot from the one template.</summary>
public class M3SuppliersStore : M3SubStoreScroll
{
    public M3StorePackSlot? _slotPrefab;

    public override M3StorePackSlot? GetSlotPrefab(int i) => _slotPrefab;

    public override List<PackOfferData> GetPackOfferDatas() => MatchThreePacks(soldForMoney: false);
}

/// <summary>The match-3 packs sold for money; slot i from template i, every slot past the last template from the last.</summary>
public class M3PacksStore : M3SubStoreScroll
{
    public M3StorePackSlot[] _slotPrefabs = [];

    public override M3StorePackSlot? GetSlotPrefab(int i) =>
        _slotPrefabs.Length == 0 ? null : _slotPrefabs[Math.Min(i, _slotPrefabs.Length - 1)];

    public override List<PackOfferData> GetPackOfferDatas() => MatchThreePacks(soldForMoney: true);
}

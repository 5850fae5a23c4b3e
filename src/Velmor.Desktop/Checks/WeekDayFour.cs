/*
 * Drives the bank through its HUD button, tabs and popups and checks the wallet after each
 * purchase. DayFour runs three purchase steps and then CloseMenu, stopping as soon as Failed is
 * set. Each purchase opens its tab with OpenTheBankOn, which reuses a bank left open by the step
 * before, picks a slot, notes the wallet and presses the slot's button. Purchases for money pass
 * through AnswerTheStoreSheet; the coins paid with gems go through a confirm popup instead. The
 * balances have to be read before the press and compared after the records in flight are gone.
 */
using System.Collections;
using System.Globalization;
using Velmor.Bank;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Engine.UI;
using Velmor.Shop;
using Velmor.UI;

namespace Velmor.Desktop.Checks;

public static partial class WeekRunScene
{
    internal sealed partial class WeekRun
    {
        /// <summary>
        /// Day 4 (after the daily bonus): the bank. Gems bought through the store's purchase sheet, coins bought with
        /// gems, a discount of the Home tab bought through the sheet, the bank closed.
        /// </summary>
        private IEnumerator DayFour()
        {
            // The array holds the methods themselves, so a step's coroutine is created when its
            // turn comes, after the look at Failed. Gems are bought first, which raises the
            // balance the coins step pays from; CloseMenu comes last because the purchases share
            // one open bank.
            var steps = new Func<IEnumerator>[]
            {
                BuyGemsThroughTheStoreSheet,
                BuyCoinsWithGems,
                BuyADiscount,
                CloseMenu,
            };
            foreach (var step in steps)
            {
                if (Failed)
                {
                    yield break;
                }

                yield return step();
            }
        }

        private static BankScreen? Bank() => Menu<BankScreen>();

        /// <summary>
        /// Searched for on every call, so a wait that polls it notices a sheet created after the
        /// wait began.
        /// </summary>
        private static LocalStoreSheet? StoreSheet() => GameObject.FindFirstObjectByType<LocalStoreSheet>();

        /// <summary>The bank from the HUD's bank button, on the tab of <paramref name="category"/> chosen on its tab bar.</summary>
        private IEnumerator OpenTheBankOn(BankCategory category, string shot)
        {
            // Skipped when the bank is already open, as it is for the second and third purchase;
            // then just the tab is changed.
            if (Bank() == null)
            {
                if (Hud()?._bankHudComponent is not { ActiveInHierarchy: true } button)
                {
                    Fail("the HUD shows no bank button");
                    yield break;
                }

                Click(button);
                yield return Wait("the bank", static () => Bank() != null, 20, quiet: true);
                yield return new WaitForSeconds(1f);
            }

            var bank = Bank();
            if (Failed || bank == null)
            {
                yield break;
            }

            if (bank.CurrentCategory != category)
            {
                // The button is looked for under the entry's inactive tab, since this category is
                // not the current one; an unknown category, a tab without a button and a hidden
                // button all end in the same failure.
                var tab = bank._activeTabController.TabEntries.FirstOrDefault(t => t.tabType == category)?.inactiveTab;
                var press = tab?.GetComponentInChildren<Button>(true);
                if (press == null || !press.GameObject.ActiveInHierarchy)
                {
                    Fail(string.Create(CultureInfo.InvariantCulture, $"the bank's tab bar has no {category} tab"));
                    yield break;
                }

                yield return TapUntil(() => Click(press.GameObject), () => bank.CurrentCategory == category);
            }

            // The category changing is not enough: the callers take the sub-screen and its slots
            // right after this method, so the sub-screen must be there and active too.
            yield return Wait(string.Create(CultureInfo.InvariantCulture, $"the bank on its {category} tab"), () => bank.CurrentCategory == category && bank.GetCurrentBankSubScreen() is { GameObject.ActiveInHierarchy: true }, 10);
            yield return new WaitForSeconds(1.5f);
            Shot(shot);
        }

        /// <summary>
        /// The store's sheet for the purchase just asked, over the game's "purchasing" popup: photographed, its Buy
        /// pressed; the popup then tells the purchase went through and its OK closes it; the currency flies in.
        /// </summary>
        private IEnumerator AnswerTheStoreSheet(string shot)
        {
            yield return Wait("the store's purchase sheet", static () => StoreSheet() is { IsShown: true }, 15);
            if (Failed)
            {
                yield break;
            }

            yield return new WaitForSeconds(1f);
            var sheet = StoreSheet()!;
            Shot(shot);
            var (_, product, price, _, _) = sheet.Shown;
            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the store's sheet asks for \"{product}\" at {price}"));
            // Buy is pressed at most three times, with a short wait after each press; a sheet that
            // closes on the first press gets no second one. The wait after the loop decides
            // whether it closed at all.
            for (var i = 0; i < 3 && sheet.IsShown; i++)
            {
                Click(sheet.BuyButton!.GameObject);
                yield return WaitBriefly(() => !sheet.IsShown);
            }

            yield return Wait("the store's sheet answered", () => !sheet.IsShown, 5, quiet: true);
            // The pattern also matches when there is no such popup, so this ends on a finished
            // status or on none shown; a popup that is there must then read Succesful.
            yield return Wait("the purchase reported", static () => Popup<InAppPurchasePopup>() is not { Status: InAppPurchasePopup.PurchaseStatus.InProgress }, 15, quiet: true);
            if (Popup<InAppPurchasePopup>() is { } told)
            {
                yield return new WaitForSeconds(1f);
                Shot(shot + "-done");
                if (told.Status != InAppPurchasePopup.PurchaseStatus.Succesful)
                {
                    Fail("the store's purchase did not go through (" + told.Status + ")");
                    yield break;
                }

                yield return AnswerPopups("OK Button");
            }

            yield return Wait("the purchase flown in", static () => Profile.Instance!.Data!.RecordsInAnimation.Count == 0, 20, quiet: true);
            yield return new WaitForSeconds(1f);
        }

        /// <summary>The cheapest gem product of the Gems tab, bought through the store's sheet; the wallet gains what it gives.</summary>
        private IEnumerator BuyGemsThroughTheStoreSheet()
        {
            yield return OpenTheBankOn(BankCategory.Premium, "bank-1-gems");
            // A sub-screen of another type turns into null here and leads to the same failure as
            // an empty tab. A product identifier marks the slots considered, and the lowest
            // reference price wins.
            var slot = (Bank()?.GetCurrentBankSubScreen() as CurrencyBankSubScreen)?.IAPSlots
                .Where(s => s.GameObject.ActiveInHierarchy && s.Data is { ProductIdentifier.Length: > 0 } && s.BuyButton is { GameObject.ActiveInHierarchy: true })
                .MinBy(s => s.Data!.ReferencePriceInDollars);
            if (Failed || slot == null)
            {
                Fail("the Gems tab sells no gems for money");
                yield break;
            }

            var gems = Coins(CurrencyType.Hard);
            var gives = slot.Data!.CurrencyReward.Amount;
            ClickVisible(slot.BuyButton!.GameObject);
            yield return AnswerTheStoreSheet("bank-2-gems-sheet");
            Shot("bank-3-gems-bought");
            // The gain has to match exactly: 100 gems and a reward of 50 must give 150, and
            // neither 149 nor 151 passes.
            if (!Failed && Coins(CurrencyType.Hard) != gems + gives)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"{slot.Data.ProductIdentifier} bought through the sheet: gems {gems} -> {Coins(CurrencyType.Hard)}, not +{gives}"));
            }
            else if (!Failed)
            {
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: {slot.Data.ProductIdentifier} bought through the store's sheet: gems {gems} -> {Coins(CurrencyType.Hard)}"));
            }
        }

        /// <summary>The cheapest coin product of the Coins tab, paid with gems (confirmed on its popup); the wallet changes by both.</summary>
        private IEnumerator BuyCoinsWithGems()
        {
            yield return OpenTheBankOn(BankCategory.Standard, "bank-4-coins");
            // Asking for a gem price above zero leaves out slots paid in another way; the smallest
            // gem amount is taken.
            var slot = (Bank()?.GetCurrentBankSubScreen() as CurrencyBankSubScreen)?.IAPSlots
                .Where(s => s.GameObject.ActiveInHierarchy && s.Data is { RequestCurrency: { Type: CurrencyType.Hard, Amount: > 0 } } && s.BuyButton is { GameObject.ActiveInHierarchy: true })
                .MinBy(s => s.Data!.RequestCurrency.Amount);
            if (Failed || slot == null)
            {
                Fail("the Coins tab sells no coins for gems");
                yield break;
            }

            var (coins, gems) = (Coins(CurrencyType.Soft), Coins(CurrencyType.Hard));
            var (gives, costs) = (slot.Data!.CurrencyReward.Amount, slot.Data.RequestCurrency.Amount);
            ClickVisible(slot.BuyButton!.GameObject);
            // The confirm popup is optional: if none shows within the short wait, the purchase is
            // taken as made by the press, and the balances below judge it.
            yield return WaitBriefly(static () => UIManager.Instance?.CurrentPopup is { IsShowing: true });
            if (UIManager.Instance?.CurrentPopup is { IsShowing: true })
            {
                yield return new WaitForSeconds(1f);
                Shot("bank-5-coins-confirm");
                yield return AnswerPopups("Confirm Button", "OK Button");
            }

            // Waits for the coins to change by whatever amount; whether the amount is right is
            // left to the comparison after it.
            yield return Wait("the coins flown in", () => Coins(CurrencyType.Soft) != coins && Profile.Instance!.Data!.RecordsInAnimation.Count == 0, 20, quiet: true);
            yield return new WaitForSeconds(1f);
            Shot("bank-6-coins-bought");
            // Both sides must agree: from 1000 coins and 50 gems, 500 coins for 20 gems must leave
            // 1500 and 30.
            if (!Failed && (Coins(CurrencyType.Soft) != coins + gives || Coins(CurrencyType.Hard) != gems - costs))
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"{gives} coins for {costs} gems: coins {coins} -> {Coins(CurrencyType.Soft)}, gems {gems} -> {Coins(CurrencyType.Hard)}"));
            }
            else if (!Failed)
            {
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: {gives} coins bought for {costs} gems: coins {coins} -> {Coins(CurrencyType.Soft)}, gems {gems} -> {Coins(CurrencyType.Hard)}"));
            }
        }

        /// <summary>The Home tab's discounts: the discounted gem product bought through the store's sheet, its slot then sold.</summary>
        private IEnumerator BuyADiscount()
        {
            yield return OpenTheBankOn(BankCategory.Home, "bank-7-discounts");
            if (Failed || Bank()?.GetCurrentBankSubScreen() is not DiscountsBankSubScreen discounts)
            {
                Fail("the bank's Home tab shows no discounts");
                yield break;
            }

            // iapSlot4 must hold a visible, unsold gem offer with a visible button. The offer is
            // kept from here, so the wait after the purchase watches Sold on the same object.
            if (discounts.iapSlot4 is not IapDiscountSlot { GameObject.ActiveInHierarchy: true, iapDiscount: { Sold: false } offer } slot || slot.buyButton is not { GameObject.ActiveInHierarchy: true } buy)
            {
                Fail("the discounts offer no gem product to buy");
                yield break;
            }

            var gems = Coins(CurrencyType.Hard);
            ClickVisible(buy.GameObject);
            yield return AnswerTheStoreSheet("bank-8-discount-sheet");
            yield return Wait("the discount sold", () => offer.Sold, 10, quiet: true);
            Shot("bank-9-discount-bought");
            // Just a rise in gems is asked for, as no reward amount is read from the offer.
            if (!Failed && Coins(CurrencyType.Hard) <= gems)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the discounted {offer.DiscountIap} gave no gems ({gems} -> {Coins(CurrencyType.Hard)})"));
            }
            else if (!Failed)
            {
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the discount {offer.DiscountIap} (instead of {offer.OriginalIap}) bought: gems {gems} -> {Coins(CurrencyType.Hard)}, its slot sold"));
            }
        }
    }
}

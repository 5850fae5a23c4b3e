/*
 * Times one opening and closing of a character screen's skins tab. The setup defines character 1
 * and its skins before it first touches the profile and the skin manager, then hangs the screen
 * under a UIManager. It also runs the timed method once itself, which checks the slot count and
 * keeps first-time work out of the measurement.
 */
using BenchmarkDotNet.Attributes;
using Velmor.Assets;
using Velmor.Bench.City;
using Velmor.Characters;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Bench.Characters;

/// <summary>
/// Opening the skins tab of the character screen for a character with 20 skins: the large preview, 20 slots from
/// the template with a skeleton preview each, then closing it again. Aim: under 50 ms.
/// </summary>
[MemoryDiagnoser]
public class SkinsTabBenchmark
{
    public const int SKIN_COUNT = 20;
    private TestEngine engine = null!;
    private SkinSelectorSubScreen selector = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        var catalogue = BenchCity.Catalogue();
        SpineSkeletonLoader.Shared.Register(BenchCharacters.Mira());
        BenchCharacters.Define(catalogue, 1, skeleton: true);
        for (var i = 0; i < SKIN_COUNT; i++)
        {
            // Only skin 0 is the default and needs no cards. The other values cycle: i = 7 gives
            // id 7007, level 2, rarity 2 and the "summer" skin.
            catalogue.AddCharacterSkin(new CharacterSkinData
            {
                Id = 7000 + i, CharacterId = 1, LevelReq = i % 5, CardsAmount = i == 0 ? 0 : 5, IsDefaultSkin = i == 0,
                SpineSkinName = i % 2 == 0 ? "default" : "summer", AnimationShowoff = "wave", Name = "Skin " + i, IsInVersion = true, Rarity = 1 + (i % 3),
                Price = Currency.CreateCurrency(50, CurrencyType.Hard, string.Empty),
            });
        }

        _ = Profile.Instance;
        _ = CharacterSkinManager.Instance;
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        var screen = CharacterScreenTemplate.Build(null);
        screen.Transform.SetParent(ui.GetScreensRoot()!.Transform, false);
        selector = screen.GetComponent<CharacterScreen>()!.SkinsSelector!;
        selector.GameObject.SetActive(true);
        engine.Step();
        if (OpenAndCloseTheSkinsTab() != SKIN_COUNT)
        {
            throw new InvalidOperationException("The skins tab did not show every skin");
        }
    }

    [Benchmark]
    public int OpenAndCloseTheSkinsTab()
    {
        selector.OnShow(1);
        // The count is read before closing, so it does not depend on what OnClose does to the
        // slots.
        var shown = selector.Slots.Count;
        selector.OnClose();
        // This step is part of the timed operation, so work that closing leaves to the next frame
        // is counted here and does not spill into the next opening.
        engine.Step();
        return shown;
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();
}

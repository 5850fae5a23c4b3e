/*
 * Checks the show and hide transitions that bank contents inherit from BankSubScreen, on a minimal
 * subclass. Make hooks OnShow and OnHide to a list, so a test can compare the order of calls with
 * the object's active state as the engine runs time forward.
 */
using Velmor.Bank;
using Velmor.Engine;

namespace Velmor.Tests.Shop.Bank;

public sealed class BankSubScreenTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    private sealed class Content : BankSubScreen
    {
        public BankCategory Category;

        public List<string> Hooks = [];

        public override BankCategory GetCategory() => Category;
    }

    private static Content Make(string name, BankCategory category)
    {
        var content = new GameObject(name).AddComponent<Content>();
        content.Category = category;
        content.OnShow = () => content.Hooks.Add("show");
        content.OnHide = () => content.Hooks.Add("hide");
        return content;
    }

    /// <summary>
    /// Each reversal comes 0.1 seconds into a transition, before it can end. If the stopped one
    /// kept running, its end could switch the wrong content off or leave IsAnimating set.
    /// </summary>
    [Fact]
    public void SwitchingDuringAShowStopsItAndSwitchingBackStopsTheHide()
    {
        var a = Make("A", BankCategory.Premium);
        var b = Make("B", BankCategory.Standard);

        a.Show();
        engine.RunFor(0.1);
        a.Hide();
        b.Show();
        engine.RunFor(0.5);

        Assert.False(a.GameObject.ActiveSelf);
        Assert.True(b.GameObject.ActiveSelf);
        Assert.False(a.IsAnimating);
        Assert.Equal(["show", "hide"], a.Hooks);

        b.Hide();
        engine.RunFor(0.1);
        b.Show();
        engine.RunFor(0.5);

        Assert.True(b.GameObject.ActiveSelf);
        Assert.False(b.IsAnimating);
        Assert.Equal(["show", "hide", "show"], b.Hooks);
    }

    [Fact]
    public void ATransitionLastsItsTransitionTime()
    {
        var a = Make("A", BankCategory.Home);
        a.Show();
        engine.RunFor(0.5);
        a.Hide();

        // Still hiding after 0.2 seconds and done after 0.4, so the transition's length lies
        // between the two.
        engine.RunFor(0.2);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.True(a.IsAnimating);

        engine.RunFor(0.2);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(a.IsAnimating);
    }
}

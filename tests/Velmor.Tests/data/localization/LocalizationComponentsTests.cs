/*
 * Runs the localization components on a test engine: one that translates the texts at and below
 * its object, a button that swaps its text, image and click action, and the load of the game data
 * spread over frames. Each test starts the engine before it creates the data fixture, so the
 * fixture is disposed first. Coroutines run either on a host object, which needs the test to
 * advance the engine, or through DataFixture.Run, after which the button test uses the service at
 * once.
 */
using System.Collections;
using Velmor.API.Localization;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Tests.Data.Localization;

public class LocalizationComponentsTests
{
    [Fact]
    public void LocalizeWaitsForTheServiceAndLeavesTextsThatAreNoIds()
    {
        using var engine = TestEngine.Start();
        using var fixture = new DataFixture(withSampleData: false);
        fixture.Write("localization.json", """{ "ok": { "en": "OK" }, "cancel": { "en": "Cancel" } }""");
        var root = new GameObject("popup");
        var title = root.AddComponent<Label>();
        title.Text = "ok";
        var child = new GameObject("hidden", root.Transform);
        // An inactive object shows that the translation reaches texts whose object is switched
        // off.
        child.SetActive(false);
        var hidden = child.AddComponent<Label>();
        hidden.Text = "cancel";
        var plain = new GameObject("plain", root.Transform).AddComponent<Label>();
        plain.Text = "Not an id";
        var world = new GameObject("sign", root.Transform).AddComponent<TextRenderer>();
        world.Text = "ok";
        var field = new GameObject("field", root.Transform).AddComponent<InputField>();
        field.Text = "cancel";
        // A name typed by the player has no table entry and must survive the translation, while
        // the other field holds an id and is replaced.
        var typed = new GameObject("typed", root.Transform).AddComponent<InputField>();
        typed.Text = "Anna";
        root.AddComponent<Localize>();

        // Time passes before Init has run. A component that did not wait for the service would
        // already have touched the title here.
        engine.RunFor(2);
        Assert.Equal("ok", title.Text);

        var host = new GameObject("host").AddComponent<RoutineHost>();
        host.StartCoroutine(LocalizationService.Instance.Init());
        engine.RunFor(0.6);
        Assert.True(LocalizationService.Instance.IsReady);
        Assert.Equal("OK", title.Text);
        Assert.Equal("Cancel", hidden.Text);
        Assert.Equal("Not an id", plain.Text);
        Assert.Equal("OK", world.Text);
        Assert.Equal("Cancel", field.Text);
        Assert.Equal("Anna", typed.Text);
    }

    [Fact]
    public void ALocalizedButtonRunsItsActionOnTheFirstClickOnly()
    {
        using var engine = TestEngine.Start();
        using var fixture = new DataFixture(withSampleData: false);
        fixture.Write("localization.json", """{ "play": { "en": "Play" } }""");
        DataFixture.Run(LocalizationService.Instance.Init());

        var objectWithButton = new GameObject("button");
        var button = objectWithButton.AddComponent<Button>();
        var image = objectWithButton.AddComponent<Image>();
        var localized = objectWithButton.AddComponent<LocalizedButton>();
        localized._buttonText = new GameObject("label", objectWithButton.Transform).AddComponent<Label>();
        // If SetButtonBehaviour kept earlier listeners, the first Invoke below would throw and
        // fail the test.
        button.OnClick.AddListener(() => throw new InvalidOperationException("an old listener must be gone"));

        var clicks = 0;
        localized.SetButtonBehaviour(() => clicks++);
        button.OnClick.Invoke();
        button.OnClick.Invoke();
        Assert.Equal(1, clicks);
        // Setting a new action arms the button again and drops the old one: 1 + 10 gives 11,
        // whereas a surviving old action would give 12.
        localized.SetButtonBehaviour(() => clicks += 10);
        button.OnClick.Invoke();
        Assert.Equal(11, clicks);

        localized.LocalizeText("play");
        Assert.Equal("Play", localized._buttonText.Text);
        // Unlike the Localize component, which leaves unknown texts alone, the button shows the
        // marker for an id without an entry.
        localized.LocalizeText("missing");
        Assert.Equal("Key [missing] not found", localized._buttonText.Text);

        var sprite = Sprite.Create(new Texture2D(4, 4));
        localized.SetButtonImage(sprite);
        Assert.Same(sprite, image.Sprite);
    }

    [Fact]
    public void TheStartLoadSpreadsOverFramesUnderTheEngine()
    {
        using var engine = TestEngine.Start();
        using var fixture = new DataFixture();
        var entities = new Velmor.API.APIEntities { PersistentDataPath = fixture.Root, ErrorOutput = TextWriter.Null };
        var done = false;
        var host = new GameObject("host").AddComponent<RoutineHost>();
        host.StartCoroutine(Then(entities.LoadFromDisk(), () => done = true));
        // The parsing runs on worker tasks, so a frame count alone is no limit: a cold start can take longer
        // than thousands of instant frames. Step until done, within a real-time limit.
        var frames = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            engine.Step();
            frames++;
            Thread.Yield();
        }

        Assert.True(done);
        // The lower bound proves that the load hands control back between its steps; a load done
        // in one go would end after far fewer frames.
        Assert.True(frames >= 22, $"{frames} frames");
        Assert.Equal(30, entities.XpValues!.XPtoLevel!.Count);
    }

    /// <summary>
    /// Yielding the inner routine makes the engine finish it before the action runs, so the flag is
    /// set only after the whole load.
    /// </summary>
    private static IEnumerator Then(IEnumerator routine, Action after)
    {
        yield return routine;
        after();
    }

    private sealed class RoutineHost : Behaviour
    {
    }
}

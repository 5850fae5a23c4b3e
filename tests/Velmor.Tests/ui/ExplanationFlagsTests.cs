/*
 * Checks that UIManager keeps the explanations already shown as a bit mask in the profile, and
 * that it copes without one. Marking must add bits to those set before, and asking about several
 * bits succeeds only when all are set.
 */
using Velmor.Data;
using Velmor.Engine;
using Velmor.Tests.Data;
using Velmor.UI;

namespace Velmor.Tests.ui;

public sealed class ExplanationFlagsTests
{
    [Fact]
    public void Marking_sets_the_bits_in_the_saved_mask_and_a_type_counts_as_shown_only_when_all_its_bits_are_set()
    {
        using var world = new SaveTestWorld();
        var profile = world.StartProfile();
        var manager = new GameObject("UIManager").AddComponent<UIManager>();
        // The values 1 and 4 are separate bits, so the two together make 5; with only 1 marked,
        // asking for 5 must give false.
        var first = (ExplanationType)1;
        var second = (ExplanationType)4;

        Assert.False(manager.WasExplanationShowedAfterFirstClick(first));
        manager.MarkExplanationShowedAfterFirstClick(first);
        Assert.True(manager.WasExplanationShowedAfterFirstClick(first));
        Assert.False(manager.WasExplanationShowedAfterFirstClick(first | second));

        manager.MarkExplanationShowedAfterFirstClick(second);
        Assert.True(manager.WasExplanationShowedAfterFirstClick(first | second));
        Assert.Equal(first | second, profile.Data.ExplanationsShowedAfterFirstClick);

        // The stored text is parsed again, which shows that marking also saved the profile.
        var saved = Profile.JsondDataToProfileData(Preferences.GetString(Profile.DataKey))!;
        Assert.Equal(first | second, saved.ExplanationsShowedAfterFirstClick);
    }

    [Fact]
    public void Without_a_profile_the_flags_read_as_not_shown_and_the_error_is_logged()
    {
        using var engine = TestEngine.Start();
        var manager = new GameObject("UIManager").AddComponent<UIManager>();
        Assert.False(manager.WasExplanationShowedAfterFirstClick((ExplanationType)2));
        manager.MarkExplanationShowedAfterFirstClick((ExplanationType)2);
        Assert.True(engine.Log.Contains("the profile is not loaded"));
    }
}

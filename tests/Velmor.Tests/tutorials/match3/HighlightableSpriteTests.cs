using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Tests.Tutorials.Match3;

/// <summary>A board sprite the tutorials lift above their overlay, and put back where it was.</summary>
public sealed class HighlightableSpriteTests
{
    // the layer the sprite is drawn on, how often it is lifted before it is put back
    [Theory]
    [InlineData(LayerSortingNames.DEFAULT, 1)]
    [InlineData("Board Marks", 1)]
    [InlineData("Board Marks", 2)]
    public void ALiftedSpriteGoesBackToItsOwnLayer(string layer, int lifts)
    {
        using var engine = TestEngine.Start();
        var mark = new GameObject("Mark");
        var renderer = mark.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = layer;
        var sprite = mark.AddComponent<HighlightableSprite>();

        for (var i = 0; i < lifts; i++)
        {
            sprite.Highlight();
        }

        Assert.True(sprite.IsHighlighted());
        Assert.Equal(LayerSortingNames.HIGHLIGHTED, renderer.SortingLayerName);

        sprite.Unhighlight();
        Assert.False(sprite.IsHighlighted());
        Assert.Equal(layer, renderer.SortingLayerName);

        // Put back twice: nothing more changes.
        sprite.Unhighlight();
        Assert.Equal(layer, renderer.SortingLayerName);
    }
}

/*
 * Checks that ToHexString writes six upper-case RGB digits, leaves alpha out and clamps each
 * channel, so 2 gives FF and -1 gives 00.
 */
using Velmor.Core.Extensions;
using Velmor.Engine;

namespace Velmor.Tests.core.extensions;

public class ColorExtensionsTests
{
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000")]
    [InlineData(0.2f, 0.2f, 0.2f, 0.5f, "333333")]
    [InlineData(0f, 1f, 0.5f, 0f, "00FF80")]
    [InlineData(2f, -1f, 0.0039f, 1f, "FF0001")]
    public void ToHexString(float r, float g, float b, float a, string expected) =>
        Assert.Equal(expected, new Color(r, g, b, a).ToHexString());
}

using Velmor.UI;

namespace Velmor.ContentTool;

/// <summary>
/// Draws the dialog portraits of the sample characters and the town picture into "content/Resources/Elements"
/// ("{id}.png", the element pictures' folder), from the shapes the game's dialog art draws, the same bytes every build.
/// </summary>
public sealed class StoryArtStep : IContentStep
{
    public const string FOLDER = "Resources/Elements";

    public string Name => "story art";

    public void Run(ContentBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        foreach (var (name, png) in Build())
        {
            context.WriteContent($"{FOLDER}/{name}.png", png);
        }
    }

    public static List<(string Name, byte[] Png)> Build()
    {
        var pictures = new List<(string, byte[])>();
        foreach (var picture in DialogArt.SamplePictures)
        {
            var pixels = DialogArt.Render(picture.Width, picture.Height, picture.Shape);
            var rgba = new byte[pixels.Length * 4];
            for (var i = 0; i < pixels.Length; i++)
            {
                var c = pixels[i];
                rgba[(i * 4) + 0] = ToByte(c.R);
                rgba[(i * 4) + 1] = ToByte(c.G);
                rgba[(i * 4) + 2] = ToByte(c.B);
                rgba[(i * 4) + 3] = ToByte(c.A);
            }

            pictures.Add((picture.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), SampleSkeletonsStep.Png.Encode(picture.Width, picture.Height, rgba)));
        }

        return pictures;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}

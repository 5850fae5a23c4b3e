using Raylib_cs;
using Velmor.Engine;
using RlColor = Raylib_cs.Color;

namespace Velmor.Desktop.Platform;

/// <summary>Draws triangle commands (radial fills of the interface): plain, or textured through the low-level batch.</summary>
internal static class RaylibTriangles
{
    public static void Draw(in DrawCommand c, RlColor color, RaylibTextures textures)
    {
        var v = c.Vertices;
        if (v == null || v.Length < 3)
        {
            return;
        }

        // Fans come in either winding; both must show.
        var grey = c.Greyscale && c.Texture != null && RaylibGreyscale.Begin();
        Rlgl.DisableBackfaceCulling();
        try
        {
            if (c.Texture != null && c.Uvs is { } uv && uv.Length >= v.Length && textures.Get(c.Texture) is { } texture)
            {
                // Begin with a new mode opens a batch entry on the default texture, so the texture comes after it.
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture(texture.Id);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                for (int i = 0; i + 2 < v.Length; i += 3)
                {
                    for (int k = 0; k < 3; k++)
                    {
                        Rlgl.TexCoord2f(uv[i + k].X, uv[i + k].Y);
                        Rlgl.Vertex2f(v[i + k].X, v[i + k].Y);
                    }
                }

                Rlgl.End();
                Rlgl.SetTexture(0);
                Rlgl.DrawRenderBatchActive();
            }
            else
            {
                for (int i = 0; i + 2 < v.Length; i += 3)
                {
                    Raylib.DrawTriangle(v[i], v[i + 1], v[i + 2], color);
                }

                // Drawn before culling comes back on, or the batch would cull the other winding when it flushes.
                Rlgl.DrawRenderBatchActive();
            }
        }
        finally
        {
            Rlgl.EnableBackfaceCulling();
            RaylibGreyscale.End(grey);
        }
    }
}

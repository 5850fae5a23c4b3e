using Raylib_cs;
using Velmor.Engine;

namespace Velmor.Desktop.Platform;

/// <summary>A fragment shader that draws textures in shades of grey, for draw commands that ask for it.</summary>
internal static class RaylibGreyscale
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(t.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, t.a);
        }
        """;

    private static Shader shader;
    private static bool tried;
    private static bool ready;

    /// <summary>Starts grey drawing; false when the shader is not available (the texture then draws in colour).</summary>
    public static bool Begin()
    {
        if (!tried)
        {
            tried = true;
            try
            {
                shader = Raylib.LoadShaderFromMemory(null, Fragment);
                ready = Raylib.IsShaderValid(shader);
            }
            catch (Exception ex)
            {
                PlatformLog.Warning($"Greyscale shader unavailable: {ex.Message}");
            }

            if (!ready)
            {
                PlatformLog.Warning("Greyscale shader could not be compiled; grey images draw in colour");
            }
        }

        if (ready)
        {
            Raylib.BeginShaderMode(shader);
        }

        return ready;
    }

    public static void End(bool begun)
    {
        if (begun)
        {
            Raylib.EndShaderMode();
        }
    }
}

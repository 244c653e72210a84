using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnholm.Host;

/// <summary>
/// An off-screen picture for the 3D scene at a share of the window's size, made again when that size changes and
/// drawn over the whole window with bilinear filtering. Freed before the window closes.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D target;
    private bool loaded;

    /// <summary>Starts drawing into the picture; returns its size in pixels.</summary>
    public (int Width, int Height) Begin(int windowWidth, int windowHeight, float scale)
    {
        var w = Math.Max(1, (int)MathF.Round(windowWidth * scale));
        var h = Math.Max(1, (int)MathF.Round(windowHeight * scale));
        if (!loaded || target.Texture.Width != w || target.Texture.Height != h)
        {
            Release();
            target = LoadRenderTexture(w, h);
            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            loaded = true;
        }
        BeginTextureMode(target);
        return (w, h);
    }

    /// <summary>Ends the picture and stretches it over the window, which it covers completely.</summary>
    public void EndAndPresent()
    {
        EndTextureMode();
        var t = target.Texture;
        // Render textures come out upside down: a negative source height turns them the right way up. The picture
        // replaces the window's pixels outright, so it is drawn without blending (and whatever its alpha became).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()),
            Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (!loaded) return;
        UnloadRenderTexture(target);
        loaded = false;
    }

    public void Dispose() => Release();
}

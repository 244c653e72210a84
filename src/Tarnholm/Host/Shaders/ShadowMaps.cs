using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnholm.Host.Shaders;

/// <summary>
/// Two depth pictures of the scene seen from the light: the board's, drawn once (again only when the light or the
/// board moves), and the pieces', redrawn every few frames. The lit shader takes the nearer of the two, so the
/// board's depth never has to be drawn again with the pieces.
/// </summary>
public sealed class ShadowMaps : IDisposable
{
    private RenderTexture2D moving;
    private RenderTexture2D still;
    private bool disposed;

    public ShadowMaps(int size)
    {
        Size = size;
        still = DepthTarget(size);
        moving = DepthTarget(size);
    }

    public int Size { get; }

    public uint StaticDepth => still.Depth.Id;
    public uint MovingDepth => moving.Depth.Id;

    /// <summary>World to the light's clip space, as of the last pass drawn.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Draws into the board's map; <paramref name="draw"/> issues the draws under the light's camera.</summary>
    public void DrawStatic(Camera3D light, Action draw) => Pass(still, light, draw);

    /// <summary>Draws into the pieces' map.</summary>
    public void DrawMoving(Camera3D light, Action draw) => Pass(moving, light, draw);

    private void Pass(RenderTexture2D target, Camera3D light, Action draw)
    {
        BeginTextureMode(target);
        ClearBackground(Color.White);
        BeginMode3D(light);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        draw();
        EndMode3D();
        EndTextureMode();
    }

    // A framebuffer with only a depth texture, as raylib's own shadow example makes it.
    private static RenderTexture2D DepthTarget(int size)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        rt.Texture.Width = size;
        rt.Texture.Height = size;
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        rt.Depth.Width = size;
        rt.Depth.Height = size;
        rt.Depth.Format = (PixelFormat)19;
        rt.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(rt.Id)) throw new InvalidOperationException("the shadow map's framebuffer is incomplete");
        Rlgl.DisableFramebuffer();
        return rt;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var rt in new[] { still, moving })
        {
            Rlgl.UnloadTexture(rt.Depth.Id);
            Rlgl.UnloadFramebuffer(rt.Id);
        }
    }
}

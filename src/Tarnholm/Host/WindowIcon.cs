using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnholm.Game;
using Tarnholm.Platform.Timing;
using static Raylib_cs.Raylib;

namespace Tarnholm.Host;

/// <summary>
/// The game's icon on the window (title bar, task switcher): drawn on a worker while the window opens, handed to
/// the window on the first frame it is ready, in the sizes window managers pick from.
/// </summary>
internal sealed class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, 48, 64];
    private readonly Task<byte[][]> drawing = Task.Run(() => Array.ConvertAll(Sizes, GameIcon.Render));
    private bool done;

    /// <summary>Sets the icon once it is drawn; cheap on every later frame.</summary>
    public unsafe void ApplyWhenReady()
    {
        if (done || !drawing.IsCompleted) return;
        done = true;
        if (!drawing.IsCompletedSuccessfully) return; // the window keeps the system's icon
        var pixels = drawing.CompletedResult();
        var images = stackalloc Image[Sizes.Length];
        var pins = new GCHandle[Sizes.Length];
        try
        {
            for (var i = 0; i < Sizes.Length; i++)
            {
                pins[i] = GCHandle.Alloc(pixels[i], GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            // GLFW copies the pixels, so the arrays need to stay put only for the call.
            SetWindowIcons(images, Sizes.Length);
        }
        finally
        {
            foreach (var pin in pins)
            {
                if (pin.IsAllocated) pin.Free();
            }
        }
    }
}

using Raylib_cs;
using Timberstead.Game.Content.Interface;

namespace Timberstead.Desktop.Hosting;

/// <summary>Puts the game's painted icon on the open window, at the sizes a title bar and a task switcher ask for.</summary>
internal static class WindowIcon
{
    private static readonly int[] WindowSizes = [16, 32, 48, 64, 128];

    public static unsafe void Apply()
    {
        var sprites = WindowSizes.Select(GameIcon.Paint).ToArray();
        var images = stackalloc Image[sprites.Length];
        var pins = new System.Runtime.InteropServices.GCHandle[sprites.Length];
        try
        {
            for (var i = 0; i < sprites.Length; i++)
            {
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(sprites[i].Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = sprites[i].Width,
                    Height = sprites[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            // The window system copies the pixels, so they need to stay pinned only for this call.
            Raylib.SetWindowIcons(images, sprites.Length);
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

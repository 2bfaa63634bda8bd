using System.Runtime.InteropServices;
using NineTrials.Game.Content;
using Raylib_cs;

namespace NineTrials.Desktop;

/// <summary>Puts the game's icon on the window, in the sizes a title bar, a task bar and a switcher pick from.</summary>
internal static unsafe class WindowIcon
{
    public static readonly int[] Sizes = { 16, 32, 48, 64, 128 };

    public static void Set()
    {
        // A macOS window has no icon of its own: the bundle's .icns is what the Dock shows.
        if (OperatingSystem.IsMacOS()) return;
        var images = stackalloc Image[Sizes.Length];
        var pins = new GCHandle[Sizes.Length];
        try
        {
            for (var i = 0; i < Sizes.Length; i++)
            {
                pins[i] = GCHandle.Alloc(GameIcon.Draw(Sizes[i]), GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window system copies the pixels, so they can go once this returns.
            Raylib.SetWindowIcons(images, Sizes.Length);
        }
        finally
        {
            foreach (var pin in pins) if (pin.IsAllocated) pin.Free();
        }
    }
}

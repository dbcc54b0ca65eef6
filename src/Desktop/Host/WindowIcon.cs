using Raylib_cs;

namespace Swarmhold.Desktop.Host;

/// <summary>The game's icon on its window, in every size shipped beside the program; the desktop picks the size it shows.</summary>
internal static class WindowIcon
{
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256 };

    public static string PathOf(int size) => Path.Combine(AppContext.BaseDirectory, "icons", $"swarmhold-{size}.png");

    /// <summary>False when no icon file is there (the window keeps the desktop's default).</summary>
    public static unsafe bool Set()
    {
        var images = new List<Image>(Sizes.Length);
        foreach (int size in Sizes)
        {
            var path = PathOf(size);
            if (!File.Exists(path)) continue;
            var image = Raylib.LoadImage(path);
            if (image.Width != size || image.Height != size) Raylib.UnloadImage(image);
            else
            {
                // The window layer takes 32-bit RGBA only.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
        }
        if (images.Count == 0) return false;
        var array = images.ToArray();
        fixed (Image* p = array) Raylib.SetWindowIcons(p, array.Length);
        foreach (var image in array) Raylib.UnloadImage(image);
        return true;
    }
}

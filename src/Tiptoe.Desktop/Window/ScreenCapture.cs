using Raylib_cs;

namespace Tiptoe.Desktop.Window;

/// <summary>Saves the frame being drawn as a PNG. Raylib's TakeScreenshot keeps only the file name and writes into the working folder, so the host reads the screen and exports it itself.</summary>
internal static class ScreenCapture
{
    /// <summary>Writes the back buffer (call before the frame is shown) to <paramref name="path"/>; false when it could not be written.</summary>
    public static bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }

        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The screen is read with its alpha forced opaque; dropping the channel keeps files small.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            // The native writer does not check its writes: on a full disk it reports a file cut short as saved.
            return Raylib.ExportImage(image, path) && Tiptoe.Engine.Rendering.PngCheck.IsWholeFile(path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A fresh file name for an F12 screenshot in <paramref name="folder"/>.</summary>
    public static string NextPlayerScreenshot(string folder)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"screenshot-{stamp}.png");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"screenshot-{stamp}-{n}.png");
        }

        return path;
    }
}

/*
 * Reads the finished frame back from the GPU and exports it, reporting success through both the
 * return value and the log.
 */
using Freewheel.Engine;
using Raylib_cs;

namespace Freewheel.Desktop.Platform;

/// <summary>Saves what has been drawn this frame (before the buffers swap) as a PNG at window size.</summary>
internal static class Screenshot
{
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // raylib queues its drawing; without this flush, shapes still waiting in the batch
            // would be missing from the picture.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            // On a scaled display the framebuffer can be larger than the window, say 2560x1440 for
            // 1280x720, so the image is shrunk to match.
            if (img.Width != w || img.Height != h) Raylib.ImageResize(ref img, w, h);
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) Log.Info($"screenshot saved: {full}");
            else Log.Error($"screenshot could not be written: {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"screenshot could not be written: {path}: {e.Message}");
            return false;
        }
    }
}

using Raylib_cs;

namespace Hollowmere.Desktop;

// Screenshots: a frame rendered off-screen and written as a PNG.
internal sealed partial class RaylibRenderBackend
{
    /// <summary>Makes the next frame render into an off-screen image that <see cref="EndFrame"/> saves to <paramref name="pngPath"/>.</summary>
    public void CaptureNextFrame(string pngPath)
    {
        _capturePath = pngPath;
        // Each capture reports for itself (F12 may take several in one run).
        Captured = false;
        CaptureError = null;
    }

    /// <summary>Set after a capture: whether the PNG was written, and why not.</summary>
    public string? CaptureError { get; private set; }
    public bool Captured { get; private set; }

    private void SaveCapture(string path)
    {
        // GL images start at the bottom row; PNG files at the top.
        var image = Raylib.LoadImageFromTexture(_capture.Texture);
        Raylib.ImageFlipVertical(ref image);
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Captured = Raylib.ExportImage(image, full);
            if (!Captured) CaptureError = $"Raylib could not write '{full}'.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            CaptureError = $"cannot write '{path}': {e.Message}";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

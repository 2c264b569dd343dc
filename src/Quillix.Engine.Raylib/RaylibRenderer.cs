// Draws the frame into the window, letterboxed; skips the frame when nothing visible changed.
using Quillix.Engine.Hosting;
using Raylib_cs;

namespace Quillix.Engine.RaylibBackend;

public sealed class RaylibRenderer : IRenderer, IScreenCapture
{
    private static readonly Raylib_cs.Color Bars = new(14, 12, 38, 255);
    private bool _dirty = true;
    private string? _capturePath;
    private byte[]? _lastCapture;

    public Letterbox Letterbox { get; set; } = Letterbox.For(540, 960);

    public bool DrewLastFrame { get; private set; }

    public int FramesDrawn { get; private set; }

    public void Invalidate() => _dirty = true;

    public void CaptureNextFrameTo(string path)
    {
        _capturePath = path;
        _dirty = true;
    }

    internal void Open() { }

    internal void Close() { }

    public void Render()
    {
        DrewLastFrame = false;
        if (!_dirty) return;
        _dirty = false;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        Rlgl.DrawRenderBatchActive();
        if (_capturePath is { } path)
        {
            _capturePath = null;
            Capture(path);
        }
        Raylib.EndDrawing();
        DrewLastFrame = true;
        FramesDrawn++;
    }

    private void Capture(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path)) Log.Error($"Could not write the screenshot to {path}");
            else _lastCapture = File.ReadAllBytes(path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public byte[] CapturePng() => _lastCapture ?? throw new InvalidOperationException("No frame has been captured yet");
}

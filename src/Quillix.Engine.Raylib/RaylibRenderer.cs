// Draws the UI draw list into the window, letterboxed; skips the frame when the list is the same as
// the one on screen, so an idle game costs next to nothing.
using System.Numerics;
using Quillix.Engine.Hosting;
using Quillix.Engine.UI;
using Raylib_cs;

namespace Quillix.Engine.RaylibBackend;

/// <summary>
/// Draws each frame's UI commands as rlgl quads in window pixels. Render builds the list and
/// returns early when the commands and letterbox match the copy kept from the last drawn frame and
/// nothing has set _dirty. Otherwise Draw passes each command to the tessellator, the sprite
/// texture cache or the glyph atlases, all through one world-to-window matrix. Sprite textures load
/// on first use and are released by a sweep after the buffer swap. Open has to succeed before text
/// appears, and Close unloads the textures and atlases.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IScreenCapture
{
    private static readonly Raylib_cs.Color Bars = new(12, 10, 34, 255);
    private static readonly Raylib_cs.Color Backdrop = new(30, 27, 75, 255);

    private readonly Tessellator _tess = new();
    /// <summary>
    /// Keyed by object identity. A null value records a failed load, so the picture is neither
    /// retried nor logged again on later frames while the entry stays.
    /// </summary>
    private readonly Dictionary<Sprite, Texture2D?> _textures = new(ReferenceEqualityComparer.Instance);
    // Textures of pictures the screen stopped drawing go back (a long session visits hundreds of puzzles).
    private readonly Residency<Sprite> _resident = new();
    private readonly Action<Sprite> _release;
    /// <summary>
    /// Kept in a field because Close must unsubscribe the same delegate that Open subscribed.
    /// </summary>
    private readonly Action<Scene> _onSceneLoaded;
    private readonly List<Vector2> _fan = new(16);
    private FontAtlases? _fonts;
    private DrawCommand[] _shown = new DrawCommand[256];
    /// <summary>
    /// Starts at -1, which no list length equals, so even an empty first list counts as changed.
    /// </summary>
    private int _shownCount = -1;
    private Letterbox _shownBox;
    private bool _dirty = true;
    private string? _capturePath;
    private byte[]? _lastCapture;
    /// <summary>
    /// The letterboxed picture area in window pixels, set by Render before any command is drawn;
    /// Draw limits clips to it.
    /// </summary>
    private Rect _viewportClip;

    // QUILLIX_FRAME_STATS=1 logs how long drawing takes, every 120 drawn frames.
    private static readonly bool FrameStats = Environment.GetEnvironmentVariable("QUILLIX_FRAME_STATS") == "1";
    private readonly System.Diagnostics.Stopwatch _statsClock = new();
    private double _statsSubmit, _statsTotal;

    public Letterbox Letterbox { get; set; } = Letterbox.For(540, 960);

    public bool DrewLastFrame { get; private set; }

    public RaylibRenderer()
    {
        _release = ReleaseTexture;
        // TextureOf stamps sprites with FramesDrawn before Render increments it, so the last
        // finished frame carries FramesDrawn - 1.
        _onSceneLoaded = _ => _resident.SceneLoaded(FramesDrawn - 1);
    }

    /// <summary>Pictures loaded as textures now.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>Glyph atlases (one texture each) loaded now.</summary>
    public int FontAtlasCount => _fonts?.Count ?? 0;

    public int FramesDrawn { get; private set; }

    /// <summary>Draw the next frame even if nothing seems to have changed.</summary>
    public void Invalidate() => _dirty = true;

    /// <summary>
    /// Only stores the request; the next Render writes the file. Setting _dirty matters because an
    /// unchanged list would otherwise be skipped and nothing captured.
    /// </summary>
    public void CaptureNextFrameTo(string path)
    {
        _capturePath = path;
        _dirty = true;
    }

    /// <summary>Installs the real font metrics and prepares the glyph atlases.</summary>
    internal void Open(string assetsRoot)
    {
        SceneManager.sceneLoaded += _onSceneLoaded;
        try
        {
            FontMetrics.Current = TrueTypeMetrics.ForAssets(assetsRoot);
            // If reading fails here or on the line before, _fonts stays null and DrawText returns
            // early, while shapes and sprites still draw.
            _fonts = new FontAtlases(TrueTypeMetrics.FontFiles(assetsRoot));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or KeyNotFoundException)
        {
            Log.Exception(e, "The fonts could not be read; text is not drawn");
        }
    }

    internal void Close()
    {
        SceneManager.sceneLoaded -= _onSceneLoaded;
        _fonts?.Dispose();
        foreach (var t in _textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }

    public void Render()
    {
        DrewLastFrame = false;
        var list = UIDrawList.Build();
        var commands = list.Commands;
        // A skipped frame leaves DrewLastFrame false and FramesDrawn unchanged, so texture ages
        // count drawn frames, not calls to Render.
        if (!_dirty && _shownBox == Letterbox && SameAsShown(commands)) return;
        _dirty = false;
        Remember(commands);
        if (FrameStats) _statsClock.Restart();

        Raylib.BeginDrawing();
        // Bars only where the window is not the reference shape; otherwise one clear does it all.
        var hasBars = Letterbox.OffsetX >= 0.5f || Letterbox.OffsetY >= 0.5f;
        Raylib.ClearBackground(hasBars ? Bars : Backdrop);
        // The world-to-window matrix flips y, and shapes and glyphs emit their corners in
        // different orders, so winding cannot tell front from back here.
        Rlgl.DisableBackfaceCulling();
        _tess.BeginFrame();
        var box = Letterbox;
        var vp = box.Viewport;
        _viewportClip = vp;
        if (hasBars) Raylib.DrawRectangle((int)vp.x, (int)vp.y, (int)MathF.Ceiling(vp.width), (int)MathF.Ceiling(vp.height), Backdrop);
        Scissor(vp);
        // Maps world units, y up, to window pixels, y down. With scale 2, OffsetY 10 and reference
        // height H, world y = 0 lands at 10 + 2H and y = H lands at 10.
        var toWindow = new Matrix3x2(box.Scale, 0, 0, -box.Scale, box.OffsetX, box.OffsetY + Screen.ReferenceHeight * box.Scale);
        foreach (ref readonly var cmd in commands) Draw(in cmd, toWindow);
        Raylib.EndScissorMode();
        // Pushes queued quads to the framebuffer now, so the capture below reads a complete
        // picture and the submit time covers them.
        Rlgl.DrawRenderBatchActive();
        if (_capturePath is { } path)
        {
            // Cleared before capturing, so a capture that throws is not attempted again on the
            // next frame. It runs before EndDrawing because the back buffer need not survive the
            // swap.
            _capturePath = null;
            Capture(path);
        }
        var submitted = FrameStats ? _statsClock.Elapsed.TotalMilliseconds : 0;
        Raylib.EndDrawing();
        _fonts?.EndFrame();
        DrewLastFrame = true;
        FramesDrawn++;
        _resident.Sweep(FramesDrawn, _release); // after the swap: nothing drawn still needs them
        if (FrameStats)
        {
            _statsSubmit += submitted;
            _statsTotal += _statsClock.Elapsed.TotalMilliseconds;
            // Each drawn frame adds to both sums and they reset here, so dividing by 120 gives a
            // true average.
            if (FramesDrawn % 120 == 0)
            {
                Log.Info($"drawing: {commands.Length} commands, submit {_statsSubmit / 120:F2} ms, with GL and swap {_statsTotal / 120:F2} ms a frame");
                _statsSubmit = _statsTotal = 0;
            }
        }
    }

    private void Draw(in DrawCommand cmd, in Matrix3x2 toWindow)
    {
        if (cmd.Kind is DrawKind.PushClip or DrawKind.PopClip)
        {
            // No clip stack is kept: each push or pop command carries the clip that applies from
            // then on, and HasClip false means the whole viewport. Intersecting keeps drawing off
            // the bars.
            Scissor(cmd.HasClip ? ClipToWindow(cmd.Clip).Intersect(_viewportClip) : _viewportClip);
            return;
        }
        var m = cmd.Transform * toWindow;
        // Window pixels per local unit, from the area scale. Scale 2 with the y flip gives a
        // determinant of -4, hence the absolute value and a result of 2; stretching 1 by 4 also
        // gives 2.
        var pixelScale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        switch (cmd.Kind)
        {
            // Must stay ahead of the plain rectangle case, which would otherwise take radial fills
            // too. The null texture selects the white one.
            case DrawKind.Rectangle when cmd.Radial:
                RadialFill.Fan(cmd.Rect, cmd.StartAngle, cmd.SweepAngle, _fan);
                _tess.TexturedFan(null, _fan, cmd.Rect, new Rect(0, 0, 1, 1), m, cmd.Color);
                break;
            case DrawKind.Rectangle:
                // Upright edges need no feather and stay crisp; only rotated or skewed ones are
                // softened.
                _tess.FillConvex(_tess.RectContour(cmd.Rect, m), cmd.Color, feather: IsRotated(m));
                break;
            case DrawKind.RoundedRectangle:
                _tess.FillRounded(cmd.Rect, cmd.CornerRadius, m, pixelScale, cmd.Color);
                break;
            case DrawKind.Ellipse:
                var sweep = cmd.Radial ? cmd.SweepAngle : 360f;
                // A pie wider than 180 but short of 360 degrees is concave at its middle, while
                // the feather normals assume a convex contour. So 90 and 360 are feathered and 270
                // is not.
                _tess.FillConvex(_tess.Ellipse(cmd.Rect, m, pixelScale, cmd.Radial ? cmd.StartAngle : 0f, sweep), cmd.Color,
                    feather: MathF.Abs(sweep) >= 360f || MathF.Abs(sweep) <= 180f);
                break;
            case DrawKind.Outline:
                _tess.Outline(cmd.Rect, cmd.CornerRadius, cmd.Thickness, m, pixelScale, cmd.Color);
                break;
            case DrawKind.Sprite:
                DrawSprite(in cmd, m);
                break;
            case DrawKind.Text:
                DrawText(in cmd, m, pixelScale);
                break;
        }
    }

    private static bool IsRotated(in Matrix3x2 m) => MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f;

    private void DrawSprite(in DrawCommand cmd, in Matrix3x2 m)
    {
        if (cmd.Sprite is null || TextureOf(cmd.Sprite) is not { } tex) return;
        if (cmd.Radial)
        {
            RadialFill.Fan(cmd.Rect, cmd.StartAngle, cmd.SweepAngle, _fan);
            _tess.TexturedFan(tex, _fan, cmd.Rect, cmd.Uv, m, cmd.Color);
        }
        else _tess.TexturedQuad(tex, cmd.Rect, cmd.Uv, m, cmd.Color);
    }

    private void ReleaseTexture(Sprite sprite)
    {
        // Removing the entry, even a null one, means the next draw of this sprite loads it afresh.
        if (_textures.Remove(sprite, out var tex) && tex is { } t) Raylib.UnloadTexture(t);
    }

    private Texture2D? TextureOf(Sprite sprite)
    {
        // Touched before the lookup so cached sprites also count as used this frame; otherwise the
        // sweep could treat a visible picture as abandoned.
        _resident.Touch(sprite, FramesDrawn);
        if (_textures.TryGetValue(sprite, out var known)) return known;
        Texture2D? tex = null;
        try
        {
            Raylib_cs.Image image;
            // Bytes in memory win over a path. With neither, or when decoding fails, the image has
            // width 0 and tex stays null.
            if (sprite.pngData is { } png) image = Raylib.LoadImageFromMemory(".png", png);
            else if (sprite.path is { } path && File.Exists(path)) image = Raylib.LoadImage(path);
            else image = default;
            if (image.Width > 0)
            {
                // Mipmaps made on the CPU: the GL path costs ~150 ms on its first use under software GL.
                // A picture too small to be shrunk much needs none.
                var mipmapped = image.Width >= 64 && image.Height >= 64;
                if (mipmapped) Raylib.ImageMipmaps(&image);
                var t = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                // Trilinear filtering blends between mip levels, so it is chosen only when they
                // were generated.
                Raylib.SetTextureFilter(t, mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                tex = t;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "Loading the picture " + sprite.name + " failed");
        }
        if (tex is null) Log.Warning($"The picture '{sprite.name}' could not be loaded");
        _textures[sprite] = tex;
        return tex;
    }

    private void DrawText(in DrawCommand cmd, in Matrix3x2 m, float pixelScale)
    {
        if (_fonts is null || string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0) return;
        var fontName = cmd.Font ?? Text.DefaultFont;
        var file = _fonts.FileFor(fontName, cmd.Bold);
        // The atlas is picked by size on screen, not local size: font size 20 at pixelScale 2 asks
        // the ladder for 40.
        var atlas = _fonts.Get(file, FontAtlases.LadderSize(cmd.FontSize * pixelScale), cmd.Text);
        var font = atlas.Font;
        // Converts atlas pixels to local units: font size 20 from an atlas of base size 40 gives
        // 0.5.
        var k = cmd.FontSize / font.BaseSize;
        var pad = (float)font.GlyphPadding;
        var texW = (float)font.Texture.Width;
        var texH = (float)font.Texture.Height;
        var tint = Tessellator.ToRay(cmd.Color);
        var metrics = FontMetrics.Current;
        var x = cmd.Rect.xMin;
        var top = cmd.Rect.yMax;
        Rlgl.CheckRenderBatchLimit(cmd.Text.Length * 4);
        Rlgl.Begin(Tessellator.Quads);
        Rlgl.SetTexture(font.Texture.Id); // after Begin: a new mode resets the texture
        foreach (var ch in cmd.Text)
        {
            // Control characters and glyphs absent from the atlas draw nothing, but the pen still
            // advances below.
            if (ch >= 32 && atlas.Index.TryGetValue(ch, out var i))
            {
                var rec = font.Recs[i];
                var g = font.Glyphs[i];
                var gx = x + (g.OffsetX - pad) * k;
                var gy = top - (g.OffsetY - pad) * k;
                // The quad and its texture rectangle both grow by the padding on each side, so the
                // glyph keeps its size. Width 10, padding 4 and k 0.5 give 9 local units.
                var w = (rec.Width + 2 * pad) * k;
                var h = (rec.Height + 2 * pad) * k;
                Tessellator.GlyphQuad(
                    Vector2.Transform(new Vector2(gx, gy), m), Vector2.Transform(new Vector2(gx + w, gy), m),
                    Vector2.Transform(new Vector2(gx + w, gy - h), m), Vector2.Transform(new Vector2(gx, gy - h), m),
                    (rec.X - pad) / texW, (rec.Y - pad) / texH, (rec.X + rec.Width + pad) / texW, (rec.Y + rec.Height + pad) / texH,
                    tint);
            }
            // Advances come from the shared metrics rather than the atlas, so spacing does not
            // depend on which atlas size was picked.
            x += metrics.GetAdvance(fontName, ch, cmd.FontSize, cmd.Bold);
        }
        Rlgl.End();
    }

    private Rect ClipToWindow(Rect world)
    {
        var b = Letterbox;
        // Flipping y makes the clip's upper edge, yMax, the window top. The command's own
        // transform is not applied, so clips must already be in world units.
        return new Rect(b.OffsetX + world.xMin * b.Scale, b.OffsetY + (Screen.ReferenceHeight - world.yMax) * b.Scale,
            world.width * b.Scale, world.height * b.Scale);
    }

    private static void Scissor(Rect r)
    {
        var x0 = (int)MathF.Floor(r.xMin);
        var y0 = (int)MathF.Floor(r.yMin);
        var x1 = (int)MathF.Ceiling(r.xMax);
        var y1 = (int)MathF.Ceiling(r.yMax);
        // Rounds outwards so partly covered pixels are kept: 10.2 to 20.1 becomes x 10, width 11.
        // An inverted rectangle is clamped to size 0.
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private bool SameAsShown(ReadOnlySpan<DrawCommand> commands)
    {
        if (commands.Length != _shownCount) return false;
        for (var i = 0; i < commands.Length; i++)
            if (!Same(in commands[i], in _shown[i])) return false;
        return true;
    }

    /// <summary>
    /// Compares exactly, with sprites by identity. A command field that affects the picture must be
    /// compared here, or a change in it alone would not trigger a redraw.
    /// </summary>
    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Transform == b.Transform && a.Rect == b.Rect && a.Color == b.Color
        && a.CornerRadius == b.CornerRadius && a.Thickness == b.Thickness && ReferenceEquals(a.Sprite, b.Sprite)
        && a.Uv == b.Uv && a.Radial == b.Radial && a.StartAngle == b.StartAngle && a.SweepAngle == b.SweepAngle
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && string.Equals(a.Font, b.Font, StringComparison.Ordinal)
        && a.FontSize == b.FontSize && a.Bold == b.Bold && a.Clip == b.Clip && a.HasClip == b.HasClip;

    private void Remember(ReadOnlySpan<DrawCommand> commands)
    {
        // The buffer must hold the whole list before CopyTo, which throws if it is too short. From
        // 256 slots, 300 commands grow it to 512 and 600 grow it to 600.
        if (_shown.Length < commands.Length) _shown = new DrawCommand[Math.Max(commands.Length, _shown.Length * 2)];
        commands.CopyTo(_shown);
        // Clears the unused tail so old commands do not keep their sprites and strings alive.
        Array.Clear(_shown, commands.Length, _shown.Length - commands.Length);
        _shownCount = commands.Length;
        _shownBox = Letterbox;
    }

    private void Capture(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // A failed export is logged and leaves the previous capture bytes in place.
            if (!Raylib.ExportImage(image, path)) Log.Error($"Could not write the screenshot to {path}");
            else _lastCapture = File.ReadAllBytes(path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Takes no picture itself: it returns the bytes of the last successful capture, as the stored
    /// array and not a copy.
    /// </summary>
    public byte[] CapturePng() => _lastCapture ?? throw new InvalidOperationException("No frame has been captured yet");
}

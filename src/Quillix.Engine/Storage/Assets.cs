// The packaged asset types. Sprites and sounds carry what layout and timing need (size, length);
// the window and audio backends decode the files themselves and keep their objects in NativeHandle.
using System.Numerics;
using System.Text;

namespace Quillix.Engine;

public abstract class Asset : EngineObject
{
    protected Asset(string name, string? resourcePath) : base(name) => this.resourcePath = resourcePath;

    /// <summary>The path it was loaded by ("GameData/game_data"); null for assets made at run time.</summary>
    public string? resourcePath { get; }

    public override string ToString() => $"{GetType().Name} '{name}'";
}

public sealed class TextAsset : Asset
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string text) : base("", null)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _bytes = Encoding.UTF8.GetBytes(text);
    }

    internal TextAsset(string name, string resourcePath, byte[] bytes) : base(name, resourcePath) => _bytes = bytes;

    /// <summary>The content as UTF-8 text, without a byte-order mark.</summary>
    public string text => _text ??= Encoding.UTF8.GetString(StripBom(_bytes));

    /// <summary>The raw content; shared by every user of the cached asset, so treat it as read-only.</summary>
    public byte[] bytes => _bytes;

    private static ReadOnlySpan<byte> StripBom(byte[] b) =>
        b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b.AsSpan(3) : b;
}

/// <summary>An image; its size in the reference space is its size in pixels.</summary>
public sealed class Sprite : Asset
{
    internal Sprite(string name, string? resourcePath, string? path, int width, int height, byte[]? pngData)
        : base(name, resourcePath)
    {
        this.path = path;
        this.width = width;
        this.height = height;
        this.pngData = pngData;
    }

    /// <summary>The image file on disk; null for sprites made at run time.</summary>
    public string? path { get; }

    public int width { get; }

    public int height { get; }

    public Vector2 size => new(width, height);

    /// <summary>The encoded image of a sprite made at run time; null for sprites loaded from a file.</summary>
    public byte[]? pngData { get; }

    /// <summary>The backend's texture, filled in when the sprite is first drawn.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>A sprite from PNG bytes made at run time (a picture taken, a downloaded image).</summary>
    public static Sprite FromPng(byte[] png, string name = "")
    {
        ArgumentNullException.ThrowIfNull(png);
        if (!ImageHeaders.TryReadPngSize(png, out var w, out var h))
            throw new ArgumentException("The bytes are not a PNG image", nameof(png));
        return new Sprite(name, null, null, w, h, png);
    }
}

public sealed class AudioClip : Asset
{
    internal AudioClip(string name, string resourcePath, string path, float length, int channels, int frequency)
        : base(name, resourcePath)
    {
        this.path = path;
        this.length = length;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>The sound file on disk.</summary>
    public string path { get; }

    /// <summary>Seconds, from a WAV header; 0 when the format does not say cheaply (OGG, MP3).</summary>
    public float length { get; }

    /// <summary>0 when unknown.</summary>
    public int channels { get; }

    /// <summary>Samples a second; 0 when unknown.</summary>
    public int frequency { get; }

    /// <summary>The audio backend's sound, filled in when the clip is first played.</summary>
    public object? NativeHandle { get; set; }
}

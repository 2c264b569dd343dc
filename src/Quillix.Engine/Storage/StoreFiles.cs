// What every store file shares: how it is read (a file the game may not read is not a damaged one),
// how a damaged one is kept aside, and the one seam through which store files reach the disk.
using System.Globalization;

namespace Quillix.Engine.Storage;

/// <summary>What a store asks of the disk; the disk itself, or a stand-in that fails on purpose.</summary>
public interface IStoreDisk
{
    /// <summary>The whole file.</summary>
    byte[] ReadAll(string path);

    /// <summary>Creates (or truncates) <paramref name="path"/>, writes the bytes and flushes them to the disk.</summary>
    void WriteFile(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/>.</summary>
    void Replace(string source, string destination);
}

/// <summary>The file exists but may not (or cannot) be read; it is left where it is and never saved over.</summary>
public sealed class StoreUnreadableException(string path, string why)
    : IOException($"'{path}' cannot be read ({why}); it is left as it is and not saved over")
{
    public string StorePath { get; } = path;
}

public static class StoreFiles
{
    public enum ReadResult { Read, Missing, Unreadable }

    private sealed class RealFiles : IStoreDisk
    {
        public byte[] ReadAll(string path) => File.ReadAllBytes(path);

        public void WriteFile(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (mode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
            using var fs = new FileStream(path, options);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }

        public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);
    }

    /// <summary>The real disk.</summary>
    public static readonly IStoreDisk RealDisk = new RealFiles();

    private static IStoreDisk _disk = RealDisk;

    /// <summary>Where store reads and writes go; tests put a failing disk here.</summary>
    public static IStoreDisk Disk
    {
        get => Volatile.Read(ref _disk);
        set => Volatile.Write(ref _disk, value ?? RealDisk);
    }

    /// <summary>
    /// Reads the whole file. A file that is missing (or a folder standing in its place) is
    /// <see cref="ReadResult.Missing"/>; one that exists but cannot be read (no permission, an I/O error) is
    /// <see cref="ReadResult.Unreadable"/> with the reason: that is not damage, the file may be fine.
    /// </summary>
    public static ReadResult TryRead(string path, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        if (!File.Exists(path)) return ReadResult.Missing;
        try
        {
            bytes = Disk.ReadAll(path);
            return ReadResult.Read;
        }
        catch (FileNotFoundException) { return ReadResult.Missing; }
        catch (DirectoryNotFoundException) { return ReadResult.Missing; }
        catch (UnauthorizedAccessException e)
        {
            problem = "no permission to read it: " + e.Message;
            return ReadResult.Unreadable;
        }
        catch (IOException e)
        {
            problem = e.Message;
            return ReadResult.Unreadable;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> beside <paramref name="path"/> and renames them over it, so a crash or a
    /// full disk leaves the old file or the new one, never a torn one. Throws the disk's error (the temp file gone).
    /// </summary>
    public static void WriteReplacing(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        var writer = Disk;
        try
        {
            writer.WriteFile(temp, bytes, mode);
            // The umask may have taken bits from the mode asked for; a wider mode is never left behind.
            if (mode is { } m && !OperatingSystem.IsWindows() && writer == RealDisk) File.SetUnixFileMode(temp, m);
            writer.Replace(temp, path);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Keeps a damaged file for the record as "<paramref name="path"/>.<paramref name="why"/>-&lt;time&gt;"; the
    /// name it got, or null when it could not be moved (logged).
    /// </summary>
    public static string? MoveAside(string path, string why)
    {
        var stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.{why}-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{path}.{why}-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not move '{path}' aside: {e.Message}");
            return null;
        }
    }

    /// <summary>Deletes a file if it is there; false (logged) when it is there and could not go.</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return true;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete '{path}': {e.Message}");
            return false;
        }
    }
}

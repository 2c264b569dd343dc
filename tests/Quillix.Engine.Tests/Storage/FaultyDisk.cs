// A disk that fails on purpose, for the store tests of the engine and of the game.
using Quillix.Engine.Storage;

namespace Quillix.Engine.Tests.Storage;

/// <summary>A disk that fails on purpose: reads of one path, or every write, with the error given.</summary>
public sealed class FaultyDisk : IStoreDisk
{
    public string? UnreadablePath { get; set; }
    public Exception? WriteFailure { get; set; }
    public int FailedWrites { get; private set; }

    public static IOException DiskFull() => new("No space left on device", 28);

    public byte[] ReadAll(string path)
    {
        if (UnreadablePath is not null && Path.GetFullPath(path) == Path.GetFullPath(UnreadablePath))
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        return StoreFiles.RealDisk.ReadAll(path);
    }

    public void WriteFile(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        if (WriteFailure is { } e)
        {
            FailedWrites++;
            // A full disk takes part of the file before it refuses the rest.
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)].ToArray());
            throw e;
        }
        StoreFiles.RealDisk.WriteFile(path, bytes, mode);
    }

    public void Replace(string source, string destination) => StoreFiles.RealDisk.Replace(source, destination);
}

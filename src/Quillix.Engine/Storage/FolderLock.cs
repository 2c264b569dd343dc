// One running copy per data folder: a lock file held with an exclusive OS lock for as long as the copy
// runs. The lock goes with the process, so a crash or a kill never leaves a stale one behind.
namespace Quillix.Engine.Storage;

public sealed class FolderLock : IDisposable
{
    public enum Outcome
    {
        /// <summary>This process holds the folder.</summary>
        Acquired,

        /// <summary>Another process holds it.</summary>
        HeldElsewhere,

        /// <summary>No lock file can be made there (a read-only or foreign folder); nothing is held.</summary>
        Unavailable,
    }

    private readonly FileStream _stream;

    private FolderLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>Takes the lock file <paramref name="fileName"/> in <paramref name="folder"/> without waiting.</summary>
    public static Outcome TryAcquire(string folder, string fileName, out FolderLock? held, out string problem)
    {
        held = null;
        problem = "";
        var path = System.IO.Path.Combine(folder, fileName);
        try
        {
            // FileShare.None is an exclusive, non-blocking OS lock on the open file (flock on Unix).
            // Unbuffered, so a full disk refuses the note here and not again when the lock is let go.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            try
            {
                stream.SetLength(0);
                stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
                stream.Flush();
            }
            catch (IOException)
            {
                // The process id is only a note for people; the lock is what counts.
            }
            held = new FolderLock(stream, path);
            return Outcome.Acquired;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
        catch (IOException e) when (File.Exists(path) && !IsReadOnlyFileSystem(e))
        {
            problem = e.Message;
            return Outcome.HeldElsewhere;
        }
        catch (IOException e)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    private static bool IsReadOnlyFileSystem(IOException e) => e.HResult == 30; // EROFS

    // The file stays: deleting it after the lock is let go could let two later copies lock two different files.
    public void Dispose()
    {
        try { _stream.Dispose(); }
        catch (IOException)
        {
            // Closing releases the lock whatever the disk says.
        }
    }
}

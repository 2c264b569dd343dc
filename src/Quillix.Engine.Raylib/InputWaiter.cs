// Sleeps until the display connection has something for us (a key, the mouse, an expose), the
// engine asks for a frame from any thread, or the time is up. The display connection is the socket
// the window opened; GLFW keeps its handle to itself, so we take the sockets that appeared while the
// window opened.
using System.Runtime.InteropServices;

namespace Quillix.Engine.RaylibBackend;

internal sealed partial class InputWaiter : IDisposable
{
    private const short PollIn = 0x001;
    private const int EfdNonBlock = 0x800;
    private const int EfdCloexec = 0x80000;

    private readonly PollFd[] _fds;
    private readonly int _wakeFd;

    private InputWaiter(int[] displayFds, int wakeFd)
    {
        _wakeFd = wakeFd;
        _fds = new PollFd[displayFds.Length + 1];
        for (var i = 0; i < displayFds.Length; i++) _fds[i] = new PollFd { Fd = displayFds[i], Events = PollIn };
        _fds[^1] = new PollFd { Fd = wakeFd, Events = PollIn };
    }

    /// <summary>The sockets of this process now, to tell which ones opening the window added.</summary>
    public static HashSet<string> Sockets()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            {
                var target = new FileInfo(fd).LinkTarget;
                if (target is not null && target.StartsWith("socket:", StringComparison.Ordinal)) set.Add(Path.GetFileName(fd) + " " + target);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No /proc: no waiter, frames keep their plain pace.
        }
        return set;
    }

    /// <summary>A waiter on the sockets added since <paramref name="before"/>, or null when there are none.</summary>
    public static InputWaiter? After(HashSet<string> before)
    {
        var added = new List<int>();
        foreach (var entry in Sockets())
            if (!before.Contains(entry) && int.TryParse(entry.AsSpan(0, entry.IndexOf(' ')), out var fd)) added.Add(fd);
        if (added.Count == 0) return null;
        int wake;
        try { wake = EventFd(0, EfdNonBlock | EfdCloexec); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        return wake < 0 ? null : new InputWaiter(added.ToArray(), wake);
    }

    public int DisplaySocketCount => _fds.Length - 1;

    /// <summary>Called from any thread: the next <see cref="Wait"/> returns at once.</summary>
    public unsafe void Wake()
    {
        ulong one = 1;
        _ = Write(_wakeFd, &one, sizeof(ulong));
    }

    /// <summary>Waits up to <paramref name="seconds"/>; answers whether something woke it early.</summary>
    public unsafe bool Wait(double seconds)
    {
        var ms = (int)Math.Clamp(Math.Ceiling(seconds * 1000), 0, int.MaxValue);
        int n;
        fixed (PollFd* p = _fds)
        {
            for (var i = 0; i < _fds.Length; i++) p[i].Revents = 0;
            n = Poll(p, (nuint)_fds.Length, ms);
        }
        if ((_fds[^1].Revents & PollIn) != 0)
        {
            ulong drained;
            _ = Read(_wakeFd, &drained, sizeof(ulong));
        }
        return n > 0;
    }

    public void Dispose() => _ = Close(_wakeFd);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libc.so.6", EntryPoint = "poll")]
    private static unsafe partial int Poll(PollFd* fds, nuint count, int timeoutMs);

    [LibraryImport("libc.so.6", EntryPoint = "eventfd")]
    private static partial int EventFd(uint initial, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "read")]
    private static unsafe partial nint Read(int fd, void* buffer, nuint count);

    [LibraryImport("libc.so.6", EntryPoint = "write")]
    private static unsafe partial nint Write(int fd, void* buffer, nuint count);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);
}

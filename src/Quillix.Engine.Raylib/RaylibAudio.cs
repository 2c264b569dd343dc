// The sound device; when there is none the game runs silently and says so once.
using Raylib_cs;

namespace Quillix.Engine.RaylibBackend;

internal sealed class RaylibAudio : IDisposable
{
    private RaylibAudio() { }

    internal static RaylibAudio? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        Log.Warning("No sound device: the game runs silently");
        return null;
    }

    public void Dispose() => Raylib.CloseAudioDevice();
}

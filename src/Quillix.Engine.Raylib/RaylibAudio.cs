// Sounds through Raylib's audio device; when there is none the game runs silently and says so once.
using Quillix.Engine.Audio;
using Raylib_cs;

namespace Quillix.Engine.RaylibBackend;

/// <summary>
/// Plays short sounds and streamed music for the engine, which reaches it through
/// AudioSystem.Backend once TryOpen has found a device. Sounds are loaded on first play and kept by
/// path until Dispose, while music is held as one open stream per AudioSource and freed when
/// stopped or replaced. Update has to be called regularly while music plays, since it refills the
/// streams' buffers.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    // A few voices per clip so quick repeats (digit taps) overlap instead of cutting each other off.
    private const int VoicesPerClip = 4;

    private sealed class Voices(Sound main)
    {
        /// <summary>
        /// Slot 0 owns the sample data and the other slots are aliases that share it, which is why
        /// Dispose treats slot 0 differently.
        /// </summary>
        public readonly Sound[] All = Enumerable.Range(0, VoicesPerClip).Select(i => i == 0 ? main : Raylib.LoadSoundAlias(main)).ToArray();
        public int Next;
    }

    private readonly Dictionary<string, Voices?> _sounds = new();
    private readonly Dictionary<AudioSource, Music> _music = new();

    private RaylibAudio() { }

    /// <summary>Sound clips loaded now (each with its voices).</summary>
    public int SoundCount => _sounds.Count;

    /// <summary>Music streams open now.</summary>
    public int MusicCount => _music.Count;

    internal static RaylibAudio? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device: the game runs silently");
            return null;
        }
        var audio = new RaylibAudio();
        AudioSystem.Backend = audio;
        return audio;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (volume <= 0f || string.IsNullOrEmpty(clip.path)) return;
        if (!_sounds.TryGetValue(clip.path, out var voices))
        {
            var sound = Raylib.LoadSound(clip.path);
            voices = Raylib.IsSoundValid(sound) ? new Voices(sound) : null;
            if (voices is null) Log.Warning("Cannot play sound " + clip.path);
            // A failed load is stored as null, so a bad path is tried and warned about only once.
            _sounds[clip.path] = voices;
        }
        if (voices is null) return;
        var voice = voices.All[voices.Next];
        // Voices are taken in turn, 0, 1, 2, 3, then 0 again, so a fifth quick play reuses the
        // first voice.
        voices.Next = (voices.Next + 1) % voices.All.Length;
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    public void PlayMusic(AudioSource channel, AudioClip clip, float volume)
    {
        // The old stream goes first, as storing the new one would lose its handle; if the new clip
        // fails to load, the channel stays silent.
        StopMusic(channel);
        var music = Raylib.LoadMusicStream(clip.path);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning("Cannot play music " + clip.path);
            return;
        }
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
        _music[channel] = music;
    }

    public void StopMusic(AudioSource channel)
    {
        if (!_music.Remove(channel, out var music)) return;
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
    }

    public void SetMusicVolume(AudioSource channel, float volume)
    {
        if (_music.TryGetValue(channel, out var music)) Raylib.SetMusicVolume(music, volume);
    }

    public void Update()
    {
        // Raylib decodes music in pieces, and a stream not updated in time runs out of sound.
        foreach (var music in _music.Values) Raylib.UpdateMusicStream(music);
    }

    public void Dispose()
    {
        if (AudioSystem.Backend == this) AudioSystem.Backend = null;
        // StopMusic removes entries from _music, so the loop walks a copy of the keys.
        foreach (var channel in _music.Keys.ToArray()) StopMusic(channel);
        foreach (var voices in _sounds.Values)
        {
            if (voices is null) continue;
            // Aliases go before slot 0, because unloading that frees the samples they share.
            for (var i = voices.All.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices.All[i]);
            Raylib.UnloadSound(voices.All[0]);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}

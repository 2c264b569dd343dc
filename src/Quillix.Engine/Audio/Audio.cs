// Audio channels: volume and mute per channel, one-shot clips with a volume scale, looping music.
// A backend plays the sounds; without one (headless, or no sound device) everything stays silent.
namespace Quillix.Engine.Audio;

public interface IAudioBackend
{
    /// <summary>Plays a clip once at a volume 0..1.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Starts (or replaces) the looping music of a channel.</summary>
    void PlayMusic(AudioSource channel, AudioClip clip, float volume);

    void StopMusic(AudioSource channel);

    void SetMusicVolume(AudioSource channel, float volume);

    /// <summary>Called once per frame so streamed music keeps playing.</summary>
    void Update();
}

/// <summary>A channel of sound: its own volume and mute; plays one-shots and, optionally, looping music.</summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public bool isPlaying { get; private set; }

    /// <summary>One-shots played on this channel, newest last (kept short; tests and the log read it).</summary>
    public IReadOnlyList<(string Clip, float Volume)> History => _history;
    private readonly List<(string, float)> _history = new();

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Mathf.Clamp01(value);
            if (isPlaying) AudioSystem.Backend?.SetMusicVolume(this, EffectiveVolume(1f));
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (isPlaying) AudioSystem.Backend?.SetMusicVolume(this, EffectiveVolume(1f));
        }
    }

    private float EffectiveVolume(float scale) => _mute ? 0f : Mathf.Clamp01(_volume * scale * AudioSystem.MasterVolume);

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        _history.Add((oneShot.name, volumeScale));
        if (_history.Count > 32) _history.RemoveAt(0);
        if (_mute || !isActiveAndEnabled) return;
        AudioSystem.Backend?.PlayOneShot(oneShot, EffectiveVolume(volumeScale));
    }

    /// <summary>Plays <see cref="clip"/>: looping music when <see cref="loop"/> is set, else a one-shot.</summary>
    public void Play()
    {
        if (clip is null) return;
        if (!loop)
        {
            PlayOneShot(clip);
            return;
        }
        isPlaying = true;
        AudioSystem.Backend?.PlayMusic(this, clip, EffectiveVolume(1f));
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        AudioSystem.Backend?.StopMusic(this);
    }

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();
}

public static class AudioSystem
{
    public static IAudioBackend? Backend { get; set; }

    public static float MasterVolume { get; set; } = 1f;

    internal static void Reset()
    {
        Backend = null;
        MasterVolume = 1f;
    }
}

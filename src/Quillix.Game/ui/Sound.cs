// The sound player: button clicks and short effects on one channel, looping music on another.
using Quillix.Engine;
using Quillix.Engine.Audio;

namespace Quillix.Game;

public class Sound : Behaviour
{
    public enum Button
    {
        Default = 0,
    }

    public enum Others
    {
        None = 0,
        LifeGain = 1,
        WordUp = 2,
        Badge = 3,
        WorldUp = 4,
        Hint = 5,
        LifeLost = 6,
        MenuOpen = 7,
        CoinCollection = 8,
        Button = 9,
        Alphabets = 10,
        Snap = 11,
        Spin = 12,
        Champion = 13,
        _2xPopup = 14,
        Toast = 15,
        CoinFlow = 16,
    }

    /// <summary>The volume of every button click.</summary>
    public const float BUTTON_VOL = 0.25f;

    public static Sound? instance;

    public AudioSource? audioSource;
    public AudioSource? bgAudioSource;
    public AudioClip?[] buttonClips = [];
    public AudioClip?[] otherClips = [];
    public AudioClip?[] bgMusicClips = [];
    public int BgSoundIndex;

    static Sound() => GameState.Register(static () => instance = null);

    /// <summary>The live player, or none (tests and tools without one stay silent).</summary>
    public static Sound? Live => EngineObject.Exists(instance) ? instance : null;

    /// <summary>A player with its two channels and the shipped clips; it becomes <see cref="instance"/>.</summary>
    public static Sound Create(Transform? parent = null)
    {
        return Construction.Build(() =>
        {
            var go = new GameObject("Sound", parent);
            var player = go.AddComponent<Sound>();
            player.audioSource = go.AddComponent<AudioSource>();
            player.bgAudioSource = new GameObject("Music", go.transform).AddComponent<AudioSource>();
            player.LoadShippedClips();
            return player;
        });
    }

    /// <summary>The shipped clips: Sounds/Buttons/&lt;Button&gt; and Sounds/Others/&lt;Others&gt;, by member name.</summary>
    public void LoadShippedClips()
    {
        buttonClips = Enum.GetNames<Button>().Select(n => Resources.Load<AudioClip>("Sounds/Buttons/" + n)).ToArray();
        otherClips = Enum.GetValues<Others>()
            .Select(o => o == Others.None ? null : Resources.Load<AudioClip>("Sounds/Others/" + o))
            .ToArray();
    }

    protected override void Awake() => instance = this;

    protected override void Start() => UpdateSetting();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void PlayButton(Button type = Button.Default, float volume = BUTTON_VOL)
    {
        if (audioSource is null) return;
        audioSource.volume = volume;
        var i = (int)type;
        if (i >= 0 && i < buttonClips.Length) audioSource.PlayOneShot(buttonClips[i], volume);
    }

    public void Play(Others type, float volume)
    {
        if (type == Others.None || audioSource is null) return;
        audioSource.volume = volume;
        var i = (int)type;
        if (i >= 0 && i < otherClips.Length) audioSource.PlayOneShot(otherClips[i], volume);
    }

    public void Play(AudioClip? clip)
    {
        if (audioSource is not null && clip is not null) audioSource.PlayOneShot(clip, audioSource.volume);
    }

    public void Play(AudioSource? source)
    {
        if (source is not null && Prefs.IsSoundOn) source.Play();
    }

    public void Stop() => audioSource?.Stop();

    public bool IsEnabled() => Prefs.IsSoundOn;

    public bool IsMuted() => !Prefs.IsSoundOn;

    public void SetEnabled(bool enabled)
    {
        Prefs.IsSoundOn = enabled;
        UpdateSetting();
    }

    /// <summary>The switch mutes the effects channel; the music channel has its own life.</summary>
    public void UpdateSetting()
    {
        if (audioSource is not null) audioSource.mute = !Prefs.IsSoundOn;
    }

    public void PlayBGAudio(float volume)
    {
        if (bgAudioSource is null || bgMusicClips.Length == 0) return;
        if (BgSoundIndex < 0 || BgSoundIndex >= bgMusicClips.Length) BgSoundIndex = 0;
        bgAudioSource.clip = bgMusicClips[BgSoundIndex];
        bgAudioSource.loop = true;
        bgAudioSource.volume = volume;
        bgAudioSource.Play();
        BgSoundIndex = (BgSoundIndex + 1) % bgMusicClips.Length;
    }

    /// <summary>The click every tap makes, when a player exists.</summary>
    public static void Click() => Live?.PlayButton(Button.Default, BUTTON_VOL);
}

/// <summary>A scene's own list of clips; it only holds them.</summary>
public class OtherSound : Behaviour
{
    public AudioClip?[] audioClips = [];
}

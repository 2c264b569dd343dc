/*
 * Checks what AudioSource asks of the audio backend when sounds and music are played, muted and
 * stopped. A recording backend is put into the static AudioSystem.Backend before anything plays,
 * and its list of calls is then compared in exact order. The last test installs none and expects
 * silence without an exception.
 */
using Quillix.Engine.Audio;

namespace Quillix.Engine.Tests.Audio;

public sealed class AudioTests : EngineTest
{
    private sealed class FakeBackend : IAudioBackend
    {
        /// <summary>
        /// One line per call, so a single comparison covers the order, the clip and the volume.
        /// Volumes keep at most three decimals, which hides float rounding.
        /// </summary>
        public readonly List<string> Calls = new();
        public void PlayOneShot(AudioClip clip, float volume) => Calls.Add($"shot {clip.name} {volume:0.###}");
        public void PlayMusic(AudioSource channel, AudioClip clip, float volume) => Calls.Add($"music {clip.name} {volume:0.###}");
        public void StopMusic(AudioSource channel) => Calls.Add("stop");
        public void SetMusicVolume(AudioSource channel, float volume) => Calls.Add($"volume {volume:0.###}");
        public void Update() { }
    }

    private static AudioClip Clip(string name) => new(name, name, "", 0, 0, 0);

    [Fact]
    public void Channels_scale_one_shots_by_their_volume_and_stay_silent_when_muted()
    {
        var backend = new FakeBackend();
        AudioSystem.Backend = backend;
        var effects = new GameObject("Effects").AddComponent<AudioSource>();
        effects.volume = 0.5f;
        effects.PlayOneShot(Clip("click"), 0.25f);
        effects.mute = true;
        effects.PlayOneShot(Clip("click"), 1f);
        effects.mute = false;
        effects.PlayOneShot(null);
        // The channel's 0.5 times the call's 0.25 gives 0.125. The muted play and the null clip
        // never reach the backend.
        Assert.Equal(["shot click 0.125"], backend.Calls);
        Assert.Equal(2, effects.History.Count); // muted plays are still recorded
    }

    [Fact]
    public void Looping_music_follows_volume_and_mute_and_stops_with_its_channel()
    {
        var backend = new FakeBackend();
        AudioSystem.Backend = backend;
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.clip = Clip("theme");
        music.loop = true;
        music.volume = 0.8f;
        music.Play();
        // Muting turns playing music down to 0 instead of stopping it, so unmuting sends only the
        // channel's own 0.8 and the theme is not started again.
        music.mute = true;
        music.mute = false;
        // Deactivating the object must stop the channel by itself, with no call to Stop.
        music.gameObject.SetActive(false);
        Assert.Equal(["music theme 0.8", "volume 0", "volume 0.8", "stop"], backend.Calls);
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void Without_a_backend_everything_is_silent_and_nothing_fails()
    {
        var source = new GameObject("Silent").AddComponent<AudioSource>();
        source.clip = Clip("theme");
        source.loop = true;
        source.Play();
        source.PlayOneShot(Clip("tick"));
        source.Stop();
        // A looping clip was started and stopped, so the source must not report itself as playing.
        Assert.False(source.isPlaying);
    }
}

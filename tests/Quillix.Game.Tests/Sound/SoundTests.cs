/*
 * Tests the sound player against a fake audio backend that records clip and volume instead of
 * making sound. The constructor puts the fake in place, creates the player and steps the host
 * once, so each test begins with a running player. Results are read from the backend's Played list
 * and from the state of the player's audio sources. The on/off switch is kept in Prefs, which is
 * how it reaches a later player and the toggle button.
 */
using Quillix.Engine;
using Quillix.Engine.Audio;
using Quillix.Engine.Hosting;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;
using Quillix.Game.Tests.GamePlay;

namespace Quillix.Game.Tests.SoundPlayer;

public sealed class SoundTests : GameTest
{
    private readonly FakeAudio _audio = new();
    private readonly Sound _player;

    public SoundTests()
    {
        // Set before the player exists, so that whatever it plays goes to the fake.
        AudioSystem.Backend = _audio;
        _player = Sound.Create();
        Host.Step();
    }

    [Fact]
    public void Every_effect_has_its_shipped_clip_and_plays_at_the_volume_squared()
    {
        // Slot 0 belongs to None and has no clip, so the loop skips it. For the rest, the enum
        // value is the index into otherClips.
        Assert.Null(_player.otherClips[0]);
        foreach (var effect in Enum.GetValues<Sound.Others>().Skip(1))
            Assert.Equal(effect.ToString(), _player.otherClips[(int)effect]!.name);
        _player.Play(Sound.Others.Hint, 0.5f);
        _player.PlayButton(Sound.Button.Default, Sound.BUTTON_VOL);
        // The volume counts twice: 0.5 × 0.5 = 0.25 for Hint, and 0.25 × 0.25 = 0.0625 for the
        // button.
        Assert.Equal([("Hint", 0.25f), ("Default", 0.0625f)], _audio.Played);
    }

    [Fact]
    public void None_and_effects_past_the_list_play_nothing_but_only_None_leaves_the_volume()
    {
        _player.audioSource!.volume = 0.9f;
        _player.Play(Sound.Others.None, 0.3f);
        Assert.Equal(0.9f, _player.audioSource.volume);
        // Keeps slots 0 to 2, which puts Hint past the end. The source still takes the volume 0.3,
        // but no clip is played.
        _player.otherClips = _player.otherClips[..3];
        _player.Play(Sound.Others.Hint, 0.3f);
        Assert.Equal(0.3f, _player.audioSource.volume);
        Assert.Empty(_audio.Played);
    }

    [Fact]
    public void Sound_off_mutes_the_effects_channel_only_calls_still_succeed_and_on_replays_nothing()
    {
        _player.bgMusicClips = [_player.otherClips[1], _player.otherClips[2]];
        _player.PlayBGAudio(0.5f);
        _player.SetEnabled(false);
        Assert.True(_player.audioSource!.mute);
        Assert.False(_player.bgAudioSource!.mute); // the switch leaves the music channel alone
        Assert.True(_player.IsMuted());
        _player.Play(Sound.Others.WordUp, 0.25f);
        var heard = _audio.Played.Count;
        _player.SetEnabled(true);
        Assert.False(_player.audioSource.mute);
        Assert.Equal(heard, _audio.Played.Count);
        // The music start is the sole record: the effect played while muted left none, and
        // switching on added none.
        Assert.Equal(["music:LifeGain"], _audio.Played.Select(p => p.Clip));
        Assert.Equal(1, _player.BgSoundIndex);
    }

    [Fact]
    public void The_switch_is_stored_and_applied_when_a_new_player_first_runs()
    {
        _player.SetEnabled(false);
        EngineObject.Destroy(_player.gameObject);
        // The destroyed player gives up Sound.Live only after a step.
        Host.Step();
        Assert.Null(Sound.Live);
        var next = Sound.Create();
        Host.Step();
        Assert.Same(next, Sound.Live);
        Assert.True(next.audioSource!.mute);
    }

    [Fact]
    public void The_toggle_starts_from_the_switch_and_each_tap_flips_it_with_a_click()
    {
        Prefs.IsSoundOn = false;
        // Prefs was written directly, so the running player has to be told to read it again.
        _player.UpdateSetting();
        var toggle = Construction.Build(() => UiKit.SoundToggle(new GameObject("Canvas").AddComponent<Canvas>().transform, 0, 0));
        Host.Step();
        Assert.False(toggle.IsOn);
        Assert.Equal(UiKit.IconVolumeOff, toggle.GetComponentInChildren<Text>()!.text);

        Host.Click(toggle.gameObject);
        Assert.True(Prefs.IsSoundOn);
        Assert.False(_player.audioSource!.mute);
        Assert.Equal(UiKit.IconVolumeHigh, toggle.GetComponentInChildren<Text>()!.text);
        Host.Click(toggle.gameObject);
        Assert.False(Prefs.IsSoundOn);
        // One click per tap, including the tap that turns sound off. History holds the volume
        // passed in, not the squared one.
        Assert.Equal([("Default", Sound.BUTTON_VOL), ("Default", Sound.BUTTON_VOL)], _player.audioSource.History);
    }
}

// A puzzle screen on the headless host, and the steps the tests are written in.
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.Audio;
using Quillix.Engine.Hosting;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;
using Quillix.GamePlay;

namespace Quillix.Game.Tests.GamePlay;

/// <summary>Records what reaches the speakers.</summary>
public sealed class FakeAudio : IAudioBackend
{
    public readonly List<(string Clip, float Volume)> Played = new();

    public void PlayOneShot(AudioClip clip, float volume) => Played.Add((clip.name, volume));
    /// <summary>
    /// The prefix tells music from single sounds within one list. OneShots filters on it, so the
    /// two must change together.
    /// </summary>
    public void PlayMusic(AudioSource channel, AudioClip clip, float volume) => Played.Add(("music:" + clip.name, volume));
    /// <summary>
    /// This and the calls below leave no entry, so tests cannot observe them through Played.
    /// </summary>
    public void StopMusic(AudioSource channel) { }
    public void SetMusicVolume(AudioSource channel, float volume) { }
    public void Update() { }
}

public abstract class PadTest : GameTest
{
    /// <summary>
    /// Stays null until a scene's builder runs, so a test has to open a screen before using it.
    /// </summary>
    protected Quillix.GamePlay.GamePlay Game = null!;
    protected readonly FakeAudio Audio = new();

    /// <summary>
    /// Runs after the base constructor's reset, so the fresh recorder is what stays in place for
    /// the test.
    /// </summary>
    protected PadTest() => AudioSystem.Backend = Audio;

    /// <summary>
    /// Loads a shipped picture, which relies on the asset root set by the base constructor.
    /// </summary>
    protected static HintData Hint(int value, bool purchased = false) =>
        new(Resources.Load<Sprite>("_BundledAssets/GameData/Hints/hint_star"), value, purchased);

    protected void OpenPreview(string answer, params HintData[] hints)
    {
        // The builder runs when the scene loads, so Game is assigned then and not by this
        // registration.
        SceneManager.Register(1, "Pad", () => Game = PadScene.Build(answer, null, hints));
        GameEngine.LoadFirstScene(1);
        Host.Step();
    }

    protected void TapDigit(int d) => Host.Click(Face("Digit" + d));
    protected void TapRemoveLast() => Host.Click(Face("RemoveLast"));
    protected void TapClear() => Host.Click(Face("Clear"));
    protected void TapCheck() => Host.Click(HeadlessHost.Get("Check"));

    /// <summary>
    /// The digit, delete and clear keys take their taps on a child named Face, whereas the check
    /// button is tapped directly.
    /// </summary>
    private static GameObject Face(string key) => HeadlessHost.Get(key).transform.Find("Face")!.gameObject;

    /// <summary>
    /// Lists the texts in box order. Boxes hidden for a shorter answer are left out: four built
    /// with a three-digit puzzle give three entries.
    /// </summary>
    protected string[] Boxes() =>
        HeadlessHost.Get("Boxes").GetComponentsInChildren<OutputObject>()
            .Select(b => b.GetComponentInChildren<Text>()!.text).ToArray();

    protected static AnswerCheckButton Check => HeadlessHost.Get("Check").GetComponent<AnswerCheckButton>()!;

    protected static string Status => HeadlessHost.TextOf("Status");

    protected List<string> OneShots() => Audio.Played.Where(p => !p.Clip.StartsWith("music:", StringComparison.Ordinal)).Select(p => p.Clip).ToList();

    protected static Vector2 Centre(GameObject go) => go.transform.WorldRect().center;
}

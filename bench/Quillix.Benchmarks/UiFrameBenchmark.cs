// One frame of a busy UI and its draw list: 1,000 rounded images and 1,000 labels under a canvas,
// 200 of them tweening. What the window pays each frame before any GL work; with the focus ring, also
// what keeping the keyboard's focus checked and its ring drawn adds (every tenth card a button).
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Benchmarks;

[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool FocusRing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Screen.UseReference(1080, 1920); // the game's portrait reference screen
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 1000; i++)
        {
            var card = new GameObject("Card" + i, canvas.transform);
            card.transform.sizeDelta = new Vector2(200, 80);
            card.transform.anchoredPosition = new Vector2(i % 5 * 210 - 420, i / 5 * 9 - 900);
            var img = card.AddComponent<Image>();
            img.shape = ImageShape.RoundedRectangle;
            img.cornerRadius = 20;
            var label = new GameObject("Label", card.transform).AddComponent<Text>();
            label.text = "Level " + i;
            label.fontSize = 44;
            if (i % 5 == 0) card.transform.TweenScale(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            if (FocusRing && i % 10 == 0) card.AddComponent<Button>();
        }
        _host.Step(2);
        if (FocusRing)
        {
            KeyboardFocus.ringStyle = new FocusRingStyle(Color.Hex("#FCD34D"), Color.Hex("#1E1B4B"));
            KeyboardFocus.Focus(KeyboardFocus.Reachable()[0]);
            _host.Step(2);
        }
        UIDrawList.Build();
    }

    [Benchmark]
    public int FrameAndDrawList()
    {
        _host.Step();
        return UIDrawList.Build().Count;
    }

    [GlobalCleanup]
    public void Cleanup() => GameEngine.Reset();
}

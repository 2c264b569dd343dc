/*
 * Checks a toggle that sits on a button and shows its state in a second image. Build puts button
 * and toggle on the face image and the state image below it, and returns the toggle with the image
 * to watch. The tests then change the state through Host.Click or through the IsOn property and
 * compare the picture shown.
 */
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game.Tests.Widgets;

public sealed class ButtonTests : GameTest
{
    /// <summary>
    /// Both pictures hold the same pixels, so the tests tell them apart by reference, which needs
    /// two separate sprites.
    /// </summary>
    private static readonly Sprite OnPicture = Sprite.FromPng(Png1x1(), "on");
    private static readonly Sprite OffPicture = Sprite.FromPng(Png1x1(), "off");

    private static (TButton toggle, Image state) Build(bool isOn)
    {
        var canvas = W.Canvas();
        var face = W.Image("face", canvas.transform, 100, 100, 200, 100);
        var button = face.gameObject.AddComponent<Button>();
        // The toggle is not handed this image. It has to find it itself as the second one, after
        // the image on its own object.
        var state = W.Image("state", face.transform, 0, 0, 50, 50);
        var toggle = face.gameObject.AddComponent<TButton>();
        toggle.button = button;
        toggle.on = OnPicture;
        toggle.off = OffPicture;
        toggle.isOn = isOn;
        return (toggle, state);
    }

    [Fact]
    public void Each_click_flips_the_state_and_the_second_image_shows_its_picture()
    {
        var (toggle, state) = Build(isOn: false);
        // A frame passes before the first click, so that the freshly added components can start.
        Host.Step();
        Host.Click(toggle.gameObject);
        Host.Step();
        Assert.True(toggle.IsOn);
        Assert.Same(OnPicture, state.sprite);
        Host.Click(toggle.gameObject);
        Host.Step();
        Assert.False(toggle.IsOn);
        Assert.Same(OffPicture, state.sprite);
    }

    [Fact]
    public void Setting_the_state_shows_it_without_a_click_and_a_click_stops_the_buttons_pulse()
    {
        var (toggle, state) = Build(isOn: false);
        toggle.IsOn = true;
        Assert.Same(OnPicture, state.sprite);

        Host.Step();
        TweenManager.ButtonActiveEffect(toggle.transform, 1.2f);
        Host.RunFor(0.2);
        // The pulse is still on its way at 0.2 s, so it is the click that ends it. The state was
        // set to true above, and the same click turns it to false.
        Host.Click(toggle.gameObject);
        Host.Step();
        Assert.False(Tweens.IsTweening(toggle.transform));
        Assert.False(toggle.IsOn);
    }

    private static byte[] Png1x1() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");
}

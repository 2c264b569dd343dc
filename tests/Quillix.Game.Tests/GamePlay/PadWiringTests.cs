/*
 * Checks that hint pictures are wired even when PadScene.Build is called directly, with no
 * registered scene around it, by running three frames and comparing the card's sprite with the one
 * handed in.
 */
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;

namespace Quillix.Game.Tests.GamePlay;

public sealed class PadWiringTests : GameTest
{
    [Fact]
    public void A_screen_built_outside_a_template_still_shows_its_hint_pictures()
    {
        // No construction scope: every Awake runs before the builder sets the containers.
        var star = AssetsDatabase.GetGameDataHintImage("hint_star");
        PadScene.Build("14", AssetsDatabase.GetGameDataImage("puzzle_0001"), [new HintData(star, 4, false)]);
        Host.Step(3);
        var card = GameObject.Find("Hint0")!;
        Assert.Same(star, card.transform.Find("Picture")!.gameObject.GetComponent<Image>()!.sprite);
    }
}

// What a new player met on the puzzle screen: typing while the calculator is out, the back key over it,
// Enter on the win panel, and a bought card that keeps its symbol beside its number.
using Quillix.Engine;
using Quillix.Engine.Hosting;

namespace Quillix.Game.Tests.PuzzleScreen;

public sealed class KeyboardAndCardTests : PuzzleScreenTest
{
    // The boot makes the back key's handler; this screen is entered without a boot.
    public KeyboardAndCardTests() => _ = UserInput.instance;

    private static string Expression => HeadlessHost.TextOf("Canvas/PlayArea/Calculator/Display/ExpressionContainer/Expression");

    private void TypeKeys(string keys)
    {
        foreach (var c in keys)
        {
            if (char.IsAsciiDigit(c)) Host.PressKey(KeyCode.Alpha0 + (c - '0'), c);
            else Host.Type(c.ToString());
        }
    }

    public enum Moment { SlidingIn, Out }

    [Theory]
    [InlineData(Moment.SlidingIn)]
    [InlineData(Moment.Out)]
    public void While_the_calculator_is_out_typing_goes_to_it_and_the_back_key_closes_it_first(Moment moment)
    {
        Enter((0, 0, 0));
        Host.Click("CalculatorButton");
        if (moment == Moment.Out) Host.RunFor(0.6);

        TypeKeys("12+3");
        Host.PressKey(KeyCode.Backspace);
        Assert.Equal("12+", Expression);
        Assert.Equal("", Typed());

        Host.RunFor(0.6);
        Host.PressKey(KeyCode.Escape);
        Host.RunFor(0.6);
        Assert.False(Main.IsCalculatorShown);
        Assert.Equal(CommonConst.GAMEPLAY_SCENE_NO, SceneManager.GetActiveScene().buildIndex);

        TypeKeys("4");
        Assert.Equal("12+", Expression);
        Assert.StartsWith("4", Typed());
    }

    [Fact]
    public void Enter_on_the_win_panel_presses_next_once_it_has_popped_in()
    {
        var at = (0, 0, 1);
        Enter(at);
        Answer(CataloguePuzzle(at).ans);
        Host.RunFor(1.5);
        Host.PressKey(KeyCode.Return); // before Next is shown: nothing
        Assert.True(Const.Is_WinDialogOpen);

        Host.RunFor(4.5);
        Assert.True(WinDialog.instance!.content!.activeSelf);
        var loads = Main.loadCount;
        Host.PressKey(KeyCode.Return);
        Host.PressKey(KeyCode.Return);
        Host.Step(2);
        Assert.False(Const.Is_WinDialogOpen);
        Assert.Equal(loads + 1, Main.loadCount);
    }

    [Fact]
    public void A_bought_card_shows_its_symbol_beside_the_number()
    {
        var at = (0, 0, 0);
        Enter(at);
        var card = Cards()[0];
        Host.Click(card.gameObject);
        Host.RunFor(0.6);
        Press("Buy");
        Host.RunFor(1.5);

        Assert.True(card.Flip!.IsFlipped);
        Assert.Equal(CataloguePuzzle(at).hints[0].value.ToString(System.Globalization.CultureInfo.InvariantCulture), card.hintAnswerText!.text);
        Assert.Equal(1f, card.hintAnswerText.color.a, 0.01f);
        Assert.Same(card.hintSprite!.sprite, card.backSymbol!.sprite);
        Assert.NotNull(card.backSymbol.sprite);
        Assert.Equal(1f, card.backSymbol.color.a, 0.01f);
        Assert.Equal(1f, card.backSymbol.transform.localScale.X, 0.01f); // not mirrored with the face
    }
}

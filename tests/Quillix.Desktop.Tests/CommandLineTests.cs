namespace Quillix.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Options_are_read_with_their_values()
    {
        var c = CommandLine.Parse(["--data-dir", "/tmp/q", "--exit-after", "2.5", "--screenshot", "s.png", "--gallery",
            "--size", "600x1000", "--tap", "100,200@1.5", "--hold", "5,6@0"]);
        Assert.Equal("/tmp/q", c.DataDir);
        Assert.Equal(2.5, c.ExitAfterSeconds);
        Assert.Equal("s.png", c.ScreenshotPath);
        Assert.True(c.Gallery);
        Assert.Equal((600, 1000), (c.Width, c.Height));
        Assert.Equal(2, c.Script.Count);
        Assert.Equal(0.1, c.Script[0].DurationSeconds);
        Assert.Null(c.Script[1].DurationSeconds);
        Assert.True(c.Script[1].IsDownAt(99));
        Assert.False(c.Script[0].IsDownAt(1.7));
    }

    [Fact]
    public void Scripted_keys_are_digits_and_named_keys_in_order()
    {
        var c = CommandLine.Parse(["--keys", "14+enter@0.5", "--puzzle", "7"]);
        Assert.Equal([Quillix.Engine.KeyCode.Alpha1, Quillix.Engine.KeyCode.Alpha4, Quillix.Engine.KeyCode.Return], c.Keys.Select(k => k.Key));
        Assert.Equal('4', c.Keys[1].Typed);
        Assert.All(c.Keys, k => Assert.Equal(0.5, k.AtSeconds));
        Assert.Equal(7, c.PreviewPuzzle);
    }

    [Theory]
    [InlineData(new string[0], Scenes.Gallery)]
    [InlineData(new[] { "--play" }, Quillix.Game.CommonConst.START_SCENE_NO)]
    [InlineData(new[] { "--play", "--puzzle", "3" }, Quillix.Game.CommonConst.START_SCENE_NO)]
    [InlineData(new[] { "--puzzle", "3" }, Scenes.PuzzlePreview)]
    [InlineData(new[] { "--calculator" }, Scenes.CalculatorPreview)]
    public void The_first_scene_follows_the_options(string[] args, int scene) =>
        Assert.Equal(scene, Scenes.FirstScene(CommandLine.Parse(args)));

    [Fact]
    public void Play_takes_no_value_and_leaves_the_next_option_alone()
    {
        var c = CommandLine.Parse(["--play", "--exit-after", "3"]);
        Assert.True(c.Play);
        Assert.Equal(3, c.ExitAfterSeconds);
    }

    [Theory]
    [InlineData("--keys", "abc@1")]
    [InlineData("--keys", "12")]
    [InlineData("--puzzle", "0")]
    [InlineData("--exit-after", "-1")]
    [InlineData("--exit-after", "NaN")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "wide")]
    [InlineData("--tap", "1,2")]
    [InlineData("--data-dir")]
    [InlineData("--frobnicate")]
    public void Bad_options_are_errors_not_defaults(params string[] args) =>
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
}

/*
 * Checks how arguments and environment variables become the game's start settings.
 * CommandLine.Parse turns the arguments into one object whose properties the tests read, and it
 * throws ArgumentException for input it refuses. Scenes.FirstScene then picks the opening scene
 * from that object. DataDirectory.Resolve and WindowFit.ToScreen are tested on their own with
 * plain values. Tests that depend on variables pass a lookup function, so they need not change the
 * real environment.
 */
using Quillix.Engine;

namespace Quillix.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Options_are_read_with_their_values()
    {
        var c = CommandLine.Parse(["--data-dir", "/tmp/q", "--exit-after", "2.5", "--screenshot", "s.png", "--gallery",
            "--size", "600x1000", "--tap", "100,200@1.5", "--hold", "5,6@0", "--invite", "https://quillix.example/invite?id=abc", "--text-size", "125%"]);
        Assert.Equal("/tmp/q", c.DataDir);
        Assert.Equal("https://quillix.example/invite?id=abc", c.InviteCode);
        Assert.Equal(125, c.TextSize);
        Assert.Equal(2.5, c.ExitAfterSeconds);
        Assert.Equal("s.png", c.ScreenshotPath);
        Assert.True(c.Gallery);
        Assert.Equal((600, 1000), (c.Width, c.Height));
        Assert.Equal(2, c.Script.Count);
        // The script keeps argument order, tap first. A tap lasts 0.1 seconds, so the one at 1.5
        // is over by 1.7, while a hold has no duration and is still down at 99.
        Assert.Equal(0.1, c.Script[0].DurationSeconds);
        Assert.Null(c.Script[1].DurationSeconds);
        Assert.True(c.Script[1].IsDownAt(99));
        Assert.False(c.Script[0].IsDownAt(1.7));
    }

    /// <summary>
    /// A run of digits is split into single keys, so 14+enter makes three keys, and the one time
    /// after @ applies to them all.
    /// </summary>
    [Fact]
    public void Scripted_keys_are_digits_and_named_keys_in_order()
    {
        var c = CommandLine.Parse(["--keys", "14+enter@0.5", "--puzzle", "7"]);
        Assert.Equal([Quillix.Engine.KeyCode.Alpha1, Quillix.Engine.KeyCode.Alpha4, Quillix.Engine.KeyCode.Return], c.Keys.Select(k => k.Key));
        Assert.Equal('4', c.Keys[1].Typed);
        Assert.All(c.Keys, k => Assert.Equal(0.5, k.AtSeconds));
        Assert.Equal(7, c.PreviewPuzzle);
        Assert.False(c.SizeGiven);
    }

    [Fact]
    public void Scripted_keys_name_the_focus_keys_and_shift_holds_with_the_next_one()
    {
        var c = CommandLine.Parse(["--keys", "tab+shift+tab+space+up+down+left+right+f11+SHIFT+enter@3"]);
        Assert.Equal([KeyCode.Tab, KeyCode.Tab, KeyCode.Space, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow,
            KeyCode.RightArrow, KeyCode.F11, KeyCode.Return], c.Keys.Select(k => k.Key));
        // Shift is a flag on the key after it, not an entry of its own, so eleven names give nine
        // keys, with the flag on the second tab and on enter. Upper-case SHIFT is read the same
        // way.
        Assert.Equal([false, true, false, false, false, false, false, false, true], c.Keys.Select(k => k.Shift));
        Assert.Equal(' ', c.Keys[2].Typed);
        Assert.True(CommandLine.Parse(["--size", "600x800"]).SizeGiven);
    }

    /// <summary>
    /// --puzzle alone opens the preview, but together with --play the game starts at its normal
    /// first scene.
    /// </summary>
    [Theory]
    [InlineData(new string[0], Quillix.Game.CommonConst.START_SCENE_NO)]
    [InlineData(new[] { "--gallery" }, Scenes.Gallery)]
    [InlineData(new[] { "--play" }, Quillix.Game.CommonConst.START_SCENE_NO)]
    [InlineData(new[] { "--play", "--puzzle", "3" }, Quillix.Game.CommonConst.START_SCENE_NO)]
    [InlineData(new[] { "--puzzle", "3" }, Scenes.PuzzlePreview)]
    [InlineData(new[] { "--calculator" }, Scenes.CalculatorPreview)]
    public void The_first_scene_follows_the_options(string[] args, int scene) =>
        Assert.Equal(scene, Scenes.FirstScene(CommandLine.Parse(args)));

    /// <summary>
    /// If --play took a value it would swallow --exit-after, and the 3 would be left without its
    /// option.
    /// </summary>
    [Fact]
    public void Play_takes_no_value_and_leaves_the_next_option_alone()
    {
        var c = CommandLine.Parse(["--play", "--exit-after", "3"]);
        Assert.True(c.Play);
        Assert.Equal(3, c.ExitAfterSeconds);
    }

    /// <summary>
    /// Rows cover missing values, malformed values and values out of range. A --keys value needs a
    /// time after @, and shift needs a following key that is not a digit. NaN needs its own row
    /// because it compares false with any bound, so a simple below-or-above test would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData("--keys", "abc@1")]
    [InlineData("--keys", "12")]
    [InlineData("--keys", "shift@1")]
    [InlineData("--keys", "shift+4@1")]
    [InlineData("--keys", "tabs@1")]
    [InlineData("--puzzle", "0")]
    [InlineData("--exit-after", "-1")]
    [InlineData("--exit-after", "NaN")]
    [InlineData("--exit-after", "1e308")]
    [InlineData("--exit-after", "86401")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "   ")]
    [InlineData("--size", "8001x100")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "wide")]
    [InlineData("--tap", "1,2")]
    [InlineData("--data-dir")]
    [InlineData("--content-url", "ftp://example.org/content")]
    [InlineData("--content-url", "content")]
    [InlineData("--remote-settings-url", "file:///etc/passwd")]
    [InlineData("--invite", " ")]
    [InlineData("--text-size", "120")]
    [InlineData("--text-size", "big")]
    [InlineData("--frobnicate")]
    public void Bad_options_are_errors_not_defaults(params string[] args) =>
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));

    /// <summary>
    /// The option wins when both sources name an address, as the last row shows, and with neither
    /// the address stays null.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null)]
    [InlineData("http://127.0.0.1:5000/c/", null, "http://127.0.0.1:5000/c/", null)]
    [InlineData(null, "https://cdn.example.org/content", "https://cdn.example.org/content", null)]
    [InlineData("http://env.example/c", "https://option.example/c", "https://option.example/c", "https://settings.example/s.json")]
    public void Server_addresses_come_from_the_options_else_the_environment(string? env, string? option, string? content, string? settings)
    {
        var vars = new Dictionary<string, string?>
        {
            [CommandLine.ContentUrlVariable] = env,
            [CommandLine.RemoteSettingsUrlVariable] = settings,
        };
        // A null option means that the argument is left out altogether, which differs from passing
        // it with an empty value.
        string[] args = option is null ? [] : ["--content-url", option];
        var c = CommandLine.Parse(args, name => vars.GetValueOrDefault(name));
        Assert.Equal(content, c.ContentUrl);
        Assert.Equal(settings, c.RemoteSettingsUrl);
    }

    /// <summary>
    /// No option is given, so the message has to name the variable for the user to know where the
    /// bad address came from.
    /// </summary>
    [Fact]
    public void A_bad_address_in_the_environment_is_an_error_naming_the_variable()
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse([], name => name == CommandLine.ContentUrlVariable ? "not an address" : null));
        Assert.Contains(CommandLine.ContentUrlVariable, e.Message);
    }

    /// <summary>
    /// The order is option, variable, XDG_DATA_HOME, then .local/share under HOME. A blank variable
    /// counts as unset and a relative XDG_DATA_HOME is passed over. Only the last two sources get
    /// quillix appended.
    /// </summary>
    [Theory]
    [InlineData("/opt/d", null, null, "/opt/d")]
    [InlineData(null, "/env/d", "/xdg", "/env/d")]
    [InlineData(null, "  ", "/xdg", "/xdg/quillix")]
    [InlineData(null, null, "relative", "/home/p/.local/share/quillix")]
    [InlineData(null, null, null, "/home/p/.local/share/quillix")]
    public void The_data_folder_is_the_option_else_the_variable_else_the_xdg_default(string? option, string? variable, string? xdg, string expected)
    {
        var vars = new Dictionary<string, string?> { [DataDirectory.Variable] = variable, ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/p" };
        Assert.Equal(expected, DataDirectory.Resolve(option, name => vars.GetValueOrDefault(name)));
    }

    /// <summary>
    /// Both sides shrink by the smaller of the two ratios: 1080 x 1920 on 1280 x 1024 is scaled by
    /// 1024 / 1920 to 576 x 1024, and 8000 x 100 by 1920 / 8000 to 1920 x 24. A window that already
    /// fits keeps its size and is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(1080, 1920, 1280, 1024, 576, 1024)]
    [InlineData(8000, 100, 1920, 1080, 1920, 24)]
    [InlineData(1280, 1024, 1280, 1024, 1280, 1024)]
    public void A_window_larger_than_the_screen_is_scaled_down_to_it_keeping_its_shape(int w, int h, int sw, int sh, int fw, int fh) =>
        Assert.Equal((fw, fh), WindowFit.ToScreen(w, h, sw, sh));
}

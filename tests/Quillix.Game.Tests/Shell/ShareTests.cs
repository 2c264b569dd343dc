// The share picture: its framing, the file it writes and where, and what goes to the clipboard.
using Quillix.Engine;
using Quillix.Game.Tests.Home;

namespace Quillix.Game.Tests.Shell;

/// <summary>
/// Follows the share picture from pixels to saved file. The first tests check the watermark frame
/// and the PNG round trip on RgbaPicture alone. The folder theory then opens the real share dialog,
/// and checks where the file lands, how large it is and what is shared and copied. The last test
/// asks the system's own xdg-user-dir tool for the pictures folder, and is skipped where that tool
/// is missing.
/// </summary>
public sealed class ShareTests : HomeTest
{
    /// <summary>
    /// A picture of one opaque colour, four bytes to a pixel. Since alpha is 255 throughout, a
    /// pixel read back with alpha 0 must belong to the added frame.
    /// </summary>
    private static RgbaPicture Filled(int w, int h, byte r, byte g, byte b)
    {
        var p = new RgbaPicture(w, h);
        for (var i = 0; i < p.Pixels.Length; i += 4) (p.Pixels[i], p.Pixels[i + 1], p.Pixels[i + 2], p.Pixels[i + 3]) = (r, g, b, 255);
        return p;
    }

    [Fact]
    public void A_100_by_80_picture_with_a_20_by_10_watermark_frames_to_140_by_100_with_the_mark_top_right()
    {
        // The frame adds the mark's size on both sides: 100 + 2 * 20 = 140 wide and 80 + 2 * 10 =
        // 100 high. A red picture and a blue mark let a single channel tell which of them a pixel
        // came from.
        var framed = ShareDialog.AddWatermark(Filled(100, 80, 200, 0, 0), Filled(20, 10, 0, 0, 200));
        Assert.Equal((140, 100), (framed.Width, framed.Height));

        // Read back through the PNG, as the saved file holds it; y counts upwards.
        var png = RgbaPicture.FromPng(framed.ToPng());
        Assert.Equal((byte)200, png.At(120, 90).B); // watermark: x 120..139, y 90..99
        Assert.Equal((byte)200, png.At(139, 99).B);
        Assert.Equal(0, png.At(119, 95).A); // just left of it: transparent
        Assert.Equal(0, png.At(130, 89).A); // just under it
        Assert.Equal((byte)200, png.At(20, 10).R); // the picture's lower-left corner at (20, 10)
        // The picture's opposite corner: 20 + 100 - 1 = 119 across and 10 + 80 - 1 = 89 up.
        Assert.Equal((byte)200, png.At(119, 89).R);
        Assert.Equal(0, png.At(19, 10).A);
        Assert.Equal(0, png.At(0, 0).A);
    }

    [Fact]
    public void A_shipped_puzzle_picture_reads_back_pixel_for_pixel()
    {
        var sprite = Resources.Load<Sprite>("_BundledAssets/GameData/Puzzles/puzzle_0001")!;
        var picture = RgbaPicture.FromSprite(sprite)!;
        Assert.Equal((sprite.width, sprite.height), (picture.Width, picture.Height));
        var again = RgbaPicture.FromPng(picture.ToPng());
        // Compares the arrays byte by byte, alpha included, so a loss anywhere in the PNG round
        // trip fails the test.
        Assert.Equal(picture.Pixels, again.Pixels);
    }

    /// <summary>
    /// "pictures" is a marker the test swaps for a real folder, whose path is not known when the
    /// rows are made. No answer, a relative path and a folder that does not exist must all fall
    /// back to the data folder.
    /// </summary>
    public static TheoryData<string?, bool> Folders => new()
    {
        { "pictures", true },
        { null, false },
        { "relative/Pictures", false },
        { "/no/such/folder", false },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_share_saves_the_framed_picture_in_the_pictures_folder_else_the_data_folder(string? answer, bool inPictures)
    {
        // Created for the fallback rows as well, so what sends those to the data folder is the
        // resolver's answer.
        var pictures = Directory.CreateDirectory(Path.Combine(DataDir, "Pictures")).FullName;
        PicturesFolder.Resolver = () => answer == "pictures" ? pictures : answer;
        GameDialogs.RegisterAll();
        Prefs.isGDPRAppeared = true;
        BootToHome();
        Const.Android_Package_ID = "com.quillix.game";
        var puzzle = Resources.Load<Sprite>("_BundledAssets/GameData/Puzzles/puzzle_0001")!;
        var shared = new List<(string Path, string Text)>();
        ShareDialog.Shared += (p, t) => shared.Add((p, t));

        // The picture is handed over through a static call before the dialog opens, since
        // ShowDialog takes only a kind and a show mode.
        ShareDialog.SetPicture(puzzle, fromWinPanel: false);
        var dialog = Assert.IsType<ShareDialog>(DialogController.instance!.ShowDialog(DialogType.Share, DialogShow.REPLACE_CURRENT));
        // Covers the opening and the saving of the picture; the path, the file and the share
        // button are all checked after it.
        Host.RunFor(1.2);

        var expected = Path.Combine(inPictures ? pictures : DataDir, ShareDialog.FileName);
        Assert.Equal(expected, dialog.filePath);
        var saved = RgbaPicture.FromPng(File.ReadAllBytes(expected));
        var mark = Resources.Load<Sprite>("Sprites/Watermark")!;
        Assert.Equal((puzzle.width + 2 * mark.width, puzzle.height + 2 * mark.height), (saved.Width, saved.Height));
        Assert.True(dialog.btnShare!.gameObject.activeSelf, "share and close show once the picture is in");

        Host.Click(dialog.btnShare.gameObject);
        Host.Step();
        var text = ShareDialog.PuzzleMessage + "\n" + CUtils.DefaultStoreAddress + "com.quillix.game";
        // Exactly one share is expected, carrying the saved path and the same text that goes to
        // the clipboard.
        Assert.Equal([(expected, text)], shared);
        Assert.Equal(text, Clipboard.Text);
    }

    [NeedsXdgUserDirFact]
    public void The_pictures_folder_is_the_one_xdg_user_dir_names_and_the_home_folder_does_not_count()
    {
        // Pointing the tool at a private config folder keeps the test away from the user's own
        // settings. The space in "My Pictures" also checks that the path comes back whole.
        var config = Directory.CreateDirectory(Path.Combine(DataDir, "config")).FullName;
        var pictures = Directory.CreateDirectory(Path.Combine(DataDir, "My Pictures")).FullName;
        var before = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), $"XDG_PICTURES_DIR=\"{pictures}\"\n");
            Assert.Equal(pictures, PicturesFolder.Find());

            // Names the home folder itself as the pictures folder. Find must not accept that
            // answer and gives the data folder instead.
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/\"\n");
            Assert.Equal(DataDir, PicturesFolder.Find());
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when an assertion
            // fails; a null value removes it again.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before);
        }
    }
}

/// <summary>A test of the real `xdg-user-dir`: skipped, with the reason, where it is missing.</summary>
public sealed class NeedsXdgUserDirFactAttribute : FactAttribute
{
    public NeedsXdgUserDirFactAttribute()
    {
        // An unset PATH becomes an empty text, which splits into one empty entry; the length check
        // drops it, so no lookup is made in the current folder.
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xdg-user-dir")));
        // xUnit skips a fact whose Skip holds a text and reports that text as the reason; left
        // null, the test runs.
        if (!onPath) Skip = "No xdg-user-dir: install Debian's xdg-user-dirs to run this test";
    }
}

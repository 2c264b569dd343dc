// Colour codes, the theme manager and the high-contrast theme on the real screens.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;
using Quillix.Game.Tests.Home;

namespace Quillix.Game.Tests.Themes;

/// <summary>
/// The selected theme is static state: VeskLocalization.Select swaps the colour codes, and Palette
/// and the themed components follow. Tests therefore select a theme first and read colours
/// afterwards.
/// </summary>
public sealed class ThemeTests : HomeTest
{
    /// <summary>
    /// A line counts when it has a name, an equals sign and four numbers from 0 to 255. In the
    /// second row the blank line, the line without a sign, the empty name, the three values, 256
    /// and -1 all drop out, while Bar is kept despite its spaces. In the third row Header appears
    /// twice and the later line wins, which the colour check in the test confirms.
    /// </summary>
    public static TheoryData<string, string[]> CodeFiles => new()
    {
        { "Header=255,128,0,255", ["Header"] },
        { "Header=255,128,0,255\n\nnot a code\n=1,2,3,4\nPanel=1,2,3\nText=256,0,0,255\nInk=-1,0,0,255\nBar=0, 0 ,255,128\n", ["Header", "Bar"] },
        { "Header=1,2,3,4\r\nHeader=255,128,0,255\r\n", ["Header"] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(CodeFiles))]
    public void Colour_code_lines_parse_into_colours_and_bad_lines_are_skipped(string text, string[] names)
    {
        var codes = ColorCodes.Parse(text);
        // Both sides are sorted, since the order of the keys is not part of the result.
        Assert.Equal(names.Order(), codes.Keys.Order());
        if (codes.TryGetValue("Header", out var header))
        {
            var c = header.Color;
            // Bytes become fractions of 255: 128 / 255 = 0.50196, which rounds to 0.502.
            Assert.Equal((1.0f, 0.502f, 0.0f, 1.0f), (c.r, MathF.Round(c.g, 3), c.b, c.a));
        }
    }

    [Fact]
    public void The_manager_starts_in_the_default_theme_and_elements_return_to_their_defaults_under_it()
    {
        var manager = VeskLocalization.Ensure();
        Host.Step();
        Assert.Equal(VeskLocalization.DefaultTheme, Prefs.CurrentSavedTheme);
        Assert.Empty(VeskLocalization.allColorCodes);

        var label = new GameObject("Label").AddComponent<Text>();
        label.color = Color.White;
        var themed = label.gameObject.AddComponent<VeskLocalizedFontColor>();
        themed.phraseName = "Text";
        // The step lets the component start and take the label's white as its default before any
        // theme is selected.
        Host.Step();

        VeskLocalization.Select(VeskLocalization.HighContrastTheme);
        Assert.Equal("255,255,255,255", VeskLocalization.allColorCodes["Text"]);
        Assert.Equal(Color.FromBytes(0, 0, 0), Palette.BackdropTop);

        // An unknown name is accepted: the code table becomes empty and Palette falls back to its
        // designed colours.
        VeskLocalization.Select("NoSuchTheme");
        Assert.Empty(VeskLocalization.allColorCodes);
        Assert.Equal(Palette.Designed.Panel, Palette.Panel);

        VeskLocalization.Select(VeskLocalization.DefaultTheme);
        Assert.Equal(Color.White, label.color);
        Assert.Equal(Palette.Designed.BackdropTop, Palette.BackdropTop);
        _ = manager;
    }

    [Fact]
    public void Elements_follow_the_theme_by_phrase_name_and_a_theme_without_codes_stops_code_driven_effects()
    {
        VeskLocalization.Ensure();
        var designed = Color.FromBytes(10, 20, 30);
        var go = new GameObject("Themed");
        var text = go.AddComponent<Text>();
        text.color = designed;
        var font = go.AddComponent<VeskLocalizedFontColor>();
        font.phraseName = "Panel";
        var fxGo = new GameObject("Fx");
        var fx = fxGo.AddComponent<Quillix.Engine.Effects.ParticleSystem>();
        // Without this the effect could start by itself, and isPlaying would say nothing about the
        // theme.
        fx.playOnAwake = false;
        var effect = fxGo.AddComponent<VeskLocalizedImageParticle>();
        effect.phraseName = "Panel";
        // The components have to start while the text still has its designed colour, because that
        // is what the default theme restores later.
        Host.Step();

        VeskLocalization.Select(VeskLocalization.HighContrastTheme);
        Assert.Equal(Color.FromBytes(26, 26, 26), text.color);
        Assert.True(fx.isPlaying, "a code for the phrase plays the effect");

        VeskLocalization.Select("NoSuchTheme");
        Assert.Equal(Color.FromBytes(26, 26, 26), text.color); // no code: the colour stays
        // Text and effect differ when a theme has no code for their phrase: the text keeps its
        // last colour, the effect stops.
        Assert.False(fx.isPlaying);

        VeskLocalization.Select(VeskLocalization.DefaultTheme);
        Assert.Equal(designed, text.color);
        Assert.False(fx.isPlaying);

        // Goes through the property on a component that is already running. With a phrase the
        // theme lacks, the text stays as the default theme left it, although the theme does have a
        // code for the old phrase.
        font.PhraseName = "NotInAnyTheme";
        VeskLocalization.Select(VeskLocalization.HighContrastTheme);
        Assert.Equal(designed, text.color);
    }

    // Text colour over the surface it sits on, in the high-contrast theme.
    public static TheoryData<string, string> TextPairs => new()
    {
        { nameof(Palette.Text), nameof(Palette.BackdropTop) },
        { nameof(Palette.Text), nameof(Palette.Panel) },
        { nameof(Palette.Text), nameof(Palette.PanelRaised) },
        { nameof(Palette.Text), nameof(Palette.PanelSunken) },
        { nameof(Palette.Text), nameof(Palette.DialogPanel) },
        { nameof(Palette.TextMuted), nameof(Palette.DialogPanel) },
        { nameof(Palette.TextMuted), nameof(Palette.PanelRaised) },
        { nameof(Palette.Text), nameof(Palette.GreenDark) },
        { nameof(Palette.Text), nameof(Palette.Coral) },
        { nameof(Palette.Text), nameof(Palette.ToastBackground) },
        { nameof(Palette.Ink), nameof(Palette.Amber) },
        { nameof(Palette.Text), nameof(Palette.LockedRow) },
        { nameof(Palette.Ink), nameof(Palette.Disabled) },
        { nameof(Palette.Disabled), nameof(Palette.BackdropTop) },
        { nameof(Palette.AmberLight), nameof(Palette.Panel) },
        { nameof(Palette.Green), nameof(Palette.BackdropTop) },
    };

    /// <summary>
    /// The rows hold Palette property names, not colours, because the colours have to be read after
    /// the theme is selected. 7 to 1 is the WCAG enhanced level for normal text.
    /// </summary>
    [Theory]
    [MemberData(nameof(TextPairs))]
    public void High_contrast_text_reaches_7_to_1_on_solid_surfaces(string text, string surface)
    {
        VeskLocalization.Ensure();
        VeskLocalization.Select(VeskLocalization.HighContrastTheme);
        var fg = Colour(text);
        var bg = Colour(surface);
        // Contrast ignores alpha, so its figure holds only when the surface is opaque.
        Assert.Equal(1f, bg.a); // no see-through surface behind text
        Assert.Equal(Palette.BackdropTop, Palette.BackdropBottom); // no gradient behind text
        var ratio = Contrast(fg, bg);
        Assert.True(ratio >= 7, $"{text} on {surface}: {ratio:F2} : 1");
    }

    [Fact]
    public void The_switch_in_the_settings_rebuilds_every_screen_in_the_high_contrast_theme_and_the_choice_lasts()
    {
        // Registered before the boot, so the template is there when the dialog is asked for.
        PreGeneratedDialogs.Register(DialogType.Settings, SettingsDialogBuilder.Template);
        // Keeps the privacy notice from opening. Settings is shown with
        // DONT_SHOW_IF_OTHERS_SHOWING and would be refused behind it.
        Prefs.isGDPRAppeared = true;
        BootToHome();
        // Kept for comparison: a different instance afterwards proves that the header was rebuilt
        // and not just recoloured.
        var oldHeader = HeaderManager.instance;
        var settings = Assert.IsType<SettingDialog>(DialogController.instance!.ShowDialog(DialogType.Settings, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING));
        Host.RunFor(0.6);
        Host.Click(settings.contrastSwitch!.gameObject);
        // Leaves time for the home scene to be loaded again after the switch.
        Host.RunFor(2);

        Assert.True(VeskLocalization.IsHighContrast);
        Assert.Equal(GameScenes.Home, Scene);
        Assert.NotSame(oldHeader, HeaderManager.instance);
        Assert.True(HeaderManager.instance!.container!.activeInHierarchy, "the new header shows");
        var band = HeadlessHost.Find("Header/Container/Band")!.GetComponent<Image>()!;
        // The band is PanelSunken at 60 percent opacity. The next check pins that colour to black,
        // so together they show the new header was built with high-contrast colours.
        Assert.Equal(Palette.PanelSunken.WithAlpha(0.6f), band.color);
        Assert.Equal(Color.FromBytes(0, 0, 0), Palette.PanelSunken);

        // The next start keeps the player's choice.
        GameState.ResetAll();
        // The reset drops the state in memory, so the resource root and the data folder are set
        // again before Ensure, which takes up the stored theme.
        Resources.Root = RepoPaths.Assets;
        DataFolder.Use(DataDir);
        VeskLocalization.Ensure();
        Assert.Equal(VeskLocalization.HighContrastTheme, Prefs.CurrentSavedTheme);
        Assert.Equal(Color.FromBytes(0, 0, 0), Palette.BackdropTop);
    }

    /// <summary>
    /// Finds a public static property by name. A name that Palette lacks ends in an exception here,
    /// which is why the rows use nameof.
    /// </summary>
    private static Color Colour(string member) => (Color)typeof(Palette).GetProperty(member)!.GetValue(null)!;

    /// <summary>
    /// The lighter colour goes on top, so the order of the arguments does not matter. The result
    /// runs from 1 for equal luminance to 1.05 / 0.05 = 21 for white on black; white on the
    /// 26,26,26 panel gives about 1.05 / 0.0603 = 17.4.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        double l1 = Luminance(a), l2 = Luminance(b);
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }

    /// <summary>
    /// Relative luminance as WCAG defines it. Lin undoes the sRGB curve for a channel between 0 and
    /// 1, with a straight line for the darkest values. The three weights add up to 1, so white
    /// gives 1 and black 0.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
    }
}

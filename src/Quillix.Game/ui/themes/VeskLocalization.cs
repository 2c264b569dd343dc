// The theme manager: the current theme's colour codes, and the change event every themed element
// and the palette follow. Its start always selects the default theme; the one theme the player may
// choose (the high-contrast one, from the settings) is kept under its own key and applied after that.
using Quillix.Engine;
using Quillix.Engine.Storage;
using Quillix.Game;

namespace KORVANE.THEMES;

public sealed class VeskLocalization : Behaviour
{
    public const string DefaultTheme = "_DEFAULT";
    public const string HighContrastTheme = "HighContrast";
    public const string SavedThemeKey = "VeskLocalization.CurrentLanguage";
    /// <summary>The player's accessibility choice (plain store).</summary>
    public const string HighContrastKey = "high_contrast_theme";

    public static VeskLocalization? instance;

    /// <summary>Raised after the colour codes of a newly chosen theme are loaded.</summary>
    public static event Action? OnLocalizationChanged;

    /// <summary>Managers that may save the chosen theme.</summary>
    public static readonly List<VeskLocalization> AllLocalizations = new();

    public static string currentTheme = DefaultTheme;
    public static readonly List<string> currentThemes = new();

    /// <summary>Phrase name → the "r,g,b,a" text of the current theme.</summary>
    public static readonly Dictionary<string, string> allColorCodes = new(StringComparer.Ordinal);

    private static readonly Dictionary<string, Color> ParsedColors = new(StringComparer.Ordinal);

    /// <summary>Remember the chosen theme.</summary>
    public bool SaveTheme = true;

    static VeskLocalization() => GameState.Register(static () =>
    {
        instance = null;
        OnLocalizationChanged = null;
        AllLocalizations.Clear();
        currentTheme = DefaultTheme;
        currentThemes.Clear();
        allColorCodes.Clear();
        ParsedColors.Clear();
    });

    /// <summary>The live manager, made (and surviving scene loads) on first use.</summary>
    public static VeskLocalization Ensure()
    {
        if (EngineObject.Exists(instance) && !instance.IsDestroyPending) return instance;
        return Construction.Build(static () => new GameObject("VeskLocalization").AddComponent<VeskLocalization>());
    }

    public static string CurrentTheme
    {
        get => currentTheme;
        set
        {
            value ??= DefaultTheme;
            if (string.Equals(value, currentTheme, StringComparison.Ordinal)) return;
            currentTheme = value;
            UpdateTranslations();
            if (CurrentSaveLanguage) PlayerPrefs.SetString(SavedThemeKey, value);
        }
    }

    public static List<string> CurrentThemes => currentThemes;

    public static bool CurrentSaveLanguage => AllLocalizations.Any(static m => m.SaveTheme);

    /// <summary>Whether the player chose the high-contrast theme.</summary>
    public static bool IsHighContrast => PlayerPrefs.GetInt(HighContrastKey, 0) == 1;

    /// <summary>The player's accessibility switch: stores the choice and puts the theme in force at once.</summary>
    public static void SetHighContrast(bool on)
    {
        PlayerPrefs.SetInt(HighContrastKey, on ? 1 : 0);
        Select(on ? HighContrastTheme : DefaultTheme);
    }

    /// <summary>A theme in force: its name saved as the current one, its colour codes loaded, the change raised.</summary>
    public static void Select(string theme)
    {
        Prefs.CurrentSavedTheme = theme;
        if (string.Equals(theme, currentTheme, StringComparison.Ordinal)) SetAllColorCodes();
        CurrentTheme = theme;
    }

    public static void UpdateTranslations()
    {
        SetAllColorCodes();
        if (OnLocalizationChanged is null)
        {
            Log.Info("onLocalalizationNull");
            return;
        }
        SafeRaise.Raise(OnLocalizationChanged, nameof(OnLocalizationChanged));
    }

    /// <summary>Loads the saved theme's codes; a theme without a colour-code resource leaves the map empty.</summary>
    public static void SetAllColorCodes()
    {
        allColorCodes.Clear();
        ParsedColors.Clear();
        var theme = Prefs.CurrentSavedTheme;
        if (string.Equals(theme, DefaultTheme, StringComparison.Ordinal)) return;
        var file = Resources.Load<TextAsset>("Themes/" + theme + "/ColorCodes");
        if (file is null) return;
        foreach (var (name, (code, color)) in ColorCodes.Parse(file.text))
        {
            allColorCodes[name] = code;
            ParsedColors[name] = color;
        }
    }

    /// <summary>The current theme's colour for <paramref name="phraseName"/>.</summary>
    public static bool TryGetColor(string phraseName, out Color color)
    {
        color = default;
        return ParsedColors.Count > 0 && ParsedColors.TryGetValue(phraseName, out color);
    }

    /// <summary>The current theme's colour for <paramref name="phraseName"/>, else <paramref name="designed"/>.</summary>
    public static Color ColorOr(string phraseName, Color designed) =>
        ParsedColors.Count > 0 && ParsedColors.TryGetValue(phraseName, out var c) ? c : designed;

    protected override void Awake()
    {
        if (EngineObject.Exists(instance) && !ReferenceEquals(instance, this) && !instance.IsDestroyPending)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        Prefs.IsChangedDefaultTheme = true;
        Prefs.CurrentSavedTheme = DefaultTheme;
        Prefs.LastActiveTheme = DefaultTheme;
        DontDestroyOnLoad(gameObject);
        if (IsHighContrast)
        {
            Prefs.CurrentSavedTheme = HighContrastTheme;
            currentTheme = HighContrastTheme;
        }
        SetAllColorCodes();
        // The player's text size starts with the manager of the look, before any screen is laid out.
        Accessibility.ApplyTextSize();
    }

    protected override void OnEnable() => UpdateTranslations();

    protected override void OnDisable()
    {
        AllLocalizations.Remove(this);
        UpdateTranslations();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

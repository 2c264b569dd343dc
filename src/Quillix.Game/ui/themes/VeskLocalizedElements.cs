// Themed elements: each is keyed by a phrase name and follows the theme manager's change event.
// Under the default theme every element shows what it had when it was made.
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.UI;
using Quillix.Game;

namespace KORVANE.THEMES;

/// <summary>
/// Recolours, re-pictures, plays or stops UI parts as the theme changes. The base class listens to
/// the manager's change event while enabled and passes the saved theme name to UpdateTranslation,
/// where each subclass decides what to show. Awake in the subclasses finds the target component
/// and, where there is a look to restore, records it, so it must run before the first update or a
/// themed look would be recorded as the designed one. Colours come from the static map that
/// VeskLocalization fills before it raises the event, pictures from the theme's resource folder.
/// </summary>
public abstract class VeskLocalizedBehaviour : Behaviour
{
    public string phraseName = "";

    public string PhraseName
    {
        get => phraseName;
        set
        {
            // An unchanged name costs no update; null is stored as an empty string, which
            // HasPhrase reads as no phrase. Writing the phraseName field directly skips the
            // refresh.
            if (string.Equals(value, phraseName, StringComparison.Ordinal)) return;
            phraseName = value ?? "";
            UpdateLocalization();
        }
    }

    protected override void OnEnable()
    {
        VeskLocalization.OnLocalizationChanged += UpdateLocalization;
        // Changes raised while this element was disabled were missed, so it catches up here.
        UpdateLocalization();
    }

    /// <summary>
    /// The event is static: without this it would keep a reference to the element and go on calling
    /// it.
    /// </summary>
    protected override void OnDisable() => VeskLocalization.OnLocalizationChanged -= UpdateLocalization;

    /// <summary>
    /// Reads the saved name, the same one SetAllColorCodes loads from, so the name and the colour
    /// map agree.
    /// </summary>
    public void UpdateLocalization() => UpdateTranslation(Prefs.CurrentSavedTheme);

    public abstract void UpdateTranslation(string themeName);

    protected bool HasPhrase => !string.IsNullOrEmpty(phraseName);

    protected static bool IsDefault(string theme) => string.Equals(theme, VeskLocalization.DefaultTheme, StringComparison.Ordinal);

    /// <summary>
    /// False when the theme has no valid code for the phrase, and under the default theme, whose
    /// map stays empty.
    /// </summary>
    protected bool TryCode(out Color color) => VeskLocalization.TryGetColor(phraseName, out color);

    /// <summary>
    /// With phrase "Star" under HighContrast this looks up "Themes/HighContrast/Star"; callers
    /// treat null as no picture.
    /// </summary>
    protected Sprite? ThemePicture(string theme) => Resources.Load<Sprite>("Themes/" + theme + "/" + phraseName);
}

/// <summary>A button's image colour.</summary>
public sealed class VeskLocalizedButtonColor : VeskLocalizedBehaviour
{
    public Image? FallbackButtonImage;
    public Image? currentImage;
    public Color defaultImageColor;

    protected override void Awake()
    {
        currentImage ??= GetComponent<Image>();
        // A fallback assigned beforehand is kept; otherwise it is the very image being coloured.
        FallbackButtonImage ??= currentImage;
        defaultImageColor = currentImage?.color ?? Color.White;
    }

    /// <summary>
    /// A theme without a code for the phrase leaves the colour as it stands, unlike
    /// VeskLocalizedImageColor, which returns to its default.
    /// </summary>
    public override void UpdateTranslation(string themeName)
    {
        if (currentImage is null) return;
        var button = GetComponent<Button>();
        // Tested before the theme, so a button that is not interactable takes neither the default
        // nor a theme colour. When the fallback is the image itself, the assignment changes
        // nothing.
        if (!HasPhrase || (button is not null && !button.interactable))
            currentImage.color = FallbackButtonImage?.color ?? defaultImageColor;
        else if (IsDefault(themeName)) currentImage.color = defaultImageColor;
        else if (TryCode(out var c)) currentImage.color = c;
    }
}

/// <summary>A text's colour.</summary>
public sealed class VeskLocalizedFontColor : VeskLocalizedBehaviour
{
    public Text? FallbackText;
    public Text? currentText;
    public Color defaultFontColor;
    public Color themeColor;

    protected override void Awake()
    {
        currentText ??= GetComponent<Text>();
        FallbackText ??= currentText;
        defaultFontColor = currentText?.color ?? Color.White;
    }

    public override void UpdateTranslation(string themeName)
    {
        if (currentText is null) return;
        if (!HasPhrase)
        {
            // Only the recorded colour is reset here; the text on screen keeps its colour and
            // takes the fallback's wording.
            themeColor = defaultFontColor;
            if (FallbackText is not null) currentText.text = FallbackText.text;
        }
        else if (IsDefault(themeName))
        {
            currentText.color = defaultFontColor;
        }
        else if (TryCode(out var c))
        {
            currentText.color = c;
            // Keeps the last code applied; going back to the default theme does not reset it.
            themeColor = c;
        }
    }
}

/// <summary>An image's picture and colour.</summary>
public sealed class VeskLocalizedImageColor : VeskLocalizedBehaviour
{
    public Sprite? FallbackSprite;
    public Image? currentImg;
    public Color defaultColor;
    public Color themeColor;
    public bool ReplaceWithNewSprite;
    public bool hasThemeImage;

    protected override void Awake()
    {
        currentImg ??= GetComponent<Image>();
        defaultColor = currentImg?.color ?? Color.White;
        FallbackSprite ??= currentImg?.sprite;
    }

    public override void UpdateTranslation(string themeName)
    {
        if (currentImg is null) return;
        if (!HasPhrase)
        {
            // Without a phrase the picture is restored but the colour is left alone.
            currentImg.sprite = FallbackSprite;
            return;
        }
        if (IsDefault(themeName))
        {
            currentImg.sprite = FallbackSprite;
            currentImg.color = defaultColor;
            return;
        }
        // The picture is looked up only when hasThemeImage is set. Finding one enables the image,
        // yet the sprite changes only with ReplaceWithNewSprite; the colour below is settled
        // separately either way.
        if (hasThemeImage && ThemePicture(themeName) is { } picture)
        {
            currentImg.enabled = true;
            if (ReplaceWithNewSprite) currentImg.sprite = picture;
        }
        if (TryCode(out var c))
        {
            currentImg.color = c;
            themeColor = c;
        }
        else currentImg.color = defaultColor;
    }
}

/// <summary>An image's picture and visibility.</summary>
public sealed class VeskLocalizedImage : VeskLocalizedBehaviour
{
    public Sprite? FallbackSprite;
    public bool isNewActive = true;
    public bool isDefaultActive = true;
    public Image? currentImg;

    protected override void Awake()
    {
        currentImg ??= GetComponent<Image>();
        FallbackSprite ??= currentImg?.sprite;
    }

    public override void UpdateTranslation(string themeName)
    {
        if (currentImg is null) return;
        // An empty name is not the default theme: the sprite comes back, but visibility is
        // untouched.
        if (string.IsNullOrEmpty(themeName))
        {
            currentImg.sprite = FallbackSprite;
        }
        else if (IsDefault(themeName))
        {
            currentImg.enabled = isDefaultActive;
            currentImg.sprite = FallbackSprite;
        }
        else if (ThemePicture(themeName) is { } picture)
        {
            // Visibility follows isNewActive only when the theme has a picture; without one it
            // follows isDefaultActive and the sprite stays.
            currentImg.enabled = isNewActive;
            currentImg.sprite = picture;
        }
        else currentImg.enabled = isDefaultActive;
    }
}

/// <summary>A particle effect that plays only under a theme with a code for it.</summary>
public sealed class VeskLocalizedImageParticle : VeskLocalizedBehaviour
{
    public ParticleSystem? FallbackParticle;

    protected override void Awake() => FallbackParticle ??= GetComponent<ParticleSystem>();

    public override void UpdateTranslation(string themeName)
    {
        if (FallbackParticle is null) return;
        // The code serves purely as a switch: its colour is discarded.
        if (HasPhrase && !IsDefault(themeName) && TryCode(out _)) FallbackParticle.Play();
        else
        {
            FallbackParticle.Clear();
            FallbackParticle.Stop();
        }
    }
}

/// <summary>A particle effect played or stopped by the theme.</summary>
public sealed class VeskLocalizedObjectEnableDisable : VeskLocalizedBehaviour
{
    /// <summary>
    /// Null means not captured yet, so a value set before Awake wins over the effect's own state.
    /// </summary>
    public bool? FallbackObjectStatus;
    public bool isNewActive = true;
    public bool isDefaultActive = true;
    public ParticleSystem? currentObject;

    protected override void Awake()
    {
        currentObject ??= GetComponent<ParticleSystem>();
        FallbackObjectStatus ??= currentObject?.isAlive ?? false;
    }

    /// <summary>
    /// A theme needs both a code and isNewActive to play: with no code the effect stops even if
    /// isDefaultActive is true.
    /// </summary>
    public override void UpdateTranslation(string themeName)
    {
        if (currentObject is null) return;
        bool play;
        if (string.IsNullOrEmpty(themeName)) play = FallbackObjectStatus == true;
        else if (IsDefault(themeName)) play = isDefaultActive;
        else play = TryCode(out _) && isNewActive;
        if (play) currentObject.Play();
        else currentObject.Stop();
    }
}

/// <summary>A particle effect's start colour and play state.</summary>
public sealed class VeskLocalizationParticleColor : VeskLocalizedBehaviour
{
    public bool? FallbackObjectStatus;
    public bool isNewActive = true;
    public bool isDefaultActive = true;
    public ParticleSystem? currentObject;
    public MinMaxColor defaultFontColor;
    public bool PlayOnAwake = true;

    protected override void Awake()
    {
        currentObject ??= GetComponent<ParticleSystem>();
        if (currentObject is null) return;
        defaultFontColor = currentObject.startColor;
        FallbackObjectStatus ??= currentObject.isAlive;
    }

    public override void UpdateTranslation(string themeName)
    {
        if (currentObject is null) return;
        if (string.IsNullOrEmpty(themeName))
        {
            // PlayOnAwake gates playing here and under the default theme; when it is false, both
            // stop the effect.
            Run(FallbackObjectStatus == true && PlayOnAwake);
        }
        else if (IsDefault(themeName))
        {
            currentObject.startColor = defaultFontColor;
            Run(isDefaultActive && PlayOnAwake);
        }
        else if (TryCode(out var c) && isNewActive)
        {
            currentObject.startColor = c;
            if (PlayOnAwake) currentObject.Play();
        }
        else if (!PlayOnAwake) currentObject.Stop();
        else currentObject.startColor = defaultFontColor;
    }

    private void Run(bool play)
    {
        // Callers have already returned on a null currentObject, which the "!" relies on.
        if (play) currentObject!.Play();
        else currentObject!.Stop();
    }
}

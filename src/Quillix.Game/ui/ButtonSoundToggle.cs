// The sound switch as a two-state button: its picture follows the switch, a tap flips both.
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public class ButtonSoundToggle : Behaviour
{
    public Button? button;
    public bool isOn;
    public Sprite? on;
    public Sprite? off;

    /// <summary>Shown as text in the state's picture when no sprite is given (an icon font glyph).</summary>
    public string onGlyph = "";
    public string offGlyph = "";

    public bool IsOn
    {
        get => isOn;
        set
        {
            isOn = value;
            UpdateButtons();
        }
    }

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(OnButtonClick);
        IsOn = Sound.Live?.IsEnabled() ?? Prefs.IsSoundOn;
    }

    public void OnButtonClick()
    {
        Sound.Click();
        Tweens.Kill(transform);
        isOn = !isOn;
        UpdateButtons();
        if (Sound.Live is { } player) player.SetEnabled(isOn);
        else Prefs.IsSoundOn = isOn;
    }

    /// <summary>The state's picture goes into the second image at or under the button (the first is its own).</summary>
    public void UpdateButtons()
    {
        var images = GetComponentsInChildren<Image>(includeInactive: true);
        if (images.Count > 1 && (on is not null || off is not null)) images[1].sprite = isOn ? on : off;
        var glyph = GetComponentInChildren<Text>(includeInactive: true);
        if (glyph is not null && (onGlyph.Length > 0 || offGlyph.Length > 0)) glyph.text = isOn ? onGlyph : offGlyph;
    }
}

// The base button behaviour (click sound, stops its pulse), its two-picture variant and the play button.
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class MyButton : Behaviour
{
    public Button? button;

    protected override void Start()
    {
        // An assigned button wins, then one on this object, then one below it, inactive ones
        // included.
        button ??= GetComponent<Button>() ?? GetComponentInChildren<Button>(includeInactive: true);
        if (button is null)
        {
            Log.Warning($"[MyButton] '{gameObject.name}' has no button");
            return;
        }
        // OnButtonClick is virtual, so this one listener reaches the subclass's override.
        button.onClick.AddListener(OnButtonClick);
    }

    public virtual void OnButtonClick()
    {
        Sound.Click();
        // Stops tweens keyed to the button's transform; the click sound plays even if the button
        // is gone.
        if (EngineObject.Exists(button)) Tweens.Kill(button.transform);
    }
}

public partial class TButton : MyButton
{
    public bool isOn;
    public Sprite? on;
    public Sprite? off;

    public bool IsOn
    {
        get => isOn;
        set
        {
            // No equality check, so setting the same value still refreshes the picture.
            isOn = value;
            UpdateButtons();
        }
    }

    public override void OnButtonClick()
    {
        // The base call keeps the sound and the pulse stop, which an override would otherwise
        // lose.
        base.OnButtonClick();
        isOn = !isOn;
        UpdateButtons();
    }

    /// <summary>The second image at or under the button shows the state; the first is the button's own face.</summary>
    public void UpdateButtons()
    {
        // Before Start has found the button, the search begins at this object instead.
        var root = EngineObject.Exists(button) ? button.gameObject : gameObject;
        var images = root.GetComponentsInChildren<Image>(includeInactive: true);
        // Index 1 is read below, so fewer than two images ends here with the state already stored.
        if (images.Count < 2)
        {
            Log.Warning($"[TButton] '{gameObject.name}' has no state image");
            return;
        }
        images[1].sprite = isOn ? on : off;
    }
}

public partial class ButtonPlay : MyButton
{
    public int gotoIndex = 1;
    public bool useScreenFader;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        CUtils.LoadScene(CommonConst.GAMEPLAY_SCENE_NO, useScreenFader);
    }
}

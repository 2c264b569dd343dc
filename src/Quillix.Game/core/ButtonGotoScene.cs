// A button that changes scene on a tap, unless a dialog is open.
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class ButtonGotoScene : Behaviour
{
    public int sceneIndex;
    public bool useScreenFader;

    /// <summary>The button it serves; found on its own object when not set.</summary>
    public Button? button;

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(OnButtonClick);
    }

    public virtual void OnButtonClick()
    {
        // The common button handling: the click and no tween left running on the button.
        Sound.Click();
        Tweens.Kill(transform);
        if (DialogController.IsDialogShowing()) return;
        CUtils.LoadScene(sceneIndex, useScreenFader);
    }
}

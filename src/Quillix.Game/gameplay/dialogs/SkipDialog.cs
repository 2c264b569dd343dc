// Pay to skip the puzzle: its answer is filled in and it counts as done.
using System.Globalization;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class SkipDialog : Dialog
{
    public Text? skipCost;
    public Button? skipButton;
    public Button? closeButton;

    public static int SkipValue => Const.Skip_Cost;

    protected override void OnAwake()
    {
        skipButton?.onClick.AddListener(OnSkip);
        closeButton?.onClick.AddListener(OnClose);
    }

    protected override void OnShow()
    {
        if (skipCost is not null) skipCost.text = SkipValue.ToString(CultureInfo.InvariantCulture);
    }

    public void OnSkip()
    {
        // The win panel opened by the skip must not be closed together with this dialog.
        Close(() => MainController.instance?.OnSkipSelected(Const.Skip_Cost));
    }

    /// <summary>The close button: may bring the revive dialog back when no life is left.</summary>
    public void OnClose()
    {
        PlayButton();
        Close(() => MainController.instance?.OnSkipClose());
    }
}

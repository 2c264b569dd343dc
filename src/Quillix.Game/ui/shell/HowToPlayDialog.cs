// The rules in short, opened from the settings' help button.
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed class HowToPlayDialog : Dialog
{
    public Button? okButton;

    protected override void OnAwake() => okButton?.onClick.AddListener(() => { PlayButton(); Close(); });
}

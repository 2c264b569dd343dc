// Enter on the win panel is Next (its own key, see Update), whichever of its buttons has the focus ring.
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class WinDialog : IKeyboardKeyOwner
{
    Transform? IKeyboardKeyOwner.KeyScope => Exists(content) ? content.transform : null;

    bool IKeyboardKeyOwner.OwnsKey(KeyCode key) => key is KeyCode.Return or KeyCode.KeypadEnter;
}

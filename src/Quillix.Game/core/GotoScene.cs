// A screen object that changes scene when a user-interface event calls it.
using Quillix.Engine;

namespace Quillix.Game;

public partial class GotoScene : Behaviour
{
    public int sceneIndex;
    public bool useScreenFader;

    public void LoadScene() => CUtils.LoadScene(sceneIndex, useScreenFader);
}

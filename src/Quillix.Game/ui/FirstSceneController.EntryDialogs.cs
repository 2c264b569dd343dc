// The entry dialogs on arrival at home: the start-up sequence of the remote actions, run by the
// runner on the home controller's object.
using System.Collections;
using Quillix.Engine;

namespace Quillix.Game;

public sealed partial class FirstSceneController
{
    /// <summary>The entry-dialog runner on this object (made on first use).</summary>
    public RemoteActions? _remoteActions;

    /// <summary>The sequence the runner plays: special gift, privacy notice, app-update box, leaderboard prize.</summary>
    public static IEnumerator EntryDialogs() => RemoteActions.FirstDialogs();

    private RemoteActions Runner() => _remoteActions ??= GetComponent<RemoteActions>() ?? gameObject.AddComponent<RemoteActions>();
}

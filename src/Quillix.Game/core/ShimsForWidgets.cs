// Stand-ins for pieces built by other engineers this round; replaced at merge.
using Quillix.Engine;

namespace Quillix.Game;

public static partial class CUtils
{
    /// <summary>Replaced at merge by the scene flow's change behind the cover.</summary>
    public static void LoadScene(int sceneIndex, bool useScreenFader)
    {
        _ = useScreenFader;
        SceneManager.LoadScene(sceneIndex);
    }
}

/// <summary>Replaced at merge by the persistent header.</summary>
public partial class HeaderManager : Behaviour
{
    public static HeaderManager? instance;

    public void btnBack() => Log.Info("[Header] back");
}

/// <summary>Replaced at merge by the remote actions' texts.</summary>
public static partial class RemoteVar
{
    public static string InternetMSG = "No Internet Connection";
}

// Stand-in for the preference store and constants while they are built on another branch; deleted at merge.
using Quillix.Engine.Storage;

namespace Quillix.Game;

public static partial class Prefs
{
    public static bool IsSoundOn
    {
        get => PlayerPrefs.GetInt("IsSoundOn", 1) != 0;
        set => PlayerPrefs.SetInt("IsSoundOn", value ? 1 : 0);
    }
}

public static partial class Const
{
    public static int MaxLives => 3;
}

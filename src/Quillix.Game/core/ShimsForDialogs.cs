// Stand-ins for the members the dialogs, timers and toast use from classes built on other branches.
// This whole file is replaced at merge by the real Const and Sound; keep it to exactly these members.
using Quillix.Engine;

namespace Quillix.Game;

public static partial class Const
{
    /// <summary>The solve celebration is open (dialog requests are ignored meanwhile).</summary>
    public static bool Is_WinDialogOpen;

    /// <summary>The puzzle screen runs the daily puzzle.</summary>
    public static bool IS_Daily_PuzzlePress;

    /// <summary>A balance count-up is pending; the shared text setter leaves its label alone once.</summary>
    public static bool doScrumble;

    static Const() => GameState.Register(static () =>
    {
        Is_WinDialogOpen = false;
        IS_Daily_PuzzlePress = false;
        doScrumble = false;
    });
}

public partial class Sound : Behaviour
{
    public const float BUTTON_VOL = 0.25f;

    public static Sound? instance;

    static Sound() => GameState.Register(static () => instance = null);

    public enum Button { Default = 0 }

    public enum Others { None = 0, Toast = 15 }

    public void PlayButton(Button type, float volume) { }

    public void Play(Others type, float volume) { }
}

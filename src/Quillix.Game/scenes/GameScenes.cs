// The game's five scenes by number and name, each built by its own builder.
using Quillix.Engine;

namespace Quillix.Game.Scenes;

public static class GameScenes
{
    public const string Start = "Start";
    public const string Home = "Home";
    public const string SelectWorld = "SelectWorld";
    public const string SelectLevel = "SelectLevel";
    public const string Main = "Main";

    public static readonly IReadOnlyList<(int Number, string Name)> All =
    [
        (CommonConst.START_SCENE_NO, Start),
        (CommonConst.HOME_SCENE_NO, Home),
        (CommonConst.WORLD_SCENE_NO, SelectWorld),
        (CommonConst.LEVEL_SCENE_NO, SelectLevel),
        (CommonConst.GAMEPLAY_SCENE_NO, Main),
    ];

    /// <summary>Registers the five scenes and the dialog templates; the boot splash goes on to <paramref name="afterStart"/>.</summary>
    public static void Register(int afterStart = CommonConst.HOME_SCENE_NO)
    {
        GameDialogs.RegisterAll();
        Add(CommonConst.START_SCENE_NO, Start, () => StartSceneBuilder.Build(afterStart));
        Add(CommonConst.HOME_SCENE_NO, Home, () => HomeSceneBuilder.Build());
        Add(CommonConst.WORLD_SCENE_NO, SelectWorld, WorldSceneBuilder.Build);
        Add(CommonConst.LEVEL_SCENE_NO, SelectLevel, LevelSceneBuilder.Build);
        Add(CommonConst.GAMEPLAY_SCENE_NO, Main, () => MainSceneBuilder.Build());
    }

    /// <summary>
    /// Registers a scene whose builder, should it throw, is logged and reported to the fader, which then
    /// uncovers what was built instead of waiting on it.
    /// </summary>
    public static void Add(int number, string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        SceneManager.Register(number, name, () =>
        {
            try { build(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Building scene '{name}' failed");
                if (EngineObject.Exists(ScreenFader.instance)) ScreenFader.instance.SceneBuildFailed(number);
            }
        });
    }
}

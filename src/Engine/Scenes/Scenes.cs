/*
 * Static shortcuts that hold no state: the scene calls go to World.Current, looked up anew each
 * time, so they follow a change of the current world.
 */
namespace Vellowick.Engine;

/// <summary>Scene loading in the current world.</summary>
public static class Scenes
{
    public static void Register(string name, Action<Scene> builder) => World.Current.RegisterScene(name, builder);

    public static SceneOperation Load(string name) => World.Current.LoadScene(name);

    public static SceneOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => World.Current.LoadSceneAsync(name, mode);

    public static SceneOperation UnloadAsync(string name) => World.Current.UnloadSceneAsync(name);

    public static Scene Active => World.Current.ActiveScene;

    public static string ActiveName => World.Current.ActiveScene.Name;

    public static Scene? GetByName(string name) => World.Current.GetSceneByName(name);

    /// <summary>
    /// Answers by whether the world finds a scene of that name, not by reading the scene's own
    /// IsLoaded flag.
    /// </summary>
    public static bool IsLoaded(string name) => World.Current.GetSceneByName(name) is not null;

    public static IReadOnlyList<Scene> Loaded => World.Current.LoadedScenes;

    public static float TimeSinceLevelLoad => Time.SinceLevelLoad;
}

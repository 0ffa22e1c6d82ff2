using Domeworks.Engine;

/// <summary>Names of the build's scenes, over the current world's scene manager.</summary>
public static class SceneHelper
{
    /// <summary>The scene now loaded (the engine keeps one at a time); empty before any load.</summary>
    public static List<string> GetLoadedScenes()
    {
        var scenes = new List<string>(1);
        var active = World.Current.Scenes.ActiveSceneIndex;
        if (active >= 0) scenes.Add(NameOf(active));
        return scenes;
    }

    /// <summary>The name of every scene in the build, by build index.</summary>
    public static List<string> GetScenesInBuild()
    {
        var manager = World.Current.Scenes;
        var scenes = new List<string>(manager.SceneCount);
        for (var i = 0; i < manager.SceneCount; i++)
        {
            if (manager.Has(i)) scenes.Add(NameOf(i));
        }

        return scenes;
    }

    public static bool IsSceneInBuild(string name)
    {
        foreach (var scene in GetScenesInBuild())
        {
            if (scene == name) return true;
        }

        return false;
    }

    private static string NameOf(int buildIndex) => GameBoot.SceneNameOf(buildIndex);
}

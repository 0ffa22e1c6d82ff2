using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.LevelManager;

namespace Domeworks.Game.Tests.ProviderTests;

/// <summary>The real game headless, its planets carrying their laid-out props.</summary>
internal static class PropsGame
{
    public static GameHost Open(InMemoryKeyValueStore? store = null)
    {
        var host = new GameHost(store).UntilGameScene();
        // The first planet is made on the next frame; until the planet content adds the props itself, wrap its templates.
        var templates = new List<LevelTemplate>();
        foreach (var t in PlanetContent.PlanetTemplates()) templates.Add(new LevelTemplate(t.LevelID, WithProps(t)));
        host.Levels.SetLevelTemplates(templates);
        return host.UntilPlanetPlayable();
    }

    public static Template WithProps(LevelTemplate t) => new(t.Template.Name, () =>
    {
        var root = t.Template.Build();
        PlanetProps.AddTo(root, t.LevelID);
        return root;
    });

    public static List<T> All<T>(GameHost host) where T : class => host.CurrentPlanet!.SceneObject.GetComponentsInChildren<T>(includeInactive: true);
}

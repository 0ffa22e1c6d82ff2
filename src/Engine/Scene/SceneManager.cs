namespace Domeworks.Engine;

/// <summary>Scenes by build index (0 boot, 1 game). Loading destroys everything not kept across loads.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, Action<World>> _builders = new();
    private int _pending = -1;

    internal SceneManager(World world) => _world = world;

    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Number of scenes in the build: indexes 0 to this minus 1 are loadable.</summary>
    public int SceneCount => _builders.Count == 0 ? 0 : _builders.Keys.Max() + 1;

    public event Action<int>? SceneLoaded;

    public void Register(int buildIndex, Action<World> build) => _builders[buildIndex] = build;

    public bool Has(int buildIndex) => _builders.ContainsKey(buildIndex);

    /// <summary>Loads at the end of the current frame, as a scene switch would.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
        {
            _world.Log.Write(LogLevel.Error, $"Scene {buildIndex} is not in the build.");
            return;
        }

        _pending = buildIndex;
    }

    /// <summary>Loads right away (start-up, tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!_builders.TryGetValue(buildIndex, out var build))
        {
            _world.Log.Write(LogLevel.Error, $"Scene {buildIndex} is not in the build.");
            return;
        }

        _pending = -1;
        _world.Lifecycle.DestroySceneRoots();
        _world.Lifecycle.EndOfFrame();
        ActiveSceneIndex = buildIndex;
        build(_world);
        SceneLoaded?.Invoke(buildIndex);
    }

    internal void EndOfFrame()
    {
        if (_pending < 0) return;
        var index = _pending;
        LoadSceneNow(index);
    }
}

namespace Swarmhold.Platform.Scene;

/// <summary>The build list and scene loading; a requested load happens at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<SceneDefinition> _buildList = new();
    /// <summary>
    /// -1 means nothing is waiting. There is one slot, so a later request replaces an earlier one.
    /// </summary>
    private int _pendingIndex = -1;

    internal SceneManager(Engine engine) => _engine = engine;

    public int SceneCount => _buildList.Count;
    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneIndex { get; private set; } = -1;
    public bool IsLoadPending => _pendingIndex >= 0;

    /// <summary>Number of scene loads done so far; a reload of the same scene counts too.</summary>
    public int LoadCount { get; private set; }

    public event Action<string, int>? SceneLoaded;

    /// <summary>A load is about to replace the scene, which is still whole (a recording takes its last look).</summary>
    public event Action? SceneUnloading;

    /// <summary>The old scene is gone and this one is about to be built: nothing of it exists yet.</summary>
    public event Action<string, int>? SceneBuilding;

    /// <summary>While set, a requested load waits instead of happening (a replay stays on its level).</summary>
    public bool HoldLoads { get; set; }

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    /// <summary>
    /// Case-sensitive; the first of several equal names wins, and -1 means not found.
    /// </summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _buildList.Count; i++)
            if (_buildList[i].Name == name) return i;
        return -1;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _engine.Log.Error($"Scene with build index {buildIndex} is not in the build list ({_buildList.Count} scenes).");
            return;
        }
        _pendingIndex = buildIndex;
    }

    public void LoadScene(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _engine.Log.Error($"Scene '{name}' is not in the build list.");
            return;
        }
        _pendingIndex = index;
    }

    /// <summary>Builds a scene now, replacing the current one (start-up and tests).</summary>
    public void LoadSceneImmediately(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _engine.Log.Error($"Scene with build index {buildIndex} is not in the build list ({_buildList.Count} scenes).");
            return;
        }
        _pendingIndex = buildIndex;
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingIndex < 0 || HoldLoads) return;
        int index = _pendingIndex;
        _pendingIndex = -1;
        if (SceneUnloading is { } unloading)
        {
            try { unloading(); }
            catch (Exception e) { _engine.Log.Error($"A scene-unloading listener failed: {e}"); }
        }
        _engine.UnloadSceneObjects();
        _engine.ForgetRecycled();
        var def = _buildList[index];
        ActiveSceneIndex = index;
        ActiveSceneName = def.Name;
        LoadCount++;
        if (SceneBuilding is { } building)
        {
            try { building(def.Name, index); }
            catch (Exception e) { _engine.Log.Error($"A scene-building listener failed before '{def.Name}': {e}"); }
        }
        _engine.BeginBuild();
        try
        {
            def.Build(_engine);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Building scene '{def.Name}' failed: {e}");
        }
        finally
        {
            _engine.EndBuild();
        }
        _engine.FlushLoads();
        try { SceneLoaded?.Invoke(def.Name, index); }
        catch (Exception e) { _engine.Log.Error($"A scene-loaded listener failed after '{def.Name}': {e}"); }
    }

    /// <summary>Marks a hand-built scene as active (tests that build a scene without a build list).</summary>
    public void SetActiveScene(string name, int index)
    {
        ActiveSceneName = name;
        ActiveSceneIndex = index;
    }
}

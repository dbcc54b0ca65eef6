using System.Numerics;
using Swarmhold.Game.Bases;
using Swarmhold.Game.Editor;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Editor;

/// <summary>
/// The level as the game builds it, never stepped: the scene renderer draws it under the
/// editor's handles. It is built again once the level has changed and is valid; meanwhile it
/// shows the last valid state.
/// </summary>
internal sealed class EditorPreview : IDisposable
{
    /// <summary>While a drag goes on the scene is rebuilt at most this often; a big level takes a while to build.</summary>
    private const double RebuildSeconds = 0.25;

    private readonly Engine _engine = new(new EngineOptions { EchoLogToStderr = false });
    private int _builtRevision = -1;
    private double _builtAt = double.NegativeInfinity;
    private readonly Dictionary<int, Vector2> _revivePoints = new();

    public Engine Engine => _engine;
    public bool HasScene { get; private set; }

    public void Refresh(LevelEditor editor, double now, bool dragging)
    {
        if (_builtRevision == editor.Revision || !editor.IsValid) return;
        if (dragging && now - _builtAt < RebuildSeconds) return;
        var check = editor.Check;
        _engine.MakeCurrent();
        _engine.Scenes.SetBuildList([new SceneDefinition("Preview", e => editor.Rules.BuildScene(e, check))]);
        _engine.Scenes.LoadSceneImmediately(0);
        _builtRevision = editor.Revision;
        _builtAt = now;
        HasScene = _engine.MainCamera is not null;
        _revivePoints.Clear();
        foreach (var b in _engine.FindObjectsOfType<Base>(includeInactive: true))
        {
            var p = b.GetRevivePosition();
            _revivePoints[b.GetTeamID()] = new Vector2(p.X, p.Z);
        }
    }

    /// <summary>Where a team's fallen leader comes back, as the built level places it.</summary>
    public Vector2? RevivePoint(int teamId) => _revivePoints.TryGetValue(teamId, out var p) ? p : null;

    public void Dispose() => _engine.Dispose();
}

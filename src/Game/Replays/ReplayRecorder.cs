using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Levels;
using Swarmhold.Game.Content.Scenes;
using Swarmhold.Game.Content.Sim;

namespace Swarmhold.Game.Replays;

/// <summary>
/// Records every level an engine plays: from the moment its scene begins to be built until it is
/// left, each frame's delta and input into buffers kept from level to level (nothing is allocated
/// per frame), then writes the whole recording once, when the level is left or the run ends.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly Engine _engine;
    private readonly BootedGame _game;
    private readonly string? _folder;
    private readonly string? _file;
    // About nine minutes of a window's frames before the delta buffer grows.
    private readonly Recording _r = new(new FrameLog(deltaRuns: 1 << 15, inputRuns: 1 << 12));
    private readonly SceneProbe _probe = new();
    private readonly CheckSample _sample = new();
    private double _startTime;
    private long _lastSecond;

    private ReplayRecorder(BootedGame game, string? folder, string? file)
    {
        _game = game;
        _engine = game.Engine;
        _folder = folder;
        _file = file;
        _engine.Input.CapturesFrames = true;
        _engine.Scenes.SceneBuilding += OnSceneBuilding;
        _engine.Scenes.SceneUnloading += OnSceneUnloading;
        _engine.FrameEnded += OnFrameEnded;
    }

    /// <summary>Every level into its own file in <paramref name="folder"/>, keeping the newest <see cref="ReplayFolder.KEEP"/>.</summary>
    public static ReplayRecorder IntoFolder(BootedGame game, string folder) => new(game, folder, null);

    /// <summary>The first level the run plays into <paramref name="file"/>.</summary>
    public static ReplayRecorder IntoFile(BootedGame game, string file) => new(game, null, Path.GetFullPath(file));

    public bool IsRecording { get; private set; }

    /// <summary>The file the last recording went to; none before one is written or when writing failed.</summary>
    public string? LastPath { get; private set; }

    /// <summary>Frames recorded of the level under way.</summary>
    public int FrameCount => IsRecording ? _r.Frames.FrameCount : 0;

    private void OnSceneBuilding(string name, int index)
    {
        if (IsRecording) Finish();
        if (_file is not null && LastPath is not null) return;
        int li = index - SceneList.FIRST_LEVEL_INDEX;
        if (li < 0 || li >= _game.Levels.Count || _game.Levels[li].Level is null) return;
        var level = _game.Levels[li];
        string hash;
        try
        {
            hash = LevelHash.Of(_game.Content.Folder, level.Path);
        }
        catch (LevelFileException e)
        {
            _engine.Log.Warning($"Level {name} is not recorded: {e.Message}");
            return;
        }
        _r.Reset();
        if (_game.Options.LevelFile is not null) _r.LevelFile = level.Path;
        else _r.Level = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _r.LevelHash = hash;
        _r.Seed = _engine.Seed;
        _r.Random = _engine.Random.State;
        _r.Clock = _engine.Time.State;
        _r.Screen = _engine.ScreenSize;
        foreach (var (key, value) in _engine.Prefs.All) _r.Prefs.Add(new(key, value));
        _startTime = _engine.Time.Time;
        _lastSecond = 0;
        IsRecording = true;
    }

    private void OnSceneUnloading()
    {
        if (IsRecording) Finish();
    }

    private void OnFrameEnded()
    {
        if (!IsRecording) return;
        // The clock's real delta is the one the frame ran on; stepping with it again runs the same frame.
        _r.Frames.Append(_engine.Time.UnscaledDeltaTime, _engine.Input.LastFrame);
        long second = (long)Math.Floor(_engine.Time.Time - _startTime);
        if (second > _lastSecond)
        {
            _lastSecond = second;
            Sample();
        }
        if (_r.Frames.FrameCount >= ReplayReader.MAX_FRAMES) Finish();
    }

    private void Sample()
    {
        _probe.Refresh(_engine);
        _sample.Take(_probe);
        _r.Checks.Add(_r.Frames.FrameCount, _sample);
    }

    /// <summary>Ends the level's recording and writes it; returns the file, or none when nothing was recorded or it could not be written.</summary>
    public string? Finish()
    {
        if (!IsRecording) return LastPath;
        IsRecording = false;
        int frames = _r.Frames.FrameCount;
        if (frames > 0 && _r.Checks.LastFrame != frames) Sample();
        _probe.Refresh(_engine);
        _r.Summary = SimSummary.ToJson(_engine, _probe, frames, 0, 0);
        string path = _file ?? ReplayFolder.NewPath(_folder!, _engine.Scenes.ActiveSceneIndex, DateTime.UtcNow);
        try
        {
            AtomicFile.WriteAllText(path, ReplayWriter.Write(_r));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"The replay could not be written to {path}: {e.Message}");
            return LastPath = null;
        }
        if (_folder is not null) ReplayFolder.Prune(_folder, ReplayFolder.KEEP, _engine.Log);
        _engine.Log.Info($"Replay of {_engine.Scenes.ActiveSceneName}: {path} ({frames} frames)");
        return LastPath = path;
    }

    public void Dispose()
    {
        _engine.Scenes.SceneBuilding -= OnSceneBuilding;
        _engine.Scenes.SceneUnloading -= OnSceneUnloading;
        _engine.FrameEnded -= OnFrameEnded;
    }
}

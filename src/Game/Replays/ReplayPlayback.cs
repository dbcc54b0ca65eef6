using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Levels;
using Swarmhold.Game.Content.Sim;

namespace Swarmhold.Game.Replays;

/// <summary>
/// A recording played back on an engine of its own: the level built from the same generator,
/// clock and saved keys, then each frame stepped with its recorded delta and input, the samples
/// compared as they come. The engine saves nothing and stays on the level.
/// </summary>
public sealed class ReplayPlayback
{
    private readonly Recording _r;
    private readonly FrameLog.Playhead _head;
    private readonly SceneProbe _probe = new();
    private readonly CheckSample _sample = new();
    private int _nextCheck;

    private ReplayPlayback(Engine engine, Recording recording, string name)
    {
        Engine = engine;
        _r = recording;
        Name = name;
        _head = new FrameLog.Playhead(recording.Frames);
        engine.IsReplay = true;
        // The recording may end on the press that left the level: the replay stays.
        engine.Scenes.HoldLoads = true;
        engine.FrameEnded += OnFrameEnded;
    }

    public Engine Engine { get; }
    public Recording Recording => _r;
    public string Name { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame => _head.Position;
    public int FrameCount => _r.Frames.FrameCount;
    public bool IsOver => _head.IsAtEnd;

    /// <summary>The first sample that differs from the recording, in words, and its frame.</summary>
    public string? FirstDifference { get; private set; }
    public int DifferenceFrame { get; private set; } = -1;

    /// <summary>The last frame whose sample agreed with the recording; 0 before any.</summary>
    public int LastAgreedFrame { get; private set; }

    /// <summary>
    /// Builds the recording's level on a new engine. A recording of another version of the game,
    /// or of a level whose content has changed since, is refused with a <see cref="ReplayFileException"/>.
    /// </summary>
    /// <param name="name">The file as messages name it; a relative level file is found from its folder.</param>
    public static ReplayPlayback Start(Recording recording, string name, string? contentDir = null, bool echoLogToStderr = true)
    {
        if (recording.GameVersion != GameVersion.Current)
            throw new ReplayFileException($"{name}: recorded with version {recording.GameVersion} of the game; this is version {GameVersion.Current}, which may play it differently");
        string? levelFile = recording.LevelFile is null ? null
            : Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(name)) ?? ".", recording.LevelFile));
        BootedGame? booted = null;
        Engine engine;
        try
        {
            engine = GameBoot.Start(new GameStartOptions
            {
                Seed = recording.Seed,
                Level = recording.Level,
                LevelFile = levelFile,
                ContentDir = contentDir,
                SavesNothing = true,
                EchoLogToStderr = echoLogToStderr,
                BeforeFirstScene = game =>
                {
                    booted = game;
                    Restore(game.Engine, recording);
                },
            });
        }
        catch (LevelFileException e)
        {
            throw new ReplayFileException($"{name}: its level cannot be loaded: {e.Message}");
        }
        catch (ArgumentException e)
        {
            throw new ReplayFileException($"{name}: its level is not in the build list ({e.Message})");
        }
        if (recording.LevelHash is { } recorded)
        {
            var level = booted!.Levels[engine.Scenes.ActiveSceneIndex - Content.Scenes.SceneList.FIRST_LEVEL_INDEX];
            string now;
            try
            {
                now = LevelHash.Of(booted.Content.Folder, level.Path);
            }
            catch (LevelFileException e)
            {
                throw new ReplayFileException($"{name}: its level cannot be read: {e.Message}");
            }
            if (now != recorded)
                throw new ReplayFileException($"{name}: the level \"{level.SceneName}\" has changed since it was recorded (its content hash is {now[..12]}…, the recording's {recorded[..12]}…)");
        }
        return new ReplayPlayback(engine, recording, name);
    }

    private static void Restore(Engine engine, Recording r)
    {
        if (r.Random is { } random) engine.Random.State = random;
        if (r.Clock is { } clock) engine.Time.State = clock;
        engine.ScreenSize = r.Screen ?? ReplayText.DefaultScreen;
        foreach (var (key, value) in r.Prefs) engine.Prefs.SetInt(key, value);
    }

    /// <summary>Plays the next frame; false once every frame has been played.</summary>
    public bool StepFrame()
    {
        if (!_head.TryNext(out float delta, out var input)) return false;
        Engine.MakeCurrent();
        Engine.ScreenSize = input.Screen;
        Engine.Input.PlayNext(input);
        Engine.Step(delta);
        return true;
    }

    /// <summary>The delta the next frame will be stepped with (for pacing a window); 0 at the end.</summary>
    public float PeekDelta() => _head.PeekDelta();

    private void OnFrameEnded()
    {
        int frame = _head.Position;
        var checks = _r.Checks;
        while (_nextCheck < checks.Count && checks.FrameAt(_nextCheck) <= frame)
        {
            if (checks.FrameAt(_nextCheck) == frame)
            {
                _probe.Refresh(Engine);
                _sample.Take(_probe);
                var difference = checks.Difference(_nextCheck, _sample);
                if (difference is null)
                {
                    if (FirstDifference is null) LastAgreedFrame = frame;
                }
                else if (FirstDifference is null)
                {
                    FirstDifference = difference;
                    DifferenceFrame = frame;
                }
            }
            _nextCheck++;
        }
    }

    /// <summary>The summary of the replay so far, in the keys of <c>sim --json</c>.</summary>
    public string SummaryJson(double msPerFrame = 0, double allocPerFrame = 0)
    {
        _probe.Refresh(Engine);
        return SimSummary.ToJson(Engine, _probe, Frame, msPerFrame, allocPerFrame);
    }

    public string SummaryText(double msPerFrame = 0)
    {
        _probe.Refresh(Engine);
        return SimSummary.ToText(Engine, _probe, Frame, msPerFrame);
    }
}

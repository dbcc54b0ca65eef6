/*
 * Starts the game from the loading scene over a data folder with bad contents and checks that a
 * scripted player still reaches the first level. Each test writes the faulty state, lets
 * PlayFromStart drive the engine frame by frame without a runner, and then inspects the engine it
 * gets back and, in one case, the folder.
 */
using Swarmhold.Game.Boot;
using Swarmhold.Game.RunSummary;
using Swarmhold.Qa.ScriptedPlayers;
using Swarmhold.Qa.Runs;

namespace Swarmhold.Tests.Game.Content;

/// <summary>Whole runs from the loading scene with whatever a previous run, or a broken disk, left in the data folder.</summary>
public sealed class SavedStateRunTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "swarmhold-saved-" + Guid.NewGuid().ToString("N"));

    public SavedStateRunTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // The two failures a deletion commonly meets are swallowed, so that a leftover temporary
        // folder does not turn a passed test into a failed one.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>From the start, the scripted player presses Play in the lobby; the run ends in the level it opened.</summary>
    private static Engine PlayFromStart(string dataDir, float seconds)
    {
        var engine = GameBoot.Start(new GameStartOptions { Seed = 3, FromStart = true, DataDir = dataDir, EchoLogToStderr = false });
        var probe = new SceneProbe();
        var autopilot = new Autopilot(null);
        for (int i = 0; i < seconds * 60; i++)
        {
            // The order matters: the probe reads the state the last step left, the player acts on
            // that reading, and only then does the step run the frame with the player's input.
            probe.Refresh(engine);
            autopilot.BeforeFrame(engine, probe, SimRunner.FRAME_SECONDS);
            engine.Step(SimRunner.FRAME_SECONDS);
        }
        return engine;
    }

    /// <summary>
    /// Index 1 is the lobby, so it exists but is not a level. The others lie outside any list, and
    /// 2147483647 is the largest int, where adding 1 would overflow.
    /// </summary>
    [Theory]
    [InlineData("99")]
    [InlineData("1")]
    [InlineData("-4")]
    [InlineData("2147483647")]
    public void A_stale_last_level_is_not_trusted_and_Play_opens_the_first_level(string stored)
    {
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        // With two dollar signs only doubled braces are filled in, so the JSON keeps its single
        // ones.
        File.WriteAllText(Path.Combine(data, Preferences.FileName), $$"""{ "LAST_LEVEL": {{stored}} }""");

        var engine = PlayFromStart(data, 6f);

        Assert.Equal(2, engine.Scenes.ActiveSceneIndex);
        Assert.True(engine.Log.Contains($"Stored LAST_LEVEL {stored} is not a level of the build list"), "the log says why");
        Assert.Equal(0, engine.Log.Errors);
    }

    [Theory]
    [InlineData("damaged preferences")]
    [InlineData("preferences that are a folder")]
    [InlineData("a data folder below a file")]
    public void The_game_plays_on_whatever_is_wrong_with_its_data_folder(string fault)
    {
        var data = Path.Combine(_root, "data");
        switch (fault)
        {
            case "damaged preferences":
                Directory.CreateDirectory(data);
                // The text stops inside a key name, as a write cut short would leave it, so it
                // cannot be parsed.
                File.WriteAllText(Path.Combine(data, Preferences.FileName), "{\"LAST_LEVEL\": 3, \"LEVELS_");
                break;
            case "preferences that are a folder":
                Directory.CreateDirectory(Path.Combine(data, Preferences.FileName));
                break;
            case "a data folder below a file":
                File.WriteAllText(Path.Combine(_root, "file"), "x");
                // The parent of this path is a regular file, so the folder can neither exist nor
                // be created.
                data = Path.Combine(_root, "file", "data");
                break;
        }

        var engine = PlayFromStart(data, 8f);

        Assert.Equal(2, engine.Scenes.ActiveSceneIndex);
        // Of the 8 s asked for, more than 7 must have passed on the game's clock, which shows that
        // it kept running after the fault.
        Assert.True(engine.Time.Time > 7f);
        // Only this case has an unreadable file to set aside, and exactly one copy of it is
        // expected.
        if (fault == "damaged preferences")
            Assert.Single(Directory.GetFiles(data, Preferences.FileName + ".damaged-*"));
    }
}

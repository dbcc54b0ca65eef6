/*
 * Turns a filled data object into JSON and reports it under a fixed event name, flushing after
 * each report. LevelEvents builds the finish data on a win, a loss or a loss of focus, and reaches
 * this class through the singleton Instance, skipping the report when that is null.
 */
namespace Swarmhold.Game.Flow;

/// <summary>Sends the level-start and level-finish events.</summary>
public sealed class AnalyticsController : Singleton<AnalyticsController>
{
    public sealed class LevelStartData
    {
        public int level_number;
        public string levelName;
        public string level_diff;
        public int level_loop;
        public int level_count;
        public bool level_random;
        public string level_type = "normal";
        public string game_mode = "classic";

        public LevelStartData(int level_number, string levelName, string level_diff, int level_loop, int level_count, bool level_random)
        {
            this.level_number = level_number;
            this.levelName = levelName;
            this.level_diff = level_diff;
            this.level_loop = level_loop;
            this.level_count = level_count;
            this.level_random = level_random;
        }
    }

    public sealed class LevelFinishData
    {
        public int level_number;
        public string levelName;
        public string level_diff;
        /// <summary>
        /// LevelReport derives this from the level counter by whole division: counter 23 with 12
        /// scenes gives 23 / 10 + 1 = 3.
        /// </summary>
        public int level_loop;
        public int level_count;
        public bool level_random;
        public string level_type = "normal";
        public string game_mode = "classic";
        /// <summary>
        /// One of the RESULT_ constants of LevelEvents: win, lose or leave.
        /// </summary>
        public string result;
        /// <summary>
        /// The level clock cut to a whole number, so 59.9 is reported as 59.
        /// </summary>
        public int time;
        public int progress;
        public int _continue;

        public LevelFinishData(int level_number, string levelName, string level_diff, int level_loop, int level_count, bool level_random,
            string result, int time, int progress, int @continue)
        {
            this.level_number = level_number;
            this.levelName = levelName;
            this.level_diff = level_diff;
            this.level_loop = level_loop;
            this.level_count = level_count;
            this.level_random = level_random;
            this.result = result;
            this.time = time;
            this.progress = progress;
            // The parameter needs its @ because continue is a C# keyword.
            _continue = @continue;
        }
    }

    public void LevelStart(LevelStartData data) => Send("level_start", RecordSerializer.ToJson(data));

    public void LevelFinish(LevelFinishData data) => Send("level_finish", RecordSerializer.ToJson(data));

    private void Send(string name, string json)
    {
        Engine.Analytics.ReportEvent(name, json);
        // Flushing per event keeps a report from waiting for a later one, which matters for
        // "leave", raised as the game loses focus.
        Engine.Analytics.Flush();
    }
}

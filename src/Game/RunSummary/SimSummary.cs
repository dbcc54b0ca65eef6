/*
 * Turns the engine's counters and the objects held by a SceneProbe into one report of a run, as
 * JSON or as plain text. The public ToJson overloads differ only in where the timing figures come
 * from and meet in one private writer, while ToText builds its own shorter lines from the same
 * probe. Nothing is kept between calls. Teams and mobs come from the probe's lists, so Refresh
 * must have run since the last scene load, or those parts describe an older scene than the name
 * beside them.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Swarmhold.Game.RunSummary;

/// <summary>The one summary object a run prints; its keys are part of the command line's contract.</summary>
public static class SimSummary
{
    public static string ToJson(Engine engine, SceneProbe probe, int frames, RunFigures figures) =>
        ToJson(engine, probe, frames, figures.MsPerFrameSteady, figures.MsPerFrameTotal, figures.BytesPerFrameSteady, figures.BytesPerFrameTotal);

    /// <summary>A summary whose figures cover one stretch, steady and total alike.</summary>
    public static string ToJson(Engine engine, SceneProbe probe, int frames, double msPerFrame, double allocPerFrame) =>
        ToJson(engine, probe, frames, msPerFrame, msPerFrame, allocPerFrame, allocPerFrame);

    /// <summary>
    /// The steady figures may be null, when a run has none to give; their keys are then still
    /// written, with a JSON null, so a reader finds the same keys in every summary.
    /// </summary>
    private static string ToJson(Engine engine, SceneProbe probe, int frames, double? msSteady, double msTotal, double? bytesSteady, double bytesTotal)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes it on disposal, so this block must close
        // before the stream is read; read inside it, the text could come out empty or cut short.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("scene", engine.Scenes.ActiveSceneName);
            w.WriteNumber("build_index", engine.Scenes.ActiveSceneIndex);
            w.WriteNumber("seed", engine.Seed);
            w.WriteNumber("frames", frames);
            w.WriteNumber("game_time", Math.Round(engine.Time.Time, 3));
            if (probe.Outcome is { } outcome) w.WriteString("outcome", outcome);
            else w.WriteNull("outcome");

            w.WriteStartArray("teams");
            foreach (var c in probe.Characters)
            {
                // The list is filled at scene load, so a character destroyed since then is still
                // in it and must be skipped before its members are read.
                if (!c.Exists()) continue;
                var b = c.GetThisBase();
                w.WriteStartObject();
                w.WriteNumber("team_id", c.GetTeamID());
                w.WriteString("type", c.GetCharacterType().ToString());
                w.WriteString("nickname", c.GetNickname());
                w.WriteBoolean("leader_active", c.IsActive());
                w.WriteNumber("army", c._botsAmount);
                w.WriteNumber("warriors", c.GetComponent<WarriorsMover>()?.GetWarriorsAmount() ?? 0);
                // A leader with no base wired gives 0 here and false below. A base that exists but
                // is inactive still reports its own hit points, so base_standing is what tells
                // whether it stands.
                w.WriteNumber("base_hp", b is null ? 0 : b.GetHP());
                w.WriteBoolean("base_standing", b is not null && b.IsActive());
                w.WriteEndObject();
            }
            w.WriteEndArray();

            probe.CountMobs(out int free, out int busy, out int taken, out int pooled);
            w.WriteStartObject("mobs");
            w.WriteNumber("free", free);
            w.WriteNumber("busy", busy);
            w.WriteNumber("taken", taken);
            w.WriteNumber("pooled", pooled);
            // CountMobs puts each mob that still exists in exactly one group, so the sum counts
            // none twice: 10 free, 3 busy, 5 taken and 2 pooled make 20.
            w.WriteNumber("total", free + busy + taken + pooled);
            w.WriteEndObject();

            // The probe leaves its lists empty in the lobby, but the next two counts search the
            // engine directly, so the match shown behind the lobby has to be ruled out here.
            bool level = probe.Lobby is null;
            w.WriteNumber("warriors", level ? engine.FindObjectsOfType<WarriorMob>().Count : 0);
            w.WriteNumber("projectiles", level ? Shooter.CountInFlight(engine) : 0);

            w.WriteStartObject("log");
            w.WriteNumber("warnings", engine.Log.Warnings);
            w.WriteNumber("errors", engine.Log.Errors);
            if (engine.Log.FirstError is { } first) w.WriteString("first_error", first);
            else w.WriteNull("first_error");
            w.WriteEndObject();

            // The plain keys are the steady part of the run, the _total ones all of it.
            WriteRounded(w, "sim_ms_per_frame", msSteady, 4);
            WriteRounded(w, "sim_ms_per_frame_total", msTotal, 4);
            WriteRounded(w, "alloc_bytes_per_frame", bytesSteady, 1);
            WriteRounded(w, "alloc_bytes_per_frame_total", bytesTotal, 1);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Rounds to the given digits, so 1.23456 with 4 becomes 1.2346. The value must be finite,
    /// since the JSON writer throws on NaN or infinity.
    /// </summary>
    private static void WriteRounded(Utf8JsonWriter w, string key, double? value, int digits)
    {
        if (value is { } v) w.WriteNumber(key, Math.Round(v, digits));
        else w.WriteNull(key);
    }

    public static string ToText(Engine engine, SceneProbe probe, int frames, RunFigures figures) =>
        ToText(engine, probe, frames, figures.MsPerFrameTotal);

    public static string ToText(Engine engine, SceneProbe probe, int frames, double msPerFrame)
    {
        var sb = new StringBuilder();
        // The invariant culture keeps a point as the decimal mark whatever the machine's locale.
        sb.Append(CultureInfo.InvariantCulture, $"scene {engine.Scenes.ActiveSceneName} (build index {engine.Scenes.ActiveSceneIndex}), seed {engine.Seed}, ");
        sb.AppendLine(CultureInfo.InvariantCulture, $"{frames} frames, {engine.Time.Time:0.0} s of game time, outcome {probe.Outcome ?? "none"}");
        foreach (var c in probe.Characters)
        {
            if (!c.Exists()) continue;
            var b = c.GetThisBase();
            // A missing base and an inactive one both read as "destroyed" here.
            sb.AppendLine(CultureInfo.InvariantCulture, $"  team {c.GetTeamID()} {c.GetCharacterType()} {c.GetNickname()}: army {c._botsAmount}, " +
                          $"leader {(c.IsActive() ? "up" : "down")}, base {(b is not null && b.IsActive() ? $"{b.GetHP()} HP" : "destroyed")}");
        }
        probe.CountMobs(out int free, out int busy, out int taken, out int pooled);
        sb.AppendLine(CultureInfo.InvariantCulture, $"  mobs: {free} free, {busy} busy, {taken} taken, {pooled} pooled");
        sb.AppendLine(CultureInfo.InvariantCulture, $"  log: {engine.Log.Warnings} warnings, {engine.Log.Errors} errors; {msPerFrame:0.000} ms per frame");
        return sb.ToString();
    }

}

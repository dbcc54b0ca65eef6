/*
 * Renders the two closing pieces from notes written in code. Win and Lose each fill their own
 * non-looping arrangement with a melody that leads to a heavy landing, on beat 3 for the win and
 * beat 4 for the loss, then finish it to a shared loudness. MusicLibrary.Compose renders them
 * ahead of play; MusicDirector.Stinger later picks one, and the lobby loop enters shortly before
 * its end.
 */
namespace Swarmhold.Desktop.Audio;

/// <summary>
/// The short pieces that close a level: a bright fanfare in C major (the battle theme's relative
/// major) for a win, a slow fall to A minor for a loss. They do not loop and ring out at the end.
/// </summary>
public static class Stingers
{
    /// <summary>
    /// 1.5 above the lobby's target of -19, so the ending stands out from the loop that follows it.
    /// </summary>
    public const float Lufs = -17.5f;
    private const float Tail = 1.8f;

    public static MusicTrack Win(int sampleRate)
    {
        var a = new Arrangement(sampleRate, BattleTheme.Bpm, bars: 2, loops: false, tailSeconds: Tail);
        var lead = new Lead(new Voicing(0.32f, 0.45f, Reverb: 0.35f, Echo: 0.2f), bite: 1.3f);
        var mallet = new Mallet(new Voicing(0.25f, 0.6f, Reverb: 0.35f));
        var stab = new Stab(new Voicing(0.26f, 0.55f, Reverb: 0.4f));
        var pad = new Pad(new Voicing(0.22f, 0.5f, Reverb: 0.5f), cutoff: 2200f);
        var bass = new Bass(new Voicing(0.3f));
        var snare = new Snare(new Voicing(0.4f, 0.5f, Reverb: 0.3f));
        var crash = new Crash(new Voicing(0.3f, 0.45f, Reverb: 0.3f));
        var boom = new Boom(new Voicing(0.3f, 0.5f, Reverb: 0.3f));

        (double Beat, double Beats, int Note)[] fanfare =
            [(0, 1 / 3.0, 67), (1 / 3.0, 1 / 3.0, 72), (2 / 3.0, 1 / 3.0, 76), (1, 1, 79), (2, 0.5, 76), (2.5, 0.5, 79), (3, 3, 84)];
        foreach (var (beat, beats, note) in fanfare)
        {
            // The lead releases a little early, so a one-beat note lasts 0.95 and the next is
            // struck afresh.
            lead.Play(a, beat, beats * 0.95, note);
            mallet.Play(a, beat, beats, note);
        }
        // Sixteenth notes from beat 1 to 2.75 swell from 0.3 to 0.86, leading into the crash on
        // beat 3.
        for (int i = 0; i < 8; i++) snare.Play(a, 1 + i * 0.25, 0.25, 0, 0.3f + i * 0.08f);
        crash.Play(a, 3, 1, 0);
        boom.Play(a, 3, 2, 36);
        foreach (int note in new[] { 60, 64, 67, 72 }) stab.Play(a, 3, 3, note);
        foreach (int note in new[] { 48, 55, 60, 64 }) pad.Play(a, 3, 4, note);
        bass.Play(a, 3, 3, 36);
        return a.Finish("win", Lufs);
    }

    public static MusicTrack Lose(int sampleRate)
    {
        // A slower fixed tempo of its own: at 96 a beat lasts 0.625 seconds.
        var a = new Arrangement(sampleRate, 96f, bars: 2, loops: false, tailSeconds: Tail);
        var lead = new Lead(new Voicing(0.3f, 0.45f, Reverb: 0.4f, Echo: 0.2f), bite: 0.5f);
        var pad = new Pad(new Voicing(0.24f, 0.5f, Reverb: 0.5f), cutoff: 900f);
        var bass = new SubBass(new Voicing(0.55f));
        var tom = new Tom(new Voicing(0.45f, 0.45f, Reverb: 0.3f));
        var boom = new Boom(new Voicing(0.6f, 0.5f, Reverb: 0.4f));

        (double Beat, double Beats, int Note)[] fall = [(0, 1, 76), (1, 1, 74), (2, 1, 72), (3, 1, 71), (4, 3.5, 69)];
        foreach (var (beat, beats, note) in fall) lead.Play(a, beat, beats * 0.96, note);
        int[] line = [45, 43, 41, 40];
        // The bass steps down one note a beat under a held chord, reaching 40 just before the low
        // 33 on beat 4.
        for (int i = 0; i < 4; i++) bass.Play(a, i, 0.95, line[i]);
        bass.Play(a, 4, 4, 33);
        foreach (int note in new[] { 57, 60, 64 }) pad.Play(a, 0, 4, note);
        // The same three pitch classes as the opening chord, now from 45 up, so the ending darkens
        // without changing harmony.
        foreach (int note in new[] { 45, 52, 57, 60 }) pad.Play(a, 4, 4, note);
        tom.Play(a, 0, 1, 40, 0.6f);
        boom.Play(a, 4, 3, 33);
        return a.Finish("lose", Lufs);
    }
}

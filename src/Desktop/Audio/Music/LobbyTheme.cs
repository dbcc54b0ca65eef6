/*
 * Builds the lobby loop from fixed note tables. Render creates one arrangement and its
 * instruments, walks the bars to lay down drums, bass and chords, adds the tune in a single pass,
 * then has the arrangement finish the track. MusicLibrary.Compose runs it in parallel with the
 * other pieces, so it keeps its working state in locals and only reads the tables.
 */
namespace Swarmhold.Desktop.Audio;

/// <summary>
/// The lobby's music: laid back, in F major at 92 beats a minute, eight bars of
/// Fmaj7 Am7 Bbmaj7 C7 Fmaj7 Dm7 Gm7 C, electric piano, round bass, brushed drums and a mallet tune.
/// </summary>
public static class LobbyTheme
{
    public const float Bpm = 92f;
    /// <summary>
    /// Render indexes Chords and Roots by bar, so both need an entry for each bar; Tune must fit
    /// the loop's 8 * 4 = 32 beats.
    /// </summary>
    public const int Bars = 8;
    public const float Lufs = -19f;

    /// <summary>
    /// Notes stay between 52 and 64, so the chords are inverted rather than stacked on their roots:
    /// bar index 2 has 53 at the bottom while the bass plays 46.
    /// </summary>
    private static readonly int[][] Chords =
    [
        [53, 57, 60, 64], [52, 55, 57, 60], [53, 57, 58, 62], [52, 55, 58, 60],
        [53, 57, 60, 64], [53, 57, 60, 62], [53, 55, 58, 62], [52, 55, 60, 64],
    ];

    private static readonly int[] Roots = [41, 45, 46, 48, 41, 38, 43, 48];

    private static readonly (double Beat, double Beats, int Note)[] Tune =
    [
        (0.5, 0.5, 72), (1, 0.5, 69), (1.5, 0.5, 72), (2, 1, 74), (3, 1, 72),
        (4, 1.5, 76), (5.5, 0.5, 72), (6, 2, 69),
        (8.5, 0.5, 74), (9, 0.5, 77), (9.5, 0.5, 74), (10, 1, 72), (11, 1, 69),
        (12, 2, 67), (15, 0.5, 72), (15.5, 0.5, 74),
        (16, 1, 77), (17, 0.5, 76), (17.5, 0.5, 72), (18, 1, 69), (19, 1, 72),
        (20, 1.5, 74), (21.5, 0.5, 77), (22, 1, 81), (23, 1, 79),
        (24, 1, 77), (25, 0.5, 74), (25.5, 0.5, 70), (26, 1, 74), (27, 1, 67),
        (28, 1.5, 76), (29.5, 0.5, 74), (30, 2, 72),
    ];

    public static MusicTrack Render(int sampleRate)
    {
        var a = new Arrangement(sampleRate, Bpm, Bars);
        var kick = new Kick(new Voicing(0.6f), punch: 0.7f);
        var rim = new Rim(new Voicing(0.22f, 0.45f, Reverb: 0.35f));
        var shaker = new Shaker(new Voicing(0.14f, 0.62f));
        var openHat = new HiHat(new Voicing(0.08f, 0.6f, Reverb: 0.2f), open: true);
        var bass = new SubBass(new Voicing(0.55f));
        var keys = new KeysPiano(new Voicing(0.16f, 0.5f, Reverb: 0.35f));
        var mallet = new Mallet(new Voicing(0.3f, 0.55f, Reverb: 0.35f, Echo: 0.3f));

        for (int bar = 0; bar < Bars; bar++)
        {
            double b0 = bar * 4;
            kick.Play(a, b0, 0.5, 0);
            kick.Play(a, b0 + 2.5, 0.5, 0, 0.75f);
            rim.Play(a, b0 + 1, 0.25, 0);
            rim.Play(a, b0 + 3, 0.25, 0, 0.9f);
            // Odd eighths fall between the beats and play at full level, the others at 0.6, which
            // gives the shaker its lilt.
            for (int e = 0; e < 8; e++) shaker.Play(a, b0 + e * 0.5, 0.25, 0, e % 2 == 1 ? 1f : 0.6f);
            if (bar % 2 == 1) openHat.Play(a, b0 + 3.5, 0.5, 0);
            int root = Roots[bar];
            bass.Play(a, b0, 1.4, root);
            // Bass notes end just short of the next: this one stops at 1.95, before the root
            // returns at 2. For root 41 it plays 48, the fifth.
            bass.Play(a, b0 + 1.5, 0.45, root + 7, 0.8f);
            bass.Play(a, b0 + 2, 1.4, root);
            bass.Play(a, b0 + 3.5, 0.45, root + 12, 0.7f);
            // The keys comp across the beat: on one and on the and of three.
            foreach (int note in Chords[bar])
            {
                keys.Play(a, b0, 1.5, note);
                keys.Play(a, b0 + 2.5, 1.2, note, 0.8f);
            }
        }
        // Tune beats count from the start of the loop, not of a bar, so this stays outside the bar
        // loop.
        foreach (var (beat, beats, note) in Tune) mallet.Play(a, beat, beats, note);
        return a.Finish("lobby", Lufs, echoBeats: 1.5, echoFeedback: 0.3f);
    }
}

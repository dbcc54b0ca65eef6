/*
 * Renders two looping tracks from shared note tables and per-bar step patterns written in code.
 * Play and Tense each build their own Arrangement and set of instruments, add drums, bass and
 * chords bar by bar, then lay the motif across the whole loop. Notes are only summed into the
 * arrangement's buffers, so Finish has to come last: it mixes in the echo and reverb and then
 * scales the result towards its target loudness.
 */
namespace Swarmhold.Desktop.Audio;

/// <summary>
/// The music of a level, in A minor at 124 beats a minute, eight bars: Am F C G Am F Dm E.
/// The calm version and the tense one (the player's base under fire) share key, tempo, length and
/// chords, so the one can fade into the other anywhere on the beat.
/// </summary>
public static class BattleTheme
{
    public const float Bpm = 124f;
    /// <summary>
    /// Eight bars of four beats are 32 beats, about 15.5 seconds at this tempo. Chords and Roots
    /// need an entry for each bar: a larger value runs past their ends, while a smaller one makes
    /// late motif notes wrap onto the start of the loop.
    /// </summary>
    public const int Bars = 8;
    public const float PlayLufs = -18f;
    public const float TenseLufs = -17f;

    /// <summary>
    /// One row of MIDI notes per bar, low to high. The inversions keep each voice within three
    /// semitones of its place in the next bar, also from the last row back to the first, so the pad
    /// moves smoothly.
    /// </summary>
    private static readonly int[][] Chords =
    [
        [57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62],
        [57, 60, 64], [57, 60, 65], [57, 62, 65], [56, 59, 64],
    ];

    /// <summary>
    /// Bass note of each bar, matched to Chords by index. It can't be taken from the lowest chord
    /// tone: the second row starts on 57 (A), but its root is 41 (F).
    /// </summary>
    private static readonly int[] Roots = [45, 41, 48, 43, 45, 41, 38, 40];

    // The motif: (beat in the loop, length in beats, note).
    private static readonly (double Beat, double Beats, int Note)[] Motif =
    [
        (0, 1, 76), (1, 0.5, 69), (1.5, 0.5, 72), (2, 0.75, 74), (2.75, 0.75, 76), (3.5, 0.5, 74),
        (4, 1.5, 72), (5.5, 0.5, 69), (6, 1, 72),
        (8, 1, 76), (9, 0.5, 79), (9.5, 0.5, 76), (10, 0.75, 74), (10.75, 0.75, 72), (11.5, 0.5, 74),
        (12, 1.5, 71), (13.5, 0.5, 74), (14, 1.5, 67),
        (16, 1, 81), (17, 0.5, 76), (17.5, 0.5, 79), (18, 0.75, 81), (18.75, 0.75, 79), (19.5, 0.5, 76),
        (20, 1.5, 77), (21.5, 0.5, 76), (22, 1, 72), (23, 1, 69),
        (24, 1, 74), (25, 0.5, 77), (25.5, 0.5, 76), (26, 1, 74), (27, 1, 72),
        (28, 1.5, 71), (29.5, 0.5, 68), (30, 2, 71),
    ];

    public static MusicTrack Play(int sampleRate)
    {
        var a = new Arrangement(sampleRate, Bpm, Bars);
        // These levels set only the balance between instruments, since Finish rescales the sum.
        // Creating the instruments on each call also restarts their noise seeds at 1.
        var kick = new Kick(new Voicing(0.95f));
        var snare = new Snare(new Voicing(0.55f, 0.5f, Reverb: 0.25f));
        var hat = new HiHat(new Voicing(0.22f, 0.6f), open: false);
        var openHat = new HiHat(new Voicing(0.16f, 0.6f), open: true);
        var crash = new Crash(new Voicing(0.22f, 0.42f, Reverb: 0.2f));
        var bass = new Bass(new Voicing(0.5f));
        var pad = new Pad(new Voicing(0.2f, 0.5f, Reverb: 0.4f));
        var lead = new Lead(new Voicing(0.3f, 0.45f, Reverb: 0.25f, Echo: 0.22f));
        var arp = new Pluck(new Voicing(0.13f, 0.65f, Reverb: 0.2f, Echo: 0.2f));

        crash.Play(a, 0, 1, 0);
        for (int bar = 0; bar < Bars; bar++)
        {
            double b0 = bar * 4;
            foreach (double k in new[] { 0, 1.5, 2 }) kick.Play(a, b0 + k, 0.5, 0);
            if (bar % 4 == 3) kick.Play(a, b0 + 3.75, 0.25, 0, 0.7f);
            snare.Play(a, b0 + 1, 0.5, 0);
            if (bar == Bars - 1)
            {
                // Four sixteenths replace the last backbeat, rising through 0.45, 0.6, 0.75 and
                // 0.9 to lead back into the start of the loop.
                for (int i = 0; i < 4; i++) snare.Play(a, b0 + 3 + i * 0.25, 0.25, 0, 0.45f + 0.15f * i);
            }
            else snare.Play(a, b0 + 3, 0.5, 0);
            for (int e = 0; e < 8; e++)
            {
                if (e == 7 && bar % 2 == 1) openHat.Play(a, b0 + 3.5, 0.5, 0, 0.9f);
                else hat.Play(a, b0 + e * 0.5, 0.25, 0, e % 2 == 1 ? 0.95f : 0.55f);
            }
            int root = Roots[bar];
            // Semitones above the root: over 45 the bar runs 45, 45, 45, 57, 45, 45, 52, 57.
            int[] line = [0, 0, 0, 12, 0, 0, 7, 12];
            for (int e = 0; e < 8; e++) bass.Play(a, b0 + e * 0.5, 0.42, root + line[e], e % 2 == 0 ? 1f : 0.8f);
            foreach (int note in Chords[bar]) pad.Play(a, b0, 4, note);
            // The second half builds with an arpeggio above the chords.
            if (bar >= 4)
            {
                // Positions within the chord, played an octave up: the fifth bar gives 69, 72, 76,
                // 72, twice over.
                int[] order = [0, 1, 2, 1];
                for (int e = 0; e < 8; e++) arp.Play(a, b0 + e * 0.5, 0.4, Chords[bar][order[e % 4]] + 12, e % 2 == 0 ? 1f : 0.7f);
            }
        }
        foreach (var (beat, beats, note) in Motif) lead.Play(a, beat, beats * 0.92, note);
        return a.Finish("play", PlayLufs);
    }

    public static MusicTrack Tense(int sampleRate)
    {
        var a = new Arrangement(sampleRate, Bpm, Bars);
        var kick = new Kick(new Voicing(1f), punch: 1.15f);
        var snare = new Snare(new Voicing(0.6f, 0.5f, Reverb: 0.3f), snap: 1.2f);
        var hat = new HiHat(new Voicing(0.2f, 0.62f), open: false);
        var openHat = new HiHat(new Voicing(0.15f, 0.62f), open: true);
        var crash = new Crash(new Voicing(0.24f, 0.4f, Reverb: 0.2f));
        var tom = new Tom(new Voicing(0.5f, 0.42f, Reverb: 0.2f));
        var bass = new Bass(new Voicing(0.5f), brightness: 1.7f);
        var stab = new Stab(new Voicing(0.24f, 0.55f, Reverb: 0.3f));
        var lead = new Lead(new Voicing(0.3f, 0.45f, Reverb: 0.25f, Echo: 0.25f), bite: 1.6f);
        var arp = new Pluck(new Voicing(0.14f, 0.68f, Reverb: 0.2f, Echo: 0.15f));
        var riser = new Riser(new Voicing(0.16f, 0.5f, Reverb: 0.3f));

        crash.Play(a, 0, 1, 0);
        crash.Play(a, 16, 1, 0, 0.8f);
        for (int bar = 0; bar < Bars; bar++)
        {
            double b0 = bar * 4;
            for (int k = 0; k < 4; k++) kick.Play(a, b0 + k, 0.5, 0);
            kick.Play(a, b0 + 2.75, 0.25, 0, 0.6f);
            snare.Play(a, b0 + 1, 0.5, 0);
            snare.Play(a, b0 + 0.75, 0.25, 0, 0.25f);
            snare.Play(a, b0 + 2.25, 0.25, 0, 0.25f);
            if (bar % 4 == 3)
            {
                int[] toms = [50, 50, 45, 43];
                for (int i = 0; i < 4; i++) tom.Play(a, b0 + 3 + i * 0.25, 0.25, toms[i], 0.7f + 0.1f * i);
            }
            else snare.Play(a, b0 + 3, 0.5, 0);
            for (int s = 0; s < 16; s++)
            {
                // Steps are sixteenths: 6 and 14 open the hat at beats 1.5 and 3.5 of the bar, and
                // of the closed ones 2 and 10 are the loudest.
                if (s == 6 || s == 14) openHat.Play(a, b0 + s * 0.25, 0.5, 0, 0.8f);
                else hat.Play(a, b0 + s * 0.25, 0.2, 0, s % 4 == 2 ? 1f : s % 2 == 1 ? 0.45f : 0.65f);
            }
            int root = Roots[bar];
            int[] line = [0, 0, 12, 0, 0, 0, 12, 0, 0, 0, 12, 0, 0, 7, 12, 0];
            for (int s = 0; s < 16; s++) bass.Play(a, b0 + s * 0.25, 0.2, root + line[s], s % 4 == 0 ? 1f : 0.75f);
            foreach (double at in new[] { 0, 0.75, 1.5, 2.5, 3.25 })
                foreach (int note in Chords[bar]) stab.Play(a, b0 + at, 0.3, note, at == 0 ? 1f : 0.8f);
            if (bar < 4)
            {
                // A pedal A on the off-beats, like an alarm.
                for (int e = 0; e < 8; e++) if (e % 2 == 1) arp.Play(a, b0 + e * 0.5, 0.3, 81, 0.9f);
            }
            else
            {
                int[] order = [0, 1, 2, 1];
                for (int s = 0; s < 16; s++) arp.Play(a, b0 + s * 0.25, 0.22, Chords[bar][order[s % 4]] + 12, s % 2 == 0 ? 1f : 0.7f);
            }
        }
        // Starts at beat 28 and swells for 4, so it peaks at beat 32, where the loop returns to
        // the opening crash.
        riser.Play(a, (Bars - 1) * 4, 4, 0);
        foreach (var (beat, beats, note) in Motif) lead.Play(a, beat, beats * 0.8, note);
        return a.Finish("tense", TenseLufs);
    }
}

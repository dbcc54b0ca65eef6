namespace Swarmhold.Desktop.Audio;

/// <summary>Every piece of the game's music, rendered once.</summary>
public sealed class MusicLibrary
{
    internal MusicLibrary(MusicTrack lobby, MusicTrack play, MusicTrack tense, MusicTrack win, MusicTrack lose)
    {
        Lobby = lobby;
        Play = play;
        Tense = tense;
        Win = win;
        Lose = lose;
    }

    public MusicTrack Lobby { get; }
    public MusicTrack Play { get; }
    public MusicTrack Tense { get; }
    public MusicTrack Win { get; }
    public MusicTrack Lose { get; }

    public IEnumerable<MusicTrack> All => [Lobby, Play, Tense, Win, Lose];

    /// <summary>About a second of work on one core, so a window does it off the main thread.</summary>
    public static MusicLibrary Compose(int sampleRate)
    {
        var pieces = new Func<int, MusicTrack>[] { LobbyTheme.Render, BattleTheme.Play, BattleTheme.Tense, Stingers.Win, Stingers.Lose };
        var done = new MusicTrack[pieces.Length];
        Parallel.For(0, pieces.Length, i => done[i] = pieces[i](sampleRate));
        return new MusicLibrary(done[0], done[1], done[2], done[3], done[4]);
    }
}

using Swarmhold.Platform;

namespace Swarmhold.Desktop.Audio;

/// <summary>
/// Decides what music plays and mixes it: the lobby loop in the lobby, the play loop in a level,
/// faded into its tense variation on the next beat once the player's base is under fire and back
/// on the next bar once the attack dies down (the two run in step, so the change is seamless), a
/// stinger on the next eighth note when the level is won or lost, then the lobby's loop softly
/// behind the end screen, rising as the stinger rings out. A new scene fades the old music out and starts its own.
/// </summary>
public sealed class MusicDirector
{
    public const float SceneFadeSeconds = 0.4f;
    public const float SceneStartDelaySeconds = 0.25f;
    public const float StingerFadeSeconds = 0.35f;
    /// <summary>The lobby loop behind an end screen plays this much quieter, rising under the stinger's last ring.</summary>
    public const float AfterEndGain = 0.35f;
    public const float AfterEndOverlapSeconds = 1.2f;
    public const float AfterEndFadeSeconds = 2f;
    public const int ToTenseBeats = 2;

    private const int MaxDecks = 6;

    private readonly Deck[] _decks = new Deck[MaxDecks];
    private readonly int _sampleRate;
    private MusicLibrary? _music;
    private int _serial = int.MinValue;
    private MusicScene _scene;
    private bool _underFire;
    private bool _tense;
    private bool _ended;
    private long _switchAt = -1;
    private long _stingerAt = -1;
    private MusicTrack? _pendingStinger;
    private long _afterEndAt = -1;
    private long _now;

    public MusicDirector(int sampleRate) => _sampleRate = sampleRate;

    public bool HasMusic => _music is not null;

    /// <summary>What is playing loudest, for logs and tests.</summary>
    public string Playing
    {
        get
        {
            string name = "silence";
            float best = 0.05f;
            foreach (var d in _decks)
                if (d.Track is not null && d.Gain > best && _now >= d.StartAt)
                {
                    best = d.Gain;
                    name = d.Track.Name;
                }
            return name;
        }
    }

    /// <summary>The music can arrive late (it is rendered off the main thread); the scene's music starts then.</summary>
    public void SetMusic(MusicLibrary music)
    {
        _music = music;
        if (_serial != int.MinValue) StartScene();
    }

    /// <summary>The game's wishes, once a frame.</summary>
    public void Cue(MusicScene scene, int serial, bool underFire)
    {
        if (serial != _serial)
        {
            _serial = serial;
            _scene = scene;
            _underFire = underFire;
            _tense = underFire;
            _ended = false;
            _switchAt = _stingerAt = _afterEndAt = -1;
            _pendingStinger = null;
            if (_music is not null) StartScene();
            return;
        }
        if (underFire == _underFire || _ended) return;
        _underFire = underFire;
        var play = Find(DeckRole.Play);
        if (play < 0)
        {
            _tense = underFire;
            return;
        }
        // Tension arrives on the next beat; calm waits for the next bar.
        var track = _decks[play].Track!;
        _switchAt = _now + FramesToNext(play, underFire ? track.BeatFrames : track.BarFrames);
    }

    /// <summary>The level is over: the music gives way to the win or the loss.</summary>
    public void Stinger(bool win)
    {
        if (_ended || _music is null) return;
        _ended = true;
        _switchAt = -1;
        _pendingStinger = win ? _music.Win : _music.Lose;
        int play = Find(DeckRole.Play);
        _stingerAt = _now + (play >= 0 ? FramesToNext(play, _decks[play].Track!.BeatFrames / 2) : 0);
    }

    /// <summary>Adds the music into an interleaved block, each frame scaled by its gain.</summary>
    public void MixInto(Span<float> interleaved, ReadOnlySpan<float> gains)
    {
        int frames = gains.Length;
        for (int i = 0; i < frames; i++, _now++)
        {
            if (_now == _switchAt) SwitchMood();
            if (_now == _stingerAt) StartStinger();
            if (_now == _afterEndAt) StartAfterEnd();
            float l = 0f, r = 0f;
            for (int d = 0; d < MaxDecks; d++)
            {
                ref var deck = ref _decks[d];
                var track = deck.Track;
                if (track is null || _now < deck.StartAt) continue;
                if (deck.Gain != deck.Target)
                {
                    deck.Gain = deck.Gain < deck.Target ? MathF.Min(deck.Target, deck.Gain + deck.Step) : MathF.Max(deck.Target, deck.Gain - deck.Step);
                }
                // The tense deck waits silent beside the calm one; only music on its way out is let go.
                if (deck.Role == DeckRole.Leaving && deck.Gain <= 0f)
                {
                    deck.Track = null;
                    continue;
                }
                l += track.Left[deck.Position] * deck.Gain;
                r += track.Right[deck.Position] * deck.Gain;
                if (++deck.Position >= track.Length)
                {
                    if (track.Loops) deck.Position = 0;
                    else deck.Track = null;
                }
            }
            interleaved[2 * i] += l * gains[i];
            interleaved[2 * i + 1] += r * gains[i];
        }
    }

    private void StartScene()
    {
        var music = _music!;
        bool anyPlaying = FadeAll(SceneFadeSeconds);
        long at = _now + (anyPlaying ? Frames(SceneStartDelaySeconds) : 0);
        switch (_scene)
        {
            case MusicScene.Lobby:
                Start(music.Lobby, DeckRole.Lobby, at, 1f);
                break;
            case MusicScene.Play:
                Start(music.Play, DeckRole.Play, at, _tense ? 0f : 1f);
                Start(music.Tense, DeckRole.Tense, at, _tense ? 1f : 0f);
                break;
        }
    }

    private void SwitchMood()
    {
        _switchAt = -1;
        int play = Find(DeckRole.Play), tense = Find(DeckRole.Tense);
        if (play < 0 || tense < 0 || _tense == _underFire) return;
        _tense = _underFire;
        var track = _decks[play].Track!;
        double fade = _tense ? ToTenseBeats * track.BeatFrames : track.BarFrames;
        Ramp(ref _decks[play], _tense ? 0f : 1f, (int)fade);
        Ramp(ref _decks[tense], _tense ? 1f : 0f, (int)fade);
    }

    private void StartStinger()
    {
        _stingerAt = -1;
        FadeAll(StingerFadeSeconds);
        var stinger = _pendingStinger!;
        Start(stinger, DeckRole.Stinger, _now, 1f);
        _afterEndAt = _now + Math.Max(0, stinger.Length - Frames(AfterEndOverlapSeconds));
    }

    private void StartAfterEnd()
    {
        _afterEndAt = -1;
        int d = Start(_music!.Lobby, DeckRole.Lobby, _now, 0f);
        if (d >= 0) Ramp(ref _decks[d], AfterEndGain, Frames(AfterEndFadeSeconds));
    }

    private bool FadeAll(float seconds)
    {
        bool any = false;
        for (int d = 0; d < MaxDecks; d++)
        {
            if (_decks[d].Track is null) continue;
            if (_now < _decks[d].StartAt)
            {
                // Never heard yet: nothing to fade.
                _decks[d].Track = null;
                continue;
            }
            any |= _decks[d].Gain > 0f;
            Ramp(ref _decks[d], 0f, Frames(seconds));
            _decks[d].Role = DeckRole.Leaving;
        }
        return any;
    }

    private int Start(MusicTrack track, DeckRole role, long at, float gain)
    {
        for (int d = 0; d < MaxDecks; d++)
        {
            if (_decks[d].Track is not null) continue;
            _decks[d] = new Deck { Track = track, Role = role, StartAt = at, Gain = gain, Target = gain };
            return d;
        }
        return -1;
    }

    private int Find(DeckRole role)
    {
        for (int d = 0; d < MaxDecks; d++) if (_decks[d].Track is not null && _decks[d].Role == role) return d;
        return -1;
    }

    /// <summary>Frames until the deck's next grid line (beat, bar, eighth); 0 when it sits on one.</summary>
    private long FramesToNext(int deck, double grid)
    {
        ref var d = ref _decks[deck];
        long position = _now < d.StartAt ? 0 : d.Position;
        long wait = _now < d.StartAt ? d.StartAt - _now : 0;
        double next = Math.Ceiling(position / grid - 1e-9) * grid;
        return wait + (long)Math.Round(next) - position;
    }

    private static void Ramp(ref Deck deck, float target, int frames)
    {
        deck.Target = target;
        deck.Step = MathF.Abs(target - deck.Gain) / Math.Max(1, frames);
        if (deck.Step == 0f) deck.Gain = target;
    }

    private int Frames(float seconds) => (int)(seconds * _sampleRate);

    private enum DeckRole { Lobby, Play, Tense, Stinger, Leaving }

    private struct Deck
    {
        public MusicTrack? Track;
        public DeckRole Role;
        public long StartAt;
        public int Position;
        public float Gain, Target, Step;
    }
}

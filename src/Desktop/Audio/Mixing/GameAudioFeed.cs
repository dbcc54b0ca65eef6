using Swarmhold.Platform;

namespace Swarmhold.Desktop.Audio;

/// <summary>
/// Hands one frame of the game to the mixer: the player's volumes, the music the scene calls
/// for, and every sound the game asked for, world sounds placed by where they land on screen.
/// It only reads the engine, so the game plays the same with sound or without.
/// </summary>
public sealed class GameAudioFeed(AudioMixer mixer)
{
    public AudioMixer Mixer { get; } = mixer;

    public void Update(Engine engine)
    {
        var sound = engine.Sound;
        sound.Listening = true;
        var settings = engine.Settings.Current;
        Mixer.SetVolumes(settings.MasterVolume, settings.EffectsVolume, settings.MusicVolume);
        Mixer.Music.Cue(sound.Scene, sound.SceneSerial, sound.PlayerBaseUnderFire);
        var camera = engine.MainCamera;
        var screen = engine.ScreenSize;
        while (sound.TryTake(out var e))
        {
            float gain = 1f, pan = 0.5f;
            if (e.HasPosition && camera is not null) (gain, pan) = SoundMix.Place(camera.WorldToScreenPoint(e.Position), screen);
            Mixer.Play(e.Id, gain, pan);
        }
    }
}

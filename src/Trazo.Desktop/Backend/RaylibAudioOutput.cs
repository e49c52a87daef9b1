/*
 * Plays clips along two separate paths. Start registers a stream or a decoded sound in _voices
 * under a fresh number; Update must then be called regularly, to keep a stream fed and to learn
 * when a sound has ended, and Stop frees it. PlayOneShot instead borrows sounds from a cache keyed
 * by path, which owns them. Disposal releases both kinds before closing the device.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Backend;

/// <summary>
/// raylib's audio device: looping clips as music streams, others as sounds; one-shot sounds are
/// kept loaded while they are in use. Without a device it reports not ready and plays nothing.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, (Music? Music, Sound? Sound)> _voices = [];
    private readonly ResourceCache<Sound> _shots;
    private readonly Func<double> _now;
    private int _next;

    /// <param name="now">Seconds, for releasing one-shot sounds that have not played for a while.</param>
    public RaylibAudioOutput(Func<double> now)
    {
        _now = now;
        if (OperatingSystem.IsLinux()) AlsaQuiet.Install();
        InitAudioDevice();
        Ready = IsAudioDeviceReady();
        _shots = new ResourceCache<Sound>(LoadValidSound, UnloadSound, idleSeconds: 30);
    }

    public bool Ready { get; }

    public int? Start(string path, bool loop)
    {
        if (!Ready) return null;
        if (loop)
        {
            var music = LoadMusicStream(path);
            if (!IsMusicValid(music)) return null;
            music.Looping = true;
            PlayMusicStream(music);
            // Numbers start at 1 and are not reused; a clip that fails to load consumes none.
            _voices[++_next] = (music, null);
        }
        else
        {
            var sound = LoadSound(path);
            if (!IsSoundValid(sound)) return null;
            PlaySound(sound);
            _voices[++_next] = (null, sound);
        }
        return _next;
    }

    public bool Update(int voice, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        if (v.Music is { } music)
        {
            SetMusicVolume(music, volume);
            SetMusicPitch(music, pitch);
            UpdateMusicStream(music);
            return true;
        }
        SetSoundVolume(v.Sound!.Value, volume);
        SetSoundPitch(v.Sound.Value, pitch);
        // An ended sound stays loaded in _voices until Stop is called for it.
        return IsSoundPlaying(v.Sound.Value);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.Music is { } music)
        {
            StopMusicStream(music);
            UnloadMusicStream(music);
        }
        if (v.Sound is { } sound)
        {
            StopSound(sound);
            UnloadSound(sound);
        }
    }

    public bool PlayOneShot(string path, float volume, float pitch)
    {
        // Silence for want of a device is not reported as a load failure.
        if (!Ready) return true;
        var now = _now();
        // Idle sounds are released only on this call, before the lookup: one last played at 10 s
        // and wanted again at 41 s is unloaded and reloaded.
        _shots.Trim(now);
        if (_shots.Get(path, now) is not { } sound) return false;
        SetSoundVolume(sound, volume);
        SetSoundPitch(sound, pitch);
        // Calls with the same path share one cached Sound, so a repeat restarts it with the new
        // volume and pitch.
        PlaySound(sound);
        return true;
    }

    private static Sound? LoadValidSound(string path)
    {
        var sound = LoadSound(path);
        return IsSoundValid(sound) ? sound : null;
    }

    public void Dispose()
    {
        // The keys are copied because Stop removes entries from the dictionary during the loop.
        foreach (var voice in _voices.Keys.ToArray()) Stop(voice);
        _shots.Clear();
        if (Ready) CloseAudioDevice();
    }
}

/*
 * Brings the sound device into line with the game's audio players once per Update. Each playing
 * player has one Voice, which owns its loaded music or sound, while one-shots share sounds from a
 * cache. Update starts, restarts, feeds and stops voices by comparing them with the players'
 * present state. Start adds a voice and Stop unloads and removes it, so _voices lists exactly the
 * clips that are loaded for players.
 */
using Raylib_cs;
using Trazo.Engine;
using Trazo.Engine.Widgets;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop;

/// <summary>
/// Plays the game's audio players: looping clips as music streams, other clips and one-shots as
/// sounds, at the player's volume (none when muted). Without an audio device it stays silent and
/// only drains the one-shot queues.
/// </summary>
public sealed class RaylibAudio : IDisposable
{
    private readonly Game _game;
    private readonly Dictionary<AudioPlayer, Voice> _voices = [];
    /// <summary>
    /// Clips already complained about, whether missing or unreadable, so each is logged once and
    /// not at every attempt.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Refilled by each Update; a voice whose player is not in it belongs to a player that has left
    /// the game.
    /// </summary>
    private readonly HashSet<AudioPlayer> _seen = [];
    private readonly ResourceCache<Sound> _shots;

    public RaylibAudio(Game game)
    {
        _game = game;
        // The device has to be opened before raylib can load or play a sound.
        InitAudioDevice();
        Ready = IsAudioDeviceReady();
        if (!Ready) game.Log.Info("No audio device: running silent");
        _shots = new ResourceCache<Sound>(LoadClipSound, UnloadSound, idleSeconds: 30);
    }

    public bool Ready { get; }

    public void Update()
    {
        if (!Ready)
        {
            // Taking the one-shots and dropping them keeps the queues from growing while nothing
            // can play them.
            foreach (var player in _game.FindComponents<AudioPlayer>()) player.TakeOneShots();
            return;
        }
        var now = _game.Time.RealtimeSinceStartup;
        _seen.Clear();
        foreach (var player in _game.FindComponents<AudioPlayer>())
        {
            _seen.Add(player);
            var volume = player.Mute ? 0f : Math.Clamp(player.Volume, 0f, 1f);
            // Comes before the check on IsPlaying, so one-shots sound even when the player's own
            // clip is stopped.
            foreach (var shot in player.TakeOneShots())
            {
                if (_shots.Get(shot, now) is not { } sound) continue;
                SetSoundVolume(sound, volume);
                PlaySound(sound);
            }
            _voices.TryGetValue(player, out var voice);
            if (!player.IsPlaying || player.Clip is null)
            {
                if (voice is not null) Stop(player, voice);
                continue;
            }
            // PlayCount shows that the same clip was started again: a voice made at count 1 is
            // replaced when the player reaches 2, though clip and loop are unchanged.
            if (voice is null || voice.Clip != player.Clip || voice.Loop != player.Loop || voice.PlayCount != player.PlayCount)
            {
                if (voice is not null) Stop(player, voice);
                voice = Start(player);
                // A failed start leaves no voice behind, so the next Update tries again.
                if (voice is null) continue;
            }
            if (voice.Music is { } music)
            {
                SetMusicVolume(music, volume);
                // A music stream holds only a short buffer and has to be refilled every frame, or
                // the sound breaks off.
                UpdateMusicStream(music);
            }
            else if (voice.Sound is { } sound)
            {
                SetSoundVolume(sound, volume);
                if (!IsSoundPlaying(sound))
                {
                    // The voice is removed before the player is told, so a clip that the player
                    // starts in answer gets a new voice.
                    Stop(player, voice);
                    player.Finished();
                }
            }
        }
        // Walks over a copy because Stop removes entries from the dictionary.
        foreach (var (player, voice) in _voices.ToArray())
            if (!_seen.Contains(player)) Stop(player, voice);
        _shots.Trim(now);
    }

    /// <summary>
    /// The caller must have checked that Clip is not null. The voice is recorded only after a
    /// successful load, so Stop always has something valid to unload.
    /// </summary>
    private Voice? Start(AudioPlayer player)
    {
        if (Resolve(player.Clip!) is not { } path) return null;
        var voice = new Voice(player.Clip!, player.Loop, player.PlayCount);
        if (player.Loop)
        {
            var music = LoadMusicStream(path);
            if (!IsMusicValid(music)) return Failed(player.Clip!);
            music.Looping = true;
            PlayMusicStream(music);
            voice.Music = music;
        }
        else
        {
            var sound = LoadSound(path);
            if (!IsSoundValid(sound)) return Failed(player.Clip!);
            PlaySound(sound);
            voice.Sound = sound;
        }
        _voices[player] = voice;
        return voice;
    }

    /// <summary>
    /// Returns null so that Start can log and give up in one statement.
    /// </summary>
    private Voice? Failed(string clip)
    {
        if (_warned.Add(clip)) _game.Log.Warning($"Sound could not be loaded: {clip}");
        return null;
    }

    private void Stop(AudioPlayer player, Voice voice)
    {
        if (voice.Music is { } music)
        {
            StopMusicStream(music);
            UnloadMusicStream(music);
        }
        if (voice.Sound is { } sound)
        {
            StopSound(sound);
            UnloadSound(sound);
        }
        _voices.Remove(player);
    }

    private Sound? LoadClipSound(string clip)
    {
        if (Resolve(clip) is not { } path) return null;
        var sound = LoadSound(path);
        if (IsSoundValid(sound)) return sound;
        Failed(clip);
        return null;
    }

    private string? Resolve(string clip)
    {
        if (_game.Files.AssetExists(clip)) return _game.Files.AssetPath(clip);
        if (_warned.Add(clip)) _game.Log.Warning($"Sound not found: {clip}");
        return null;
    }

    /// <summary>
    /// Sounds and streams are unloaded while the device is still open, and the device is closed
    /// only if it had opened.
    /// </summary>
    public void Dispose()
    {
        foreach (var (player, voice) in _voices.ToArray()) Stop(player, voice);
        _shots.Clear();
        if (Ready) CloseAudioDevice();
    }

    /// <summary>
    /// Remembers the player's settings from when it was started, for Update to compare. Start sets
    /// either Music, for a looping clip, or Sound, for one that plays once.
    /// </summary>
    private sealed class Voice(string clip, bool loop, int playCount)
    {
        public string Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public int PlayCount { get; } = playCount;

        public Music? Music { get; set; }

        public Sound? Sound { get; set; }
    }
}

using Trazo.Engine;
using Trazo.Engine.Widgets;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Backend;

/// <summary>
/// Follows the game's audio players each frame: a clip starts when a player starts playing (and
/// again at every new Play), stops when the player stops or goes away, and a clip that ends on its
/// own tells its player. Volume and pitch are the player's, no volume when muted. Without a device the players
/// keep their state and only their one-shot queues are drained.
/// </summary>
public sealed class AudioMixer(Game game, IAudioOutput output) : IDisposable
{
    private readonly Dictionary<AudioPlayer, Voice> _voices = [];
    private readonly HashSet<AudioPlayer> _seen = [];
    private readonly Dictionary<AudioPlayer, int> _failedPlays = [];
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public bool Ready => output.Ready;

    public int VoiceCount => _voices.Count;

    public void Update()
    {
        _seen.Clear();
        foreach (var player in game.FindComponents<AudioPlayer>())
        {
            _seen.Add(player);
            var shots = player.TakeOneShots();
            if (!output.Ready) continue;
            var volume = player.Mute ? 0f : Math.Clamp(player.Volume, 0f, 1f);
            var pitch = float.IsFinite(player.Pitch) && player.Pitch > 0 ? player.Pitch : 1f;
            foreach (var shot in shots)
                if (Resolve(shot) is { } path && !output.PlayOneShot(path, volume, pitch)) Warn(shot, "could not be loaded");
            Follow(player, volume, pitch);
        }
        foreach (var (player, voice) in _voices.ToArray())
        {
            if (_seen.Contains(player)) continue;
            output.Stop(voice.Id);
            _voices.Remove(player);
        }
        foreach (var player in _failedPlays.Keys.ToArray())
            if (!_seen.Contains(player)) _failedPlays.Remove(player);
    }

    private void Follow(AudioPlayer player, float volume, float pitch)
    {
        _voices.TryGetValue(player, out var voice);
        var wanted = player.IsPlaying && player.Clip is not null;
        var stale = voice is not null && (!wanted || voice.Clip != player.Clip || voice.Loop != player.Loop || voice.PlayCount != player.PlayCount);
        if (stale)
        {
            output.Stop(voice!.Id);
            _voices.Remove(player);
            voice = null;
        }
        if (!wanted) return;
        if (voice is null)
        {
            // A clip that failed is not tried again every frame, only at the next Play.
            if (_failedPlays.TryGetValue(player, out var failed) && failed == player.PlayCount) return;
            var path = Resolve(player.Clip!);
            var id = path is null ? null : output.Start(path, player.Loop);
            if (id is null)
            {
                _failedPlays[player] = player.PlayCount;
                if (path is not null) Warn(player.Clip!, "could not be loaded");
                return;
            }
            voice = new Voice(id.Value, player.Clip!, player.Loop, player.PlayCount);
            _voices[player] = voice;
        }
        if (output.Update(voice.Id, volume, pitch)) return;
        output.Stop(voice.Id);
        _voices.Remove(player);
        player.Finished();
    }

    private string? Resolve(string clip)
    {
        if (game.Files.AssetExists(clip)) return game.Files.AssetPath(clip);
        Warn(clip, "not found");
        return null;
    }

    private void Warn(string clip, string why)
    {
        if (_warned.Add(clip)) game.Log.Warning($"Sound {why}: {clip}");
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values) output.Stop(voice.Id);
        _voices.Clear();
        output.Dispose();
    }

    private sealed record Voice(int Id, string Clip, bool Loop, int PlayCount);
}

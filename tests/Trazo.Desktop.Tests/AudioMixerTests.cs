/*
 * Tests AudioMixer without a sound device. A headless game holds two AudioPlayers, the mixer reads
 * their state, and FakeOutput records what the mixer asks of the device. Each test changes the
 * players, runs Frame, then looks at the players, the log and the recorded calls. xUnit builds a
 * new instance for each test, so voices and logs do not carry over.
 */
using Trazo.Desktop.Backend;
using Trazo.Desktop.Host;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;



namespace Trazo.Desktop.Tests;

public sealed class AudioMixerTests : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "trazo-sounds-" + Guid.NewGuid().ToString("N"));
    private readonly FakeOutput _out = new();
    private readonly HeadlessHost _host;
    private readonly AudioPlayer _music;
    private readonly AudioPlayer _sfx;

    public AudioMixerTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "sounds"));
        // Empty files are enough because FakeOutput decodes nothing. broken.wav has to exist, so
        // that it fails on loading and not as a missing file.
        foreach (var f in new[] { "music.ogg", "win.wav", "click.wav", "broken.wav" }) File.WriteAllText(Path.Combine(_assets, "sounds", f), "");
        _host = new HeadlessHost(new HeadlessOptions { AssetsDir = _assets, Scenes = [("S", _ => { })] });
        _host.Boot("S");
        _music = _host.Game.CreateObject("Music").AddComponent<AudioPlayer>(p => (p.Clip, p.Loop, p.Volume) = ("sounds/music.ogg", true, 0.5f));
        _sfx = _host.Game.CreateObject("Sfx").AddComponent<AudioPlayer>(p => p.Clip = "sounds/win.wav");
        Mixer = new AudioMixer(_host.Game, _out);
    }

    private AudioMixer Mixer { get; }

    /// <summary>
    /// The game steps first, so the mixer sees the players as they stand after that frame.
    /// </summary>
    private void Frame()
    {
        _host.Step();
        Mixer.Update();
    }

    [Fact]
    public void A_looping_clip_streams_at_its_volume_silent_when_muted_and_stops_with_its_player()
    {
        _music.Play();
        Frame();
        Frame();

        var voice = Assert.Single(_out.Voices);
        Assert.EndsWith("sounds/music.ogg", voice.Value.Path);
        Assert.True(voice.Value.Loop);
        // Two frames give two entries: a voice gets its volume in the very frame it starts.
        Assert.Equal([0.5f, 0.5f], _out.Volumes[voice.Key]);

        _music.Mute = true;
        _music.Pitch = 1.5f;
        Frame();
        // Muting keeps the voice running at volume 0; it is not stopped.
        Assert.Equal(0f, _out.Volumes[voice.Key][^1]);
        Assert.Equal(1.5f, _out.Pitches[voice.Key]);

        // Playing again while already playing restarts the clip: the old voice is stopped and a
        // new one with another id replaces it.
        _music.Play();
        Frame();
        Assert.Contains(voice.Key, _out.Stopped);
        Assert.Single(_out.Voices);
        Assert.NotEqual(voice.Key, _out.Voices.Keys.Single());

        _music.Owner.SetActive(false);
        Frame();
        Assert.Empty(_out.Voices);
        Assert.Equal(0, Mixer.VoiceCount);
    }

    [Fact]
    public void A_clip_that_ends_tells_its_player_and_one_shots_play_over_it()
    {
        _sfx.Play();
        _sfx.PlayOneShot("sounds/click.wav");
        Frame();
        Assert.True(_sfx.IsPlaying);
        Assert.Equal(["sounds/click.wav"], _out.Shots.Select(s => Path.GetRelativePath(_assets, s)));
        Assert.Empty(_sfx.PendingOneShots);

        // This only marks the voices as ended; the mixer learns of it from Update's result in the
        // next frame.
        _out.EndAll();
        Frame();
        Assert.False(_sfx.IsPlaying);
        Assert.Empty(_out.Voices);
    }

    [Fact]
    public void A_missing_or_broken_clip_is_logged_once_and_not_retried_every_frame()
    {
        _sfx.Clip = "sounds/none.wav";
        _sfx.Play();
        _music.Clip = "sounds/broken.wav";
        _music.Play();
        for (var i = 0; i < 10; i++) Frame();

        Assert.Single(_host.Log.Entries, e => e.Message == "Sound not found: sounds/none.wav");
        Assert.Single(_host.Log.Entries, e => e.Message == "Sound could not be loaded: sounds/broken.wav");
        // The one attempt is broken.wav's; the missing file is reported without reaching the
        // output.
        Assert.Equal(1, _out.StartAttempts);
        Assert.Empty(_out.Voices);
    }

    [Fact]
    public void Without_a_device_players_keep_their_state_and_one_shots_do_not_pile_up()
    {
        _out.Ready = false;
        _music.Play();
        _sfx.PlayOneShot("sounds/click.wav");
        Frame();

        Assert.True(_music.IsPlaying);
        // The queue is emptied although nothing was played, so a waiting one-shot is dropped, not
        // kept for later.
        Assert.Empty(_sfx.PendingOneShots);
        Assert.Equal(0, _out.StartAttempts);
        Assert.Empty(_out.Shots);
    }

    public void Dispose()
    {
        // The mixer goes before the game it was built on, and the folder last.
        Mixer.Dispose();
        _host.Dispose();
        Directory.Delete(_assets, recursive: true);
    }

    private sealed class FakeOutput : IAudioOutput
    {
        private int _next;
        private readonly HashSet<int> _ended = [];

        public bool Ready { get; set; } = true;

        public Dictionary<int, (string Path, bool Loop)> Voices { get; } = [];

        public Dictionary<int, List<float>> Volumes { get; } = [];

        public List<int> Stopped { get; } = [];

        public List<string> Shots { get; } = [];

        public int StartAttempts { get; private set; }

        /// <summary>
        /// Entries stay in Voices until Stop removes them, so an empty Voices afterwards shows that
        /// the mixer stopped the ended voice itself.
        /// </summary>
        public void EndAll() => _ended.UnionWith(Voices.Keys);

        /// <summary>
        /// Null means the clip could not be loaded; otherwise the result is a voice id, counted up
        /// from 1 and not reused.
        /// </summary>
        public int? Start(string path, bool loop)
        {
            StartAttempts++;
            if (path.EndsWith("broken.wav", StringComparison.Ordinal)) return null;
            Voices[++_next] = (path, loop);
            Volumes[_next] = [];
            return _next;
        }

        public Dictionary<int, float> Pitches { get; } = [];

        /// <summary>
        /// False tells the mixer that the voice has ended. The volume is recorded even then, one
        /// entry per call.
        /// </summary>
        public bool Update(int voice, float volume, float pitch)
        {
            Volumes[voice].Add(volume);
            Pitches[voice] = pitch;
            return !_ended.Contains(voice);
        }

        public void Stop(int voice)
        {
            Voices.Remove(voice);
            Stopped.Add(voice);
        }

        public bool PlayOneShot(string path, float volume, float pitch)
        {
            Shots.Add(path);
            return true;
        }

        public void Dispose()
        {
        }
    }
}

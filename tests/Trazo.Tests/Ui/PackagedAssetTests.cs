/*
 * Reads the packaged sounds and icons from the repository's content folder and checks their bytes
 * without starting a game. The lists come from the game's own sound table and icon class, so a new
 * entry is checked as soon as it is added there.
 */
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Ui;

namespace Trazo.Tests.Ui;

public sealed class PackagedAssetTests
{
    private static string Content()
    {
        // Climbs from the test's output folder to the one holding the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Trazo.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("repository root not found");
    }

    [Fact]
    public void Every_sound_of_the_game_is_a_mono_16_bit_wav_and_the_theme_a_20_to_30_second_loop()
    {
        foreach (var s in manageraudio.GameSounds())
        {
            // The fixed offsets suppose a plain 44-byte header, with the data size at byte 40.
            var bytes = File.ReadAllBytes(Path.Combine(Content(), s.clip!));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            Assert.Equal(1, BitConverter.ToInt16(bytes, 20)); // PCM
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22)); // mono
            var rate = BitConverter.ToInt32(bytes, 24);
            Assert.Equal(22050, rate);
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            // Two bytes a sample: 882,000 bytes / 2 / 22,050 = 20 seconds, the theme's lower
            // limit.
            var seconds = BitConverter.ToInt32(bytes, 40) / 2.0 / rate;
            // Holds only when the samples run to the end of the file, with no chunk after them.
            Assert.Equal(bytes.Length - 44, BitConverter.ToInt32(bytes, 40));
            if (s.name == manageraudio.Theme) Assert.InRange(seconds, 20, 30);
            else Assert.InRange(seconds, 0.02, 3);
        }
    }

    [Fact]
    public void Every_interface_icon_is_a_packaged_png()
    {
        var icons = typeof(Icons).GetProperties().Select(p => (Picture)p.GetValue(null)!).ToList();
        Assert.NotEmpty(icons);
        foreach (var icon in icons)
        {
            var bytes = File.ReadAllBytes(Path.Combine(Content(), icon.AssetPath));
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        }
    }
}

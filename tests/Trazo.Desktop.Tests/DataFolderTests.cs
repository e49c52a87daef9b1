/*
 * Checks where the desktop host keeps its data, that a device id outlives the call that made it,
 * and how the processor speed is read. The folder and frequency tests pass in their environment
 * values and cpuinfo text, so their results do not depend on the machine.
 */
using Trazo.Desktop.Backend;
using Trazo.Desktop.Host;
using Trazo.Engine.Logging;
using Trazo.Platform;



namespace Trazo.Desktop.Tests;

public class DataFolderTests
{
    /// <summary>
    /// A relative XDG_DATA_HOME counts as unset: "relative/data" falls back to the home folder.
    /// Only the option is used as given, with no trazo folder added.
    /// </summary>
    [Theory]
    [InlineData("/tmp/mine", "/x", "/home/u", "/tmp/mine")]
    [InlineData(null, "/x/data", "/home/u", "/x/data/trazo")]
    [InlineData(null, "relative/data", "/home/u", "/home/u/.local/share/trazo")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/trazo")]
    public void The_data_folder_is_the_option_else_XDG_else_home(string? option, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        Assert.Equal(expected, DataFolder.Resolve(option, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_device_facts_carry_the_install_id_kept_in_the_data_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trazo-id-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet, so this call must create it as well as the id.
            var first = DeviceFacts.Create(new HostOptions(), dir, new MemoryLog()).DeviceId;
            Assert.Matches("^[0-9a-f]{16}$", first);
            Assert.Equal(first, File.ReadAllText(Path.Combine(dir, InstallId.FileName)));
            Assert.Equal(first, DeviceFacts.Create(new HostOptions(), dir, new MemoryLog()).DeviceId);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// 2399.996 is rounded to 2400, and the later 1000.0 does not change it. BogoMIPS is not taken
    /// for a frequency.
    /// </summary>
    [Theory]
    [InlineData("processor\t: 0\ncpu MHz\t\t: 2399.996\ncpu MHz\t\t: 1000.0\n", 2400)]
    [InlineData("processor\t: 0\nBogoMIPS\t: 48.00\n", null)]
    [InlineData(null, null)]
    public void Processor_frequency_comes_from_cpuinfo_when_it_says(string? cpuinfo, int? mhz)
    {
        Assert.Equal(mhz, DeviceFacts.ProcessorMhz(cpuinfo));
    }
}

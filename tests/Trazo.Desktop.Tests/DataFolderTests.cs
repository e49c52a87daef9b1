using Trazo.Desktop.Backend;
using Trazo.Desktop.Host;
using Trazo.Engine.Logging;



namespace Trazo.Desktop.Tests;

public class DataFolderTests
{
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
    public void The_device_id_is_made_once_and_kept()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trazo-id-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = DeviceFacts.DeviceId(dir, new MemoryLog());
            Assert.Matches("^[0-9a-f]{16}$", first);
            Assert.Equal(first, DeviceFacts.DeviceId(dir, new MemoryLog()));

            File.WriteAllText(Path.Combine(dir, DeviceFacts.DeviceIdFile), "garbage");
            Assert.NotEqual("garbage", DeviceFacts.DeviceId(dir, new MemoryLog()));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("processor\t: 0\ncpu MHz\t\t: 2399.996\ncpu MHz\t\t: 1000.0\n", 2400)]
    [InlineData("processor\t: 0\nBogoMIPS\t: 48.00\n", null)]
    [InlineData(null, null)]
    public void Processor_frequency_comes_from_cpuinfo_when_it_says(string? cpuinfo, int? mhz)
    {
        Assert.Equal(mhz, DeviceFacts.ProcessorMhz(cpuinfo));
    }
}

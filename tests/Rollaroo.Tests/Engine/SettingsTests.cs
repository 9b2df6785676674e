using Rollaroo.Engine.Storage;

namespace Rollaroo.Tests.Engine;

public sealed class SettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("rollaroo-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, Settings.FileName);

    [Fact]
    public void Settings_and_the_device_id_survive_a_restart()
    {
        var first = TestWorld.Create(_folder);
        first.Settings.SetInt("Sound", 0);
        first.Settings.SetString("Name", "Ada");
        first.Settings.SetFloat("Volume", 0.25f);
        var deviceId = first.Settings.DeviceId;

        var restarted = TestWorld.Create(_folder);

        Assert.Equal(0, restarted.Settings.GetInt("Sound", 1));
        Assert.Equal("Ada", restarted.Settings.GetString("Name"));
        Assert.Equal(0.25f, restarted.Settings.GetFloat("Volume"));
        Assert.Equal(deviceId, restarted.Settings.DeviceId);
        Assert.Equal(32, deviceId.Length);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("{\"Sound\": 0, \"Mus")]  // cut off mid-write
    [InlineData("\u0001\u0002garbage")]
    [InlineData("[1, 2, 3]")]             // valid JSON, but not a settings object
    [InlineData("")]
    public void An_unreadable_file_gives_the_defaults_and_is_kept_aside(string content)
    {
        File.WriteAllText(FilePath, content);

        var world = TestWorld.Create(_folder);

        Assert.Equal(1, world.Settings.GetInt("Sound", 1));
        Assert.NotNull(world.Settings.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(world.Settings.SetAsidePath!));
        world.Settings.SetInt("Music", 1);
        Assert.Equal(1, TestWorld.Create(_folder).Settings.GetInt("Music"));
    }

    [Fact]
    public void Reads_of_the_wrong_type_give_the_default()
    {
        var world = TestWorld.Create(_folder);
        world.Settings.SetString("Sound", "loud");
        world.Settings.SetFloat("Half", 0.5f);

        Assert.Equal(1, world.Settings.GetInt("Sound", 1));
        Assert.Equal(7, world.Settings.GetInt("Half", 7));
        Assert.Equal("x", world.Settings.GetString("Half", "x"));
    }
}

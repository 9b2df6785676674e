using Rollaroo.Desktop.Rendering;

namespace Rollaroo.Tests.Desktop;

public class RenderPathTests
{
    // setting, whether the machine has a GPU render node -> path, whether the setting was understood
    [Theory]
    [InlineData(null, true, "Gpu", true)]
    [InlineData(null, false, "Software", true)]
    [InlineData("", false, "Software", true)]
    [InlineData("software", true, "Software", true)]
    [InlineData(" GPU ", false, "Gpu", true)]
    [InlineData("vulkan", false, "Software", false)]
    public void The_setting_wins_and_the_machine_decides_otherwise(string? setting, bool hasRenderNode, string expected, bool understood)
    {
        var (path, reason) = RenderPathChoice.Choose(setting, hasRenderNode);

        Assert.Equal(expected, path.ToString());
        Assert.Equal(understood, reason is not null);
    }
}

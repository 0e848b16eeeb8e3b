using System.Numerics;
using Ironvale.Scenes.Showcase;
using StbImageSharp;

namespace Ironvale.Tests.App;

/// <summary>A standing soldier's shadow starts at his boots: the floor right beside a boot, on the sun's far side, is in shadow.</summary>
[Collection(ProcessEnvironmentCollection.Name)]
public class FootShadowWindowTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public FootShadowWindowTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [WindowFact]
    public async Task The_floor_beside_a_boot_on_the_far_side_from_the_sun_is_shadowed()
    {
        using var dir = new TempFolder();
        var image = await WindowedRun.ScreenshotAsync(_output, dir, 10, "--scene", FootShadowScene.Name);

        // The soldier faces the camera, so his left boot is the one at +X; its outer side is about 0.16 m out and the
        // boot stands 9 cm tall, so with this sun its own shadow covers the floor a few centimetres past it.
        float beside = Brightness(image, new Vector3(0.19f, 0f, -0.12f));
        float open = Brightness(image, new Vector3(0.3f, 0f, -0.75f));
        _output.WriteLine($"beside the boot {beside:0.0}, open floor {open:0.0}");
        Assert.True(open > 100f, $"the open floor ({open:0.0}) is not lit: the scene is not what this test expects");
        Assert.True(beside < open * 0.8f, $"the floor beside the boot ({beside:0.0}) is as bright as open floor ({open:0.0}): the shadow does not meet the feet");
    }

    private static float Brightness(ImageResult image, Vector3 world)
    {
        var p = FootShadowScene.ScreenPoint(world, image.Width, image.Height);
        var (r, g, b) = WindowedRun.Pixel(image, (int)p.X, (int)p.Y);
        return (r + g + b) / 3f;
    }
}

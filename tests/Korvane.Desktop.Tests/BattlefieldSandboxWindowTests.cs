using Korvane.Desktop.Tests.Harness;
using Xunit;

namespace Korvane.Desktop.Tests;

/// <summary>
/// The battlefield sandbox in the real window: 400 soldiers in two crowds, swings with sparks, ragdolls that fall
/// and are frozen where they lie. Checked through the log and the last frame.
/// </summary>
public sealed class BattlefieldSandboxWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    [Fact]
    public void TwoCrowdsMeetSwingAndFallAsRagdolls()
    {
        using var tmp = new TempFolder();
        var shot = tmp.File("battlefield.png");
        var (code, game) = GameProcess.Run(
            ["--scene", "Scenes/BattlefieldSandbox", "--window", "540x960", "--figures", "400", "--frames", "900", "--screenshot", shot, "--data-dir", tmp.File("data")],
            Timeout,
            new Dictionary<string, string> { ["KORVANE_NO_AUDIO"] = "1" });
        using (game)
        {
            Assert.True(code == 0, $"exit code {code}\n{game.Describe()}");
            Assert.Contains("smoke: frames=", game.Output);
            Assert.Contains("Battlefield: first swing, sparks flying", game.Output);
            Assert.Contains("Battlefield: first fallen soldier frozen where it lies", game.Output);
            Assert.DoesNotContain("[Error]", game.Output);
            Assert.DoesNotContain("[Warning]", game.Output);

            var png = PngImage.Load(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));
            // Red soldiers come from the far end, blue ones from the near end; after 15 s both are in the middle band.
            static bool Red(byte r, byte g, byte b) => r > 170 && g < 90 && b < 80;
            static bool Blue(byte r, byte g, byte b) => b > 170 && r < 110 && g < 150;
            var redFar = png.Count(0, 80, 540, 300, p => Red(p.R, p.G, p.B));
            var blueNear = png.Count(0, 700, 540, 960, p => Blue(p.R, p.G, p.B));
            var redMiddle = png.Count(0, 350, 540, 600, p => Red(p.R, p.G, p.B));
            var blueMiddle = png.Count(0, 350, 540, 600, p => Blue(p.R, p.G, p.B));
            Assert.True(redFar > 1500, $"red crowd at the far end: {redFar} pixels");
            Assert.True(blueNear > 1500, $"blue crowd at the near end: {blueNear} pixels");
            Assert.True(redMiddle > 800 && blueMiddle > 800, $"both crowds meet in the middle: red {redMiddle}, blue {blueMiddle} pixels");
            // The sand road runs down the middle of the field, the grass either side.
            var sand = png[270, 200];
            Assert.True(sand.R > 200 && sand.G > 180 && sand.B > 120 && sand.B < 200, $"sand road, got {sand}");
            // The status line over the view counts the soldiers.
            Assert.True(png.Count(0, 0, 300, 30, static p => p.R > 200 && p.G > 200 && p.B > 200) > 150, "status line drawn");
        }
    }
}

/*
 * Starts the game as a separate process and judges it from outside, by exit code, printed text and
 * screenshot pixels. Tests without input use GameProcess.Run, which returns the exit code along
 * with the game to inspect and dispose. Tests with input use Start, then wait for the ready line,
 * send clicks or keys and wait for the game to print that it handled them. Where such a test needs
 * a screenshot, it then calls Release, waits for the exit and only afterwards loads the picture.
 */
using Korvane.Desktop.Tests.Harness;
using Xunit;

namespace Korvane.Desktop.Tests;

/// <summary>The real game in a real window (under Xvfb when there is no display), checked through its screenshots.</summary>
public sealed class SandboxWindowTests
{
    /// <summary>
    /// Passed to each wait separately, so a test with three waits can take longer than this in
    /// total.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly (byte, byte, byte) Sky = (135, 186, 224);

    [Fact]
    public void SandboxShowsALitBattlefieldWithTheCrowd()
    {
        using var tmp = new TempFolder();
        var shot = tmp.File("sandbox.png");
        // Only the path is built here, three levels deep; the test never creates it, so the folder
        // check below can succeed only through the game.
        var dataDir = Path.Combine(tmp.Path, "not", "there", "yet");
        var (code, game) = GameProcess.Run(
            ["--scene", "Scenes/Sandbox/Sandbox", "--window", "540x960", "--frames", "60", "--seed", "7", "--screenshot", shot, "--data-dir", dataDir], Timeout);
        using (game)
        {
            // Checked before the picture is loaded, so a crashed run reports its own output
            // instead of a missing file.
            Assert.True(code == 0, $"exit code {code}\n{game.Describe()}");
            Assert.Contains(GameProcess.ReadyLine, game.Output);
            Assert.Contains("smoke: frames=", game.Output);
            Assert.True(Directory.Exists(dataDir), "--data-dir should create the missing folder");

            var png = PngImage.Load(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 300, $"a lit 3D scene has many shades, got {png.DistinctColours()}");
            Assert.True(png.IsNear(20, 20, Sky, 12) && png.IsNear(520, 20, Sky, 12), $"sky colour in the top corners, got {png[20, 20]} and {png[520, 20]}");

            // The far base's round wall: the side facing the sun is clearly brighter than the side away from it.
            var lit = png.MeanLuminance(285, 140, 296, 160);
            // The two patches share rows 140 to 160 and mirror each other about the window's
            // centre line x = 270 (15 to 26 pixels either side), so the light's direction is what
            // should tell them apart.
            var shade = png.MeanLuminance(244, 140, 255, 160);
            Assert.True(lit > shade + 40, $"directional light: lit side {lit:0} vs shaded side {shade:0}");
            var roof = png[290, 115];
            Assert.True(roof.R > 200 && roof.G < 130 && roof.B < 130, $"red roof of the far base, got {roof}");

            // Starts at the middle row, 480, which keeps the far base's red roof near y = 115 out
            // of the count.
            var red = png.Count(0, 480, 540, 960, static p => p.R > 150 && p.G < 90 && p.B < 90);
            // The red limit keeps the sky out: its colour (135, 186, 224) is blue enough but fails
            // R < 100.
            var blue = png.Count(0, 150, 540, 480, static p => p.B > 150 && p.R < 100 && p.G < 150);
            Assert.True(red > 5000, $"red figures in the near half, {red} pixels");
            Assert.True(blue > 2000, $"blue figures in the far half, {blue} pixels");
        }
    }

    [Fact]
    public void ClickOnTheGroundPlantsTheFlagWhereThePointerIs()
    {
        using var tmp = new TempFolder();
        var shot = tmp.File("flag.png");
        // The wait file pairs with Release below: the run is held open for the click, and the
        // screenshot comes after it.
        using var game = GameProcess.Start(
            ["--scene", "Scenes/Sandbox/Sandbox", "--window", "540x960", "--figures", "0", "--frames", "15", "--screenshot", shot],
            waitFile: tmp.File("go"));
        game.WaitForReady(Timeout);
        game.Click(110, 820);
        // Must come before Release, otherwise the run could finish and take its picture before the
        // click was handled.
        game.WaitForOutput("Sandbox: flag planted", Timeout);
        game.Release();
        var code = game.WaitForExit(Timeout);
        Assert.True(code == 0, $"exit code {code}\n{game.Describe()}");

        var png = PngImage.Load(shot);
        // Accepts a warm yellow such as (240, 200, 60). The sky fails on red and blue, and the red
        // roof fails on green.
        static bool Flag((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 170 && p.G < 230 && p.B < 110;
        // The flag stands on the tapped ground point, so it is drawn just above the pointer.
        var near = png.Count(50, 700, 170, 840, Flag);
        // Both counts matter: the box around the tap shows that a flag arrived, and this one that
        // it moved rather than being drawn twice. Up to 49 stray pixels are tolerated.
        var oldPlace = png.Count(230, 250, 310, 330, Flag);
        Assert.True(near > 300, $"flag pixels around the tap: {near}\n{game.Describe()}");
        Assert.True(oldPlace < 50, $"the flag left its first place: {oldPlace} flag pixels remain there");
    }

    [Fact]
    public void F11SwitchesToFullscreenAndTheSceneFillsTheLargerWindow()
    {
        using var tmp = new TempFolder();
        var shot = tmp.File("full.png");
        using var game = GameProcess.Start(["--scene", "Scenes/Sandbox/Sandbox", "--figures", "0", "--frames", "15", "--screenshot", shot], waitFile: tmp.File("go"));
        game.WaitForReady(Timeout);
        game.PressKey("F11");
        game.WaitForOutput("Window: fullscreen toggled", Timeout);
        game.Release();
        var code = game.WaitForExit(Timeout);
        Assert.True(code == 0, $"exit code {code}\n{game.Describe()}");
        var png = PngImage.Load(shot);
        // The width must grow, but the height may stay at 960, since 960 > 960 - 1 holds. A
        // 1280x2048 picture passes.
        Assert.True(png.Width > 540 && png.Height > 960 - 1 && png.Width * png.Height > 540 * 960, $"fullscreen picture is {png.Width}x{png.Height}");
        // The right-hand point comes from the picture's real width, so a scene still drawn only in
        // the old 540-pixel area would fail here.
        Assert.True(png.IsNear(10, 10, Sky, 12) && png.IsNear(png.Width - 10, 10, Sky, 12), "the sky reaches both top corners of the larger picture");
    }

    [Fact]
    public void TypedCharactersAndEditKeysReachTheGame()
    {
        // No frame count, wait file or screenshot: the test ends once the expected line is
        // printed, and no exit code is checked.
        using var game = GameProcess.Start(["--scene", "Scenes/Sandbox/Sandbox", "--figures", "0"]);
        game.WaitForReady(Timeout);
        game.TypeText("Hello, Korvane!");
        game.PressKey("BackSpace");
        game.PressKey("Return");
        // BackSpace removes the "!" and Return submits the text. The closing quote right after
        // "Korvane" makes the match fail if the "!" is still there.
        game.WaitForOutput("Sandbox: typed 'Hello, Korvane'", Timeout);
    }

    [Fact]
    public void RunsWithTheBuiltInFontAndWithoutSound()
    {
        using var tmp = new TempFolder();
        var (code, game) = GameProcess.Run(
            ["--scene", "Scenes/Sandbox/Sandbox", "--figures", "20", "--frames", "20", "--builtin-font", "--screenshot", tmp.File("x.png")],
            Timeout,
            new Dictionary<string, string> { ["KORVANE_NO_AUDIO"] = "1" });
        using (game)
        {
            Assert.True(code == 0, $"exit code {code}\n{game.Describe()}");
            Assert.Contains("Font: Built-in (built-in)", game.Output);
            var silent = game.Output.Split('\n').Count(l => l.Contains("runs silently", StringComparison.Ordinal));
            // Exactly one line: none would mean the missing sound went unreported, more that the
            // notice was repeated.
            Assert.Equal(1, silent);
            Assert.True(File.Exists(tmp.File("x.png")));
        }
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--window", "option --window needs a value")]
    [InlineData("--window 12", "is not WIDTHxHEIGHT")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N")]
    [InlineData("--scene Scenes/DoesNotExist --frames 1", "Scene 'Scenes/DoesNotExist' was not found")]
    public void BadCommandLinesExitNonZeroWithAClearMessage(string args, string message)
    {
        // Splitting at spaces turns "--window 12" into an option and its value, so a case cannot
        // contain a value that itself has spaces.
        var (code, game) = GameProcess.Run(args.Split(' '), Timeout);
        using (game)
        {
            Assert.NotEqual(0, code);
            Assert.Contains(message, game.Errors);
        }
    }

    [Fact]
    public void AnExceptionInTheFrameLoopEndsSmokeModeWithAFailureCode()
    {
        using var tmp = new TempFolder();
        // The 30 frames asked for reach past the scene's failure after 3, so the run cannot end
        // normally first.
        var (code, game) = GameProcess.Run(["--scene", "Scenes/Sandbox/Fault", "--frames", "30", "--screenshot", tmp.File("never.png")], Timeout);
        using (game)
        {
            Assert.Equal(1, code);
            Assert.Contains("unhandled exception", game.Errors);
            Assert.Contains("SandboxFault: deliberate failure after 3 frames", game.Errors);
            Assert.False(File.Exists(tmp.File("never.png")), "no screenshot of a run that failed");
        }
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var (code, game) = GameProcess.Run(["--help"], Timeout);
        using (game)
        {
            Assert.Equal(0, code);
            // Checks only that each name appears in standard output, not its description; a
            // renamed option must be changed here too.
            foreach (var option in new[] { "--window", "--data-dir", "--scene", "--frames", "--screenshot", "--wait-for", "--seed" })
            {
                Assert.Contains(option, game.Output);
            }
        }
    }
}

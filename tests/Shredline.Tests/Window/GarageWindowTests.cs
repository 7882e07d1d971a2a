using Shredline.Engine.Storage;
using Shredline.Game.Content;
using Xunit.Abstractions;

namespace Shredline.Tests.Window;

/// <summary>
/// Opens the garage in the real window with a press on the start panel's garage button, and checks
/// the screenshot: the sheet of cards over the lower part with its selected tab, and above it the chosen
/// car's large picture in the car's own colour (the pictures are rendered from the car).
/// </summary>
[Collection(WindowTestSupport.Collection)]
public class GarageWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void The_garage_button_opens_the_garage_with_the_cars_pictures()
    {
        if (WindowTestSupport.SkipReason() is { } reason)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") is null, reason);
            output.WriteLine(reason);
            return;
        }
        string? game = WindowTestSupport.FindGameAssembly();
        Assert.True(game is not null, "the game executable is not built");

        string dir = Path.Combine(Path.GetTempPath(), "shredline-garage-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        try
        {
            // Past the very first start, which shows only the play area.
            var store = KeyValueStore.Open(DataPaths.ProgressFilePath(data));
            store.SetInt("IsFirstLaunch", 10);
            store.Flush();
            string shot = Path.Combine(dir, "garage.png");
            // The garage button's middle, in canvas units from the top left.
            var run = WindowTestSupport.Run("dotnet",
                [game!, "--seed", "1", "--tap", "158,1140@1.5", "--quit-after", "3.5", "--screenshot", shot, "--data-dir", data],
                TimeSpan.FromSeconds(90));
            output.WriteLine(run.StandardError);
            Assert.False(run.TimedOut, "the game did not quit by itself");
            Assert.Equal(0, run.ExitCode);
            var png = PngImage.Load(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));

            // The sheet: its opaque deep blue over much of the lower part of the window (the start panel's
            // plates are see-through, so they never match it exactly), and the selected CARS tab in the accent.
            Assert.True(Share(png, 0, 380, 540, 960, IsSheet) > 0.3, "no garage sheet over the lower part of the window");
            Assert.True(Count(png, 30, 370, 170, 408, IsAccent) > 800, "no selected CARS tab at the top of the sheet");

            // The first car, chosen on a fresh install, large above the sheet over the dimmed world (the start
            // screen has about 2400 pixels of that red there, in the kerbs; the car's picture has about 7000).
            var body = CarTemplates.All[0].Body;
            Assert.True(Count(png, 60, 60, 480, 250, p => Near(p, body)) > 5000, "the garage shows no large picture of the chosen car");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static bool IsSheet((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 0x1B) <= 3 && Math.Abs(p.G - 0x1F) <= 3 && Math.Abs(p.B - 0x3B) <= 3;

    private static bool IsAccent((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 0xFF) <= 12 && Math.Abs(p.G - 0xC9) <= 16 && Math.Abs(p.B - 0x3C) <= 24;

    private static bool Near((byte R, byte G, byte B, byte A) p, Color c)
    {
        var a = new Vector3(p.R, p.G, p.B);
        var b = new Vector3(c.R, c.G, c.B) * 255f;
        if (a.Length() < 40f) return false;
        float cos = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        float ratio = a.Length() / b.Length();
        return cos > 0.985f && ratio is > 0.45f and < 1.5f;
    }

    private static int Count(PngImage png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(png[x, y])) n++;
        return n;
    }

    private static float Share(PngImage png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        Count(png, x0, y0, x1, y1, test) / (float)((x1 - x0) * (y1 - y0));
}

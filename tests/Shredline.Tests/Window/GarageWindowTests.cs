using Shredline.Engine.Storage;
using Shredline.Game.Content;
using Xunit.Abstractions;
using static Shredline.Tests.Window.Pixels;

namespace Shredline.Tests.Window;

/// <summary>
/// Opens the garage in the real window with a press on the start panel's garage button, and checks
/// the screenshots: the sheet of cards over the lower part with its selected tab, and above it the
/// chosen car large in its own colour on the display disc's bright rim, turning from one second to the next.
/// </summary>
[Collection(WindowTestSupport.Collection)]
public class GarageWindowTests(ITestOutputHelper output)
{
    /// <summary>The garage camera's picture: the window's width, under the title row.</summary>
    private const int Top = 40, Bottom = 280;

    [Fact]
    public void The_garage_button_opens_the_garage_with_the_chosen_car_turning_on_its_disc()
    {
        using var window = WindowGame.Open(output);
        if (window is null) return;
        // Past the very first start, which shows only the play area.
        var store = KeyValueStore.Open(DataPaths.ProgressFilePath(window.DataDir));
        store.SetInt("IsFirstLaunch", 10);
        store.Flush();
        // The garage button's middle, in canvas units from the top left.
        var png = window.Screenshot(TimeSpan.FromSeconds(90), "--seed", "1", "--tap", "158,1140@1.5", "--quit-after", "3.5");

        // The sheet: its opaque deep blue over much of the lower part of the window (the start panel's
        // plates are see-through, so they never match it exactly), and the selected CARS tab in the accent.
        Assert.True(Share(png, 0, 380, 540, 960, IsSheet) > 0.3, "no garage sheet over the lower part of the window");
        Assert.True(Count(png, 30, 370, 170, 408, IsAccent) > 800, "no selected CARS tab at the top of the sheet");

        // The first car, chosen on a fresh install, large above the sheet over the dimmed world (whose
        // kerbs are too dark to pass for the car's red), on the disc's rim (the title's accent lies above).
        var body = CarTemplates.All[0].Body;
        int car = Count(png, 60, Top, 480, Bottom, p => Near(p, body));
        int rim = Count(png, 0, 90, 540, Bottom, IsRim);
        output.WriteLine($"car {car}, rim {rim}");
        Assert.True(car > 4000, "the garage shows no large picture of the chosen car");
        Assert.True(rim > 2500, "no display disc under the car");

        // A second later the disc has turned: the picture is not the same.
        var later = window.Screenshot(TimeSpan.FromSeconds(90), "--seed", "1", "--tap", "158,1140@1.5", "--quit-after", "4.5");
        int changed = 0;
        for (int y = Top; y < Bottom; y++)
            for (int x = 0; x < 540; x++)
                if (Math.Abs(png[x, y].R - later[x, y].R) + Math.Abs(png[x, y].G - later[x, y].G) + Math.Abs(png[x, y].B - later[x, y].B) > 60) changed++;
        output.WriteLine($"changed {changed}");
        Assert.True(changed > 1500, "the car on the disc does not turn");
    }

    private static bool IsSheet((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 0x1B) <= 3 && Math.Abs(p.G - 0x1F) <= 3 && Math.Abs(p.B - 0x3B) <= 3;

    private static bool IsAccent((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 0xFF) <= 12 && Math.Abs(p.G - 0xC9) <= 16 && Math.Abs(p.B - 0x3C) <= 24;

    /// <summary>The rim's yellow, lit or in shade.</summary>
    private static bool IsRim((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G > 110 && p.B < 90 && p.R - p.B > 110;
}

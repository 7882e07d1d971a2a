namespace Shredline.Tests.Window;

public class CommandLineTests
{
    [Fact]
    public void Options_parse_into_their_settings()
    {
        var c = Shredline.CommandLine.Parse(["--headless", "--data-dir", "/tmp/x", "--seconds", "2.5", "--seed", "7", "--autoplay", "Perfect",
            "--races", "3", "--map", "Dunes", "--quit-after", "4", "--screenshot", "a.png", "--size", "600x1000"]);
        Assert.True(c.Headless);
        Assert.Equal(("/tmp/x", 2.5, 7UL, "perfect", 3, "Dunes", 4.0, "a.png", 600, 1000),
            (c.DataDir, c.Seconds, c.Seed, c.Autoplay, c.Races, c.Map, c.QuitAfter, c.Screenshot, c.Width, c.Height));
    }

    [Theory]
    [InlineData("--fly")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "soon")]
    [InlineData("--races", "0")]
    [InlineData("--seed", "-3")]
    [InlineData("--size", "100x100")]
    [InlineData("--data-dir")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => Shredline.CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void Headless_run_flushes_progress_to_the_data_folder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "shredline-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            int code = Shredline.HeadlessCommand.Run(Shredline.CommandLine.Parse(["--headless", "--data-dir", dir, "--seconds", "1"]));
            Assert.Equal(0, code);
            Assert.Contains("CurrentLevelName", File.ReadAllText(Path.Combine(dir, "progress.json")));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/*
 * Checks the on-disk cache for painted art: what is written under a name and key comes back
 * unchanged, and a missing, damaged or differently keyed entry reads as null. The file tests share
 * the pattern of a temporary folder that belongs to one test and is removed by Dispose. The folder
 * rules are tested apart from the disk, by passing in a lookup for environment variables and a
 * home path.
 */
using Shredline.Render;

namespace Shredline.Tests.Window;

public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder name. Nothing is
    /// created here, which lets the tests begin with the folder missing.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "shredline-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void An_entry_comes_back_only_whole_and_under_its_own_key()
    {
        // The cast keeps the low byte, so values wrap: 37 * 7 = 259 is stored as 3.
        byte[] art = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
        // Reading before the folder exists is an ordinary miss, not an error.
        Assert.Null(ArtCache.TryRead(folder, "atlas.bin", "k1"));
        Assert.True(ArtCache.Write(folder, "atlas.bin", "k1", art));
        Assert.Equal(art, ArtCache.TryRead(folder, "atlas.bin", "k1"));
        Assert.Null(ArtCache.TryRead(folder, "atlas.bin", "k2"));
        // No temporary file may be left behind by a finished write.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        // Entries of other keys live beside it, the newest few of them.
        for (int i = 2; i <= ArtCache.KeptPerName + 2; i++) ArtCache.Write(folder, "atlas.bin", "k" + i, [(byte)i]);
        // With k1 there have been KeptPerName + 2 writes, so two entries must have been dropped.
        // The pattern relies on file names that begin with "atlas-" and end in ".bin".
        Assert.Equal(ArtCache.KeptPerName, Directory.GetFiles(folder, "atlas-*.bin").Length);
        Assert.Equal([(byte)(ArtCache.KeptPerName + 2)], ArtCache.TryRead(folder, "atlas.bin", "k" + (ArtCache.KeptPerName + 2))!);
        // As the oldest entry k1 may have been dropped, so it is written again before its file is
        // damaged.
        ArtCache.Write(folder, "atlas.bin", "k1", art);

        // A cut-off file and a foreign one read as missing: the art is painted anew.
        string path = Path.Combine(folder, ArtCache.FileName("atlas.bin", "k1"));
        byte[] whole = File.ReadAllBytes(path);
        // Losing the last 10 bytes leaves the start of the file intact, so a check of the
        // beginning alone would not notice.
        File.WriteAllBytes(path, whole[..^10]);
        Assert.Null(ArtCache.TryRead(folder, "atlas.bin", "k1"));
        File.WriteAllText(path, "not an art cache");
        Assert.Null(ArtCache.TryRead(folder, "atlas.bin", "k1"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_loses_the_shortcut()
    {
        // A file at the folder's path makes it impossible to create the folder, on any platform
        // and without changing permissions.
        File.WriteAllText(folder, "a file where the folder should be");
        try
        {
            Assert.False(ArtCache.Write(folder, "atlas.bin", "k1", [1, 2, 3]));
            Assert.Null(ArtCache.TryRead(folder, "atlas.bin", "k1"));
            Assert.Null(ArtCache.TryRead(null, "atlas.bin", "k1"));
        }
        finally
        {
            // Dispose removes only a directory, so this file has to be deleted here.
            File.Delete(folder);
        }
    }

    [Theory]
    [InlineData("/tmp/own", null, "/tmp/own")]
    [InlineData(null, "/var/cache/me", "/var/cache/me/shredline")]
    [InlineData(null, "relative/ignored", "/home/p/.cache/shredline")]
    [InlineData(null, null, "/home/p/.cache/shredline")]
    public void The_cache_folder_follows_the_variable_then_the_xdg_rules(string? own, string? xdg, string expected)
    {
        // The expected paths use Linux rules, so on other systems the cases return early and count
        // as passed.
        if (!OperatingSystem.IsLinux()) return;
        // The variables live in a dictionary, so the test leaves the real environment alone. The
        // own variable wins as it stands, an absolute XDG path gets "/shredline" added, and a
        // relative one is passed over for the home folder.
        var env = new Dictionary<string, string?> { [ArtCache.FolderVariable] = own, ["XDG_CACHE_HOME"] = xdg };
        Assert.Equal(expected, ArtCache.FolderFor(k => env.GetValueOrDefault(k), "/home/p"));
    }
}

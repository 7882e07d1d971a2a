/*
 * Checks which name the opponent gets at the start of a game and what is remembered in the store.
 * The manager compares the current opponent's index with the last one: when they match it keeps
 * the saved name, otherwise it draws a different one from its list and saves it. Each test
 * prepares a store, starts a manager on it through the Start helper, and reads the name, the label
 * or the store afterwards.
 */
using Shredline.Engine.Storage;
using Shredline.Engine.UI;
using Shredline.Game.UI;

namespace Shredline.Tests.UI;

public class EnemyNameTests
{
    private const string Key = "LastUsedName";

    /// <summary>Starts a name manager (with its label) on the store and returns it after its start.</summary>
    private static (GameHost Host, EnemyNameManager Names, Label Label) Start(KeyValueStore store, string? names = null, bool otherScripts = false, ulong seed = 1)
    {
        // The caller owns the returned host and must dispose it.
        var host = new GameHost(new HostOptions { Store = store, Seed = seed });
        var go = new GameObject("EnemyName", rectTransform: true);
        var label = go.AddComponent<Label>();
        var manager = go.AddComponent<EnemyNameManager>();
        // Both settings have to be in place before the first frame, because the manager picks its
        // name when that frame starts it.
        manager.names = names;
        manager.areRusianAndChineseNamesAvailable = otherScripts;
        host.Frame(1.0 / 60);
        return (host, manager, label);
    }

    private static KeyValueStore Store(int current = 0, int last = 0, string? lastName = null)
    {
        // Zero or null leaves a key unwritten, so calling this with no arguments gives the store
        // of a first launch.
        var store = KeyValueStore.InMemory();
        if (current != 0) store.SetInt("CurrentEnemyCarIndex", current);
        if (last != 0) store.SetInt("LastEnemyCarIndex", last);
        if (lastName is not null) store.SetString(Key, lastName);
        return store;
    }

    [Fact]
    public void The_shipped_list_holds_enough_distinct_plain_names()
    {
        // Splitting on the line feed alone makes the checks below strict about the file: a
        // trailing newline would leave an empty name, which fails the length range, and a carriage
        // return or a space fails the character test.
        var lines = Assets.ReadText(EnemyNameManager.NamesAssetName, ".txt").Split('\n');
        Assert.True(lines.Length >= EnemyNameManager.UsableNamesCount, $"{lines.Length} names");
        Assert.Equal(lines.Length, lines.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        foreach (var name in lines)
        {
            // Our font draws printable ASCII; angle brackets would start a rich-text tag.
            Assert.InRange(name.Length, 3, 18);
            Assert.All(name, c => Assert.True(c is > ' ' and <= '~' and not '<' and not '>', $"'{name}'"));
        }
    }

    [Fact]
    public void The_first_opponent_gets_a_drawn_name_that_a_replay_keeps_across_launches()
    {
        var store = Store();
        string first;
        var (host, manager, label) = Start(store, seed: 7);
        using (host)
        {
            first = manager.CurrentName;
            Assert.Contains(first, manager.allNames.Take(EnemyNameManager.UsableNamesCount));
            Assert.Equal(first, label.Text);
            Assert.Equal(first, store.GetString(Key));
        }

        // The next launch, still against opponent 0, another seed: the same name.
        var (again, replay, replayLabel) = Start(store, seed: 99);
        using (again)
        {
            Assert.Equal(first, replay.CurrentName);
            Assert.Equal(first, replayLabel.Text);
        }
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    public void A_new_opponent_gets_a_new_name(ulong seed)
    {
        // Two names only, so without the redraw the old name would come back half the time.
        var store = Store(current: 3, last: 2, lastName: "Beta");
        var (host, manager, _) = Start(store, "Alpha\nBeta", seed: seed);
        using (host)
        {
            // Index 3 against 2 means a new opponent, and Beta is the saved name, so Alpha is the
            // only valid result for any seed.
            Assert.Equal("Alpha", manager.CurrentName);
            Assert.Equal("Alpha", store.GetString(Key));
        }
    }

    [Fact]
    public void A_replay_against_the_same_opponent_keeps_its_name_even_when_it_is_not_in_the_list()
    {
        // Equal indexes skip the draw, so the saved name stands without being looked up in the
        // list.
        var store = Store(current: 5, last: 5, lastName: "OldFriend");
        var (host, manager, label) = Start(store, "Alpha\nBeta");
        using (host)
        {
            Assert.Equal("OldFriend", manager.CurrentName);
            Assert.Equal("OldFriend", label.Text);
        }
    }

    /// <summary>
    /// The indexes differ in both rows, so a draw is due. In the first row no different name
    /// exists, and the search must stop and accept Solo instead of looping forever.
    /// </summary>
    [Theory]
    [InlineData("Solo", "Solo")]     // the one name is the last one: no other can be drawn
    [InlineData("Solo", "Someone")]  // the one name is new
    public void A_one_name_list_ends_the_draw(string list, string lastName)
    {
        var store = Store(current: 1, last: 0, lastName: lastName);
        var (host, manager, _) = Start(store, list);
        using (host)
        {
            Assert.Equal("Solo", manager.CurrentName);
            Assert.Equal("Solo", store.GetString(Key));
        }
    }

    /// <summary>
    /// With the flag off, the draw sees only copies of the saved name and has to settle for it.
    /// With it on, just 4 of 800 entries differ, so a single redraw would rarely find one; the
    /// result must still be an Extra name.
    /// </summary>
    [Theory]
    [InlineData(false, "Same")]
    [InlineData(true, "Extra")]
    public void Only_the_first_796_names_are_drawn_unless_the_other_scripts_are_on(bool otherScripts, string expectedStart)
    {
        // 796 copies of the last name, then four others past the usable block.
        var list = string.Join('\n', Enumerable.Repeat("Same", 796).Concat(["Extra1", "Extra2", "Extra3", "Extra4"]));
        var store = Store(current: 1, last: 0, lastName: "Same");
        var (host, manager, _) = Start(store, list, otherScripts);
        using (host)
        {
            Assert.Equal(800, manager.allNames.Count);
            Assert.StartsWith(expectedStart, manager.CurrentName);
        }
    }

    [Fact]
    public void A_list_shorter_than_the_usable_block_draws_only_what_it_holds()
    {
        var store = Store(current: 2, last: 1, lastName: "Alpha");
        var (host, manager, _) = Start(store, "Alpha\r\nBeta\r\nGamma");
        using (host)
        {
            // Carriage returns are stripped from the entries, so a list with Windows line ends
            // gives the same names.
            Assert.Equal(["Alpha", "Beta", "Gamma"], manager.allNames);
            // The draw is bounded by the three names present, not by 796, and Alpha is ruled out
            // as the last name used.
            Assert.Contains(manager.CurrentName, new[] { "Beta", "Gamma" });
        }
    }
}

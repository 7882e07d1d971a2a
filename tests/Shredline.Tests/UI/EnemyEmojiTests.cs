/*
 * Checks how the opponent's emoji is picked from its distance to the shredder. Scale turns the
 * distance into a number, Candidates maps that number to a short list, and Choose draws from the
 * list. The caller holds the last drawn position and passes it by ref, so that consecutive draws
 * can avoid it.
 */
using Shredline.Game.UI;

namespace Shredline.Tests.UI;

public class EnemyEmojiTests
{
    /// <summary>
    /// Each threshold belongs to the list below it: 85.01 still gives Glasses alone, while exactly
    /// 85 adds BigFun.
    /// </summary>
    [Theory]
    [InlineData(100f, "Glasses")]
    [InlineData(85.01f, "Glasses")]
    [InlineData(85f, "Glasses BigFun")]
    [InlineData(60.01f, "Glasses BigFun")]
    [InlineData(60f, "BigFun Fun Tongue")]
    [InlineData(30.01f, "BigFun Fun Tongue")]
    [InlineData(30f, "SmileCry Tongue Sad")]
    [InlineData(20.01f, "SmileCry Tongue Sad")]
    [InlineData(20f, "Sad Scared SmileCry")]
    [InlineData(-40f, "Sad Scared SmileCry")]
    public void The_candidates_follow_the_scale(float x, string expected)
    {
        Assert.Equal(expected, string.Join(' ', EnemyEmojiChooser.Candidates(x).ToArray()));
    }

    /// <summary>
    /// The rows fit (distance - 7) / 17 * 100, with no cap at 100: 8 gives 1 / 17, or 5.88, and
    /// 24.5 gives 102.94.
    /// </summary>
    [Theory]
    [InlineData(24.5f, 102.94f, "Glasses")]
    [InlineData(8f, 5.88f, "Sad Scared SmileCry")]
    [InlineData(7f, 0f, "Sad Scared SmileCry")]
    [InlineData(24f, 100f, "Glasses")]
    public void The_distance_to_the_shredder_sets_the_scale(float distance, float x, string allowed)
    {
        Assert.Equal(x, EnemyEmojiChooser.Scale(distance), 2);
        using var host = new GameHost();
        int last = EnemyEmojiChooser.NoLastEmoji;
        var emoji = EnemyEmojiChooser.Choose(distance, ref last);
        Assert.Contains(emoji.ToString(), allowed.Split(' '));
    }

    [Fact]
    public void The_same_position_never_follows_itself_in_a_list_with_others()
    {
        using var host = new GameHost(new HostOptions { Seed = 3 });
        int last = EnemyEmojiChooser.NoLastEmoji;
        int previous = -1;
        var seen = new HashSet<EmojiType>();
        for (int i = 0; i < 200; i++)
        {
            seen.Add(EnemyEmojiChooser.Choose(8f, ref last));
            Assert.NotEqual(previous, last);
            previous = last;
        }
        // Avoiding the last position must still leave all three candidates reachable over the 200
        // draws.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_one_emoji_list_repeats_and_positions_not_emoji_are_compared()
    {
        using var host = new GameHost();
        // Position 0 is the only one in the Glasses list, so the no-repeat rule has to give way
        // here.
        int last = 0;
        Assert.Equal(EmojiType.Glasses, EnemyEmojiChooser.Choose(30f, ref last));
        Assert.Equal(EmojiType.Glasses, EnemyEmojiChooser.Choose(30f, ref last));
        Assert.Equal(0, last);
        // BigFun at position 1 of the "ahead" list may be followed by BigFun at position 0 of the middle one.
        bool followedItself = false;
        for (int i = 0; i < 50 && !followedItself; i++)
        {
            // Distance 14 scales to about 41, the BigFun, Fun, Tongue list; a last position of 1
            // rules out Fun there, not BigFun.
            last = 1;
            followedItself = EnemyEmojiChooser.Choose(14f, ref last) == EmojiType.BigFun;
        }
        Assert.True(followedItself);
    }
}

namespace Shredline.Game.UI;

/// <summary>
/// Which emoji the opponent shows, from how close the player is to the shredder: smug while the
/// player is in danger, worried while the player is well ahead. Never the same list position twice
/// in a row when the list offers another.
/// </summary>
public static class EnemyEmojiChooser
{
    /// <summary>The catching distance, where the scale is 0.</summary>
    public const float CatchDistance = 7f;

    /// <summary>The span of the scale: 100 at 24 units from the shredder.</summary>
    public const float ScaleSpan = 17f;

    /// <summary>The position to give as the last one before any emoji was chosen.</summary>
    public const int NoLastEmoji = 100;

    private static readonly EmojiType[] FarAhead = [EmojiType.Glasses];
    private static readonly EmojiType[] Ahead = [EmojiType.Glasses, EmojiType.BigFun];
    private static readonly EmojiType[] Middle = [EmojiType.BigFun, EmojiType.Fun, EmojiType.Tongue];
    private static readonly EmojiType[] Close = [EmojiType.SmileCry, EmojiType.Tongue, EmojiType.Sad];
    private static readonly EmojiType[] Danger = [EmojiType.Sad, EmojiType.Scared, EmojiType.SmileCry];

    /// <summary>0 at the catching distance, 100 at 24 units.</summary>
    public static float Scale(float playerDistanceToShredder) => (playerDistanceToShredder - CatchDistance) / ScaleSpan * 100f;

    /// <summary>The candidates, in list order, for a point on the scale.</summary>
    public static ReadOnlySpan<EmojiType> Candidates(float x) =>
        x > 85f ? FarAhead : x > 60f ? Ahead : x > 30f ? Middle : x > 20f ? Close : Danger;

    /// <summary>
    /// Picks a list position uniformly, redrawn while it equals lastEnemyEmoji when the list has more
    /// than one entry; stores it in lastEnemyEmoji and returns the emoji there.
    /// </summary>
    public static EmojiType Choose(float playerDistanceToShredder, ref int lastEnemyEmoji)
    {
        var list = Candidates(Scale(playerDistanceToShredder));
        int position = GameRandom.Range(0, list.Length);
        if (list.Length > 1)
            while (position == lastEnemyEmoji) position = GameRandom.Range(0, list.Length);
        lastEnemyEmoji = position;
        return list[position];
    }
}

namespace Shredline.Game.Hosting;

/// <summary>How the autoplay driver plays the player's side: which zone it revs the launch into and shifts in.</summary>
public enum AutoplayStyle
{
    /// <summary>Launch and every shift in the green (perfect) zone.</summary>
    Perfect,

    /// <summary>Launch and every shift in the good zone, just past the green.</summary>
    Good,

    /// <summary>Launch and every shift in the early zone, just before the green.</summary>
    Early,

    /// <summary>The launch revs pinned at the top, every shift past the late threshold.</summary>
    Late,

    /// <summary>No revving and no shifting at all.</summary>
    None,
}

public static class AutoplayStyles
{
    /// <summary>Parses a style name (any case): perfect, good, early, late or none.</summary>
    public static bool TryParse(string? text, out AutoplayStyle style)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "perfect": style = AutoplayStyle.Perfect; return true;
            case "good": style = AutoplayStyle.Good; return true;
            case "early": style = AutoplayStyle.Early; return true;
            case "late": style = AutoplayStyle.Late; return true;
            case "none": style = AutoplayStyle.None; return true;
            default: style = AutoplayStyle.None; return false;
        }
    }

    public static string Name(this AutoplayStyle style) => style switch
    {
        AutoplayStyle.Perfect => "perfect",
        AutoplayStyle.Good => "good",
        AutoplayStyle.Early => "early",
        AutoplayStyle.Late => "late",
        _ => "none",
    };
}

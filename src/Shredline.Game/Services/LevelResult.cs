namespace Shredline.Game.Services;

/// <summary>How a level ended, sent by name in the level-end event.</summary>
public enum LevelResult
{
    Win = 0,
    Fail = 1,
    Skipped = 2,
}

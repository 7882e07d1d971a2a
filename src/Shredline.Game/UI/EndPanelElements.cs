using Shredline.Engine.UI;
using Shredline.Game.Economy;

namespace Shredline.Game.UI;

/// <summary>The widgets of the results panel, wired by the scene.</summary>
public sealed class EndPanelElements
{
    public RectTransform? BackgroundPanel;
    public Label? WinText;
    public Label? FailText;
    public Label? Distance;
    public Label? BestDistance;

    /// <summary>The pulse of the best-distance text, on while it reads "New Record! ".</summary>
    public UpdateSizeOfText? _updateSizeOfTextInBestDistance;

    public Label? Reward;
    public Label? Stunts;
    public Label? UpgradeCoins;
    public RectTransform? MultipliedCoinsButton;
    public Label? MultiplierText;
    public Label? MultipliedCoinsText;
    public RectTransform? EarnedScore;
    public Label? EarnedScoreText;
    public RectTransform? NormalCoinsButton;
    public Label? NormalCoinsText;
    public RectTransform? NextLevelButton;
    public Label? NextLevelText;
    public RectTransform? ContinueCoinsButton;
}

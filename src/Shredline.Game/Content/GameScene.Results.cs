using Shredline.Engine.UI;

namespace Shredline.Game.Content;

// The results card: the outcome, the race's distance against the map's best, and the button that
// plays on. It slides in from the right over the world once the race is scored.
public static partial class GameScene
{
    static partial void BuildResults(GameSceneContext ctx)
    {
        var panelGo = UiFactory.Group("FinishLevelPanel", ctx.MainCanvas.Transform);
        panelGo.AddComponent<GraphicRaycaster>();

        var card = UiFactory.Ui("Card", panelGo.Transform);
        UiFactory.Place(card, UiFactory.Center, UiFactory.Center, Vector2.Zero, new Vector2(860f, 860f));
        var bg = card.AddComponent<Image>();
        bg.Sprite = SpriteNames.PanelCard;
        bg.Color = UiTheme.PanelDark;

        var title = UiFactory.AddLabel("Title", card.Transform, "", new Vector2(0f, 270f), new Vector2(800f, 140f), UiTheme.TextTitle, UiTheme.Accent, bold: true);
        UiFactory.AddLabel("DistanceCaption", card.Transform, GameTexts.Get(GameTexts.Distance), new Vector2(0f, 130f), new Vector2(800f, 60f), UiTheme.TextSmall, UiTheme.TextMuted, bold: true);
        var distance = UiFactory.AddLabel("Distance", card.Transform, "", new Vector2(0f, 40f), new Vector2(800f, 120f), UiTheme.TextTitle, UiTheme.Text, bold: true);
        var best = UiFactory.AddLabel("Best", card.Transform, "", new Vector2(0f, -60f), new Vector2(800f, 70f), UiTheme.TextBody, UiTheme.TextMuted);
        var reward = UiFactory.AddLabel("Reward", card.Transform, "", new Vector2(0f, -150f), new Vector2(800f, 90f), UiTheme.TextLarge, UiTheme.Accent, bold: true);

        var buttonGo = UiFactory.Ui("ContinueButton", card.Transform);
        UiFactory.Place(buttonGo, UiFactory.Center, UiFactory.Center, new Vector2(0f, -290f), new Vector2(560f, 150f));
        var buttonImage = buttonGo.AddComponent<Image>();
        buttonImage.Sprite = SpriteNames.PanelPill;
        buttonImage.Color = UiTheme.Accent;
        var button = buttonGo.AddComponent<Button>();
        var caption = UiFactory.Ui("Caption", buttonGo.Transform);
        caption.RectTransform!.Stretch();
        UiFactory.AddLabel(caption, GameTexts.Get(GameTexts.Continue), UiTheme.TextLarge, UiTheme.Outline, bold: true);

        var panel = panelGo.AddComponent<FinishLevelPanelController>();
        panel.content = card.RectTransform;
        panel.titleLabel = title;
        panel.distanceLabel = distance;
        panel.bestLabel = best;
        panel.rewardLabel = reward;
        panel.continueButton = button;
        ctx.MainUI.finishLevelPanelController = panel;
    }
}

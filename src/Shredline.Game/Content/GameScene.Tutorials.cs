using Shredline.Engine.UI;
using Shredline.Game.UI;

namespace Shredline.Game.Content;

// The tutorial panel on the main canvas: a card that slides in from the left with the tutorial's
// text, and below it the pointing hand (three moves; the tap-and-hold one plays) with its ripple.
// Nothing on it catches the pointer: a hold anywhere on the screen is what the tutorials wait for.
public static partial class GameScene
{
    static partial void BuildTutorials(GameSceneContext ctx)
    {
        var root = UiFactory.Ui("Tutorials", ctx.MainCanvas.Transform);
        root.RectTransform!.Stretch();

        var card = UiFactory.Ui("SwipeToJump", root.Transform);
        UiFactory.Place(card, UiFactory.Center, UiFactory.Center, new Vector2(0f, 330f), new Vector2(940f, 560f));

        var plate = UiFactory.Ui("Plate", card.Transform);
        UiFactory.Place(plate, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(940f, 260f), new Vector2(0.5f, 1f));
        var plateImage = plate.AddComponent<Image>();
        plateImage.Sprite = SpriteNames.PanelCard;
        plateImage.Color = UiTheme.PanelDark;
        plateImage.RaycastTarget = false;

        var textGo = UiFactory.Ui("TutorialText", plate.Transform);
        UiFactory.Place(textGo, UiFactory.Center, UiFactory.Center, Vector2.Zero, new Vector2(880f, 220f));
        var text = UiFactory.AddLabel(textGo, "", UiTheme.TextLarge, UiTheme.Text, bold: true);
        text.Wrap = true;

        var tutorials = root.AddComponent<Tutorials>();
        tutorials.SwipeToJump = card.RectTransform;
        tutorials.TutorialText = text;
        tutorials.clickAnimator = Hand(card.Transform, "ClickHand");
        tutorials.swipeAnimator = Hand(card.Transform, "SwipeHand");
        tutorials.tapAndHoldAnimator = Hand(card.Transform, "TapAndHoldHand");
        ctx.MainUI.tutorials = tutorials;
    }

    private static HandAnimator Hand(Transform card, string name)
    {
        // The ripple first, so that the hand is drawn over it; it stays where the fingertip touches.
        var ripple = UiFactory.AddImage(name + "Ripple", card, SpriteNames.TouchRipple, new Vector2(170f, 170f), Vector2.Zero);
        var rr = ripple.RectTransform!;
        rr.AnchorMin = rr.AnchorMax = new Vector2(0.5f, 0f);
        rr.AnchoredPosition = new Vector2(48f, 110f);
        ripple.Color = UiTheme.Accent.WithAlpha(0f);
        ripple.RaycastTarget = false;
        ripple.Enabled = false;

        var go = UiFactory.Ui(name, card);
        // The fingertip, at the top centre of the hand, rests just under the card.
        UiFactory.Place(go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(60f, 150f), new Vector2(200f, 250f), new Vector2(0.5f, 1f));
        var image = go.AddComponent<Image>();
        image.Sprite = SpriteNames.TutorialHand;
        image.RaycastTarget = false;
        var hand = go.AddComponent<HandAnimator>();
        hand.ripple = ripple;
        go.SetActive(false);
        return hand;
    }
}

using Shredline.Engine.UI;

namespace Shredline.Game.Content;

/// <summary>Small builders for interface objects, shared by every screen of the game scene.</summary>
public static class UiFactory
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A new interface object (with a rectangle) under parent.</summary>
    public static GameObject Ui(string name, Transform parent) => new(name, parent, rectTransform: true);

    /// <summary>Sets anchors, pivot (the centre when not given), size and anchored position.</summary>
    public static void Place(GameObject go, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = go.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? Center;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    /// <summary>An object filling its parent.</summary>
    public static GameObject Group(string name, Transform parent)
    {
        var go = Ui(name, parent);
        go.RectTransform!.Stretch();
        return go;
    }

    /// <summary>A centred image object of the given size and offset.</summary>
    public static Image AddImage(string name, Transform parent, string sprite, Vector2 size, Vector2 position)
    {
        var go = Ui(name, parent);
        Place(go, Center, Center, position, size);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A label filling go's rectangle.</summary>
    public static Label AddLabel(GameObject go, string text, float fontSize, Color color, bool bold = false, TextAlignment alignment = TextAlignment.Center)
    {
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        label.Wrap = false;
        return label;
    }

    /// <summary>A centred label object of the given size and offset.</summary>
    public static Label AddLabel(string name, Transform parent, string text, Vector2 position, Vector2 size, float fontSize, Color color,
        bool bold = false, TextAlignment alignment = TextAlignment.Center)
    {
        var go = Ui(name, parent);
        Place(go, Center, Center, position, size);
        return AddLabel(go, text, fontSize, color, bold, alignment);
    }
}

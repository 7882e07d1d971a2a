/*
 * Selects whether UiPainter's text starts, centres or ends at its position.
 */
namespace Shredline.Render;

public enum TextAlign
{
    Left = 0,
    Center,
    Right,
}

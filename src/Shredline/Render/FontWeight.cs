/*
 * FontSet.Pick draws Bold from the bold faces, other values from regular.
 */
namespace Shredline.Render;

public enum FontWeight
{
    Regular = 0,
    Bold = 1,
}

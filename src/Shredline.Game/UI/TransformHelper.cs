namespace Shredline.Game.UI;

/// <summary>Small helpers over the transform hierarchy.</summary>
public static class TransformHelper
{
    /// <summary>Appends the objects of the direct children, in order, to list (a new list when none is given) and returns it.</summary>
    public static List<GameObject> GetAllChildren(Transform transform, List<GameObject>? list = null)
    {
        list ??= new List<GameObject>(transform.ChildCount);
        for (int i = 0; i < transform.ChildCount; i++) list.Add(transform.GetChild(i).GameObject);
        return list;
    }
}

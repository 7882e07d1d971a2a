namespace Shredline.Game.Core;

/// <summary>
/// Lookup base of the scene's managers: <see cref="Instance"/> is the first live, active component of
/// type T in the loaded scenes, cached by the running game until that object is destroyed. Nothing
/// is created on demand.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    public static T? Instance
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => FindSingleton<T>();
    }
}

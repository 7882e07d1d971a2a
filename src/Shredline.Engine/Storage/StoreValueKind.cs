namespace Shredline.Engine.Storage;

/// <summary>What a key of a <see cref="KeyValueStore"/> currently holds.</summary>
public enum StoreValueKind
{
    /// <summary>The key is not in the store.</summary>
    None = 0,
    Int = 1,
    Float = 2,
    String = 3,
}

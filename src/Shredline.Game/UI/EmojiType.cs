namespace Shredline.Game.UI;

/// <summary>The emoji a car can show; also the index of the emoji in a car's emoji list.</summary>
public enum EmojiType
{
    Fun = 0,
    BigFun = 1,
    Lol = 2,
    Tongue = 3,
    Glasses = 4,
    Sad = 5,
    Scared = 6,
    SmileCry = 7,
}

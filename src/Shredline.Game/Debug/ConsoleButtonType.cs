namespace Shredline.Game.Debug;

/// <summary>Which of the two hidden buttons that open the console.</summary>
public enum ConsoleButtonType
{
    Button1 = 0,
    Button2 = 1,
}

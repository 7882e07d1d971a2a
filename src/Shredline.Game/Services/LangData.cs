namespace Shredline.Game.Services;

/// <summary>The texts of the consent notice in one language.</summary>
public sealed record LangData(string lang, string title, string message, string accept, string privacy, string tos);

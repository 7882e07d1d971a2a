namespace Shredline.Game.Services;

/// <summary>The outcome of one consent check: whether this user must be asked, or why the server gave no answer.</summary>
public readonly record struct ConsentCheckResult(bool Succeeded, bool AskForConsent, string? Error)
{
    public static ConsentCheckResult Answer(bool ask) => new(true, ask, null);

    public static ConsentCheckResult Failure(string error) => new(false, false, error);
}

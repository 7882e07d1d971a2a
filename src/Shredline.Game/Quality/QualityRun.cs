namespace Shredline.Game.Quality;

/// <summary>
/// The graphics settings of one run of the game, behind the static members of <see cref="QualitySettings"/>;
/// kept in the running host's <see cref="RunState"/>, so each game starts with the start-up values.
/// </summary>
internal sealed class QualityRun
{
    private static readonly int Kind = RunState.NewKind();

    private QualityRun()
    {
    }

    /// <summary>The values of the running game (or of this thread when none runs).</summary>
    public static QualityRun Current => RunState.Current.Get(Kind, static () => new QualityRun());

    public Quality level = Quality.High;
    public Quality? runLevel;
    public float drawnFrameSeconds;
    public int vSyncCount;
    public int targetFrameRate = -1;
    public bool? antiAliasing;
}

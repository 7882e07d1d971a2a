using System.Globalization;

namespace Shredline.Game.Quality;

/// <summary>
/// The first-launch test: samples the frame rate at high quality and lowers the level while the
/// device manages no more than the level's step (30 frames per second for high); at low it ends.
/// </summary>
public sealed class AndroidQualityTest
{
    /// <summary>For each level above low, the rate it must exceed (indexed by level − 1).</summary>
    public readonly float[] qualityFpsSteps = [30f];

    public Quality currentlyTestedQuality = Quality.High;

    public FPSChecker? fpsChecker;

    private readonly QualityController? owner;

    /// <summary>Raised once, with the level the device keeps.</summary>
    public GameEvent<Quality> QualityEstablished { get; } = new("QualityEstablished");

    public bool IsFinished { get; private set; }

    /// <summary>Creates the sampler and sets the frame pacing for the measurement.</summary>
    public AndroidQualityTest(QualityController? owner = null)
    {
        this.owner = owner;
        var go = new GameObject("FPSChecker");
        fpsChecker = go.AddComponent<FPSChecker>();
        fpsChecker._tester = this;
        QualitySettings.VSyncCount = 1;
        QualitySettings.TargetFrameRate = 60;
    }

    /// <summary>A sample's mean rate: lower the level and sample again, or end the test.</summary>
    public void OnFpsChecked(float rate)
    {
        if (IsFinished) return;
        Log.Info("FpsChecked: " + currentlyTestedQuality + " : " + rate.ToString(CultureInfo.InvariantCulture));
        if (currentlyTestedQuality > Quality.Low && !(rate > qualityFpsSteps[(int)currentlyTestedQuality - 1]))
        {
            currentlyTestedQuality--;
            if (owner.IsAlive()) owner.SetQuality(currentlyTestedQuality);
            else QualityController.IsHighQuality = currentlyTestedQuality == Quality.High;
            fpsChecker?.RestartTest();
            return;
        }
        IsFinished = true;
        if (fpsChecker.IsAlive()) Object.Destroy(fpsChecker.GameObject);
        fpsChecker = null;
        Log.Info("Quality established: " + currentlyTestedQuality);
        QualityEstablished.Invoke(currentlyTestedQuality);
    }
}

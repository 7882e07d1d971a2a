namespace Shredline.CarSpeedData;

/// <summary>The grade of a gear shift: where the speed stood in the gear's zones when the shift happened.</summary>
public enum AccelerationState
{
    /// <summary>At or below the gear's early speed.</summary>
    VeryEarly = 0,
    /// <summary>Between the early speed and the optimal speed.</summary>
    Early = 1,
    /// <summary>From the optimal speed up to the good threshold.</summary>
    Perfect = 2,
    /// <summary>From the good threshold up to the late threshold.</summary>
    Good = 3,
    /// <summary>Above the late threshold.</summary>
    Late = 4,
    /// <summary>Start grades, used only as popup kinds.</summary>
    EarlyStart = 5,
    PerfectStart = 6,
    GoodStart = 7,
    LateStart = 8,
    /// <summary>In no zone (exactly on the late threshold).</summary>
    None = 9,
}

namespace Shredline.Game.Economy;

/// <summary>
/// Minutes to wait for each car of the car order after the previous one unlocked, read from the car
/// asset (each car's "garage.minutesToUnlock"), in car order. Entry 0 is never used: the first car
/// is owned from the start.
/// </summary>
public sealed class TimesToUnlockCars
{
    public int[] allCarsTimes = Array.Empty<int>();

    /// <summary>The times of the loaded car asset.</summary>
    public static TimesToUnlockCars FromContent()
    {
        var cars = GameContent.Cars;
        var times = new int[cars.Count];
        for (int i = 0; i < times.Length; i++) times[i] = cars[i].MinutesToUnlock;
        return new TimesToUnlockCars { allCarsTimes = times };
    }

    /// <summary>Seconds from the previous unlock until car index is due; false when the list has no time for it.</summary>
    public bool TrySecondsFor(int index, out int seconds)
    {
        seconds = 0;
        if ((uint)index >= (uint)allCarsTimes.Length) return false;
        seconds = (int)Math.Min((long)allCarsTimes[index] * 60, int.MaxValue);
        return true;
    }
}

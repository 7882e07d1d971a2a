namespace Shredline.Game.Audio;

/// <summary>
/// The haptics hardware behind <see cref="Vibration"/>. A device without a vibrator, or without
/// amplitude control, may ignore what it is asked.
/// </summary>
public interface IVibrationDevice
{
    /// <summary>Stops the vibration that is running, if any.</summary>
    void Cancel();

    /// <summary>One vibration of the given length and amplitude (0..1), asked for at the given real time.</summary>
    void OneShot(double time, int milliseconds, float amplitude);
}

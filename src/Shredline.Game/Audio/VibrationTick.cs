namespace Shredline.Game.Audio;

/// <summary>One tick the haptics layer played: when (real seconds of the game), how long, how strong.</summary>
public readonly record struct VibrationTick(double Time, int Milliseconds, float Amplitude);

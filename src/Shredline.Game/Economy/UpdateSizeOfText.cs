namespace Shredline.Game.Economy;

/// <summary>Pulses its object: each frame the scale on both screen axes is 1 + amplitude × |sin(time × multi)|.</summary>
public sealed class UpdateSizeOfText : Component
{
    public int multi = 3;
    public float amplitude = 0.5f;

    protected override void Update()
    {
        float s = 1f + MathF.Abs(MathF.Sin(Time.GameTime * multi)) * amplitude;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

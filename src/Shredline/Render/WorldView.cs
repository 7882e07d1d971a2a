using System.Numerics;

namespace Shredline.Render;

/// <summary>Where the world camera is and what it looks at, in world space; vertical field of view in degrees.</summary>
public readonly record struct WorldView(Vector3 Position, Vector3 Target, float FovY = 55f, float Near = 0.3f, float Far = 600f)
{
    public Vector3 Forward => Vector3.Normalize(Target - Position);
}

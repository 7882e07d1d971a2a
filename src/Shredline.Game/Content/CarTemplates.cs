namespace Shredline.Game.Content;

/// <summary>
/// One car of the car order, as data: its look (colours as hex, proportions in world units), the
/// stunt's axis and pivot (pivot in the body's space), and the garage's values.
/// </summary>
public sealed record CarTemplate(
    string Name,
    string Body,
    string Accent,
    string Cabin,
    string Tyre,
    string Rim,
    float Length,
    float Width,
    float BodyHeight,
    float CabinLength,
    float CabinHeight,
    float CabinOffset,
    float WheelRadius,
    float WheelBase,
    CarParameters.StuntRotationAxis StuntAxis,
    float PivotHeight,
    bool IsBigCar,
    int EnginePower,
    int BoostPower,
    bool Spoiler = false,
    bool Stripes = true,
    float RideHeight = 0.38f,
    float WheelWidth = 0.36f);

/// <summary>
/// The car order: seven templates, each built as a body object with its <see cref="CarParameters"/>,
/// its <see cref="CarLook"/>, a stunt pivot and four wheels. Template objects carry a factory, so the
/// car loader can place copies of them.
/// </summary>
public static class CarTemplates
{
    public static readonly CarTemplate[] All =
    {
        new("Comet", "#E63946", "#FFFFFF", "#2B3A55", "#22252B", "#D9DEE5", 4.3f, 2.0f, 0.75f, 2.0f, 0.62f, -0.25f, 0.44f, 2.7f,
            CarParameters.StuntRotationAxis.X, 0.9f, false, 3, 2, Spoiler: true),
        new("Bolt", "#1D8FE1", "#FFD23F", "#24324A", "#22252B", "#E4E8EE", 4.1f, 1.95f, 0.72f, 1.8f, 0.66f, -0.2f, 0.42f, 2.6f,
            CarParameters.StuntRotationAxis.Z, 0.85f, false, 2, 4),
        new("Mirage", "#FFB703", "#1B1B1E", "#2E2A24", "#1E1F22", "#C9CED6", 4.6f, 2.1f, 0.7f, 1.7f, 0.55f, -0.5f, 0.44f, 2.9f,
            CarParameters.StuntRotationAxis.X, 0.85f, false, 4, 3, Spoiler: true),
        new("Tundra", "#2A9D8F", "#E9F5DB", "#1F3B3A", "#25282D", "#DDE3E8", 4.0f, 2.05f, 0.85f, 2.3f, 0.75f, -0.1f, 0.48f, 2.6f,
            CarParameters.StuntRotationAxis.Y, 1.0f, false, 3, 3, Stripes: false, RideHeight: 0.45f),
        new("Viper", "#8E44AD", "#F72585", "#2A2140", "#1C1D21", "#E0D6EA", 4.4f, 2.0f, 0.68f, 1.9f, 0.58f, -0.3f, 0.43f, 2.8f,
            CarParameters.StuntRotationAxis.Z, 0.8f, false, 5, 4, Spoiler: true),
        new("Hauler", "#F4A261", "#264653", "#233038", "#202226", "#CFD5DB", 5.0f, 2.3f, 0.95f, 2.2f, 0.85f, -0.6f, 0.55f, 3.2f,
            CarParameters.StuntRotationAxis.X, 1.15f, true, 4, 2, Stripes: false, RideHeight: 0.5f, WheelWidth: 0.45f),
        new("Goliath", "#3D5A80", "#EE6C4D", "#1E2A3A", "#1A1B1F", "#C0C7D0", 5.4f, 2.5f, 1.05f, 2.6f, 0.9f, -0.4f, 0.62f, 3.5f,
            CarParameters.StuntRotationAxis.Z, 1.3f, true, 5, 5, RideHeight: 0.55f, WheelWidth: 0.5f),
    };

    /// <summary>
    /// Builds every template under the (inactive) holder and returns them in car order. A template
    /// carries the car's look and parameters for the garage to read, and the factory that builds a
    /// whole car from it; it has no parts of its own, so idle templates cost the scene nothing.
    /// </summary>
    public static GameObject[] BuildTemplates(Transform holder)
    {
        var templates = new GameObject[All.Length];
        for (int i = 0; i < All.Length; i++)
        {
            var d = All[i];
            var go = Body(d, holder);
            go.Factory = parentOfCopy => Build(d, parentOfCopy);
            templates[i] = go;
        }
        return templates;
    }

    /// <summary>Builds one whole car body under parent (its origin on the road, centred, +z forward).</summary>
    public static GameObject Build(CarTemplate d, Transform? parent)
    {
        var go = Body(d, parent);
        var p = go.GetComponent<CarParameters>()!;
        p.carBodyMaterials.Add(new CarMaterial(d.Name + "_Body"));
        p.wheelsFrontMaterials.Add(new CarMaterial(d.Name + "_Wheels"));
        p.wheelsRearMaterials.Add(new CarMaterial(d.Name + "_Wheels"));
        p.dustParticles = new[] { new CarParticles("Dust") };
        p.boostParticles = new[] { new CarParticles("Boost") };
        p.goodBoostParticles = new[] { new CarParticles("GoodBoost") };
        p.specialBoostParticles = new[] { new CarParticles("SpecialBoost") };

        var center = new GameObject("StuntCenter", go.Transform);
        center.Transform.LocalPosition = new Vector3(0f, d.PivotHeight, 0f);
        p.center = center.Transform;

        float wx = d.Width * 0.5f - d.WheelWidth * 0.5f + 0.04f;
        float wz = d.WheelBase * 0.5f;
        p.frontLeftWheelsControllers = Wheel(go.Transform, "WheelFrontLeft", new Vector3(-wx, d.WheelRadius, wz), d.WheelRadius, front: true);
        p.frontRightWheelsControllers = Wheel(go.Transform, "WheelFrontRight", new Vector3(wx, d.WheelRadius, wz), d.WheelRadius, front: true);
        Wheel(go.Transform, "WheelRearLeft", new Vector3(-wx, d.WheelRadius, -wz), d.WheelRadius, front: false);
        Wheel(go.Transform, "WheelRearRight", new Vector3(wx, d.WheelRadius, -wz), d.WheelRadius, front: false);

        go.Factory = parentOfCopy => Build(d, parentOfCopy);
        return go;
    }

    /// <summary>The body object with its look and parameters, without parts.</summary>
    private static GameObject Body(CarTemplate d, Transform? parent)
    {
        var go = new GameObject(d.Name, parent);
        var look = go.AddComponent<CarLook>();
        look.Body = Color.FromHex(d.Body);
        look.Accent = Color.FromHex(d.Accent);
        look.Cabin = Color.FromHex(d.Cabin);
        look.Tyre = Color.FromHex(d.Tyre);
        look.Rim = Color.FromHex(d.Rim);
        look.Length = d.Length;
        look.Width = d.Width;
        look.BodyHeight = d.BodyHeight;
        look.RideHeight = d.RideHeight;
        look.CabinLength = d.CabinLength;
        look.CabinHeight = d.CabinHeight;
        look.CabinOffset = d.CabinOffset;
        look.WheelRadius = d.WheelRadius;
        look.WheelWidth = d.WheelWidth;
        look.WheelBase = d.WheelBase;
        look.Spoiler = d.Spoiler;
        look.Stripes = d.Stripes;

        var p = go.AddComponent<CarParameters>();
        p.name = d.Name;
        p.isBigCar = d.IsBigCar;
        p.EnginePower = d.EnginePower;
        p.BoostPower = d.BoostPower;
        p.stuntRotationAxis = d.StuntAxis;
        p.Thumbnail = "car_" + d.Name.ToLowerInvariant();
        p.mainCarTexture = d.Name + "_Texture";
        return go;
    }

    private static WheelController Wheel(Transform body, string name, Vector3 at, float radius, bool front)
    {
        var wheel = new GameObject(name, body);
        wheel.Transform.LocalPosition = at;
        var c = wheel.AddComponent<WheelController>();
        c.isFrontWheel = front;
        // A whole turn per circumference travelled.
        c.speed = 360f / (2f * MathF.PI * radius);
        return c;
    }
}

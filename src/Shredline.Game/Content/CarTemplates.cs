using Shredline.Game.Shredder;
using Shredline.Game.Track;
namespace Shredline.Game.Content;

/// <summary>
/// One car of the car order, as its entry in the car asset describes it: its look (colours and, in world
/// units, proportions), the stunt's axis and pivot (pivot height in the body's space), and the garage's
/// values: its powers, whether it is a big car, and the minutes to wait for it after the previous car.
/// </summary>
public sealed record CarTemplate
{
    public required string Name { get; init; }
    public required Color Body { get; init; }
    public required Color Accent { get; init; }
    /// <summary>Windows of the cabin.</summary>
    public required Color Cabin { get; init; }
    public required Color Tyre { get; init; }
    public required Color Rim { get; init; }
    public required bool Spoiler { get; init; }
    public required bool Stripes { get; init; }
    public required float Length { get; init; }
    public required float Width { get; init; }
    public required float BodyHeight { get; init; }
    public required float RideHeight { get; init; }
    public required float CabinLength { get; init; }
    public required float CabinHeight { get; init; }
    public required float CabinOffset { get; init; }
    public required float WheelRadius { get; init; }
    public required float WheelWidth { get; init; }
    public required float WheelBase { get; init; }
    public required CarParameters.StuntRotationAxis StuntAxis { get; init; }
    public required float PivotHeight { get; init; }
    public required bool IsBigCar { get; init; }
    public required int EnginePower { get; init; }
    public required int BoostPower { get; init; }
    /// <summary>Minutes from the previous car's unlock until this one is due (the first car is owned from the start).</summary>
    public required int MinutesToUnlock { get; init; }
}

/// <summary>
/// The car order: the templates of the car asset ("Cars"), each built as a body object with its
/// <see cref="CarParameters"/>, its <see cref="CarLook"/>, a stunt pivot and four wheels. Template
/// objects carry a factory, so the car loader can place copies of them.
/// </summary>
public static class CarTemplates
{
    /// <summary>The cars in car order (which is also the order they unlock in).</summary>
    public static IReadOnlyList<CarTemplate> All => GameContent.Cars;

    /// <summary>
    /// Builds every template under the (inactive) holder and returns them in car order. A template
    /// carries the car's look and parameters for the garage to read, and the factory that builds a
    /// whole car from it; it has no parts of its own, so idle templates cost the scene nothing.
    /// </summary>
    public static GameObject[] BuildTemplates(Transform holder)
    {
        var all = All;
        var templates = new GameObject[all.Count];
        for (int i = 0; i < all.Count; i++)
        {
            var d = all[i];
            var go = Body(d, holder);
            go.Factory = parentOfCopy => Build(d, parentOfCopy);
            templates[i] = go;
        }
        return templates;
    }

    /// <summary>The name of a car's garage picture, which the window renders from the car's look.</summary>
    public static string ThumbnailName(string carName) => "car_" + carName.ToLowerInvariant();

    /// <summary>The car of the car asset with that name (any case), or null.</summary>
    public static CarTemplate? FindByName(string name)
    {
        foreach (var car in All)
            if (string.Equals(car.Name, name, StringComparison.OrdinalIgnoreCase)) return car;
        return null;
    }

    /// <summary>A car's body alone, its look and parameters without wheels, physics or driver: for showing the car off the road.</summary>
    public static GameObject BuildShowpiece(CarTemplate d, Transform? parent) => Body(d, parent);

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
        // The shredder lines a caught car up by this point.
        center.AddComponent<ShreddingPivot>();

        float wx = d.Width * 0.5f - d.WheelWidth * 0.5f + 0.04f;
        float wz = d.WheelBase * 0.5f;
        p.frontLeftWheelsControllers = Wheel(go.Transform, "WheelFrontLeft", new Vector3(-wx, d.WheelRadius, wz), d.WheelRadius, front: true);
        p.frontRightWheelsControllers = Wheel(go.Transform, "WheelFrontRight", new Vector3(wx, d.WheelRadius, wz), d.WheelRadius, front: true);
        Wheel(go.Transform, "WheelRearLeft", new Vector3(-wx, d.WheelRadius, -wz), d.WheelRadius, front: false);
        Wheel(go.Transform, "WheelRearRight", new Vector3(wx, d.WheelRadius, -wz), d.WheelRadius, front: false);
        CarPhysics.AddToBody(go, d);

        go.Factory = parentOfCopy => Build(d, parentOfCopy);
        return go;
    }

    /// <summary>The body object with its look and parameters, without parts.</summary>
    private static GameObject Body(CarTemplate d, Transform? parent)
    {
        var go = new GameObject(d.Name, parent);
        var look = go.AddComponent<CarLook>();
        look.Body = d.Body;
        look.Accent = d.Accent;
        look.Cabin = d.Cabin;
        look.Tyre = d.Tyre;
        look.Rim = d.Rim;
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
        p.Thumbnail = ThumbnailName(d.Name);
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

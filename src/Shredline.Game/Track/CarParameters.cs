namespace Shredline.Game.Track;

/// <summary>
/// The body of a car template: the stunt pivot and axis, the front wheels, the materials that show
/// the shredding effect, the garage's display values and the template's effects.
/// </summary>
public sealed class CarParameters : Component
{
    /// <summary>Body axis the stunt spins about.</summary>
    public enum StuntRotationAxis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>Dust thrown up after a failed landing, at most this many particles.</summary>
    public const int StuntFailDustParticles = 30;

    public CarParticles[] boostParticles = Array.Empty<CarParticles>();
    public CarParticles[] goodBoostParticles = Array.Empty<CarParticles>();
    public CarParticles[] specialBoostParticles = Array.Empty<CarParticles>();
    public CarParticles[] dustParticles = Array.Empty<CarParticles>();
    public bool isBigCar;

    /// <summary>Pivot of the stunt spin.</summary>
    public Transform? center;

    public StuntRotationAxis stuntRotationAxis = StuntRotationAxis.X;
    public WheelController? frontLeftWheelsControllers;
    public WheelController? frontRightWheelsControllers;
    public List<CarMaterial> carBodyMaterials = new();
    public float bodyShreddingMin;
    public float bodyShreddingMax = 1f;
    public List<CarMaterial> wheelsFrontMaterials = new();
    public float frontWheelsShreddingMin;
    public float frontWheelsShreddingMax = 1f;
    public List<CarMaterial> wheelsRearMaterials = new();
    public float rearWheelsShreddingMin;
    public float rearWheelsShreddingMax = 1f;

    /// <summary>The car's main texture; the shredder's debris takes its colours.</summary>
    public string mainCarTexture = "";

    /// <summary>Name of the material parameter that the shredding effect drives.</summary>
    public const string GradientOffsetName = "_GradientOffset";

    /// <summary>Garage picture.</summary>
    public string Thumbnail = "";

    public int EnginePower;
    public int BoostPower;

    /// <summary>Display name of the car.</summary>
    public string name = "";

    /// <summary>The opponent's own copies of the materials.</summary>
    public List<CarMaterial> materialsX = new();

    protected override void Start()
    {
        SetBodyShreddingMaterialParameters(0f);
        if (IsEnemyCar()) MakeOwnMaterialCopies();
    }

    /// <summary>The body sits directly under the opponent's car object.</summary>
    public bool IsEnemyCar() => Transform.Parent is { } p && p.GameObject.Name == "EnemyCar";

    public void StartStuntFailParticles() => SetDust(StuntFailDustParticles);

    public void StopStuntFailParticles() => SetDust(0);

    private void SetDust(int max)
    {
        for (int i = 0; i < dustParticles.Length; i++) dustParticles[i].maxParticles = max;
    }

    /// <summary>Drives the shredding effect of the body, front and rear wheels: 0 is intact, 1 fully shredded.</summary>
    public void SetBodyShreddingMaterialParameters(float progress)
    {
        SetGradient(carBodyMaterials, MathX.Lerp(bodyShreddingMin, bodyShreddingMax, progress));
        SetGradient(wheelsFrontMaterials, MathX.Lerp(frontWheelsShreddingMin, frontWheelsShreddingMax, progress));
        SetGradient(wheelsRearMaterials, MathX.Lerp(rearWheelsShreddingMin, rearWheelsShreddingMax, progress));
        // The window draws the effect from the car's look.
        look ??= GetComponent<CarLook>();
        if (look is not null)
        {
            look.BodyDissolve = MathX.Lerp(bodyShreddingMin, bodyShreddingMax, progress);
            look.WheelsDissolve = MathX.Lerp(frontWheelsShreddingMin, frontWheelsShreddingMax, progress);
        }
    }

    private CarLook? look;

    private static void SetGradient(List<CarMaterial> materials, float value)
    {
        for (int i = 0; i < materials.Count; i++) materials[i].GradientOffset = value;
    }

    /// <summary>
    /// Both cars may be built from one template: the opponent takes its own copy of every material,
    /// so the shredding of one car never shows on the other.
    /// </summary>
    private void MakeOwnMaterialCopies()
    {
        ReplaceWithCopies(carBodyMaterials);
        ReplaceWithCopies(wheelsRearMaterials);
        ReplaceWithCopies(wheelsFrontMaterials);
    }

    private void ReplaceWithCopies(List<CarMaterial> materials)
    {
        for (int i = 0; i < materials.Count; i++)
        {
            var original = materials[i];
            if (original.IsInstance) continue;
            string copyName = original.Name + CarMaterial.InstanceSuffix;
            CarMaterial? copy = null;
            foreach (var m in materialsX)
                if (m.Name == copyName) { copy = m; break; }
            if (copy is null)
            {
                copy = original.Copy();
                materialsX.Add(copy);
            }
            materials[i] = copy;
        }
    }
}

/// <summary>A material of a car template: its name and the parameter the shredding effect drives.</summary>
public sealed class CarMaterial(string name)
{
    public const string InstanceSuffix = " (Instance)";

    public string Name { get; } = name;

    /// <summary>The shredding effect's gradient offset.</summary>
    public float GradientOffset { get; set; }

    public bool IsInstance => Name.EndsWith(InstanceSuffix, StringComparison.Ordinal);

    public CarMaterial Copy() => new(Name + InstanceSuffix) { GradientOffset = GradientOffset };

    public override string ToString() => Name;
}

/// <summary>A particle effect of a car template; the window draws it while it may emit.</summary>
public sealed class CarParticles(string name)
{
    public string Name { get; } = name;

    /// <summary>Most particles alive at once; 0 emits nothing.</summary>
    public int maxParticles;
}

using Shredline.Engine.Looks;
using Shredline.Engine.Splines;
using Shredline.Engine.Visibility;
using Shredline.Game.Track;

namespace Shredline.Game.Content;

/// <summary>
/// The measures of the moving props' rigs, shared by the builder (where the moving part is hinged) and
/// the window's mesh recipes (which are drawn around the same points). Heights from the ground, forward
/// along the prop's -z (the side that faces the road's traffic).
/// </summary>
public static class MotionRigs
{
    public const float WindmillHub = 8.2f, WindmillHubForward = 2.05f, WindmillSail = 5.4f;
    public const float WindPumpHub = 7.4f, WindPumpHubForward = 0.55f, WindPumpWheel = 2.3f;
    public const float TurbineHub = 8.2f, TurbineHubForward = 1.05f, TurbineBlade = 3.9f;
    public const float SignPanelAt = 6.3f, SignPanelWidth = 3.4f, SignPanelHeight = 1.9f;
    public const float PinwheelHub = 2.5f, PinwheelHubForward = 0.14f, PinwheelWheel = 1.0f;
    public const float FlagClothTop = 6.45f, FlagClothLength = 3.0f, FlagClothHeight = 1.9f;

    /// <summary>The mesh recipes of each prop: its standing part and its moving part.</summary>
    public static (string Body, string Moving) Meshes(MotionProp prop) => prop switch
    {
        MotionProp.Windmill => ("WindmillBody", "WindmillSails"),
        MotionProp.WindPump => ("WindPumpTower", "WindPumpWheel"),
        MotionProp.Turbine => ("TurbineTower", "TurbineRotor"),
        MotionProp.SpinSign => ("SignPole", "SignPanel"),
        MotionProp.Pinwheel => ("PinwheelStick", "PinwheelWheel"),
        _ => ("FlagPole", "FlagCloth"),
    };
}

/// <summary>
/// Builds the moving props of the scenery: a standing body with its look, and the moving part as its
/// first child, turned by <see cref="RotateAlways"/> (sails and rotors, always), by <see cref="RotateMe"/>
/// (wheels and signs, only while in view, with bounds for the visibility test) or waved through
/// <see cref="OffsetTexture"/> (a flag's cloth). None of them has a collider: nothing in a race touches them.
/// </summary>
public static class MotionProps
{
    /// <summary>One prop under parent at a place of the parent's space.</summary>
    public static GameObject Build(Transform parent, in MotionSpot spot, Vector3 at)
    {
        var go = new GameObject(spot.Prop.ToString(), parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = MathX.Euler(0f, spot.YawDegrees, 0f);
        go.Transform.LocalScale = new Vector3(spot.Scale);
        var (body, moving) = MotionRigs.Meshes(spot.Prop);
        go.AddComponent<ModelLook>().Mesh = body;
        var part = new GameObject(moving, go.Transform);
        var look = part.AddComponent<ModelLook>();
        look.Mesh = moving;
        look.Tint = spot.Tint;
        switch (spot.Prop)
        {
            case MotionProp.Windmill:
                AlwaysTurning(go, part, new Vector3(0f, MotionRigs.WindmillHub, -MotionRigs.WindmillHubForward), spot);
                break;
            case MotionProp.Turbine:
                AlwaysTurning(go, part, new Vector3(0f, MotionRigs.TurbineHub, -MotionRigs.TurbineHubForward), spot);
                break;
            case MotionProp.WindPump:
                TurningInView(part, new Vector3(0f, MotionRigs.WindPumpHub, -MotionRigs.WindPumpHubForward),
                    new Vector3(0f, 0f, -spot.Speed), new Vector3(2f * MotionRigs.WindPumpWheel, 2f * MotionRigs.WindPumpWheel, 0.6f));
                break;
            case MotionProp.Pinwheel:
                TurningInView(part, new Vector3(0f, MotionRigs.PinwheelHub, -MotionRigs.PinwheelHubForward),
                    new Vector3(0f, 0f, -spot.Speed), new Vector3(2f * MotionRigs.PinwheelWheel, 2f * MotionRigs.PinwheelWheel, 0.5f));
                break;
            case MotionProp.SpinSign:
                TurningInView(part, new Vector3(0f, MotionRigs.SignPanelAt, 0f),
                    new Vector3(0f, spot.Speed, 0f), new Vector3(MotionRigs.SignPanelWidth, MotionRigs.SignPanelHeight, MotionRigs.SignPanelWidth));
                break;
            default:
                part.Transform.LocalPosition = new Vector3(0f, MotionRigs.FlagClothTop, 0f);
                var wave = part.AddComponent<OffsetTexture>();
                wave.offsetVector = new Vector2(spot.Speed, 0f);
                // Flags side by side do not wave in step.
                wave.offset = new Vector2(spot.Draw, 0f);
                break;
        }
        return go;
    }

    /// <summary>The rotor turns about its own y axis, which points forward: it is hinged facing the traffic.</summary>
    private static void AlwaysTurning(GameObject prop, GameObject rotor, Vector3 hub, in MotionSpot spot)
    {
        rotor.Transform.LocalPosition = hub;
        rotor.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        var turn = prop.AddComponent<RotateAlways>();
        turn.baseRotationSpeed = spot.Speed;
        turn.speedDraw = spot.Draw;
    }

    private static void TurningInView(GameObject part, Vector3 hub, Vector3 rotateVector, Vector3 bounds)
    {
        part.Transform.LocalPosition = hub;
        part.AddComponent<RendererBounds>().Size = bounds;
        part.AddComponent<RotateMe>().rotateVector = rotateVector;
    }
}

/// <summary>
/// The moving props of one tile, one group per scenery kind under the tile (so they are laid and taken
/// back with it), each built the first time the tile is shown on its kind, at spots worked out from the
/// tile's number and its road alone.
/// </summary>
public sealed class TileMotionProps : Component
{
    public Spline? road;

    /// <summary>The tile's number in the scene's set, which the spots are drawn from.</summary>
    public int tileNumber;

    /// <summary>The group of each scenery kind, once built.</summary>
    public readonly GameObject?[] groups = new GameObject?[Enum.GetValues<SceneryKind>().Length];

    public SceneryKind? Shown { get; private set; }

    /// <summary>Shows the props of a scenery kind (building them on first use) and hides the others.</summary>
    public void Show(SceneryKind kind)
    {
        if (Shown == kind) return;
        Shown = kind;
        if (groups[(int)kind] is null) groups[(int)kind] = Build(kind);
        for (int i = 0; i < groups.Length; i++)
            if (groups[i] is { } g && g.ActiveSelf != (i == (int)kind)) g.SetActive(i == (int)kind);
    }

    private GameObject Build(SceneryKind kind)
    {
        var group = new GameObject("Motion_" + kind, Transform);
        group.SetActive(false);
        if (!road.IsAlive()) return group;
        // Spots run along the tile's z, up to where the next tile starts.
        var spots = new List<MotionSpot>();
        GameContent.Scenery.Motion.Spots(kind, tileNumber, road.LastPoint.Z - road.Transform.Position.Z, spots);
        foreach (var spot in spots)
        {
            var under = RampGroups.Road(road, spot.Position.Z).Position;
            // Sideways from the road's centre there, on the ground (which lies level at the tile's height).
            MotionProps.Build(group.Transform, spot, new Vector3(under.X + spot.Position.X, 0f, spot.Position.Z));
        }
        return group;
    }
}

/// <summary>
/// Shows on every tile the moving props of the scenery kind of the map in view: it follows the map's
/// environment, so a map chosen on the start screen (with no reload of the game scene) brings its own.
/// </summary>
public sealed class MotionPropsSwitch : Component
{
    public TileMotionProps[] tiles = Array.Empty<TileMotionProps>();

    protected override void Update()
    {
        var env = FindSingleton<MapEnvironment>();
        if (env?.Map is null) return;
        var kind = env.Scenery;
        for (int i = 0; i < tiles.Length; i++)
            if (tiles[i].IsAlive() && tiles[i].Shown != kind) tiles[i].Show(kind);
    }
}

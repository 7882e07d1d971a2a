using Shredline.CarSpeedData;
using Shredline.Engine.UI;

namespace Shredline.Game.Gearbox;

using CarSpeedData = Shredline.CarSpeedData.CarSpeedData;

/// <summary>
/// Moves the speedometer's needle, zone markers, inner disc, yellow zone markings and growing ring.
/// Angles turn about the gauge's forward axis: 0° is the zero mark and −250° the top speed of the
/// gear; negative angles are clockwise on screen.
/// </summary>
public sealed class SpeedPointers : Component
{
    /// <summary>Needle angle, in degrees, of the gear's top speed.</summary>
    public const float FullScaleDegrees = 250f;

    /// <summary>Highest needle value (the needle itself stops at the full scale).</summary>
    public const float MaxNeedleValue = 260f;

    /// <summary>Disc fill per degree of needle travel, and the fill at rest.</summary>
    public const float DiscDegreesPerFullFill = 320f, DiscRestFill = 0.11f;

    /// <summary>Gear-change glide of the needle: onto first gear's scale, and onto any later gear's.</summary>
    public const float FirstGearGlideDuration = 0.3f, GearGlideDuration = 0.1f;

    /// <summary>The growing ring: its size when it appears and when it has grown (gauge units), and how long it grows.</summary>
    public const float RingStartSize = 363f, RingEndSize = 700f, RingGrowDuration = 0.3f;

    public Transform? pointer;
    public Transform? pointerEarly, pointerPerfect, pointerGood, pointerLate;

    /// <summary>The inner disc (radially filled).</summary>
    public Image? innerCircle;

    /// <summary>The arc above the gauge.</summary>
    public Image? upperArcImage;

    /// <summary>One zone marking per gear index 0 to 5.</summary>
    public GameObject?[] yellowMarkers = Array.Empty<GameObject?>();

    /// <summary>Gear whose thresholds the marker tool places.</summary>
    public int gearIndex;

    /// <summary>Move the zone markers to the current gear's thresholds every frame.</summary>
    public bool updateGaugeFromRPMCounter;

    public GrowingCircle growingCircle = new();

    private CarSpeedData? _playerCarSpeedData;

    /// <summary>Gear index of the last marker update.</summary>
    public int lastGearIndex = -1;

    private float lastSpeed;
    private float needleAngle;

    /// <summary>True when the needle follows the value directly; false while a gear-change glide runs.</summary>
    public bool IsLerping = true;

    private RoutineHandle changeCircleSizeRoutine;

    /// <summary>The shared tuning object (fetched on first use).</summary>
    public CarSpeedData Data
    {
        get => _playerCarSpeedData ??= CarSpeedData.GetDefaultCarSpeedData();
        set => _playerCarSpeedData = value;
    }

    /// <summary>The needle's present rotation in degrees (0 at the zero mark, −250 at full scale).</summary>
    public float NeedleAngle => needleAngle;

    /// <summary>Whether the ring animation is running.</summary>
    public bool IsRingGrowing => changeCircleSizeRoutine.IsRunning;

    protected override void Awake() => _playerCarSpeedData ??= CarSpeedData.GetDefaultCarSpeedData();

    /// <summary>A speed on a gear's scale: clamp(speed × 250 / maxSpeed, 0, 260).</summary>
    public static float ToNeedleValue(float speed, float maxSpeed)
    {
        if (!(maxSpeed > 0f)) return 0f;
        return Math.Clamp(speed * FullScaleDegrees / maxSpeed, 0f, MaxNeedleValue);
    }

    /// <summary>The rotation that shows a needle value: clamp(−value, −250, 0).</summary>
    public static float ToAngle(float needleValue) => Math.Clamp(-needleValue, -FullScaleDegrees, 0f);

    /// <summary>Disc fill for a needle turned this many degrees clockwise: θ / 320 + 0.11.</summary>
    public static float DiscFill(float clockwiseDegrees) => MathX.Clamp01(clockwiseDegrees / DiscDegreesPerFullFill + DiscRestFill);

    /// <summary>Moves the needle, the perfect marker, the zone markers and the disc for a needle value.</summary>
    public void UpdateSpeedPointers(float value, CarSpeedData data, float maxSpeed)
    {
        if (IsLerping)
        {
            UpdateMainGauge(value);
            UpdateInnerCircle(value, data);
        }

        if (pointerPerfect.IsAlive())
        {
            bool show = !data.IsItPlayerLastGear;
            var go = pointerPerfect.GameObject;
            if (go.ActiveSelf != show) go.SetActive(show);
        }

        if (updateGaugeFromRPMCounter) SetSpeedMarkers(data, maxSpeed);
        UpdateInnerCircle(value, data);
    }

    /// <summary>Moves the needle halfway from the last value to this one; the last value becomes this one.</summary>
    public void UpdateMainGauge(float value)
    {
        float shown = (lastSpeed + value) * 0.5f;
        SetNeedleAngle(ToAngle(shown));
        lastSpeed = value;
    }

    private void SetNeedleAngle(float angle)
    {
        needleAngle = angle;
        if (pointer.IsAlive()) pointer.LocalRotation = RotationZ(angle);
    }

    /// <summary>Puts the four zone markers at the stored early speed, the optimal, good and late thresholds of the player's gear.</summary>
    public void SetSpeedMarkers(CarSpeedData data, float maxSpeed)
    {
        PlaceMarker(pointerEarly, data.CurrentEarlySpeed, maxSpeed);
        PlaceMarker(pointerPerfect, data.CurrentPerfectSpeed, maxSpeed);
        PlaceMarker(pointerGood, data.CurrentGoodSpeed, maxSpeed);
        PlaceMarker(pointerLate, data.CurrentLateSpeed, maxSpeed);
    }

    /// <summary>Marker tool: places the four markers at the computed thresholds of gear <see cref="gearIndex"/>.</summary>
    public void SetSpeedMarkers2() => PlaceMarkersForGear(Math.Clamp(gearIndex, 0, Data.PlayerGearsAmount - 1));

    /// <summary>Marker tool: places the four markers at the computed thresholds of the player's gear.</summary>
    public void SetSpeedMarkersNewWay() => PlaceMarkersForGear(Math.Clamp(CarSpeedData.PlayerCurrentGearIndex, 0, Data.PlayerGearsAmount - 1));

    private void PlaceMarkersForGear(int i)
    {
        var data = Data;
        float max = data.gears[i].MaxSpeed;
        PlaceMarker(pointerEarly, data.CalculateCurrentEarlySpeed(i), max);
        PlaceMarker(pointerPerfect, data.CalculateCurrentPerfectSpeed(i), max);
        PlaceMarker(pointerGood, data.CalculateCurrentGoodSpeed(i), max);
        PlaceMarker(pointerLate, data.CalculateCurrentLateSpeed(i), max);
    }

    private static void PlaceMarker(Transform? marker, float threshold, float maxSpeed)
    {
        if (!marker.IsAlive()) return;
        marker.LocalRotation = RotationZ(ToAngle(ToNeedleValue(threshold, maxSpeed)));
    }

    /// <summary>
    /// Gives the disc the grade's sprite and, for a value above 0, fills it with the needle:
    /// θ / 320 + 0.11 for a needle turned θ degrees clockwise. A value of 0 keeps the fill.
    /// </summary>
    public void UpdateInnerCircle(float value, CarSpeedData data)
    {
        if (!innerCircle.IsAlive()) return;
        data.SetInnerCircleImage(innerCircle);
        if (value > 0f) innerCircle.FillAmount = DiscFill(-needleAngle);
    }

    /// <summary>Shows the zone marking of the player's gear and hides the others; none in the last gear.</summary>
    public void ChangeYellowMarkers(AccelerationState current, AccelerationState last) => ShowYellowMarker(CarSpeedData.PlayerCurrentGearIndex);

    /// <summary>Shows the launch gear's zone marking (the gauge at creation).</summary>
    public void ShowFirstYellowMarker() => ShowYellowMarker(0);

    private void ShowYellowMarker(int i)
    {
        int lastGear = Data.PlayerGearsAmount - 1;
        for (int j = 0; j < yellowMarkers.Length; j++)
        {
            var marker = yellowMarkers[j];
            if (!marker.IsAlive()) continue;
            bool on = j == i && i < lastGear;
            if (marker.ActiveSelf != on) marker.SetActive(on);
        }
        lastGearIndex = i;
    }

    /// <summary>The ring: appears at 363 × 363 in the shift grade's colour and grows to 700 over 0.3 s, then hides.</summary>
    public void ShowCircleOnGearChange(GearState current, GearState last)
    {
        if (changeCircleSizeRoutine.IsRunning) StopRoutine(changeCircleSizeRoutine);
        var image = growingCircle.image;
        if (!image.IsAlive()) return;
        image.Enabled = true;
        SetRingSize(RingStartSize);
        image.Sprite = Data.GetInnerSprite();
        if (!GameObject.ActiveInHierarchy) return;
        ringGrowth ??= new RingGrowth(this);
        ringGrowth.Begin();
        changeCircleSizeRoutine = StartRoutine(ringGrowth);
    }

    private RingGrowth? ringGrowth;

    /// <summary>The ring growing over 0.3 s, as a reusable routine (only one runs at a time).</summary>
    private sealed class RingGrowth(SpeedPointers owner) : IEnumerator<Wait>
    {
        private float t;

        public Wait Current => Wait.NextFrame;

        object System.Collections.IEnumerator.Current => Current;

        public void Begin() => t = 0f;

        public bool MoveNext()
        {
            if (t < RingGrowDuration)
            {
                owner.SetRingSize(RingStartSize + (RingEndSize - RingStartSize) * t / RingGrowDuration);
                t += Time.DeltaTime;
                return true;
            }
            if (owner.growingCircle.image.IsAlive()) owner.growingCircle.image.Enabled = false;
            return false;
        }

        public void Reset() => t = 0f;

        public void Dispose() { }
    }

    private void SetRingSize(float size)
    {
        if (growingCircle.rectTransform.IsAlive()) growingCircle.rectTransform.SizeDelta = new Vector2(size, size);
    }

    private static Quaternion RotationZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
}

using Shredline.Engine.Audio;
using Shredline.Engine.Tweens;
using Shredline.Engine.Visibility;
using Shredline.Game.Audio;
using Shredline.Game.Core;

namespace Shredline.Game.Stunts;

/// <summary>A key over the track: the car or its driver takes it once; the keys taken are counted across runs.</summary>
public sealed class Key : Component, ITriggerListener
{
    public GameObject? model;
    public ParticleEffect? collectedParticles;
    public bool wasCollected;

    /// <summary>Keys held, kept in the store (a damaged negative count reads as none).</summary>
    public static int CurrentAmountOfKeys
    {
        get => Math.Max(0, PrefsX.GetInt(PrefsKeys.CurrentAmountOfKeys, 0));
        set => PrefsX.SetInt(PrefsKeys.CurrentAmountOfKeys, Math.Max(0, value));
    }

    public static void AddKeys(int n) => CurrentAmountOfKeys = (int)Math.Clamp((long)CurrentAmountOfKeys + n, 0, int.MaxValue);

    public static void RemoveKeys(int n) => CurrentAmountOfKeys = (int)Math.Clamp((long)CurrentAmountOfKeys - n, 0, int.MaxValue);

    public void OnTriggerEnter(Collider other)
    {
        if (wasCollected || !LayersUtility.IsInCarOrDummyLayer(other)) return;
        StuntController.Instance?.ShowKeyStuntPopup();
        wasCollected = true;
        AddKeys(1);
        if (model.IsAlive()) model.SetActive(false);
        if (collectedParticles.IsAlive()) collectedParticles.Play();
        RemoveAfter.On(GameObject, 3f);
    }
}

/// <summary>A treasure on the track: a chest pays once with its popup; a pile of coins only bursts.</summary>
public sealed class ChestWithCoins : Component, ITriggerListener
{
    public enum TreasureType
    {
        Chest = 0,
        Coins = 1,
    }

    public TreasureType treasureType = TreasureType.Chest;
    public GameObject? model;
    public ParticleEffect? collectedParticles;
    public bool wasCollected;

    public void OnTriggerEnter(Collider other)
    {
        if (wasCollected || !LayersUtility.IsInCarOrDummyLayer(other)) return;
        if (treasureType == TreasureType.Chest)
        {
            StuntController.Instance?.ShowTreasureChestStuntPopup();
            wasCollected = true;
        }
        if (model.IsAlive()) model.SetActive(false);
        if (collectedParticles.IsAlive()) collectedParticles.Play();
        RemoveAfter.On(GameObject, 3f);
    }
}

/// <summary>
/// A bag of coins drifting down under a parachute. It starts to fall the first time the camera sees
/// it, only during a race; when the bag comes within 1 unit of the ground it lands and stays as a
/// <see cref="ParachuteBag"/>. The car or its driver can take it in the air.
/// </summary>
public sealed class Parachute : Component, ITriggerListener, IVisibilityListener
{
    /// <summary>Fall per second, in units: the fall step (0, 0.125, 0) ten times a second.</summary>
    public static readonly Vector3 FallStep = new(0f, 0.125f, 0f);

    public GameObject? cargo;
    public int layersDestroingParachute = IDOfLayerFromDestructionCarJump.GroundMask;
    public GameObject? model;
    public ParticleEffect? collectedParticles;
    public bool wasSpawned;
    private bool seen;

    /// <summary>The parachute has been seen by the camera and falls.</summary>
    public bool IsFalling => seen && Enabled;

    protected override void Start()
    {
        if (!seen) Enabled = false;
    }

    public void OnBecameVisible()
    {
        if (seen) return;
        seen = true;
        Enabled = true;
    }

    public void OnBecameInvisible() { }

    protected override void Update()
    {
        if (!GameController.isInGameplay) return;
        var t = Transform;
        t.Position -= FallStep * (Time.DeltaTime * 10f);
        if (!cargo.IsAlive()) return;
        if (!Physics.Raycast(cargo.Transform.Position, -Vector3.UnitY, 1f, layersDestroingParachute)) return;
        var bag = cargo;
        cargo = null;
        bag.Transform.SetParent(null, worldPositionStays: true);
        // the bag may carry its component switched off from the start, ready for this moment
        var landed = bag.GetComponent<ParachuteBag>() ?? bag.AddComponent<ParachuteBag>();
        landed.Enabled = true;
        Enabled = false;
        RemoveAfter.On(GameObject, 0.1f);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (wasSpawned || !LayersUtility.IsInCarOrDummyLayer(other)) return;
        RemoveAfter.On(GameObject, 0.1f);
        StuntController.Instance?.ShowTreasureBagOfCoinsStuntPopup();
        wasSpawned = true;
        if (model.IsAlive()) model.SetActive(false);
        if (collectedParticles.IsAlive()) collectedParticles.Play();
    }
}

/// <summary>A landed bag of coins: the car or its driver takes it once.</summary>
public sealed class ParachuteBag : Component, ITriggerListener
{
    public bool wasSpawned;

    public void OnTriggerEnter(Collider other)
    {
        if (Transform.Parent is { } parent) RemoveAfter.On(parent.GameObject, 0.1f);
        if (wasSpawned || !LayersUtility.IsInCarOrDummyLayer(other)) return;
        StuntController.Instance?.ShowTreasureBagOfCoinsStuntPopup();
        RemoveAfter.On(GameObject, 0.1f);
        wasSpawned = true;
    }
}

/// <summary>
/// A barrel that explodes when the car or its driver touches it: every body within its radius (the
/// driver's parts aside) and the player's car body are pushed away from a point just below and behind
/// it, the big explosion plays there, and the barrel flies off and is gone. No stunt event.
/// </summary>
public sealed class ExplodingProp : Component, ITriggerListener
{
    /// <summary>The point the push comes from, relative to the barrel.</summary>
    public static readonly Vector3 CentreOffset = new(0f, -1f, -1f);

    public AudioSource? audioSource;
    public float explosionForce = 100f;
    public float explosionRadius = 10f;
    public bool hasExploded;
    public Collider? ownCollider;

    /// <summary>How long the barrel flies off before it is gone.</summary>
    public const float FlySeconds = 1f;

    private readonly List<Collider> found = new(16);
    private readonly List<Rigidbody> pushed = new(16);

    /// <summary>The bodies the last explosion pushed.</summary>
    public IReadOnlyList<Rigidbody> Pushed => pushed;

    protected override void Awake()
    {
        if (!ownCollider.IsAlive()) ownCollider = GetComponent<Collider>();
        if (!audioSource.IsAlive()) audioSource = GetComponent<AudioSource>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (hasExploded || !LayersUtility.IsInCarOrDummyLayer(other)) return;
        Explode();
    }

    public void Explode()
    {
        SoundManager.Instance?.PlayExplosionSound(audioSource);
        hasExploded = true;
        var c = Transform.Position + CentreOffset;
        found.Clear();
        pushed.Clear();
        Physics.OverlapSphere(c, explosionRadius, found);
        for (int i = 0; i < found.Count; i++)
        {
            var body = found[i].AttachedRigidbody;
            if (body is null || LayersUtility.IsInCharacterLayer(body) || pushed.Contains(body)) continue;
            pushed.Add(body);
        }
        if (CarBodies.Player() is { } carBody && !pushed.Contains(carBody)) pushed.Add(carBody);
        for (int i = 0; i < pushed.Count; i++) pushed[i].AddExplosionForce(explosionForce, c, 10f, 0f, ForceMode.Impulse);
        found.Clear();

        ParticleEffectsSystem.Instance?.InstantiateEffect(ParticleEffectsSystem.Instance.effectBigExplosion, c);

        if (ownCollider.IsAlive()) ownCollider.Enabled = false;
        var away = Transform.Position + 100f * new Vector3(GameRandom.Range(-0.2f, 0.2f), 1f, GameRandom.Range(-0.2f, 0.2f));
        Tween.Move(Transform, away, FlySeconds);
        RemoveAfter.On(GameObject, FlySeconds);
    }
}

/// <summary>
/// A stack of props that collapses when the car or its driver runs into it: its pieces stop being held
/// and fall and scatter under the physics. With swapMeshes the stack stands as one combined model
/// until then, and the pieces only show once it collapses.
/// </summary>
public sealed class InteractivePropsGroup : Component, ITriggerListener
{
    public bool swapMeshes;

    /// <summary>The combined model that stands in for the pieces (a look on this object).</summary>
    public Component? ownRenderer;

    public bool wasTriggered;
    public readonly List<Rigidbody> bodies = new(8);

    /// <summary>Pieces this far behind the player's car are put to rest where they lie: no one sees them move.</summary>
    public const float RestBehind = 60f;

    protected override void Start()
    {
        bodies.Clear();
        GameObject.GetComponentsInChildren(includeInactive: true, bodies);
        if (!swapMeshes) return;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(false);
        if (ownRenderer.IsAlive()) ownRenderer.Enabled = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (wasTriggered || !LayersUtility.IsInCarOrDummyLayer(other)) return;
        wasTriggered = true;
        if (swapMeshes)
        {
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(true);
            if (ownRenderer.IsAlive()) ownRenderer.Enabled = false;
        }
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].IsAlive()) bodies[i].IsKinematic = false;
    }

    protected override void FixedUpdate()
    {
        if (!wasTriggered || bodies.Count == 0) return;
        var car = GameController.Instance?.CarRB;
        if (!car.IsAlive() || car.Position.Z - Transform.Position.Z < RestBehind) return;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].IsAlive() && bodies[i].IsSimulated) bodies[i].Sleep();
        bodies.Clear();
    }
}

/// <summary>A prop that thuds once when a car or the driver hits its body.</summary>
public sealed class PlaySoundOnHit : Component, ICollisionListener
{
    public AudioSource? audioSource;
    public bool wasHit;

    protected override void Awake()
    {
        if (!audioSource.IsAlive()) audioSource = GetComponent<AudioSource>();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (wasHit) return;
        int layer = collision.GameObject.Layer;
        if (layer is not (IDOfLayerFromDestructionCarJump.VehicleBody or IDOfLayerFromDestructionCarJump.VehicleWheels or IDOfLayerFromDestructionCarJump.Character)) return;
        SoundManager.Instance?.PlayCrateSound(audioSource);
        wasHit = true;
    }
}

/// <summary>On a part of the driver: a hard hit on anything but the driver makes the character's hit sound.</summary>
public sealed class PlayCharacterSoundOnHit : Component, ICollisionListener
{
    /// <summary>Hits at this relative speed or below are silent.</summary>
    public const float MinSpeed = 10f;

    public AudioSource? audioSource;

    protected override void Awake()
    {
        if (!audioSource.IsAlive()) audioSource = GetComponent<AudioSource>();
    }

    /// <summary>Hit sounds played by this part.</summary>
    public int HitsHeard { get; private set; }

    public void OnCollisionEnter(Collision collision)
    {
        if (LayersUtility.IsInCharacterLayer(collision.Collider)) return;
        if (collision.RelativeVelocity.LengthSquared() <= MinSpeed * MinSpeed) return;
        // the driver's own source is made on its first hit, so a scene of drivers that never fall out carries none
        if (!audioSource.IsAlive()) audioSource = GameObject.AddComponent<AudioSource>();
        SoundManager.Instance?.PlayCharacterHitSound(audioSource);
        HitsHeard++;
    }
}

/// <summary>
/// The particle effect service: places copies of effect templates and takes them back when they have
/// played. Copies of the big explosion are made as the scene starts (a car and its driver may set off
/// a few barrels at once).
/// </summary>
public sealed class ParticleEffectsSystem : Singleton<ParticleEffectsSystem>
{
    /// <summary>Copies of the big explosion made as the scene starts.</summary>
    public const int ReadyExplosions = 4;

    public GameObject? effectBigExplosion;

    private readonly List<EffectPool> pools = new(2);

    /// <summary>Effects placed since the scene started.</summary>
    public int Placed { get; private set; }

    protected override void Start()
    {
        if (effectBigExplosion.IsAlive()) PoolOf(effectBigExplosion);
    }

    public GameObject? InstantiateEffect(GameObject? effect, Vector3 position)
    {
        if (!effect.IsAlive()) return null;
        var fx = effect.GetComponent<ParticleEffect>();
        var copy = PoolOf(effect).Take(Transform, fx?.duration ?? 2f);
        copy.Transform.Position = position;
        copy.Transform.Rotation = effect.Transform.Rotation;
        copy.GetComponent<ParticleEffect>()?.Play();
        Placed++;
        return copy;
    }

    private EffectPool PoolOf(GameObject effect)
    {
        for (int i = 0; i < pools.Count; i++)
            if (pools[i].Template == effect) return pools[i];
        var pool = new EffectPool(effect, Transform, effect == effectBigExplosion ? ReadyExplosions : 1);
        pools.Add(pool);
        return pool;
    }
}

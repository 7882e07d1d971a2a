using Shredline.Game.Camera;
using Shredline.Game.Core;
using Shredline.Game.Shredder;
namespace Shredline.Game.Track;

/// <summary>
/// Streams the endless track: lays the first tile at the origin, appends a random free tile at the
/// end of the chain whenever the shredder comes within 30 units of the start of the newest tile, and
/// takes tiles back into the free set once the shredder has left them 100 units behind. Everything is
/// measured from the shredder, not from the cars.
/// </summary>
public sealed class TilesManager : Singleton<TilesManager>
{
    /// <summary>The shredder this close to the start of the newest tile appends the next one.</summary>
    public const float AppendDistance = 30f;

    /// <summary>A tile whose end the shredder has left this far behind goes back to the free set.</summary>
    public const float RecycleDistance = 100f;

    /// <summary>The laid tiles, rearmost first; the head is the race's first tile at the start.</summary>
    public readonly Queue<Tile> tiles = new(16);

    /// <summary>The free tiles, inactive.</summary>
    public readonly List<Tile> tilesPool = new(16);

    /// <summary>The shredder's transform.</summary>
    public Transform? followedObject;

    /// <summary>The tile whose start, once the shredder is near it, triggers the next append.</summary>
    public Tile? nextCheckpoint;

    private Tile? lastTile;

    /// <summary>The rearmost laid tile, or null when none is laid.</summary>
    public Tile? FirstTile => tiles.Count > 0 ? tiles.Peek() : null;

    /// <summary>The newest laid tile, which ends the chain.</summary>
    public Tile? LastTile => lastTile;

    protected override void Awake()
    {
        GameObject.GetComponentsInChildren(includeInactive: true, tilesPool);
        for (int i = 0; i < tilesPool.Count; i++) tilesPool[i].GameObject.SetActive(false);
        tiles.Clear();
        followedObject = Object.FindFirstObjectByType<ShredderController>()?.Transform;
        if (tilesPool.Count == 0)
        {
            Log.Error("The track has no tiles: nothing to drive on, the race cannot be set up.");
            return;
        }
        EnqueueTile(0);
        nextCheckpoint = FirstTile;
    }

    /// <summary>Lays a free tile at the end of the chain: pool entry id, or a random one for -1.</summary>
    public void EnqueueTile(int id = -1)
    {
        if (tilesPool.Count == 0) return;
        int index;
        bool isFirstTile;
        if (id == -1)
        {
            index = GameRandom.Range(0, tilesPool.Count);
            isFirstTile = false;
        }
        else
        {
            index = Math.Clamp(id, 0, tilesPool.Count - 1);
            isFirstTile = true;
        }
        var tile = tilesPool[index];
        if (tile.tileRampsController.IsAlive()) tile.tileRampsController.SetRandomRampSet(isFirstTile);
        tilesPool.RemoveAt(index);

        if (lastTile.IsAlive() && tiles.Count > 0)
        {
            tile.Transform.Position = lastTile.lastPoint;
            lastTile.nextTile = tile;
        }
        else
        {
            tile.Transform.Position = Vector3.Zero;
        }
        // The new tile ends the chain: a link left over from an earlier lay must not send anyone back.
        tile.nextTile = null;
        tiles.Enqueue(tile);
        lastTile = tile;
        tile.GameObject.SetActive(true);
    }

    /// <summary>How far along the track the car in front has got (its wheels' aim point runs ahead of it).</summary>
    private static float LeadingCarZ()
    {
        float z = float.NegativeInfinity;
        if (GameController.Instance is not { } gc) return z;
        foreach (var car in (ReadOnlySpan<CarController?>)[gc.PlayerCar, gc.EnemyCar])
        {
            if (!car.IsAlive()) continue;
            var aim = car.wheelsCurveMove.IsAlive() ? car.wheelsCurveMove.Transform : car.Transform;
            z = MathF.Max(z, aim.Position.Z);
        }
        return z;
    }

    /// <summary>
    /// The rearmost of the camera and the cars it can still see. The camera looks ahead and down, so a
    /// car more than <see cref="RecycleDistance"/> behind it is out of its view.
    /// </summary>
    private static float SeenRearZ()
    {
        float cameraZ = MainCameraComponentsContainer.Instance?.mainCamera is { } lens && lens.IsAlive() ? lens.Position.Z : float.PositiveInfinity;
        float z = cameraZ;
        if (GameController.Instance is not { } gc) return z;
        foreach (var car in (ReadOnlySpan<CarController?>)[gc.PlayerCar, gc.EnemyCar])
        {
            if (!car.IsAlive()) continue;
            float carZ = car.Transform.Position.Z;
            if (carZ >= cameraZ - RecycleDistance) z = MathF.Min(z, carZ);
        }
        return z;
    }

    /// <summary>Takes the rearmost tile back into the free set.</summary>
    public void DequeueTile()
    {
        if (tiles.Count == 0) return;
        var tile = tiles.Dequeue();
        tile.GameObject.SetActive(false);
        tilesPool.Add(tile);
        if (tiles.Count == 0) lastTile = null;
    }

    protected override void FixedUpdate()
    {
        var state = StateManager.Instance?.ActualGameState ?? GameState.StartOfGame;
        // After the catch the car that got away drives on until it stops: the road goes on under it.
        bool afterCatch = state is GameState.CrashingCar or GameState.Scores;
        if (!GameController.isInGameplay && !afterCatch) return;
        if (!followedObject.IsAlive())
        {
            followedObject = ShredderController.Instance?.Transform;
            if (followedObject is null) return;
        }
        float shredderZ = followedObject.Position.Z;
        float leadZ = afterCatch ? MathF.Max(shredderZ, LeadingCarZ()) : shredderZ;

        if (nextCheckpoint.IsAlive() && nextCheckpoint.Transform.Position.Z - leadZ < AppendDistance)
        {
            EnqueueTile();
            // With an empty pool nothing was appended; the checkpoint stays and the append is tried
            // again once a tile comes free.
            if (nextCheckpoint.nextTile.IsAlive()) nextCheckpoint = nextCheckpoint.nextTile;
        }

        // In the race the machine is the rearmost thing on screen, and while a car is shredded the road
        // stays as it is. Behind the results card the machine drives on and may leave a stopped car far
        // behind the camera: the road then goes back from behind the last thing the camera can still
        // see, so that the pool keeps up with a machine that never stops.
        float rearZ = shredderZ;
        if (state == GameState.Scores) rearZ = MathF.Min(shredderZ, SeenRearZ());
        else if (afterCatch) return;
        var head = FirstTile;
        if (head is not null && tiles.Count > 1 && rearZ - head.lastPoint.Z > RecycleDistance)
        {
            DequeueTile();
        }
    }
}

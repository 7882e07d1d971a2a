using Shredline.Game.Core;
namespace Shredline.Game.Track;

/// <summary>A ramp on a tile (the jump trigger implements it), switched on and off with its group.</summary>
public interface IJumpRamp
{
    GameObject GameObject { get; }
}

/// <summary>A ramp group that builds what it holds the first time it is picked.</summary>
public interface IRampGroupContent
{
    bool IsBuilt { get; }

    void Build();
}

/// <summary>
/// The ramp groups of a tile. Each time the tile is laid one group is switched on, chosen among the
/// sets that the player's race number allows; on the race's first tile the ramps of its first 200
/// units stay off.
/// </summary>
public sealed class TileRampsController : Component
{
    public const int minSet1Level = 4;
    public const int minSet2Level = 10;
    public const int minSet3Level = 20;
    public const int minSet4Level = 30;

    /// <summary>Ramps of the first tile closer to the start than this stay off.</summary>
    public const float FirstTileRampFreeDistance = 200f;

    public GameObject[] Set1 = Array.Empty<GameObject>();
    public GameObject[] Set2 = Array.Empty<GameObject>();
    public GameObject[] Set3 = Array.Empty<GameObject>();
    public GameObject[] Set4 = Array.Empty<GameObject>();

    /// <summary>The tile was last laid first in the race, so some of its ramps were switched off.</summary>
    public bool wasFirstTile;

    private readonly List<GameObject> candidates = new(8);
    private readonly List<IJumpRamp> ramps = new(8);

    /// <summary>Switches on one random allowed group (none below race 5).</summary>
    public void SetRandomRampSet(bool isFirstTile)
    {
        if (wasFirstTile)
        {
            TurnAllRampsOn();
            wasFirstTile = false;
        }
        TurnAllRampSetsOff();

        int level = GameController.Instance?.CompletedLevel ?? 1;
        candidates.Clear();
        for (int set = 0; set < 4; set++)
            if (IsSetAllowed(set, level)) candidates.AddRange(SetAt(set));
        if (candidates.Count == 0) return;

        var chosen = candidates[GameRandom.Range(0, candidates.Count)];
        candidates.Clear();
        chosen.GetComponent<IRampGroupContent>()?.Build();
        chosen.SetActive(true);
        if (!isFirstTile) return;
        ramps.Clear();
        chosen.GetComponentsInChildren(includeInactive: true, ramps);
        for (int i = 0; i < ramps.Count; i++)
        {
            var ramp = ramps[i].GameObject;
            if (ramp.Transform.Position.Z < FirstTileRampFreeDistance) ramp.SetActive(false);
        }
        ramps.Clear();
        wasFirstTile = true;
    }

    /// <summary>Whether a race of this number may lay the groups of a set (0 for Set1 to 3 for Set4).</summary>
    public static bool IsSetAllowed(int set, int level) => set switch
    {
        0 => level > minSet1Level,
        1 => level > minSet2Level,
        2 => level > minSet3Level,
        3 => level > minSet4Level,
        _ => false,
    };

    private GameObject[] SetAt(int set) => set switch
    {
        0 => Set1,
        1 => Set2,
        2 => Set3,
        _ => Set4,
    };

    /// <summary>Activates every ramp of every group, inactive ones included.</summary>
    public void TurnAllRampsOn()
    {
        ramps.Clear();
        GameObject.GetComponentsInChildren(includeInactive: true, ramps);
        for (int i = 0; i < ramps.Count; i++) ramps[i].GameObject.SetActive(true);
        ramps.Clear();
    }

    /// <summary>Deactivates every group object of the four sets.</summary>
    public void TurnAllRampSetsOff()
    {
        Off(Set1);
        Off(Set2);
        Off(Set3);
        Off(Set4);

        static void Off(GameObject[] set)
        {
            for (int i = 0; i < set.Length; i++)
                if (set[i].IsAlive()) set[i].SetActive(false);
        }
    }
}

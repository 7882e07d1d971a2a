using Shredline.Engine.UI;
using Shredline.Game.Core;

namespace Shredline.Game.UI;

/// <summary>
/// The opponent's name: drawn from the names list for a new opponent, kept for a replay against the
/// same one (and across launches, through the store). The name shows on the label of this object.
/// </summary>
public sealed class EnemyNameManager : Singleton<EnemyNameManager>
{
    /// <summary>How many names, from the top of the list, every player's font can draw.</summary>
    public const int UsableNamesCount = 796;

    /// <summary>The names asset, one name per line.</summary>
    public const string NamesAssetName = "Names";

    /// <summary>Whether names past <see cref="UsableNamesCount"/> may be drawn (they may need other scripts).</summary>
    public bool areRusianAndChineseNamesAvailable;

    /// <summary>The list's text; the names asset when not set.</summary>
    public string? names;

    /// <summary>The lines of <see cref="names"/>.</summary>
    public readonly List<string> allNames = new();

    private Label? nameText;
    private Shredline.Engine.Looks.WorldLabelLook? worldLabel;

    /// <summary>The name shown.</summary>
    public string CurrentName { get; private set; } = "";

    protected override void Start()
    {
        nameText = GetComponent<Label>();
        worldLabel = GetComponent<Shredline.Engine.Looks.WorldLabelLook>();
        LoadNames();
        ChangeNameOfEnemy();
    }

    /// <summary>Shows the opponent's name: the stored one for the same opponent, a new one for a new opponent.</summary>
    public void ChangeNameOfEnemy()
    {
        bool hasLast = Prefs.HasKey(PrefsKeys.LastEnemyName);
        string last = hasLast ? Prefs.GetString(PrefsKeys.LastEnemyName) : "";
        bool sameOpponent = PrefsX.GetInt(PrefsKeys.CurrentEnemyCarIndex, 0) == PrefsX.GetInt(PrefsKeys.LastEnemyCarIndex, 0);
        bool firstOpponentWithoutName = GameController.CurrentEnemyNumber == 0 && !hasLast;
        if (sameOpponent && !firstOpponentWithoutName)
        {
            Show(last);
            return;
        }

        int n = Math.Min(areRusianAndChineseNamesAvailable ? allNames.Count : UsableNamesCount, allNames.Count);
        if (n == 0)
        {
            Show(last);
            return;
        }
        int position = GameRandom.Range(0, n);
        // Redraw until the name differs from the last one, unless no name could (a list of one name, say).
        if (AnyNameDiffers(n, last))
            while (allNames[position] == last) position = GameRandom.Range(0, n);
        string name = allNames[position];
        Show(name);
        Prefs.SetString(PrefsKeys.LastEnemyName, name);
    }

    /// <summary>Builds <see cref="allNames"/> from the text: every piece between line feeds is a name, empty ones included.</summary>
    public void LoadNames()
    {
        allNames.Clear();
        string? text = names;
        if (text is null)
        {
            try { text = Assets.ReadText(NamesAssetName, ".txt"); }
            catch (Exception e) when (e is AssetLoadException or ArgumentException)
            {
                Log.Warning("Opponent names: " + e.Message + "; the opponent keeps its last name.");
                return;
            }
        }
        foreach (var piece in text.Split('\n'))
            allNames.Add(piece.EndsWith('\r') ? piece[..^1] : piece);
    }

    private bool AnyNameDiffers(int n, string last)
    {
        for (int i = 0; i < n; i++)
            if (allNames[i] != last) return true;
        return false;
    }

    private void Show(string name)
    {
        CurrentName = name;
        if (nameText.IsAlive()) nameText.Text = name;
        if (worldLabel.IsAlive()) worldLabel.Text = name;
    }
}

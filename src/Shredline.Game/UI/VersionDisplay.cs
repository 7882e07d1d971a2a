using System.Reflection;
using Shredline.Engine.UI;
using Shredline.Game.Content;

namespace Shredline.Game.UI;

/// <summary>
/// The version label of the start screen: the game's version and, when the build knew it, the commit
/// it was built from in brackets ("v1.0 [3f2a9c1d0e]"). The texts come from the build: the version
/// from the game's assembly, the commit from the hash stamped into it at build time.
/// </summary>
public sealed class VersionDisplay : Component
{
    public const string VersionLabelName = "VersionLabel";
    public const string VersionTextResource = "versionText", CommitHashResource = "commitHash";

    /// <summary>Where the texts come from; the build's own when not set.</summary>
    public Func<string, string?>? resources;

    protected override void Awake()
    {
        var label = Transform.Find(VersionLabelName)?.GameObject.GetComponent<Label>();
        if (label is null) return;
        label.Text = Compose(label.Text, resources ?? BuildResource);
    }

    /// <summary>The label's text: empty without a label text or a version; the version with the commit in brackets when there is one.</summary>
    public static string Compose(string? labelText, Func<string, string?> resource)
    {
        string? version = resource(VersionTextResource);
        if (string.IsNullOrEmpty(labelText) || version is null) return "";
        string? commit = resource(CommitHashResource);
        if (commit is null) return version;
        return version + " [" + commit.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal) + "]";
    }

    /// <summary>The build's texts: the version as "v1.0", the commit hash stamped in at build time (null when the build had no git).</summary>
    public static string? BuildResource(string name)
    {
        var assembly = typeof(VersionDisplay).Assembly;
        if (name == VersionTextResource)
        {
            var v = assembly.GetName().Version ?? new Version(1, 0);
            return GameTexts.Format(GameTexts.Version, v.Major.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + v.Minor.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (name == CommitHashResource)
        {
            foreach (var a in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
                if (a.Key == "CommitHash" && !string.IsNullOrWhiteSpace(a.Value)) return a.Value;
        }
        return null;
    }
}

using System.Globalization;
using System.Text.Json;

namespace Shredline.Game.Content;

/// <summary>
/// One value of a JSON data asset together with the file it came from and where it sits in it
/// ("cars[2].look.body"). Every read checks the value's kind and range, and a bad value throws an
/// <see cref="AssetLoadException"/> that names the file and that field.
/// </summary>
public readonly struct AssetNode
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public string File { get; }
    public string Field { get; }
    public JsonElement Value { get; }

    private AssetNode(string file, string field, JsonElement value)
    {
        File = file;
        Field = field;
        Value = value;
    }

    /// <summary>Reads and parses a whole asset file; its root must be an object.</summary>
    public static AssetNode Open(string assetName)
    {
        return OpenFile(Assets.PathOf(assetName));
    }

    /// <summary>Reads and parses an asset file by its full path; its root must be an object.</summary>
    public static AssetNode OpenFile(string path)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(path, e is FileNotFoundException ? "the file does not exist" : e.Message, e);
        }
        return Parse(text, path);
    }

    /// <summary>Parses asset text; path names the file in error messages.</summary>
    public static AssetNode Parse(string text, string path)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new AssetLoadException(path, "not valid JSON: " + e.Message, e);
        }
        var node = new AssetNode(path, "", root);
        node.Expect(JsonValueKind.Object, "an object");
        return node;
    }

    /// <summary>An error about this value, naming the file and the field.</summary>
    public AssetLoadException Error(string reason) =>
        new(File, Field.Length == 0 ? reason : $"field '{Field}': {reason}");

    public bool Has(string name) => Value.ValueKind == JsonValueKind.Object && Value.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>The member called name; a missing one is an error.</summary>
    public AssetNode this[string name]
    {
        get
        {
            Expect(JsonValueKind.Object, "an object");
            string field = Field.Length == 0 ? name : Field + "." + name;
            if (!Value.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
                throw new AssetLoadException(File, $"field '{field}' is missing");
            return new AssetNode(File, field, v);
        }
    }

    /// <summary>The members of an object, in file order.</summary>
    public List<(string Name, AssetNode Node)> Members()
    {
        Expect(JsonValueKind.Object, "an object");
        var list = new List<(string, AssetNode)>();
        foreach (var p in Value.EnumerateObject())
            list.Add((p.Name, new AssetNode(File, Field.Length == 0 ? p.Name : Field + "." + p.Name, p.Value)));
        return list;
    }

    /// <summary>The items of an array; minCount items at least.</summary>
    public List<AssetNode> Items(int minCount = 0)
    {
        Expect(JsonValueKind.Array, "an array");
        var list = new List<AssetNode>();
        int i = 0;
        foreach (var v in Value.EnumerateArray()) list.Add(new AssetNode(File, $"{Field}[{i++}]", v));
        if (list.Count < minCount) throw Error($"needs at least {minCount} item{(minCount == 1 ? "" : "s")}, has {list.Count}");
        return list;
    }

    public string String(bool allowEmpty = false)
    {
        Expect(JsonValueKind.String, "a string");
        string s = Value.GetString()!;
        if (!allowEmpty && s.Trim().Length == 0) throw Error("must not be empty");
        return s;
    }

    public bool Bool()
    {
        if (Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error($"expected true or false, got {Shown()}");
        return Value.GetBoolean();
    }

    public int Int(int min = int.MinValue, int max = int.MaxValue)
    {
        if (Value.ValueKind != JsonValueKind.Number || !Value.TryGetInt32(out int n)) throw Error($"expected a whole number, got {Shown()}");
        if (n < min || n > max) throw Error($"{n} is out of range {Range(min, max)}");
        return n;
    }

    public float Float(float min = float.MinValue, float max = float.MaxValue)
    {
        Expect(JsonValueKind.Number, "a number");
        float f = Value.GetSingle();
        if (!float.IsFinite(f) || f < min || f > max) throw Error($"{f.ToString(CultureInfo.InvariantCulture)} is out of range {Range(min, max)}");
        return f;
    }

    /// <summary>A colour written "#RRGGBB" (or "#RRGGBBAA").</summary>
    public Shredline.Engine.Color Color()
    {
        Expect(JsonValueKind.String, "a colour like \"#RRGGBB\"");
        string s = Value.GetString()!;
        if (s.Length is not (7 or 9) || s[0] != '#' || !Shredline.Engine.Color.TryParseHex(s, out var c))
            throw Error($"expected a colour like \"#RRGGBB\", got {Shown()}");
        return c;
    }

    /// <summary>A vector written [x, y, z].</summary>
    public System.Numerics.Vector3 Vector3()
    {
        Expect(JsonValueKind.Array, "[x, y, z]");
        var items = Items();
        if (items.Count != 3) throw Error($"expected [x, y, z], got {items.Count} number{(items.Count == 1 ? "" : "s")}");
        return new System.Numerics.Vector3(items[0].Float(), items[1].Float(), items[2].Float());
    }

    /// <summary>One of the names of an enumeration, spelled as in the code.</summary>
    public T Enum<T>() where T : struct, Enum
    {
        string s = String();
        if (System.Enum.TryParse<T>(s, ignoreCase: false, out var v) && System.Enum.IsDefined(v) && !char.IsDigit(s[0])) return v;
        throw Error($"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    private void Expect(JsonValueKind kind, string what)
    {
        if (Value.ValueKind != kind) throw Error($"expected {what}, got {Shown()}");
    }

    private string Shown() => Value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Undefined => "nothing",
        _ => Value.GetRawText(),
    };

    private static string Range(float min, float max) =>
        $"{(min == float.MinValue ? "" : min.ToString(CultureInfo.InvariantCulture))}..{(max == float.MaxValue ? "" : max.ToString(CultureInfo.InvariantCulture))}";

    private static string Range(int min, int max) =>
        $"{(min == int.MinValue ? "" : min.ToString(CultureInfo.InvariantCulture))}..{(max == int.MaxValue ? "" : max.ToString(CultureInfo.InvariantCulture))}";
}

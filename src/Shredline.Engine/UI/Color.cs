/*
 * Holds a colour as four floats and converts it to and from vectors, bytes, hex text and names.
 * Hex parsing goes through TryParseHex, which turns the digits into bytes for FromBytes; ToHex
 * goes the other way and is where over-bright channels are cut to the byte range. Arithmetic and
 * equality work on the raw floats, alpha included.
 */
using System.Globalization;

namespace Shredline.Engine;

/// <summary>A colour with red, green, blue and alpha in 0..1 (values outside are kept, for over-bright tints).</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    /// <summary>
    /// The fractions are 235/255 and 4/255, which makes this #FFEB04FF and not full yellow.
    /// </summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color Orange => new(1f, 0.5019608f, 0f, 1f);
    public static Color Purple => new(0.627451f, 0.1254902f, 0.9411765f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    /// <summary>
    /// ToHex rounds 127.5 up to 128 and gives #808080FF; parsing that back yields about 0.502,
    /// which does not equal Gray.
    /// </summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The same colour with another alpha.</summary>
    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Interpolates every channel; t is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, MathX.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: 0.2 to 0.6 at 1.5 gives 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha too, so White * 0.5f is also half transparent; use WithAlpha afterwards to keep
    /// the opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public readonly Vector4 ToVector4() => new(R, G, B, A);
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>From 8-bit channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA", "#RGB" or "#RGBA" (the '#' is optional); throws <see cref="FormatException"/> otherwise.</summary>
    public static Color FromHex(string hex) =>
        TryParseHex(hex, out var c) ? c : throw new FormatException($"'{hex}' is not a hex colour.");

    /// <summary>Parses a hex colour like <see cref="FromHex"/>; false (and black) for anything else.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        // Set first so that each failing return leaves black; color is written again only just
        // before a true return.
        color = Black;
        if (hex.Length > 0 && hex[0] == '#') hex = hex[1..];
        switch (hex.Length)
        {
            case 3:
            case 4:
            {
                Span<byte> v = stackalloc byte[4];
                // The alpha digit defaults to F, so three-digit colours are opaque; a fourth digit
                // overwrites it.
                v[3] = 15;
                for (int i = 0; i < hex.Length; i++)
                {
                    int d = HexDigit(hex[i]);
                    if (d < 0) return false;
                    v[i] = (byte)d;
                }
                // Multiplying by 17 repeats the digit: A is 10, and 170 is AA.
                color = FromBytes((byte)(v[0] * 17), (byte)(v[1] * 17), (byte)(v[2] * 17), (byte)(v[3] * 17));
                return true;
            }
            case 6:
            case 8:
            {
                // AllowHexSpecifier alone refuses signs, spaces and a 0x prefix.
                if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint n)) return false;
                // Makes room for an opaque alpha, so FF8000 becomes FF8000FF and both lengths
                // share the unpacking below.
                if (hex.Length == 6) n = (n << 8) | 0xFF;
                color = FromBytes((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// Searched from the top by TryFromName; both spellings of gray give the same colour.
    /// </summary>
    private static readonly (string Name, Color Color)[] Named =
    [
        ("white", White), ("black", Black), ("red", Red), ("green", Green), ("blue", Blue), ("yellow", Yellow),
        ("orange", Orange), ("purple", Purple), ("cyan", Cyan), ("magenta", Magenta), ("gray", Gray), ("grey", Gray),
        ("clear", Clear),
    ];

    /// <summary>The colours known by name in rich text ("red", "white", ...), case-insensitive.</summary>
    public static bool TryFromName(ReadOnlySpan<char> name, out Color color)
    {
        foreach (var (n, c) in Named)
        {
            // The whole name must match apart from case; surrounding spaces are not trimmed.
            if (name.Equals(n, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        }
        color = Black;
        return false;
    }

    /// <summary>"#RRGGBBAA" with channels clamped to 0..1.</summary>
    public readonly string ToHex() => $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}";

    /// <summary>
    /// Clamps before scaling, so 1.5 gives 255 and cannot spill into a third hex digit. Rounding
    /// instead of truncating brings values made by FromBytes back to the same byte.
    /// </summary>
    private static int Byte(float v) => (int)MathF.Round(MathX.Clamp01(v) * 255f);

    /// <summary>
    /// Gives 0 to 15, as in 'b' to 11, or -1 for any other character, which TryParseHex takes as
    /// failure.
    /// </summary>
    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// Compares exactly, without a tolerance, so a colour that went through ToHex may differ from
    /// its source, and one with a NaN channel does not equal itself. The operators and the object
    /// overload come through here.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    /// <summary>
    /// Rounds to three decimals for display, so two unequal colours can print the same.
    /// </summary>
    public override readonly string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}

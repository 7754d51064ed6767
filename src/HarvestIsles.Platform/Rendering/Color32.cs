/*
 * Holds a colour as four bytes and converts it from hex text and to and from floats, where 0 to 1
 * maps to 0 to 255. FromFloats and Scale go through ToByte, which rounds and clamps; Lerp and the
 * product operator cast straight to byte, which drops the fraction.
 */
using System.Numerics;

namespace HarvestIsles.Platform.Rendering;

/// <summary>An 8-bit RGBA colour, the vertex colour format meshes are stored in.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; colour tables in code read better as hex.</summary>
    public static Color32 Hex(string hex)
    {
        // The leading # is optional; six digits get alpha 255 below.
        string s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8)
            throw new FormatException($"colour \"{hex}\" is not #RRGGBB or #RRGGBBAA");
        return new Color32(P(s, 0), P(s, 2), P(s, 4), s.Length == 8 ? P(s, 6) : (byte)255);
    }

    private static byte P(string s, int i) =>
        byte.Parse(s.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);

    public static Color32 FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public Vector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>Multiplies the colour channels by <paramref name="f"/> (above 1 brightens), alpha kept.</summary>
    public Color32 Scale(float f) => new(ToByte(R / 255f * f), ToByte(G / 255f * f), ToByte(B / 255f * f), A);

    public Color32 WithAlpha(byte a) => new(R, G, B, a);

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        // Clamping t keeps each result between its two ends, so the byte casts can't wrap. Halfway
        // from 0 to 255 is 127.5, stored as 127.
        t = Math.Clamp(t, 0f, 1f);
        return new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>
    /// Alpha is multiplied too. White leaves the other colour unchanged, and 128 times 128 gives
    /// 64.
    /// </summary>
    public static Color32 operator *(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>
    /// The clamp comes before the byte cast, which would otherwise wrap: scaling 200 by 1.5 gives
    /// 300, stored as 255 and not 44.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

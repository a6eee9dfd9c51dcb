/*
 * Holds a colour as four floats and combines, converts and parses such values. Each operation
 * returns a new colour, and components are not clamped to 0..1.
 */
using System.Globalization;

namespace Engine;

/// <summary>An RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// t is clamped first, so 1.5 gives b and -1 gives a. Alpha is blended like the other
    /// components.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Tints component by component, alpha included; multiplying by White changes nothing.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#rrggbb", "#rrggbbaa" or one of a few names (the rich-text colour names).</summary>
    public static bool TryParse(string text, out Color color)
    {
        // A failed parse leaves White in the out value.
        color = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim().Trim('"').ToLowerInvariant();
        switch (t)
        {
            case "red": color = Red; return true;
            // The text names have their own values: "green" is half as bright as the Green field,
            // which "lime" returns, and "yellow" differs from Yellow.
            case "green": color = new Color(0, 0.5f, 0); return true;
            case "lime": color = Green; return true;
            case "blue": color = Blue; return true;
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "yellow": color = new Color(1, 1, 0); return true;
            case "orange": color = new Color(1, 0.65f, 0); return true;
            case "grey":
            case "gray": color = Gray; return true;
        }
        // The hash is optional, so "ff8800" works too.
        if (t.StartsWith('#')) t = t[1..];
        if (t.Length is 3 or 4 && t.All(Uri.IsHexDigit))
        {
            // Short forms #rgb and #rgba: each digit doubled.
            var sb = new System.Text.StringBuilder(8);
            // "f80" becomes "ff8800".
            foreach (var ch in t) sb.Append(ch).Append(ch);
            t = sb.ToString();
        }
        if ((t.Length == 6 || t.Length == 8) && uint.TryParse(t, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            // Six digits carry no alpha, so they move up one byte and opaque is filled in: ff8800
            // becomes ff8800ff, matching the eight-digit layout read below.
            if (t.Length == 6) v = (v << 8) | 0xFF;
            color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        return false;
    }
}

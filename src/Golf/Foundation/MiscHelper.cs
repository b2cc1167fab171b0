using System.Globalization;
using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>Layer masks and small conversions.</summary>
public static class MiscHelper
{
    private static readonly HashSet<string> _unknownLayersLogged = new(StringComparer.Ordinal);

    /// <summary>
    /// One-bit mask of the named layer. An unknown name gives bit 31 (which no layer uses, so casts against it
    /// hit nothing) and logs one error line per name.
    /// </summary>
    public static int GetLayerMask(string layerName)
    {
        int layer = Layers.NameToLayer(layerName);
        if (layer < 0 && _unknownLayersLogged.Add(layerName ?? ""))
            Log.Error($"Unknown layer name '{layerName}'.");
        return 1 << (layer & 31);
    }

    internal static void ResetForTests() => _unknownLayersLogged.Clear();

    /// <summary>Six upper-case hexadecimal digits, red first; alpha is ignored.</summary>
    public static string ColorToHex(Color32 color) =>
        color.R.ToString("X2", CultureInfo.InvariantCulture) + color.G.ToString("X2", CultureInfo.InvariantCulture)
        + color.B.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>RRGGBB to an opaque colour; text that is not six hex digits logs an error and gives white.</summary>
    public static Color HexToColor(string hex)
    {
        if (hex != null && hex.Length >= 6
            && byte.TryParse(hex.AsSpan(0, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte r)
            && byte.TryParse(hex.AsSpan(2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte g)
            && byte.TryParse(hex.AsSpan(4, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
            return new Color32(r, g, b, 255);
        Log.Error($"Colour '{hex}' is not a hexadecimal RRGGBB value; using white.");
        return Color.White;
    }

    /// <summary>Takes the first occurrence of the material off every renderer on the object and its descendants.</summary>
    public static void RemoveOverlayMaterial(GameObject obj, Material mat)
    {
        foreach (var r in obj.GetComponentsInChildren<Renderer>(true))
        {
            var list = r.SharedMaterials.ToList();
            int i = list.IndexOf(mat);
            if (i < 0) continue;
            list.RemoveAt(i);
            r.SharedMaterials = list.ToArray();
        }
    }

    /// <summary>The screen's diagonal in inches (96 dots per inch assumed when the screen reports none).</summary>
    public static float GetDiagonalScreenInches()
    {
        float dpi = Screen.Dpi > 0f ? Screen.Dpi : 96f;
        float w = Screen.Width, h = Screen.Height;
        return MathF.Sqrt(w * w + h * h) / dpi;
    }

    /// <summary>x, y and z as 4-byte floats at offsets 0, 4 and 8, in the machine's byte order.</summary>
    public static void ConvertToBytes(Vector3 vec, ref byte[] bytes)
    {
        bytes = new byte[12];
        BitConverter.TryWriteBytes(bytes.AsSpan(0, 4), vec.X);
        BitConverter.TryWriteBytes(bytes.AsSpan(4, 4), vec.Y);
        BitConverter.TryWriteBytes(bytes.AsSpan(8, 4), vec.Z);
    }

    /// <summary>The vector back from the 12-byte layout; a shorter array logs an error and gives zero.</summary>
    public static Vector3 ConvertFromBytes(byte[] bytes)
    {
        if (bytes == null || bytes.Length < 12)
        {
            Log.Error($"A packed vector needs 12 bytes, got {bytes?.Length ?? 0}.");
            return Vector3.Zero;
        }
        return new Vector3(BitConverter.ToSingle(bytes, 0), BitConverter.ToSingle(bytes, 4), BitConverter.ToSingle(bytes, 8));
    }
}
